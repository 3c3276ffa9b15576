using System.Text;
using Skyfowl.Engine;

namespace Skyfowl.Consent;

/// <summary>
/// A kit text that breaks its lines to fit an area, measured with the fonts the window draws with, since
/// the kit's texts do not wrap. Each line of the source is a paragraph; runs of blanks inside it fold to
/// one. A text too long for the height gets a smaller font, down to <see cref="minimumFontSize"/>.
/// </summary>
public sealed class WrappedText : Behaviour
{
    public string source = "";

    /// <summary>The area to fit, in reference pixels.</summary>
    public float width = 600f;

    public float height = float.PositiveInfinity;

    public float minimumFontSize = 18f;

    /// <summary>The font size as designed; 0 takes the text's own at creation.</summary>
    public float fontSize;

    private UIText? text;

    protected override void OnCreated()
    {
        text = GetComponent<UIText>();
        if (source.Length == 0 && text is not null) source = text.Text;
        if (fontSize <= 0f && text is not null) fontSize = text.FontSize;
        Apply();
    }

    public void SetText(string value)
    {
        source = value ?? "";
        Apply();
    }

    public void SetArea(float newWidth, float newHeight)
    {
        width = newWidth;
        height = newHeight;
        Apply();
    }

    /// <summary>The number of lines the text takes now.</summary>
    public int LineCount => text is null || text.Text.Length == 0 ? 0 : text.Text.Count(c => c == '\n') + 1;

    private void Apply()
    {
        if (text is null) return;
        var measure = World.TextMeasure;
        float size = fontSize > 0f ? fontSize : text.FontSize;
        while (true)
        {
            text.Text = Wrap(source, width, line => measure.LineWidth(line, size));
            text.FontSize = size;
            if (size <= minimumFontSize || LineCount * measure.LineHeight(size) <= height) return;
            size = MathF.Max(minimumFontSize, size - 1f);
        }
    }

    /// <summary>Greedy breaking at blanks so that no line is wider than <paramref name="width"/>; a word wider than a line is cut.</summary>
    public static string Wrap(string source, float width, Func<string, float> lineWidth)
    {
        var output = new StringBuilder();
        var line = new StringBuilder();
        foreach (var raw in source.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            var words = raw.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (output.Length > 0) output.Append('\n');
            line.Clear();
            foreach (var whole in words)
            {
                var word = whole;
                if (line.Length > 0 && lineWidth(line + " " + word) <= width)
                {
                    line.Append(' ').Append(word);
                    continue;
                }

                if (line.Length > 0)
                {
                    output.Append(line).Append('\n');
                    line.Clear();
                }

                // A word alone on a line that still does not fit is cut where it must be.
                while (word.Length > 1 && lineWidth(word) > width)
                {
                    int keep = word.Length - 1;
                    while (keep > 1 && lineWidth(word[..keep]) > width) keep--;
                    output.Append(word, 0, keep).Append('\n');
                    word = word[keep..];
                }

                line.Append(word);
            }

            output.Append(line);
        }

        return output.ToString();
    }
}

using System.Text;
using Skyfowl.Engine;

namespace Skyfowl.Consent;

/// <summary>
/// A kit text that breaks its lines to fit a width, since the kit's texts do not wrap. Each line of the
/// source is a paragraph; runs of blanks inside it fold to one.
/// </summary>
public sealed class WrappedText : Behaviour
{
    /// <summary>Average advance of a character as a fraction of the font size; a little wide, so lines never spill.</summary>
    public const float CharacterWidth = 0.52f;

    public string source = "";

    /// <summary>Line height as a fraction of the font size, as the window's font draws it, with some air.</summary>
    public const float LineHeight = 1.3f;

    /// <summary>The area to fit, in reference pixels; a text too long for the height gets a smaller font, down to <see cref="minimumFontSize"/>.</summary>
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
        float size = fontSize > 0f ? fontSize : text.FontSize;
        while (true)
        {
            int columns = Math.Max(8, (int)(width / MathF.Max(1f, size * CharacterWidth)));
            text.Text = Wrap(source, columns);
            text.FontSize = size;
            if (size <= minimumFontSize || LineCount * size * LineHeight <= height) return;
            size = MathF.Max(minimumFontSize, size - 1f);
        }
    }

    /// <summary>Greedy breaking at blanks; a word longer than a line is cut.</summary>
    public static string Wrap(string source, int columns)
    {
        var output = new StringBuilder();
        foreach (var raw in source.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            var words = raw.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (output.Length > 0) output.Append('\n');
            int lineLength = 0;
            foreach (var whole in words)
            {
                var word = whole;
                while (word.Length > columns)
                {
                    if (lineLength > 0) output.Append('\n');
                    output.Append(word, 0, columns).Append('\n');
                    word = word[columns..];
                    lineLength = 0;
                }

                if (word.Length == 0) continue;
                if (lineLength > 0 && lineLength + 1 + word.Length > columns)
                {
                    output.Append('\n');
                    lineLength = 0;
                }
                else if (lineLength > 0)
                {
                    output.Append(' ');
                    lineLength++;
                }

                output.Append(word);
                lineLength += word.Length;
            }
        }

        return output.ToString();
    }
}

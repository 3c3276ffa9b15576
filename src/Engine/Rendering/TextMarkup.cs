using System.Globalization;

namespace Skyfowl.Engine;

/// <summary>
/// The small markup texts may carry: <c>&lt;size=N&gt;</c> (the text's own pixels), <c>&lt;size=+N&gt;</c> and
/// <c>&lt;size=-N&gt;</c> (added to the font size), <c>&lt;size=N%&gt;</c>, closed by <c>&lt;/size&gt;</c>;
/// <c>&lt;color=#RRGGBB&gt;</c> (or #RRGGBBAA) closed by <c>&lt;/color&gt;</c>; <c>&lt;b&gt;</c>/<c>&lt;/b&gt;</c>
/// (the font is bold already). Tags nest. Anything else between angle brackets is shown as it is.
/// Sizes and colours go by line: a line takes those in force at its first visible character (an empty
/// line those in force at its end), so a size change inside a line shows from the next line on.
/// </summary>
public static class TextMarkup
{
    /// <summary>Where a size worked out below one pixel ends up, so the line still reads.</summary>
    public const float MinimumSize = 8f;

    // A tag longer than this is text: it keeps a stray '<' from scanning the rest of a long string.
    private const int LongestTag = 32;

    // Line texts already made, handed out again when a text shows the same line once more (a popup's
    // messages take turns): parsing an earlier text again makes no strings. Bounded; cleared when full.
    private const int MostKeptLines = 512;

    [ThreadStatic] private static char[]? lineChars;
    [ThreadStatic] private static List<float>? sizes;
    [ThreadStatic] private static List<Color>? colors;
    [ThreadStatic] private static HashSet<string>? lineTexts;

    /// <summary>Rebuilds <paramref name="into"/> from <paramref name="text"/> for a text whose font size is <paramref name="fontSize"/>.</summary>
    public static void Parse(string? text, float fontSize, TextBlock into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        if (text.IndexOf('<') < 0) ParsePlain(text, fontSize, into);
        else ParseTagged(text, fontSize, into);
    }

    private static void ParsePlain(string text, float fontSize, TextBlock into)
    {
        // The common case: a single plain line is drawn from the component's own string.
        if (text.IndexOf('\n') < 0 && text.IndexOf('\r') < 0)
        {
            into.Add(new TextLine(text, fontSize, 1f));
            return;
        }

        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i;
            if (end > start && text[end - 1] == '\r') end--;
            into.Add(new TextLine(LineText(text.AsSpan(start, end - start)), fontSize, 1f));
            start = i + 1;
        }
    }

    private static void ParseTagged(string text, float fontSize, TextBlock into)
    {
        var line = lineChars ??= new char[64];
        int length = 0;
        var sizeStack = sizes ??= new List<float>();
        var colorStack = colors ??= new List<Color>();
        sizeStack.Clear();
        colorStack.Clear();
        float lineSize = 0f;
        Color? lineColor = null;
        bool started = false;

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '<' && TryTag(text, i, fontSize, sizeStack, colorStack, out int close))
            {
                i = close;
                continue;
            }

            if (c == '\r') continue;
            if (c == '\n')
            {
                AddLine();
                continue;
            }

            if (!started)
            {
                started = true;
                lineSize = Current(sizeStack, fontSize);
                lineColor = colorStack.Count > 0 ? colorStack[^1] : null;
            }

            if (length == line.Length) Array.Resize(ref line, line.Length * 2);
            line[length++] = c;
        }

        lineChars = line;

        AddLine();

        void AddLine()
        {
            if (!started)
            {
                lineSize = Current(sizeStack, fontSize);
                lineColor = colorStack.Count > 0 ? colorStack[^1] : null;
            }

            float scale = fontSize > 0f ? lineSize / fontSize : 1f;
            into.Add(new TextLine(LineText(line.AsSpan(0, length)), lineSize, scale, lineColor));
            length = 0;
            started = false;
        }
    }

    private static string LineText(ReadOnlySpan<char> chars)
    {
        if (chars.IsEmpty) return string.Empty;
        var known = lineTexts ??= new HashSet<string>(StringComparer.Ordinal);
        if (known.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(chars, out var text)) return text;
        if (known.Count >= MostKeptLines) known.Clear();
        text = chars.ToString();
        known.Add(text);
        return text;
    }

    private static float Current(List<float> sizeStack, float fontSize) => sizeStack.Count > 0 ? sizeStack[^1] : fontSize;

    /// <summary>Applies the tag that opens at <paramref name="open"/>; false when it is not one of ours and shows as text.</summary>
    private static bool TryTag(string text, int open, float fontSize, List<float> sizeStack, List<Color> colorStack, out int close)
    {
        close = -1;
        int limit = Math.Min(text.Length, open + LongestTag);
        for (int j = open + 1; j < limit; j++)
        {
            if (text[j] == '<' || text[j] == '\n') return false;
            if (text[j] == '>')
            {
                close = j;
                break;
            }
        }

        if (close < 0) return false;
        var tag = text.AsSpan(open + 1, close - open - 1);
        if (Is(tag, "b") || Is(tag, "/b")) return true;
        if (Is(tag, "/size"))
        {
            // A close with nothing open has nothing to undo; it still is a tag, not text.
            if (sizeStack.Count > 0) sizeStack.RemoveAt(sizeStack.Count - 1);
            return true;
        }

        if (Is(tag, "/color"))
        {
            if (colorStack.Count > 0) colorStack.RemoveAt(colorStack.Count - 1);
            return true;
        }

        if (StartsWith(tag, "size="))
        {
            if (!TrySize(tag[5..], fontSize, out float size)) return false;
            sizeStack.Add(size);
            return true;
        }

        if (StartsWith(tag, "color="))
        {
            if (!TryColor(tag[6..], out var color)) return false;
            colorStack.Add(color);
            return true;
        }

        return false;
    }

    private static bool TrySize(ReadOnlySpan<char> value, float fontSize, out float size)
    {
        size = 0f;
        if (value.IsEmpty) return false;
        char sign = value[0] is '+' or '-' ? value[0] : '\0';
        if (sign != '\0') value = value[1..];
        bool percent = value.EndsWith("%");
        if (percent) value = value[..^1];
        else if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
        if (percent && sign != '\0') return false;
        if (value.IsEmpty || !char.IsAsciiDigit(value[0])) return false;
        if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float n)) return false;

        size = percent ? fontSize * n / 100f
            : sign == '+' ? fontSize + n
            : sign == '-' ? fontSize - n
            : n;
        if (size < 1f) size = MinimumSize;
        return true;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length is not (7 or 9) || value[0] != '#') return false;
        Span<byte> parts = stackalloc byte[4];
        parts[3] = 255;
        for (int p = 0; p < (value.Length - 1) / 2; p++)
        {
            if (!byte.TryParse(value.Slice(1 + p * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out parts[p])) return false;
        }

        color = Color.FromBytes(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static bool StartsWith(ReadOnlySpan<char> tag, string prefix) => tag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);
}

using System.Text;
using Skyfowl.Engine;

namespace Skyfowl.Consent.Browser;

/// <summary>A piece of laid-out text: its top-left corner in the page (pixels, y down from the page top), size and link.</summary>
public readonly record struct ReaderPiece(float X, float Y, float Width, string Text, float Size, bool Bold, string? Href);

/// <summary>A list item's bullet: a small square at the given centre.</summary>
public readonly record struct ReaderBullet(float X, float Y, float Size);

/// <summary>
/// Lays a reader document out in a column: words wrap at the column's width (measured with the fonts the
/// text is drawn with, through the world's text measure), runs of one line sit side by side, and a word
/// longer than the column is broken.
/// </summary>
public sealed class ReaderLayout
{
    public const float BodySize = 24f;
    public const float LineSpacing = 1.4f;

    private readonly List<ReaderPiece> pieces = new();
    private readonly List<ReaderBullet> bullets = new();
    private readonly ITextMeasure measure;

    private ReaderLayout(ITextMeasure measure) => this.measure = measure;

    public IReadOnlyList<ReaderPiece> Pieces => pieces;

    public IReadOnlyList<ReaderBullet> Bullets => bullets;

    /// <summary>From the top of the first block to the bottom of the last, in pixels.</summary>
    public float Height { get; private set; }

    public static float SizeOf(ReaderBlockKind kind) => kind switch
    {
        ReaderBlockKind.Heading1 => 40f,
        ReaderBlockKind.Heading2 => 32f,
        ReaderBlockKind.Heading3 => 27f,
        _ => BodySize,
    };

    /// <summary>Lays the blocks out in a column <paramref name="width"/> pixels wide, measuring with the world's fonts.</summary>
    public static ReaderLayout Lay(IReadOnlyList<ReaderBlock> blocks, float width, ITextMeasure measure)
    {
        var layout = new ReaderLayout(measure);
        float y = 0f;
        for (int b = 0; b < blocks.Count; b++)
        {
            var block = blocks[b];
            float size = SizeOf(block.Kind);
            bool heading = block.Kind != ReaderBlockKind.Paragraph && block.Kind != ReaderBlockKind.ListItem;
            if (b > 0) y += heading ? size * 0.8f : size * (block.Kind == ReaderBlockKind.ListItem ? 0.25f : 0.6f);
            float indent = block.Kind == ReaderBlockKind.ListItem ? Math.Min(block.Depth, 4) * size * 1.3f : 0f;
            if (block.Kind == ReaderBlockKind.ListItem)
            {
                if (string.IsNullOrEmpty(block.Marker)) layout.bullets.Add(new ReaderBullet(indent - size * 0.6f, y + size * 0.55f, size * 0.28f));
                else layout.pieces.Add(new ReaderPiece(indent - size * 0.35f - measure.LineWidth(block.Marker, size), y, measure.LineWidth(block.Marker, size), block.Marker, size, false, null));
            }

            y = layout.Wrap(block.Runs, indent, MathF.Max(width - indent, size * 4f), y, size, heading);
        }

        layout.Height = y;
        return layout;
    }

    /// <summary>Places the runs from <paramref name="top"/>; returns the bottom of the last line.</summary>
    private float Wrap(IReadOnlyList<ReaderRun> runs, float left, float width, float top, float size, bool heading)
    {
        float lineHeight = size * LineSpacing;
        float x = 0f;
        float y = top;
        var word = new StringBuilder();
        var line = new StringBuilder();
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            bool bold = run.Bold || heading;
            string text = Readable(run.Text);
            float lineStart = x;
            line.Clear();
            int i = 0;
            while (i < text.Length)
            {
                // The next word with the spaces before it.
                word.Clear();
                while (i < text.Length && text[i] == ' ') word.Append(text[i++]);
                int spaces = word.Length;
                while (i < text.Length && text[i] != ' ') word.Append(text[i++]);
                if (word.Length == spaces)
                {
                    line.Append(word);
                    continue;
                }

                string candidate = line.ToString() + word;
                if (lineStart + measure.LineWidth(candidate, size) <= width)
                {
                    line.Append(word);
                    continue;
                }

                // The word goes on the next line, without its spaces.
                if (line.ToString().Trim().Length > 0 || lineStart > 0f)
                {
                    Emit(line.ToString(), left + lineStart, y, size, bold, run.Href);
                    y += lineHeight;
                    lineStart = 0f;
                }

                line.Clear();
                string bare = word.ToString(spaces, word.Length - spaces);
                // A word wider than the column is cut where it fills a line.
                while (measure.LineWidth(bare, size) > width && bare.Length > 1)
                {
                    int fit = Fitting(bare, size, width);
                    Emit(bare[..fit], left, y, size, bold, run.Href);
                    y += lineHeight;
                    bare = bare[fit..];
                }

                line.Append(bare);
            }

            string rest = line.ToString();
            if (rest.Length > 0)
            {
                Emit(rest, left + lineStart, y, size, bold, run.Href);
                x = lineStart + measure.LineWidth(rest, size);
            }
            else
            {
                x = lineStart;
            }
        }

        return y + lineHeight;
    }

    private void Emit(string text, float x, float y, float size, bool bold, string? href)
    {
        // A line never starts with the space that separated it from the one before.
        if (x <= 0f || pieces.Count == 0 || pieces[^1].Y != y) text = text.TrimStart();
        if (text.Length == 0) return;
        pieces.Add(new ReaderPiece(x, y, measure.LineWidth(text, size), text, size, bold, href));
    }

    private int Fitting(string word, float size, float width)
    {
        int fit = 1;
        while (fit < word.Length && measure.LineWidth(word[..(fit + 1)], size) <= width) fit++;
        return fit;
    }

    /// <summary>The fonts hold the Latin-1 characters: typographic ones become their plain forms, others a question mark.</summary>
    public static string Readable(string text)
    {
        bool plain = true;
        foreach (char c in text)
        {
            if (c > 0xFF || c == '\u00A0' || char.IsControl(c))
            {
                plain = false;
                break;
            }
        }

        if (plain) return text;
        var b = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            switch (c)
            {
                case '\u2018' or '\u2019' or '\u201A' or '\u2032': b.Append('\''); break;
                case '\u201C' or '\u201D' or '\u201E' or '\u2033': b.Append('"'); break;
                case '\u2013' or '\u2014' or '\u2212' or '\u2010' or '\u2011': b.Append('-'); break;
                case '\u2026': b.Append("..."); break;
                case '\u2022': b.Append('\u00B7'); break;
                case '\u00A0' or '\u2009' or '\u202F' or '\u2002' or '\u2003': b.Append(' '); break;
                case '\u20AC': b.Append("EUR"); break;
                case '\u2122': b.Append("(TM)"); break;
                case '\u200B' or '\uFEFF': break;
                default:
                    if (char.IsControl(c)) break;
                    if (char.IsSurrogate(c))
                    {
                        if (char.IsHighSurrogate(c)) b.Append('?');
                        break;
                    }

                    b.Append(c > 0xFF ? '?' : c);
                    break;
            }
        }

        return b.ToString();
    }
}

/*
 * Checks how parsed HTML is laid out as positioned pieces of text in a column of a given width.
 * Lay parses the markup and hands its content to ReaderLayout with a fixed-width text measure, so
 * results do not depend on fonts. The tests then compare the pieces' positions, sizes and texts,
 * and Readable is checked apart for its character replacements.
 */
using Skyfowl.Consent.Browser;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Links;

public sealed class ReaderLayoutTests
{
        // The measure of a world without fonts: every character the same width.
    private static readonly ITextMeasure Measure = EstimatedTextMeasure.Instance;

    private static ReaderLayout Lay(string html, float width) => ReaderLayout.Lay(ReaderDocument.Parse(html, null).Content, width, Measure);

    [Theory]
    [InlineData(300f)]
    [InlineData(860f)]
    public void Lines_wrap_inside_the_column_and_runs_on_one_line_never_overlap(float width)
    {
        var layout = Lay("<p>Some words then <b>a bold stretch of several words</b> and <a href='http://x.example/'>a link that runs on</a> "
            + "and more words after it, enough to wrap a few times over the column.</p><p>Supercalifragilisticexpialidociousandthensome</p>", width);

        foreach (var p in layout.Pieces)
        {
            // The width is measured afresh from the text and size, not taken from the piece. The
            // 0.01 allows for float rounding.
            Assert.True(p.X + Measure.LineWidth(p.Text, p.Size) <= width + 0.01f, $"'{p.Text}' runs past the column");
        }

        // Pieces on one line share exactly the same Y, so grouping by it gives the lines. The
        // narrow column must give at least 7 of them and the wide one at least 3.
        var lines = layout.Pieces.GroupBy(p => p.Y).ToList();
        Assert.True(lines.Count > (width < 400f ? 6 : 2));
        foreach (var line in lines)
        {
            var ordered = line.OrderBy(p => p.X).ToList();
            // Sorted by X, each piece must begin no earlier than where the one before it ends.
            for (int i = 1; i < ordered.Count; i++) Assert.True(ordered[i].X >= ordered[i - 1].X + ordered[i - 1].Width - 0.01f);
        }

        // The word that is wider than a narrow column is cut, and nothing of it is lost.
        string rebuilt = string.Concat(layout.Pieces.SkipWhile(p => !p.Text.StartsWith("Super", StringComparison.Ordinal)).Select(p => p.Text));
        // The long word is the last paragraph, so joining all pieces from the one starting with
        // "Super" gives back the whole word if no cut dropped a letter.
        Assert.Equal("Supercalifragilisticexpialidociousandthensome", rebuilt);
        Assert.Contains(layout.Pieces, p => p is { Bold: true, Text.Length: > 0 });
        Assert.Contains(layout.Pieces, p => p.Href == "http://x.example/");
    }

    [Fact]
    public void Headings_are_larger_and_list_items_indented_with_a_bullet_or_their_number()
    {
        var layout = Lay("<h1>Title</h1><p>Body</p><ul><li>Dot</li></ul><ol start='3'><li>Three</li></ol>", 800f);
        var title = layout.Pieces.Single(p => p.Text == "Title");
        var body = layout.Pieces.Single(p => p.Text == "Body");
        Assert.True(title.Size > body.Size);
        Assert.True(layout.Pieces.Single(p => p.Text == "Dot").X > body.X);
        // Only the unordered item adds a bullet. The ordered one gets its number as a text piece,
        // "3." because the list starts at 3.
        Assert.Single(layout.Bullets);
        Assert.Contains(layout.Pieces, p => p.Text == "3.");
        Assert.True(layout.Height > 4 * ReaderLayout.BodySize);
    }

    /// <summary>
    /// Replacement can change the length, as one ellipsis character becomes three dots. An accented
    /// letter is kept, and a character with no plain form turns into a question mark.
    /// </summary>
    [Theory]
    [InlineData("It\u2019s \u201Cfine\u201D \u2013 really\u2026", "It's \"fine\" - really...")]
    [InlineData("caf\u00E9 \u4E2D", "caf\u00E9 ?")]
    public void Characters_the_fonts_lack_become_plain_ones(string text, string shown) => Assert.Equal(shown, ReaderLayout.Readable(text));
}

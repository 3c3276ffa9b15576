namespace Skyfowl.Engine.Tests.Text;

public class TextMarkupTests
{
    private static TextBlock Parse(string text, float fontSize)
    {
        var block = new TextBlock();
        TextMarkup.Parse(text, fontSize, block);
        return block;
    }

    // Each line as size:text, lines split by '|'.
    private static string Lines(TextBlock block)
    {
        var parts = new List<string>();
        foreach (var line in block.Lines) parts.Add($"{line.Size:0.##}:{line.Text}");
        return string.Join("|", parts);
    }

    [Theory]
    [InlineData("Score", 24f, "24:Score")]
    [InlineData("A\nB", 24f, "24:A|24:B")]
    [InlineData("A\r\nB", 24f, "24:A|24:B")]
    [InlineData("<size=40>Big</size>\nSmall", 24f, "40:Big|24:Small")]                    // absolute
    [InlineData("<size=+10>Up</size>", 24f, "34:Up")]                                     // relative, up
    [InlineData("<size=-50>Down</size>", 72f, "22:Down")]                                 // relative, down
    [InlineData("<size=50%>Half</size>", 72f, "36:Half")]                                 // percent
    [InlineData("<size=12.5px>A", 24f, "12.5:A")]                                         // decimals and a unit; left open to the end
    [InlineData("<SIZE=40>A</SIZE>", 24f, "40:A")]
    [InlineData("<size=30>A\n<size=60>B</size>\nC</size>\nD", 20f, "30:A|60:B|30:C|20:D")] // nested: a close goes back to the size before
    [InlineData("A\n<size=40>\nB</size>\nC", 24f, "24:A|40:|40:B|24:C")]                  // a line holding only the tag takes its size
    [InlineData("Left <size=60>right</size>\nnext", 24f, "24:Left right|24:next")]        // inside a line: the size at its start
    [InlineData("<size=60>Big</size> small\nnext", 24f, "60:Big small|24:next")]
    [InlineData("<size=-50>tiny</size>", 40f, "8:tiny")]                                  // below a pixel: the readable minimum
    [InlineData("<size=0>z", 24f, "8:z")]
    [InlineData("x</size>y", 24f, "24:xy")]                                               // a close with nothing open is dropped
    [InlineData("<b>BOLD</b> text", 24f, "24:BOLD text")]
    [InlineData("<color=#FF8000>warm</color> ink", 24f, "24:warm ink")]
    [InlineData("<i>word</i>", 24f, "24:<i>word</i>")]                                   // unknown tags are text
    [InlineData("<size=big>x</size>", 24f, "24:<size=big>x")]                             // malformed: shown; its close has nothing to close
    [InlineData("<size=>x", 24f, "24:<size=>x")]
    [InlineData("<size=+50%>x", 24f, "24:<size=+50%>x")]
    [InlineData("<size=40 x", 24f, "24:<size=40 x")]                                      // never closed
    [InlineData("<color=red>x", 24f, "24:<color=red>x")]
    [InlineData("<", 24f, "24:<")]
    [InlineData("a < b > c", 24f, "24:a < b > c")]
    [InlineData("<<size=40>>", 24f, "24:<>")]                                            // a stray bracket before a tag
    [InlineData("TAP TO SHOOT\n\n<size=-50>60 PTS TO LEVEL UP</size>", 72f, "72:TAP TO SHOOT|72:|22:60 PTS TO LEVEL UP")]
    public void Markup_sets_each_lines_size_and_anything_else_shows_as_written(string text, float fontSize, string expected)
    {
        Assert.Equal(expected, Lines(Parse(text, fontSize)));
    }

    [Fact]
    public void Colours_go_by_line_and_sizes_also_as_multiples_of_the_font_size()
    {
        var block = Parse("<color=#FF0000>red\n<color=#00FF0080><size=-50>half green</size></color>\nstill red</color>\nplain", 72f);

        Assert.Equal(
            new[]
            {
                new TextLine("red", 72f, 1f, new Color(1f, 0f, 0f)),
                new TextLine("half green", 22f, 22f / 72f, Color.FromBytes(0, 255, 0, 128)),
                new TextLine("still red", 72f, 1f, new Color(1f, 0f, 0f)),
                new TextLine("plain", 72f, 1f),
            },
            block.Lines.ToArray());
        Assert.Equal(3f + 22f / 72f, block.HeightInLines, 4);
        Assert.Equal(10f * 22f / 72f, Parse("<size=-50>half green", 72f).WidestColumns, 4);
    }

    [Fact]
    public void Parsing_again_replaces_the_lines_and_an_empty_text_has_none()
    {
        var block = Parse("one\ntwo\nthree", 24f);

        TextMarkup.Parse("<size=48>solo", 24f, block);
        string solo = Lines(block);
        TextMarkup.Parse("", 24f, block);

        Assert.Equal("48:solo", solo);
        Assert.Equal(0, block.Count);
        Assert.Equal(0f, block.HeightInLines);
    }
}

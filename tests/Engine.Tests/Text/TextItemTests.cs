/*
 * Checks what a text component hands to the drawing side. A test sets up a UIText or a TextMesh,
 * steps the scene so that draw items are built, and looks at the item's font size, colours,
 * offsets and lines. Sizes set on the component are scaled on the way to screen pixels, while a
 * line carries its size relative to the font size, so font size times line scale is what appears.
 * Items show the state of the last step, so a change needs another step before it can be seen
 * there.
 */
using System.Numerics;
using Skyfowl.Engine.Tests.Rendering;
using Skyfowl.Engine.Tests.UI;

namespace Skyfowl.Engine.Tests.Text;

public class TextItemTests
{
    private static readonly Color Brown = new(0.25f, 0.12f, 0.04f);

    /// <summary>
    /// Single throws unless exactly one text is drawn, so a test with a second text on the canvas
    /// has to pick by owner.
    /// </summary>
    private static DrawItem TextItem(UIScene scene) => scene.OverlayItems.Single(i => i.Kind == DrawItemKind.Text);

    [Fact]
    public void A_ui_text_hands_its_outline_and_shadow_to_the_draw_item_in_screen_pixels_fading_with_the_text()
    {
        using var scene = new UIScene(2240, 1600);   // canvas scale 2
        var box = scene.AddRect("Box", 560f, 400f, 400f, 100f);
        box.AddComponent<UIText>(t =>
        {
            t.Text = "READY";
            t.FontSize = 30f;
            t.Color = new Color(1f, 1f, 1f, 0.5f);
            t.OutlineColor = Brown;
            t.OutlineWidth = 3f;
            t.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
            t.ShadowOffset = new Vector2(2f, -3f);
        });

        scene.Step();
        var item = TextItem(scene);

        // The canvas scale of 2 turns 30 into 60, the outline of 3 into 6 and the offset (2, -3)
        // into (4, -6), with no flip of the sign. Alphas are multiplied by the text's own: the
        // shadow's 0.6 times 0.5 gives 0.3.
        Assert.Equal(60f, item.FontSize, 3);
        Assert.Equal(Brown.WithAlpha(0.5f), item.OutlineColor);
        Assert.Equal(6f, item.OutlineWidth, 3);
        Assert.Equal(new Color(0f, 0f, 0f, 0.3f), item.ShadowColor);
        Assert.Equal(new Vector2(4f, -6f), item.ShadowOffset);
    }

    [Fact]
    public void Without_outline_or_shadow_set_the_item_asks_for_neither()
    {
        using var scene = new UIScene();
        scene.AddRect("Box", 560f, 400f, 400f, 100f).AddComponent<UIText>(t =>
        {
            t.Text = "plain";
            t.OutlineWidth = 2f;      // a width without a colour draws nothing
        });

        scene.Step();
        var item = TextItem(scene);

        Assert.Equal(0f, item.OutlineColor.A);
        Assert.Equal(0f, item.ShadowColor.A);
        Assert.Equal("plain", item.Text);
        // A line holds its text, its size before canvas scaling and that size divided by the font
        // size, here the default of 24.
        Assert.Equal(new TextLine("plain", 24f, 1f), Assert.Single(item.Lines!.Lines.ToArray()));
    }

    [Fact]
    public void A_text_set_from_digits_shows_each_number_it_is_given_until_a_string_replaces_it()
    {
        using var scene = new UIScene();
        var box = scene.AddRect("Box", 560f, 400f, 400f, 100f);
        var score = box.AddComponent<UIText>(t => t.Text = "0");
        var shown = new List<(string? Text, string Characters, string Read)>();
        void Look()
        {
            scene.Step();
            var item = scene.OverlayItems.Single(i => i.Kind == DrawItemKind.Text && i.Owner == score);
            // The item's Text is null while the content was set as characters, but the component's
            // Text still reads as a string.
            shown.Add((item.Text, new string(item.Characters.Span), score.Text));
        }

        // The order matters: 7 after 120 and after -45 would show digits left over from a longer
        // number, and the long value does not fit in an int.
        foreach (long value in new long[] { 120, 7, 1234567890123, -45, 7 })
        {
            score.SetNumber(value);
            Look();
        }

        score.SetCharacters("LEVEL 2");
        Look();
        // The copy is taken while LEVEL 2 is showing, and the original then moves on to 99 and
        // "done".
        var copy = scene.World.Instantiate(box).GetComponent<UIText>()!;
        score.SetNumber(99);
        Look();
        score.Text = "done";
        Look();

        Assert.Equal(
        [
            (null, "120", "120"), (null, "7", "7"), (null, "1234567890123", "1234567890123"), (null, "-45", "-45"), (null, "7", "7"),
            (null, "LEVEL 2", "LEVEL 2"), (null, "99", "99"), ("done", "", "done"),
        ], shown);
        // A copy keeps its own characters: changing the original afterwards leaves it as it was.
        Assert.Equal("LEVEL 2", copy.Text);
        score.SetCharacters("");
        scene.Step();
        // Empty content yields no draw item at all, not an item without characters.
        Assert.DoesNotContain(scene.OverlayItems, i => i.Kind == DrawItemKind.Text && i.Owner == score);
    }

    [Fact]
    public void The_popup_text_reaches_the_backend_as_lines_whose_sizes_follow_the_canvas_scale()
    {
        using var scene = new UIScene(2240, 1600);
        var text = scene.AddRect("Popup", 560f, 400f, 600f, 300f).AddComponent<UIText>(t =>
        {
            t.Text = "TAP TO SHOOT\n\n<size=-50>60 PTS TO LEVEL UP</size>";
            t.FontSize = 72f;
        });

        scene.Step();
        var item = TextItem(scene);
        var lines = item.Lines!.Lines.ToArray();

        Assert.Equal(new[] { "TAP TO SHOOT", "", "60 PTS TO LEVEL UP" }, lines.Select(l => l.Text));
        // The font size of 72 doubles to 144, and -50 is taken off before scaling: 72 - 50 = 22,
        // doubled to 44. The blank line keeps the full size.
        Assert.Equal(new[] { 144f, 144f, 44f }, lines.Select(l => MathF.Round(item.FontSize * l.Scale, 3)));
        Assert.Same(text.Lines, item.Lines);
    }

    [Fact]
    public void Lines_are_read_again_only_when_the_text_or_the_size_changes()
    {
        using var scene = new UIScene();
        var text = scene.AddRect("Score", 560f, 400f, 200f, 60f).AddComponent<UIText>(t => t.Text = "<size=+8>10</size>");
        scene.Step();
        var first = TextItem(scene).Lines!;
        var firstLine = first[0];

        scene.Step(3);
        // This has to be compared now, because the block is rebuilt in place once the text
        // changes.
        bool sameLine = ReferenceEquals(firstLine.Text, TextItem(scene).Lines![0].Text);
        text.Text = "<size=+8>20</size>";
        scene.Step();
        var afterText = TextItem(scene).Lines![0];
        text.FontSize = 40f;
        scene.Step();
        var afterSize = TextItem(scene).Lines![0];

        Assert.True(sameLine);                                  // the same string: not parsed again
        Assert.Same(first, TextItem(scene).Lines);              // one block, rebuilt in place
        // The +8 counts from the current font size: 24 gives 32, and after the change 40 gives 48.
        // Both lines were read before the block was rebuilt again.
        Assert.Equal(new TextLine("20", 32f, 32f / 24f), afterText);
        Assert.Equal(new TextLine("20", 48f, 48f / 40f), afterSize);
    }

    [Fact]
    public void A_copy_of_a_text_keeps_lines_of_its_own()
    {
        using var scene = new UIScene();
        var label = scene.AddRect("Label", 560f, 400f, 200f, 60f);
        var original = label.AddComponent<UIText>(t => t.Text = "<size=30>first</size>");
        scene.Step();

        var copy = scene.World.Instantiate(label, scene.Canvas.Transform).GetComponent<UIText>()!;
        copy.Text = "second";
        // No step comes between setting the text and this read, so Lines has to bring itself up to
        // date when asked.
        var copied = copy.Lines[0];

        Assert.Equal(new TextLine("first", 30f, 30f / 24f), original.Lines[0]);
        Assert.Equal(new TextLine("second", 24f, 1f), copied);
    }

    [Fact]
    public void A_world_text_counts_markup_outline_and_shadow_in_its_font_pixels()
    {
        using var scene = new RenderScene();   // 80 pixels per unit
        var label = scene.World.CreateObject("Label");
        var mesh = label.AddComponent<TextMesh>(t =>
        {
            t.Text = "<size=16>ab</size>\nabcd";
            t.CharacterSize = 0.5f;             // 40 pixels a line
            t.FontSize = 32f;
            t.OutlineColor = Brown;
            t.OutlineWidth = 4f;
            t.ShadowColor = Color.Black;
            t.ShadowOffset = new Vector2(1.6f, -3.2f);
        });

        scene.Step();
        var item = scene.DrawList.ItemsOf(0).ToArray().Single(i => i.Kind == DrawItemKind.Text);

        // A character size of 0.5 units at 80 pixels per unit is 40 pixels. The font size of 32
        // therefore maps to 40, a factor of 1.25: the outline of 4 becomes 5, the offset (1.6,
        // -3.2) becomes (2, -4), and size 16, half of 32, becomes 20.
        Assert.Equal(40f, item.FontSize, 3);
        Assert.Equal(new[] { 20f, 40f }, item.Lines!.Lines.ToArray().Select(l => MathF.Round(item.FontSize * l.Scale, 3)));
        Assert.Equal(5f, item.OutlineWidth, 3);
        Assert.Equal(2f, item.ShadowOffset.X, 3);
        Assert.Equal(-4f, item.ShadowOffset.Y, 3);
        // The headless measure counts visible characters only: four at full size, and half a line more.
        Assert.Equal(4f * 0.5f * 0.6f, mesh.BlockSize.X, 4);
        // The first line is half as tall, 0.25 units, and the second is 0.5, which makes 0.75.
        Assert.Equal(1.5f * 0.5f, mesh.BlockSize.Y, 4);
    }
}

/*
 * Checks the pure functions that turn a draw item into window coordinates: the texture rectangle,
 * screen coverage, quad corners, text blocks and line starts. Item positions and pivots count y up
 * from the bottom, while the results for quads and text count y down from the top, so most
 * expected values contain a flip by the screen height. No world or scene is needed; each table row
 * goes straight into DrawMaths.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests.Rendering;

/// <summary>The placement maths backends draw by: results in window pixels, y down, on a 600-pixel-high screen.</summary>
public class DrawMathsTests
{
    /// <summary>
    /// Flips y: a point at height 200 lies 600 - 200 = 400 pixels down.
    /// </summary>
    private const float ScreenHeight = 600f;

    // A 40x20 picture at texture pixels (100, 50).
    private static readonly PixelRect Source = new(100f, 50f, 40f, 20f);

    /// <summary>
    /// Crop corners are fractions of the picture. For the lower quarter the rectangle starts at 50
    /// + (1 - 0.25) * 20 = 65 and is 5 high. A flip negates the width or height and leaves the
    /// corner where it was. A null result means that there is nothing to draw.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, bool, bool, PixelRect?> Crops() => new()
    {
        { "a zero maximum is uncropped", Vector2.Zero, Vector2.Zero, false, false, new PixelRect(100f, 50f, 40f, 20f) },
        { "the right half", new Vector2(0.5f, 0f), Vector2.One, false, false, new PixelRect(120f, 50f, 20f, 20f) },
        // The crop counts up from the bottom, the texture's rows down from the top.
        { "the lower quarter starts three quarters down", Vector2.Zero, new Vector2(1f, 0.25f), false, false, new PixelRect(100f, 65f, 40f, 5f) },
        { "the upper quarter starts at the top", new Vector2(0f, 0.75f), Vector2.One, false, false, new PixelRect(100f, 50f, 40f, 5f) },
        { "a horizontal fill at 30 percent", Vector2.Zero, new Vector2(0.3f, 1f), false, false, new PixelRect(100f, 50f, 12f, 20f) },
        { "flipped across", Vector2.Zero, Vector2.One, true, false, new PixelRect(100f, 50f, -40f, 20f) },
        { "flipped upside down and cropped", new Vector2(0.5f, 0f), Vector2.One, false, true, new PixelRect(120f, 50f, 20f, -20f) },
        { "nothing left", new Vector2(0.6f, 0f), new Vector2(0.6f, 1f), false, false, null },
        { "a crop turned inside out", new Vector2(0.8f, 0f), new Vector2(0.2f, 1f), true, false, null },
    };

    [Theory]
    [MemberData(nameof(Crops))]
    public void A_sprite_s_texture_rectangle_follows_its_crop_and_flips(string name, Vector2 cropMin, Vector2 cropMax, bool flipX, bool flipY, PixelRect? expected)
    {
        bool drawn = DrawMaths.TrySourceRect(Source, cropMin, cropMax, flipX, flipY, out var rect);

        // The row's name is the failure message, so a broken case can be told from the others.
        Assert.True(drawn == expected.HasValue, name);
        // The rectangle is checked only when something is drawn; the rows without a result say
        // nothing of its value.
        if (expected is { } e) Assert.Equal(e, rect);
    }

    /// <summary>
    /// A row is a name, position, pivot, size, rotation, point count and the expected answer. The
    /// quad hung from its corner spans -0.5 to 1280.5 and -0.5 to 720.5, so it covers. The one
    /// short at the top ends at 359.5 + 359.5 = 719, one pixel too low.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, float, int, bool> Covers()
    {
        var centre = new Vector2(0.5f, 0.5f);
        // A quad against the 0..1280 x 0..720 screen.
        return new()
        {
            { "exactly the screen", new Vector2(640f, 360f), centre, new Vector2(1280f, 720f), 0f, 0, true },
            { "wider than the screen, as a backdrop is", new Vector2(640f, 360f), centre, new Vector2(2016f, 720f), 0f, 0, true },
            { "hung from its bottom-left corner", new Vector2(-0.5f, -0.5f), Vector2.Zero, new Vector2(1281f, 721f), 0f, 0, true },
            { "a pixel short at the top", new Vector2(640f, 359.5f), centre, new Vector2(1280f, 719f), 0f, 0, false },
            { "a pixel short at the left", new Vector2(641f, 360f), centre, new Vector2(1280f, 720f), 0f, 0, false },
            { "turned", new Vector2(640f, 360f), centre, new Vector2(4000f, 4000f), 10f, 0, false },
            { "a fan of points inside it", new Vector2(640f, 360f), centre, new Vector2(2016f, 720f), 0f, 3, false },
        };
    }

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_quad_covers_a_rectangle_only_when_every_pixel_of_it_lies_inside(string name, Vector2 at, Vector2 pivot, Vector2 size, float rotation, int points, bool covers)
    {
        var item = new DrawItem { Kind = DrawItemKind.Sprite, Position = at, Size = size, Pivot = pivot, Rotation = rotation, PointCount = points };

        // False doesn't prove that a pixel is left bare. The turned quad of 4000 is large enough
        // to hide the screen and is still refused, so a caller can rely only on true. A point
        // count above zero is refused too, as the shape may be smaller than its box.
        Assert.True(DrawMaths.Covers(in item, 0f, 0f, 1280f, 720f) == covers, name);
    }

    /// <summary>
    /// For pivot (0, 0) the quad stands on its placement point: the point is 40 below the top, so
    /// the top-left corner is at 600 - 200 - 40 = 360 and the centre 20 further down.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2> Pivots() => new()
    {
        // Pivot, from the top-left corner, the corner itself and the centre of a 100x40 quad placed at (300, 200).
        { new Vector2(0f, 0f), new Vector2(0f, 40f), new Vector2(300f, 360f), new Vector2(350f, 380f) },
        { new Vector2(0.5f, 0.5f), new Vector2(50f, 20f), new Vector2(250f, 380f), new Vector2(300f, 400f) },
        { new Vector2(1f, 1f), new Vector2(100f, 0f), new Vector2(200f, 400f), new Vector2(250f, 420f) },
        { new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(300f, 400f), new Vector2(350f, 420f) },
    };

    [Theory]
    [MemberData(nameof(Pivots))]
    public void A_quad_hangs_from_its_pivot(Vector2 pivot, Vector2 fromTopLeft, Vector2 topLeft, Vector2 centre)
    {
        var size = new Vector2(100f, 40f);
        var at = new Vector2(300f, 200f);

        Assert.Equal(fromTopLeft, DrawMaths.PivotFromTopLeft(pivot, size));
        Assert.Equal(topLeft, DrawMaths.TopLeft(at, pivot, size, ScreenHeight));
        Assert.Equal(centre, DrawMaths.Centre(at, pivot, size, ScreenHeight));
    }

    /// <summary>
    /// The anchor lies 600 - 300 = 300 pixels down. The block then moves left by none, half or all
    /// of its 200 width and up by none, half or all of its 60 height: MiddleCenter gives 400 - 100
    /// = 300 and 300 - 30 = 270.
    /// </summary>
    public static TheoryData<TextOrigin, Vector2> Anchors() => new()
    {
        // Top-left corner of a 200x60 block anchored at (400, 300).
        { TextOrigin.UpperLeft, new Vector2(400f, 300f) },
        { TextOrigin.UpperRight, new Vector2(200f, 300f) },
        { TextOrigin.MiddleCenter, new Vector2(300f, 270f) },
        { TextOrigin.MiddleLeft, new Vector2(400f, 270f) },
        { TextOrigin.LowerCenter, new Vector2(300f, 240f) },
        { TextOrigin.LowerRight, new Vector2(200f, 240f) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void A_text_block_sits_on_its_anchor(TextOrigin anchor, Vector2 topLeft)
        => Assert.Equal(topLeft, DrawMaths.TextBlockTopLeft(new Vector2(400f, 300f), anchor, new Vector2(200f, 60f), ScreenHeight));

    [Theory]
    [InlineData(LineAlignment.Left, 10f)]
    [InlineData(LineAlignment.Center, 70f)]
    [InlineData(LineAlignment.Right, 130f)]
    public void A_short_line_lines_up_within_the_widest(LineAlignment alignment, float left)
        => Assert.Equal(left, DrawMaths.LineLeft(10f, 200f, 80f, alignment));
}

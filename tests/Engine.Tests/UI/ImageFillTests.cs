/*
 * Checks how an image's fill mode and amount shape the one overlay item it draws. Each test adds a
 * 200x100 image centred on (200, 150), steps a frame and reads the item back from the draw list.
 * Linear fills stay a quad with a smaller size and crop, a partial radial fill becomes a polygon,
 * and the ends of the range give no item or a plain rectangle.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests.UI;

public class ImageFillTests
{
    private static readonly Sprite Bar = Sprite.Whole("bar.png", 200, 100);

    // A 200x100 image with its bottom-left corner at (100, 100).
    [Theory]
    [InlineData(ImageFill.Whole, 0.3f, 200f, 100f, 1f, 1f)]
    [InlineData(ImageFill.Horizontal, 0.25f, 50f, 100f, 0.25f, 1f)]
    [InlineData(ImageFill.Horizontal, 1.5f, 200f, 100f, 1f, 1f)]      // clamped
    [InlineData(ImageFill.Vertical, 0.5f, 200f, 50f, 1f, 0.5f)]
    public void A_linear_fill_shrinks_the_quad_from_its_left_or_bottom_edge_and_crops_the_sprite_alike(
        ImageFill fill, float amount, float width, float height, float cropX, float cropY)
    {
        using var scene = new UIScene();
        scene.AddRect("Bar", 200f, 150f, 200f, 100f).AddComponent<UIImage>(i =>
        {
            i.Sprite = Bar;
            i.Fill = fill;
            i.FillAmount = amount;
        });

        scene.Step();
        var item = scene.OverlayItems.Single();

        Assert.Equal(DrawItemKind.Sprite, item.Kind);
        Assert.Equal(new Vector2(width, height), item.Size);
        // The position is the centre of the quad that is left, so it moves as the fill shrinks. At
        // a horizontal 0.25 the width is 50 and the centre x is 100 + 25 = 125, which keeps the
        // left edge at 100.
        Assert.Equal(new Vector2(100f + width / 2f, 100f + height / 2f), item.Position);
        Assert.Equal(new Vector2(cropX, cropY), item.CropMax);
        Assert.Equal(Vector2.Zero, item.CropMin);
    }

    // Radial fill of a 200x100 rectangle centred on (200, 150): a fan from the centre through the top middle, clockwise.
    public static TheoryData<float, Vector2[]> RadialCases => new()
    {
        { 0.25f, [new(200f, 150f), new(200f, 200f), new(300f, 200f), new(300f, 150f)] },
        { 0.5f, [new(200f, 150f), new(200f, 200f), new(300f, 200f), new(300f, 100f), new(200f, 100f)] },
        { 0.125f, [new(200f, 150f), new(200f, 200f), new(250f, 200f)] },
        { 0.875f, [new(200f, 150f), new(200f, 200f), new(300f, 200f), new(300f, 100f), new(100f, 100f), new(100f, 200f), new(150f, 200f)] },
    };

    /// <summary>
    /// The amount is a share of the full turn, measured as a true angle. 0.125 is 45 degrees, so
    /// the ray from the centre rises 50 to the top edge while going 50 right, and ends at (250,
    /// 200). Corners the sweep has passed are added as points of their own.
    /// </summary>
    [Theory]
    [MemberData(nameof(RadialCases))]
    public void A_radial_fill_sweeps_clockwise_from_the_top(float amount, Vector2[] expected)
    {
        using var scene = new UIScene();
        scene.AddRect("Timer", 200f, 150f, 200f, 100f).AddComponent<UIImage>(i =>
        {
            i.Color = Color.Red;
            i.Fill = ImageFill.Radial360;
            i.FillAmount = amount;
        });

        scene.Step();
        var item = scene.OverlayItems.Single();
        var points = scene.DrawList.PointsOf(item).ToArray();

        Assert.Equal(DrawItemKind.Polygon, item.Kind);
        Assert.Equal(Color.Red, item.Color);
        // Compared before the loop, so that a surplus point fails the test and a missing one does
        // not end in an index error.
        Assert.Equal(expected.Length, points.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // The points come from angles, so they are compared within a small distance rather
            // than exactly.
            Assert.True(Vector2.Distance(expected[i], points[i]) < 1e-3f, $"point {i}: expected {expected[i]}, got {points[i]}");
        }
    }

    /// <summary>
    /// A negative amount counts as 0, just as one above 1 counts as full. Whole ignores the amount
    /// and still draws at 0.
    /// </summary>
    [Theory]
    [InlineData(ImageFill.Radial360, 0f, 0)]
    [InlineData(ImageFill.Horizontal, -1f, 0)]
    [InlineData(ImageFill.Radial360, 1f, 1)]
    [InlineData(ImageFill.Whole, 0f, 1)]
    public void An_empty_fill_draws_nothing_and_a_full_radial_fill_is_the_whole_rectangle(ImageFill fill, float amount, int expectedItems)
    {
        using var scene = new UIScene();
        scene.AddRect("Timer", 200f, 150f, 200f, 100f).AddComponent<UIImage>(i =>
        {
            i.Fill = fill;
            i.FillAmount = amount;
        });

        scene.Step();
        var items = scene.OverlayItems;

        Assert.Equal(expectedItems, items.Length);
        if (expectedItems == 1)
        {
            Assert.Equal(DrawItemKind.Rectangle, items[0].Kind);
            Assert.Equal(0, items[0].PointCount);
        }
    }
}

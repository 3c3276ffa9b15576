/*
 * Checks the path from canvas settings and anchors to pixels on the screen and to draw order. A
 * step lays the UI out, after which the tests read scale factors, screen rectangles and overlay
 * items. The expected numbers rest on a reference resolution of 1120x800, where the scale is 1,
 * and on y growing upwards from the bottom of the screen.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Fit takes the smaller of width / 1120 and height / 800: at 560x800 that is 0.5 against 1, so
    /// 0.5. Blend goes from the width's ratio at match 0 to the height's at match 1, by powers: at
    /// 2240x800 and match 0.5 it is the square root of 2 times 1.
    /// </summary>
    [Theory]
    [InlineData(1120, 800, CanvasScaleMode.Fit, 0f, 1f)]
    [InlineData(2240, 1600, CanvasScaleMode.Fit, 0f, 2f)]
    [InlineData(560, 800, CanvasScaleMode.Fit, 0f, 0.5f)]       // narrow: the width limits
    [InlineData(2240, 800, CanvasScaleMode.Fit, 0f, 1f)]        // wide: the height limits
    [InlineData(2240, 800, CanvasScaleMode.Blend, 0f, 2f)]
    [InlineData(2240, 800, CanvasScaleMode.Blend, 1f, 1f)]
    [InlineData(2240, 800, CanvasScaleMode.Blend, 0.5f, 1.4142135f)]  // halfway on a log scale
    [InlineData(2240, 1600, CanvasScaleMode.Unscaled, 0f, 1f)]
    public void The_canvas_scales_reference_pixels_to_the_screen(int width, int height, CanvasScaleMode mode, float match, float expected)
    {
        using var scene = new UIScene(width, height);
        scene.Canvas.ScaleMode = mode;
        scene.Canvas.Match = match;
        var box = scene.World.CreateObject("Box", scene.Canvas.Transform).AddComponent<UIRect>(r => r.SizeDelta = new Vector2(100f, 50f));

        scene.Step();

        Assert.Equal(expected, scene.Canvas.ScaleFactor, 4);
        Assert.Equal(100f * expected, box.ScreenRect.Width, 3);
        // The box keeps its default anchors and pivot, which centre it, so its lower edge is half
        // its scaled height below the middle. At 560x800 that is 400 - 12.5 = 387.5.
        Assert.Equal(height / 2f - 25f * expected, box.ScreenRect.Y, 3);
    }

    [Fact]
    public void The_scale_follows_a_resize_of_the_screen()
    {
        using var scene = new UIScene();
        // Lays the canvas out once at scale 1, so the later 0.5 can only come from following the
        // resize.
        scene.Step();

        scene.Host.Platform.Resize(560, 400);
        scene.Step();

        Assert.Equal(0.5f, scene.Canvas.ScaleFactor);
    }

    // In a 1120x800 canvas at scale 1: anchors, pivot, anchored position, size delta -> x, y, width, height.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 460f, 350f, 200f, 100f)]     // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]                   // from the bottom-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 40f, 1010f, 750f, 100f, 40f)]              // from the top-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 1100f, 780f)]              // stretched with a margin
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 60f, 0f, 740f, 1120f, 60f)]                    // a bar along the top
    [InlineData(0.25f, 0f, 0.75f, 0.5f, 0f, 0f, 5f, 0f, 0f, 0f, 285f, 0f, 560f, 400f)]               // stretched over part of the parent
    public void A_rect_spans_its_anchors_grown_by_its_size_delta_and_placed_by_its_pivot(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float deltaX, float deltaY,
        float x, float y, float width, float height)
    {
        using var scene = new UIScene();
        var rect = scene.World.CreateObject("R", scene.Canvas.Transform).AddComponent<UIRect>(r =>
        {
            r.AnchorMin = new Vector2(minX, minY);
            r.AnchorMax = new Vector2(maxX, maxY);
            r.Pivot = new Vector2(pivotX, pivotY);
            r.AnchoredPosition = new Vector2(posX, posY);
            r.SizeDelta = new Vector2(deltaX, deltaY);
        });

        scene.Step();

        // Width and height are the anchor span plus the size delta, and the pivot sits at the
        // anchored position from the anchors. For the top-right row the pivot lands on (1120 - 10,
        // 800 - 10) = (1110, 790), and taking off the full 100x40 gives (1010, 750).
        Assert.Equal(new PixelRect(x, y, width, height), rect.ScreenRect);
    }

    [Fact]
    public void A_child_is_laid_out_in_its_parent_and_a_local_scale_shrinks_both_about_the_pivot()
    {
        using var scene = new UIScene(2240, 1600);   // canvas scale 2
        var panel = scene.AddRect("Panel", 560f, 400f, 400f, 200f);
        var corner = scene.World.CreateObject("Corner", panel.Transform).AddComponent<UIRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.One;
            r.Pivot = Vector2.One;
            r.SizeDelta = new Vector2(50f, 20f);
        });
        var label = scene.World.CreateObject("Label", panel.Transform).AddComponent<UIText>(t =>
        {
            t.Text = "Ready";
            t.FontSize = 20f;
        });

        scene.Step();
        // Read before the scale changes, because the same rectangle is read again after the second
        // step.
        var unscaled = corner.ScreenRect;
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        scene.Step();

        Assert.Equal(new PixelRect(1420f, 960f, 100f, 40f), unscaled);              // panel spans x 720..1520, y 600..1000
        Assert.Equal(new PixelRect(920f, 700f, 400f, 200f), panel.GetComponent<UIRect>()!.ScreenRect);
        // Halved about its centre (1120, 800), the panel spans x 920..1320 and y 700..900. The
        // corner box shrinks to 50x20 and stays in the panel's top-right corner, at 1320 - 50 and
        // 900 - 20.
        Assert.Equal(new PixelRect(1270f, 880f, 50f, 20f), corner.ScreenRect);
        Assert.Equal(panel.GetComponent<UIRect>()!.ScreenRect, label.ScreenRect);  // no rect of its own: the parent's
        // The font size follows both scales: 20 * 2 for the canvas * 0.5 for the panel is 20
        // again.
        Assert.Equal(20f, scene.OverlayItems.Single(i => i.Kind == DrawItemKind.Text).FontSize, 3);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_their_ui_in_hierarchy_order_above_every_camera()
    {
        using var scene = new UIScene();
        scene.World.CreateObject("Cam").AddComponent<Camera>();
        var top = scene.World.CreateObject("TopCanvas").AddComponent<Canvas>(c => c.SortingOrder = 5);
        scene.Canvas.SortingOrder = 1;
        // Added before First and Second but expected last, since its canvas has the higher sorting
        // order.
        scene.World.CreateObject("Third", top.Transform).AddComponent<UIImage>();
        var first = scene.AddRect("First", 100f, 100f, 10f, 10f);
        first.AddComponent<UIImage>();
        scene.AddRect("Second", 100f, 100f, 10f, 10f, first.Transform).AddComponent<UIImage>();
        var hidden = scene.AddRect("Hidden", 100f, 100f, 10f, 10f);
        hidden.AddComponent<UIImage>();
        hidden.SetActive(false);

        scene.Step();

        // One pass for the camera and one overlay pass that both canvases share.
        Assert.Equal(2, scene.DrawList.PassCount);
        Assert.True(scene.DrawList.Passes[1].IsOverlay);
        // Second is a child of First and so follows it, and the inactive Hidden gives no item.
        Assert.Equal(new[] { "First", "Second", "Third" }, scene.OverlayItems.Select(i => i.Owner!.Name));
    }
}

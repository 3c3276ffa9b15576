/*
 * Checks the list of draw items that a frame produces from the renderers, cameras, lights and
 * canvases in a scene. Each test fills a RenderScene, steps it so that the list is built, then
 * reads passes and items back. The expected pixels follow from the scene's main camera: 1120x800
 * pixels at 80 pixels per world unit, with the world origin at (560, 400) and y counting up. World
 * point (1, 2) therefore lands at (640, 560).
 */
using System.Globalization;
using System.Numerics;

namespace Skyfowl.Engine.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// 100 by 50 texture pixels with the pivot in the middle of the bottom edge. With no scale
    /// given it measures 1 by 0.5 world units, which is 80 by 40 on screen.
    /// </summary>
    private static readonly Sprite Hero = new("hero.png", new PixelRect(0f, 0f, 100f, 50f), new Vector2(0.5f, 0f));

    /// <summary>
    /// Compares by distance, because positions summed over many frames pick up rounding error.
    /// Internal so that the particle tests can use it too.
    /// </summary>
    internal static void Near(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Lists owners in draw order. A shape with both fill and outline yields two items, so its name
    /// comes twice.
    /// </summary>
    private static string Names(ReadOnlySpan<DrawItem> items)
    {
        var names = new List<string>();
        foreach (var item in items) names.Add(item.Owner!.Name);
        return string.Join(" ", names);
    }

    // Each renderer is "name:sortingOrder:z", created in that order.
    [Theory]
    [InlineData("a:0:0 b:0:0 c:0:0", "a b c")]      // ties keep the order renderers were enabled in
    [InlineData("a:1:0 b:0:0 c:-2:0", "c b a")]     // ascending sorting order
    [InlineData("a:0:1 b:0:5 c:0:-3", "b a c")]     // farther (larger z) first
    [InlineData("a:1:9 b:0:-9 c:0:2", "c b a")]     // sorting order before depth
    public void Items_of_a_pass_follow_sorting_order_then_depth_then_registration(string renderers, string expected)
    {
        using var scene = new RenderScene();
        foreach (var entry in renderers.Split(' '))
        {
            var parts = entry.Split(':');
            // Parsed with the invariant culture, so the rows read alike on a machine with other
            // number formats.
            scene.AddSquare(parts[0], new Vector3(0f, 0f, float.Parse(parts[2], CultureInfo.InvariantCulture)), s => s.SortingOrder = int.Parse(parts[1], CultureInfo.InvariantCulture));
        }

        scene.Step();

        Assert.Equal(expected, Names(scene.DrawList.ItemsOf(0)));
    }

    [Fact]
    public void One_pass_per_enabled_camera_in_ascending_depth_with_its_pixel_rectangle_then_the_overlay()
    {
        using var scene = new RenderScene();
        // The cameras are added out of depth order, so the expected order can't come from
        // creation.
        scene.AddCamera("Top", Vector3.Zero, c =>
        {
            c.Depth = 5f;
            c.ClearsBackground = false;
            c.Viewport = new PixelRect(0.5f, 0.5f, 0.5f, 0.5f);
        });
        scene.AddCamera("Back", Vector3.Zero, c =>
        {
            c.Depth = -1f;
            c.BackgroundColor = Color.Black;
            // Reaches a quarter of a screen past both sides. The pass keeps the full rectangle,
            // from -0.25 * 1120 = -280 and 1.5 * 1120 = 1680 wide, instead of clipping it to the
            // screen.
            c.Viewport = new PixelRect(-0.25f, 0f, 1.5f, 1f);
        });
        // Its depth of 2 would put it between Main and Top, so a pass for it would break the
        // expected sequence.
        scene.AddCamera("Off", Vector3.Zero, c => c.Depth = 2f).Enabled = false;
        scene.World.CreateObject("Canvas").AddComponent<Canvas>();

        scene.Step();
        var passes = scene.DrawList.Passes.ToArray();

        // The overlay pass has no camera, which is how it is told apart here. It comes last and
        // doesn't clear, so it draws over the camera passes.
        Assert.Equal(new[] { "Back", "Main", "Top", "overlay" }, passes.Select(p => p.Camera?.Name ?? "overlay"));
        Assert.Equal(new PixelRect(-280f, 0f, 1680f, 800f), passes[0].Rect);
        Assert.Equal(new PixelRect(0f, 0f, 1120f, 800f), passes[1].Rect);
        Assert.Equal(new PixelRect(560f, 400f, 560f, 400f), passes[2].Rect);
        Assert.Equal(new[] { true, true, false, false }, passes.Select(p => p.ClearsBackground));
        Assert.Equal(Color.Black, passes[0].Background);
        Assert.True(passes[3].IsOverlay);
    }

    [Fact]
    public void A_small_scene_turns_into_lit_items_in_screen_pixels()
    {
        using var scene = new RenderScene();
        var world = scene.World;
        world.CreateObject("Sun").AddComponent<Light>(l =>
        {
            l.Color = new Color(1f, 0.5f, 0.25f);
            l.Intensity = 0.8f;
        });
        world.CreateObject("Moon").AddComponent<Light>(l => l.Color = new Color(0.2f, 0.2f, 0.3f));
        var hero = world.CreateObject("Hero");
        hero.Transform.Position = new Vector3(1f, 2f, 0f);
        hero.AddComponent<SpriteRenderer>(r => r.Sprite = Hero);
        var wall = world.CreateObject("Wall");
        wall.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        wall.AddComponent<ShapeRenderer>(r =>
        {
            r.Size = new Vector2(2f, 1f);
            r.SortingOrder = 1;
            r.FillColor = Color.Green;
            r.OutlineWidth = 0.1f;
        });
        var rope = world.CreateObject("Rope");
        rope.Transform.Position = new Vector3(-1f, -1f, 0f);
        rope.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = ShapeKind.Line;
            r.Points = [Vector2.Zero, Vector2.One];
        });
        var label = world.CreateObject("Label");
        label.Transform.Position = new Vector3(0f, 3f, 0f);
        label.AddComponent<TextMesh>(t => t.Text = "Score");

        scene.Step();
        var list = scene.DrawList;
        var items = list.ItemsOf(0).ToArray();
        // Sun's colour times its intensity: (1, 0.5, 0.25) * 0.8. Moon is dimmer and adds nothing.
        var ambient = new Color(0.8f, 0.4f, 0.2f, 1f);

        Assert.Equal(ambient, list.Passes[0].Ambient);
        // Wall was created second but has sorting order 1, so it follows the three at the default
        // order. Its fill comes before its outline.
        Assert.Equal("Hero Rope Label Wall Wall", Names(items));
        Assert.Equal(new[] { DrawItemKind.Sprite, DrawItemKind.Line, DrawItemKind.Text, DrawItemKind.Rectangle, DrawItemKind.Rectangle }, items.Select(i => i.Kind));

        var sprite = items[0];
        Assert.Same(Hero, sprite.Sprite);
        Assert.Equal(new Vector2(640f, 560f), sprite.Position);
        Assert.Equal(new Vector2(80f, 40f), sprite.Size);
        Assert.Equal(new Vector2(0.5f, 0f), sprite.Pivot);
        Assert.Equal(ambient, sprite.Color);

        // The rope's points are relative to its object at (-1, -1): (0, 0) becomes 560 - 80 = 480
        // and 400 - 80 = 320.
        Assert.Equal(new[] { new Vector2(480f, 320f), new Vector2(560f, 400f) }, list.PointsOf(items[1]).ToArray());
        Assert.Equal(4f, items[1].Thickness, 4);

        Assert.Equal("Score", items[2].Text);
        Assert.Equal(40f, items[2].FontSize, 4);
        Assert.Equal(new Vector2(560f, 640f), items[2].Position);

        // The size stays that of the unturned shape, 2 by 1 units, and the quarter turn is carried
        // only in Rotation.
        Near(new Vector2(160f, 80f), items[3].Size);
        Assert.Equal(90f, items[3].Rotation, 3);
        // Green times the ambient colour leaves only the green part, 1 * 0.4.
        Assert.Equal(new Color(0f, 0.4f, 0f, 1f), items[3].Color);
        // A thickness of zero marks the fill; the outline that follows has 0.1 units * 80 = 8
        // pixels.
        Assert.Equal(0f, items[3].Thickness);
        Assert.Equal(8f, items[4].Thickness, 4);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), items[4].Color);
    }

    [Fact]
    public void The_list_is_rebuilt_each_frame_not_appended_to()
    {
        using var scene = new RenderScene();
        var a = scene.AddSquare("A", Vector3.Zero);
        scene.AddSquare("B", new Vector3(1f, 1f, 0f));
        // The camera sees 7 units to either side, so at x = 40 this square is culled and never
        // counted.
        scene.AddSquare("Away", new Vector3(40f, 0f, 0f));

        scene.Step(3);
        int afterThree = scene.DrawList.ItemCount;
        scene.World.Destroy(a.GameObject);
        scene.Step();
        // Read out before the next step, which rebuilds the list. An object destroyed between
        // steps is still drawn in the frame that follows and gone in the one after.
        string inTheFrameOfDestruction = Names(scene.DrawList.Items);
        scene.Step();

        Assert.Equal(2, afterThree);
        Assert.Equal("A B", inTheFrameOfDestruction);
        Assert.Equal("B", Names(scene.DrawList.Items));
        // Counts the steps over the whole test, 3 + 1 + 1, although the items themselves start
        // afresh each time.
        Assert.Equal(5, scene.DrawList.FrameCount);
        Assert.Equal(1, scene.DrawList.PassCount);
    }

    // A sprite one unit square with its pivot a quarter in from the left.
    [Theory]
    [InlineData(1f, 0f, false, false, 0.25f, 0.25f)]
    [InlineData(-1f, 0f, false, true, 0.75f, -0.25f)]   // a negative scale mirrors about the pivot
    [InlineData(1f, 180f, false, true, 0.75f, -0.25f)]  // so does a half turn about y
    [InlineData(1f, 0f, true, true, 0.75f, -0.25f)]     // and the flip flag
    [InlineData(-1f, 0f, true, false, 0.25f, 0.25f)]    // two mirrors cancel
    public void Mirroring_flips_the_picture_about_its_pivot(float scaleX, float turnY, bool flipX, bool expectedFlip, float expectedPivotX, float expectedCenterX)
    {
        using var scene = new RenderScene();
        var obj = scene.World.CreateObject("Archer");
        obj.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
        obj.Transform.LocalEulerAngles = new Vector3(0f, turnY, 0f);
        var renderer = obj.AddComponent<SpriteRenderer>(r =>
        {
            // 64 texture pixels at 64 per unit make one world unit, so the item is 80 pixels
            // square.
            r.Sprite = new Sprite("archer.png", new PixelRect(0f, 0f, 64f, 64f), new Vector2(0.25f, 0.5f), 64f);
            r.FlipX = flipX;
        });

        scene.Step();
        var item = scene.DrawList.Items[0];

        // The three ways to mirror combine by parity: one of them sets the flag and two clear it.
        // The scale's sign and the half turn don't reach Size or Rotation, which stay positive and
        // zero.
        Assert.Equal(expectedFlip, item.FlipX);
        Assert.Equal(expectedPivotX, item.Pivot.X, 4);
        Assert.Equal(0f, item.Rotation, 3);
        Assert.Equal(new Vector2(80f, 80f), item.Size);
        // With the pivot a quarter in from the left, the centre lies 0.5 - 0.25 = 0.25 to its
        // right. Mirrored, it lies as far to the left.
        Assert.Equal(expectedCenterX, renderer.WorldBounds.Center.X, 4);
    }

    [Fact]
    public void Polygon_fill_and_outline_share_their_points_and_a_renderer_on_an_inactive_object_draws_nothing()
    {
        using var scene = new RenderScene();
        var triangle = scene.AddSquare("Tri", new Vector3(1f, 0f, 0f), s =>
        {
            s.Shape = ShapeKind.Polygon;
            s.Points = [Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 1f)];
            s.OutlineWidth = 0.05f;
        });
        var hidden = scene.AddSquare("Hidden", Vector3.Zero);
        // Only the object is switched off. The renderer's own flag is untouched, so this checks
        // that activity counts as well.
        hidden.GameObject.SetActive(false);

        scene.Step();
        var items = scene.DrawList.Items.ToArray();

        Assert.Equal(new[] { "Tri", "Tri" }, items.Select(i => i.Owner!.Name));
        Assert.Equal(new[] { DrawItemKind.Polygon, DrawItemKind.Polygon }, items.Select(i => i.Kind));
        // Both items refer to the same run in the list's point buffer, so the points are stored
        // once.
        Assert.Equal(items[0].PointStart, items[1].PointStart);
        Assert.Equal(new[] { new Vector2(640f, 400f), new Vector2(720f, 400f), new Vector2(640f, 480f) }, scene.DrawList.PointsOf(items[0]).ToArray());
        Assert.Equal(0f, items[0].Thickness);
        Assert.Equal(4f, items[1].Thickness, 4);
        // The bounds are the box around the points, from (1, 0) to (2, 1), not the centroid of the
        // triangle.
        Assert.Equal(new Vector3(1.5f, 0.5f, 0f), triangle.WorldBounds.Center);
    }

    // Lights as "red:green:blue:intensity:enabled".
    [Theory]
    [InlineData("", 1f, 1f, 1f)]                                          // no light: drawn as it is
    [InlineData("1:0.5:0.5:0.5:true", 0.5f, 0.25f, 0.25f)]
    [InlineData("0.2:0.2:0.2:1:true 1:1:0:0.5:true", 0.5f, 0.5f, 0f)]     // the brightest wins, not the sum
    [InlineData("0.2:0.2:0.2:1:true 1:1:1:1:false", 0.2f, 0.2f, 0.2f)]    // a disabled light gives nothing
    public void The_brightest_enabled_light_tints_the_camera_items_but_not_the_ui(string lights, float r, float g, float b)
    {
        using var scene = new RenderScene();
        // Blank entries are dropped because a blank one would have no second part to parse below.
        foreach (var entry in lights.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = entry.Split(':');
            scene.World.CreateObject("Light").AddComponent<Light>(l =>
            {
                l.Color = new Color(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture));
                l.Intensity = float.Parse(p[3], CultureInfo.InvariantCulture);
                l.Enabled = bool.Parse(p[4]);
            });
        }

        scene.AddSquare("Box", Vector3.Zero, s => s.FillColor = new Color(1f, 1f, 1f, 0.5f));
        var canvas = scene.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        scene.World.CreateObject("Panel", canvas.Transform).AddComponent<UIImage>();

        scene.Step();

        // In the third row the winner is (1, 1, 0) * 0.5. Blue stays 0 though the weaker light has
        // 0.2, so the winning light is taken whole, not channel by channel. The fill's alpha of
        // 0.5 passes through untinted.
        Assert.Equal(new Color(r, g, b, 0.5f), scene.DrawList.ItemsOf(0)[0].Color);
        // Pass 1 is the overlay, since the scene has a single camera. Its items keep their own
        // colour whatever the lights are.
        Assert.Equal(Color.White, scene.DrawList.ItemsOf(1)[0].Color);
    }
}

/*
 * Checks when a renderer counts as visible, comparing the journal of visibility hooks, stamped
 * with frame numbers, and the renderer's IsVisible flag with positions worked out by hand. The
 * tests build a RenderScene, place unit squares, change something between frames and call Step.
 * Visibility is settled while a frame runs, so a move or a layer change shows up in the next Step,
 * whereas disabling a renderer reports at once. Frame numbers start at 1 with the first Step, so
 * the order and number of Step calls decide the expected strings.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests.Rendering;

public class VisibilityTests
{
    // A unit square walks half a unit per frame from 'start' across the whole view; the view reaches
    // 7 units to each side and 5 up and down, and a touching edge counts as in view.
    [Theory]
    [InlineData(-9.25f, 0f, 1f, 0f, 5, 35)]   // left to right: in at x = -7.25, out at x = 7.75
    [InlineData(0f, -7.25f, 0f, 1f, 5, 27)]   // bottom to top: in at y = -5.25, out at y = 5.75
    [InlineData(9.25f, 0f, -1f, 0f, 5, 35)]   // right to left
    public void A_renderer_crossing_the_view_becomes_visible_and_invisible_once_each(
        float startX, float startY, float dirX, float dirY, int visibleFrame, int invisibleFrame)
    {
        using var scene = new RenderScene();
        var square = scene.AddSquare("Box", new Vector3(startX, startY, 0f));

        // Pass k moves the square and then runs frame k + 1. From -9.25, frame 5 draws x = -7.25,
        // whose right edge -6.75 is inside -7, and frame 35 draws x = 7.75, whose left edge 7.25
        // is past 7. Going on to frame 45 would reveal a repeated hook.
        for (int k = 0; k < 45; k++)
        {
            square.Transform.Position = new Vector3(startX + dirX * 0.5f * k, startY + dirY * 0.5f * k, 0f);
            scene.Step();
        }

        Assert.Equal(new[] { $"Box.Visible@{visibleFrame}", $"Box.Invisible@{invisibleFrame}" }, scene.Journal);
        Assert.False(square.IsVisible);
    }

    [Fact]
    public void A_renderer_created_out_of_view_raises_nothing_and_one_created_in_view_is_visible_in_its_first_frame()
    {
        using var scene = new RenderScene();
        var outside = scene.AddSquare("Out", new Vector3(20f, 0f, 0f));
        // The view spans 7 units to each side, so the square at x = 20 stays outside while this
        // one sits in the middle.
        var inside = scene.AddSquare("In", Vector3.Zero);

        scene.Step(3);

        Assert.Equal(new[] { "In.Visible@1" }, scene.Journal);
        Assert.False(outside.IsVisible);
        Assert.True(inside.IsVisible);
    }

    [Theory]
    [InlineData(3, -1, true)]
    [InlineData(3, ~(1 << 3), false)]      // every layer but the renderer's
    [InlineData(0, 1 << 3, false)]
    [InlineData(3, (1 << 3) | 1, true)]
    public void Only_a_camera_that_draws_the_layer_sees_the_renderer(int layer, int cullingMask, bool expectedVisible)
    {
        using var scene = new RenderScene();
        scene.Camera.CullingMask = cullingMask;
        var square = scene.AddSquare("Box", Vector3.Zero);
        // The layer is set before the first Step, so no frame runs with the square on its default
        // layer.
        square.GameObject.Layer = layer;

        scene.Step(2);

        Assert.Equal(expectedVisible, square.IsVisible);
        Assert.Equal(expectedVisible ? new[] { "Box.Visible@1" } : [], scene.Journal);
        // The draw list must agree with the hooks. A mask of 1 << 3 lacks bit 0, so a square on
        // layer 0 is neither reported nor listed, while -1 has all bits set and accepts layer 3.
        Assert.Equal(expectedVisible ? 1 : 0, scene.DrawList.ItemsOf(0).Length);
    }

    [Fact]
    public void With_two_cameras_a_renderer_is_visible_while_either_sees_it()
    {
        using var scene = new RenderScene();
        // This camera covers x from 93 to 107, so its view doesn't overlap the main camera's -7 to
        // 7 and x = 50 lies in neither.
        var far = scene.AddCamera("Far", new Vector3(100f, 0f, 0f), c => c.Depth = 1f);
        var square = scene.AddSquare("Box", new Vector3(100f, 0f, 0f));

        scene.Step();                                   // only the far camera sees it
        square.Transform.Position = new Vector3(50f, 0f, 0f);
        scene.Step();                                   // neither
        square.Transform.Position = Vector3.Zero;
        scene.Step();                                   // the main camera
        far.Transform.Position = new Vector3(0f, 0f, -10f);
        scene.Step();                                   // both: still one visible
        scene.Camera.Enabled = false;
        scene.Step();                                   // the far one alone still sees it
        far.GameObject.SetActive(false);
        scene.Step();                                   // no camera left

        // Frames 4 and 5 add no entry: gaining a second camera or losing one of two doesn't change
        // whether the square is seen.
        Assert.Equal(new[] { "Box.Visible@1", "Box.Invisible@2", "Box.Visible@3", "Box.Invisible@6" }, scene.Journal);
    }

    [Fact]
    public void Disabling_a_visible_renderer_reports_it_invisible_at_once_and_destroying_one_reports_it_before_the_destroy_hook()
    {
        using var scene = new RenderScene();
        var square = scene.AddSquare("Box", Vector3.Zero);
        var other = scene.AddSquare("Other", new Vector3(2f, 0f, 0f));

        scene.Step();
        // No frame runs between this and the previous Step, so the hook is stamped with frame 1.
        square.Enabled = false;
        scene.Step(2);
        square.Enabled = true;
        scene.Step();
        scene.World.Destroy(square.GameObject);
        // This destroys the renderer component and not its object. The journal on that object
        // lives on, so Other reports Invisible but no Destroyed, unlike Box, whose whole object
        // goes.
        scene.World.Destroy(other);
        scene.Step(2);

        Assert.Equal(new[]
        {
            "Box.Visible@1", "Other.Visible@1",
            "Box.Invisible@1",
            "Box.Visible@4",
            "Box.Invisible@5", "Box.Destroyed@5", "Other.Invisible@5",
        }, scene.Journal);
        Assert.Equal(0, scene.Render.RendererCount);
    }

    [Fact]
    public void A_renderer_behind_the_camera_is_not_visible()
    {
        using var scene = new RenderScene();
        // The camera stands at z = -10 and looks towards larger z, so -20 is behind it although x
        // and y are in the middle of the view.
        var behind = scene.AddSquare("Behind", new Vector3(0f, 0f, -20f));
        var ahead = scene.AddSquare("Ahead", new Vector3(0f, 0f, 50f));

        scene.Step();

        Assert.False(behind.IsVisible);
        Assert.True(ahead.IsVisible);
    }

    [Fact]
    public void A_copy_of_a_visible_renderer_reports_its_own_first_sight()
    {
        using var scene = new RenderScene();
        var square = scene.AddSquare("Box", Vector3.Zero);
        scene.Step();

        var copy = scene.World.Instantiate(square.GameObject, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        // The journal reads the name when the hook fires, so renaming before the next Step is what
        // tells the copy's entry from the original's.
        copy.Name = "Copy";
        scene.Step();

        Assert.Equal(new[] { "Box.Visible@1", "Copy.Visible@2" }, scene.Journal);
        Assert.Equal(2, scene.Render.RendererCount);
    }
}

/*
 * Checks the components that scale or place objects by the main camera's visible area:
 * FitToScreen, FitWidthToScreen and NuvoStickToBottom. A test builds a headless host, adds the
 * camera and a board or bar, then steps the host so that the component runs before its transform
 * is read. Tests of later changes resize the platform or move the camera and step again. Expected
 * scales come from visible size divided by collider size, held under maxScaling.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Screens;

public class LayoutHelperTests
{
    // A main camera 10 world units high at the origin: a 1120x800 screen shows 14 x 10 units, 1920x1080 shows 17.78 x 10.
    private static Camera AddCamera(World world)
    {
        var obj = world.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        return obj.AddComponent<Camera>(c => c.OrthographicSize = 5f);
    }

    /// <summary>
    /// A null boxSize leaves the board without a collider, while fitBoundsSize adds a "FitBounds"
    /// child with a collider of its own. The board's collider starts disabled, so a test can check
    /// that measuring does not leave it switched on.
    /// </summary>
    private static GameObject Board(World world, Vector3? boxSize, Vector3? fitBoundsSize = null)
    {
        var board = world.CreateObject("Board");
        if (boxSize is { } size) board.AddComponent<BoxCollider>(b => (b.Size, b.Enabled) = (size, false));
        if (fitBoundsSize is { } inner) world.CreateObject("FitBounds", board.Transform).AddComponent<BoxCollider>(b => b.Size = inner);
        return board;
    }

    /// <summary>
    /// The tighter axis decides. A 4x2 box on 14x10 units allows 14/4 = 3.5 and 10/2 = 5, so the
    /// width gives just under 3.5; a 2x4 box on 1024x768 is held by the height, 10/4 = 2.5. A
    /// maxScaling of 1 caps the fourth row, but not the last, where 14/28 = 0.5 is already lower.
    /// </summary>
    [Theory]
    [InlineData(1120, 800, 4f, 2f, 10f, 3.499f)]
    [InlineData(1920, 1080, 4f, 2f, 10f, 4.444f)]
    [InlineData(1024, 768, 2f, 4f, 10f, 2.499f)]
    [InlineData(1120, 800, 4f, 2f, 1f, 1f)]
    [InlineData(1120, 800, 28f, 5f, 1f, 0.499f)]
    public void Fit_to_screen_takes_the_largest_scale_strictly_inside_both_axes(int width, int height, float boxWidth, float boxHeight, float maxScaling, float expected)
    {
        using var host = new HeadlessHost(width, height);
        AddCamera(host.World);
        var board = Board(host.World, new Vector3(boxWidth, boxHeight, 1f));
        board.AddComponent<FitToScreen>(f => f.maxScaling = maxScaling);
        host.Step();

        var scale = board.Transform.LocalScale;
        Assert.Equal(expected, scale.X, 0.0015f);
        Assert.Equal((scale.X, 1f), (scale.Y, scale.Z));
        Assert.False(board.GetComponent<BoxCollider>()!.Enabled);
        Assert.Contains(host.LogCapture.Messages, m => m.StartsWith("FitToScreen Board myWidth=", StringComparison.Ordinal));
    }

    [Fact]
    public void Fit_to_screen_measures_the_fit_bounds_child_first_and_refits_on_a_new_screen_size()
    {
        using var host = new HeadlessHost();
        AddCamera(host.World);
        var board = Board(host.World, new Vector3(1f, 1f, 1f), fitBoundsSize: new Vector3(7f, 2f, 1f));
        var fit = board.AddComponent<FitToScreen>(f => f.maxScaling = 10f);
        host.Step();
        // 14/7 = 2 comes from the child's width of 7. The board's own 1x1 box would have allowed
        // nearly 10.
        Assert.Equal(1.999f, board.Transform.LocalScale.X, 0.0015f);
        Assert.Equal((1120f, 800f), (fit.lastScreenWidth, fit.lastScreenHeight));

        host.Platform.Resize(1920, 1080);
        host.Step();
        Assert.Equal(2.539f, board.Transform.LocalScale.X, 0.0015f);
    }

    [Fact]
    public void Fit_to_screen_without_a_collider_ends_at_the_largest_scale_allowed()
    {
        using var host = new HeadlessHost();
        AddCamera(host.World);
        var board = Board(host.World, null);
        board.AddComponent<FitToScreen>(f => f.maxScaling = 1.5f);
        var wide = Board(host.World, null);
        wide.AddComponent<FitWidthToScreen>(f => f.maxScaling = 0.8f);
        host.Step();
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), board.Transform.LocalScale);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), wide.Transform.LocalScale);
    }

    [Fact]
    public void Fit_width_fits_the_width_only_and_refits_only_when_the_width_changes()
    {
        using var host = new HeadlessHost();
        AddCamera(host.World);
        // The box is 20 units tall, so a fit that also looked at the height would stop at 10/20 =
        // 0.5 instead of 14/4 = 3.5.
        var board = Board(host.World, new Vector3(4f, 20f, 1f));
        board.AddComponent<FitWidthToScreen>(f => f.maxScaling = 10f);
        host.Step();
        Assert.Equal(3.499f, board.Transform.LocalScale.X, 0.0015f);
        Assert.Contains(host.LogCapture.Messages, m => m.StartsWith("FitWidthToScreen Board", StringComparison.Ordinal) && m.Contains(" initial scaling=3.51"));

        // A scale set by hand serves as a marker. At 1120x900 a refit would give about 12.44/4 =
        // 3.11, so a scale still at 2 proves that a change of height alone is ignored.
        board.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        host.Platform.Resize(1120, 900);
        host.Step();
        Assert.Equal(2f, board.Transform.LocalScale.X);

        host.Platform.Resize(1920, 1080);
        host.Step();
        Assert.Equal(4.444f, board.Transform.LocalScale.X, 0.0015f);
    }

    [Fact]
    public void Stick_to_bottom_follows_the_screen_and_the_camera_zoom()
    {
        using var host = new HeadlessHost();
        var camera = AddCamera(host.World);
        var bar = host.World.CreateObject("Bar");
        bar.Transform.Position = new Vector3(3f, 2f, 7f);
        bar.AddComponent<NuvoStickToBottom>();
        host.Step();
        // The bottom edge is the camera's y less its orthographic size, 0 - 5 = -5; x and z stay
        // as they were.
        Assert.Equal(new Vector3(3f, -5f, 7f), bar.Transform.Position);

        camera.OrthographicSize = 4f;
        host.Step();
        Assert.Equal(-4f, bar.Transform.Position.Y, 4);

        camera.Transform.Position = new Vector3(0f, 1f, -10f);
        host.Platform.Resize(1920, 1080);
        host.Step();
        // 1 - 4 = -3: the camera's move counts, while the wider screen leaves the half-height, and
        // so the bottom edge, unchanged.
        Assert.Equal(-3f, bar.Transform.Position.Y, 4);
    }
}

/*
 * Checks that a camera given a fitted viewport shows the same 14 by 10 world units on screens of
 * different shapes, and that points map both ways through the bars. At 1920x1080 the view is 1080
 * * 1.4 = 1512 pixels wide, which leaves (1920 - 1512) / 2 = 204 on each side.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests.Rendering;

public class AspectFitTests
{
    [Theory]
    [InlineData(1120, 800, 0f, 0f, 1120f, 800f)]       // the design size: no bars
    [InlineData(1920, 1080, 204f, 0f, 1512f, 1080f)]   // 16:9: bars left and right
    [InlineData(1024, 768, 0f, 18.2857f, 1024f, 731.4286f)] // 4:3: bars above and below
    public void The_design_aspect_fills_the_screen_between_bars_and_screen_points_map_through_it(
        int width, int height, float x, float y, float w, float h)
    {
        using var host = new HeadlessHost(width, height);
        var camera = host.World.CreateObject("Cam").AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 5f;
            c.Viewport = AspectFit.Viewport(14f / 10f, width, height);
        });
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        var pixels = camera.PixelRect;
        // The camera sits at z = -10, so a depth of 10 lands on the world plane z = 0.
        var topRight = camera.ScreenToWorldPoint(new Vector3(pixels.XMax, pixels.YMax, 10f));
        var back = camera.WorldToScreenPoint(new Vector3(3.5f, -2f, 0f));
        var again = camera.ScreenToWorldPoint(back);

        Assert.Equal(x, pixels.X, 3);
        Assert.Equal(y, pixels.Y, 3);
        Assert.Equal(w, pixels.Width, 3);
        Assert.Equal(h, pixels.Height, 3);
        Assert.Equal(7f, topRight.X, 3);   // always 14 x 10 world units in view
        Assert.Equal(5f, topRight.Y, 3);
        Assert.Equal(3.5f, again.X, 3);
        Assert.Equal(-2f, again.Y, 3);
    }
}

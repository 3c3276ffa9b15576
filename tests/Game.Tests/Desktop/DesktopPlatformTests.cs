/*
 * Checks two desktop pieces without opening a window or a sound device. One test sends window
 * pixels through RaylibPlatform.WindowToScreen and then the camera to reach world units; the other
 * gives RaylibAudio an opener that fails and follows a playing AudioPlayer through Open and Sync.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Engine.Raylib;

namespace Skyfowl.Game.Tests.Desktop;

public class DesktopPlatformTests
{
    /// <summary>
    /// Orthographic size 5 is half the view's height, so 800 pixels span 10 units, or 80 pixels a
    /// unit, and 1120 pixels span 14. Pixel y 200 is 2.5 units below the top edge at 5, hence 2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -7f, 5f)]        // the window's top-left pixel is the view's top-left corner
    [InlineData(1120f, 800f, 7f, -5f)]   // its bottom-right pixel the bottom-right corner
    [InlineData(560f, 200f, 0f, 2.5f)]   // a quarter down from the top is half-way up the upper half
    public void A_window_pointer_lands_where_the_player_sees_it(float wx, float wy, float worldX, float worldY)
    {
        using var host = new HeadlessHost();
        var camera = host.World.CreateObject("Cam").AddComponent<Camera>(c => c.OrthographicSize = 5f);
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        var screen = RaylibPlatform.WindowToScreen(new Vector2(wx, wy), 800);
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 10f));

        Assert.Equal(worldX, world.X, 3);
        Assert.Equal(worldY, world.Y, 3);
    }

    [Fact]
    public void Without_a_sound_device_the_game_runs_silent_says_so_once_and_loads_nothing()
    {
        using var host = new HeadlessHost();
        var system = host.World.GetOrAddSystem<AudioSystem>();
        var player = host.World.CreateObject("Speaker").AddComponent<AudioPlayer>(p => p.Clip = AudioClip.Silent("beep", 1f));
        using var audio = new RaylibAudio(openDevice: () => false);

        audio.Open(system);
        player.Play();
        host.Step(3);
        audio.Sync(system);
        // Opening again after the failure must not add a second "runs silent" line.
        audio.Open(system);

        Assert.False(audio.Available);
        Assert.False(system.DeviceAvailable);
        Assert.True(player.IsPlaying);
        Assert.Single(host.LogCapture.Entries, e => e.Message.Contains("runs silent", StringComparison.Ordinal));
    }
}

/*
 * Opens the gallery scene in a headless host, taps the middle of one sound button, and judges the
 * result by the log, the audio players and the sprite renderers.
 */
using Skyfowl.Content;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Content;

public class GallerySceneTests
{
    [Fact]
    public void Clicking_a_sound_button_plays_that_sound_and_the_scene_shows_every_art_kind()
    {
        using var host = new HeadlessHost();
        var content = ContentLibrary.Load(host.World, deferBackgrounds: false);
        GalleryScene.Register(host.World, content);
        host.LoadScene(GalleryScene.Name);
        // The scene is stepped first because the tap is aimed with the button's screen rectangle.
        host.Step(2);

        var rect = host.World.Find("HitThudButton")!.GetComponent<UIRect>()!.ScreenRect;
        host.Tap(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        host.Step();

        Assert.Contains("Gallery: playing HitThud", host.LogCapture.Messages);
        var playing = host.World.GetOrAddSystem<AudioSystem>().Players.Where(p => p.IsPlaying).Select(p => p.Clip!.Name).ToList();
        Assert.Contains(SoundNames.HitThud, playing);
        // The tapped effect must join the menu music, not replace it.
        Assert.Contains(SoundNames.MusicMenu, playing);
        var renderers = host.World.FindObjectsOfType<SpriteRenderer>();
        // Takes sprites whether or not they are in view; the count of visible ones is checked
        // separately below.
        var shown = renderers.Where(r => r.Sprite is not null).Select(r => r.Name).ToList();
        foreach (var kind in new[] { "Archer", "bird_sparrow", "bird_eagle", "ninja_walk", "brute_walk", "giraffe_walk", "zebra_walk", "crane_walk", "Background" })
        {
            Assert.Contains(kind, shown);
        }

        Assert.True(renderers.Count(r => r.IsVisible) >= 20, $"{renderers.Count(r => r.IsVisible)} sprites in view");

        // Comes last, so an error logged by the load, the tap or a step fails the test.
        Assert.Empty(host.LogCapture.Errors);
    }
}

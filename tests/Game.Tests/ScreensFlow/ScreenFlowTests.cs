/*
 * Runs screens in a headless world: the first screen on its way to the title, the loading screen
 * on its way to a named scene, and the base ScreenController's handling of pause, volume and
 * music. The flow tests get their world from Host, whose title and other scenes do nothing but
 * record their arrival. A test loads a scene, steps the frames and then reads the arrivals and the
 * log. Static fields such as nextSceneName outlive a world, so statics are reset before a host is
 * made.
 */
using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.ScreensInput;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.ScreensFlow;

/// <summary>
/// Keeps these tests from running in parallel with others in the collection, which reset the same
/// statics that carry the next scene's name from one screen to another.
/// </summary>
[Collection("Game statics")]
public sealed class ScreenFlowTests
{
    /// <summary>
    /// This method's name hides the Camera type in expressions, so the tag constant below needs the
    /// Engine prefix. As a type argument, plain Camera still means the component.
    /// </summary>
    private static void Camera(World world)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Tag = Engine.Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>();
    }

    /// <summary>A returning player's run (a consent choice is stored) unless <paramref name="newPlayer"/>.</summary>
    private static HeadlessHost Host(List<(string Scene, float Time, int Frame)> arrivals, Action<World> first, bool newPlayer = false)
    {
        // The reset comes before the host exists, so that no scene starts with a name or a
        // first-time flag left by an earlier test.
        ButtonScene.ResetStatics();
        GameStatics.Reset();
        var host = new HeadlessHost(registerScenes: w =>
        {
            w.Scenes.Register("FirstScene", first, 0f);
            w.Scenes.Register("LoadingScene", world =>
            {
                Camera(world);
                world.CreateObject("ScreenController").AddComponent<LoadingScreenController>();
            }, 0f);
            foreach (var name in new[] { "TitleScene", "OtherScene" })
            {
                // The arrival is noted while the scene is being built, so its time and frame are
                // those of the load and not of a later update.
                w.Scenes.Register(name, world => arrivals.Add((name, world.Time.RealtimeSinceStartup, world.Time.FrameCount)), 0f);
            }
        });
        // With a consent choice already stored, the first screen goes on without its dialog. Tests
        // of a new player leave the key out.
        if (!newPlayer) host.World.Preferences.SetString("GDPR_npa", "pa");
        return host;
    }

    [Fact]
    public void First_screen_asks_for_the_title_scene_after_twenty_frames()
    {
        var arrivals = new List<(string Scene, float Time, int Frame)>();
        using var host = Host(arrivals, w =>
        {
            Camera(w);
            w.CreateObject("ScreenController").AddComponent<FirstScreenController>();
        });
        host.LoadScene("FirstScene");

        // Host steps last 1/30 s, so 20 frames take 0.67 s and the screen's half-second minimum
        // has already passed. The frame count alone decides here: nothing is asked after 19
        // frames, and the request is there after one more.
        host.Step(19);
        bool askedEarly = host.LogCapture.Messages.Any(m => m.StartsWith("LoadNextScene deltaTimeSeconds=", StringComparison.Ordinal));
        host.Step(1);
        bool askedAtTwenty = host.LogCapture.Messages.Any(m => m.StartsWith("LoadNextScene deltaTimeSeconds=", StringComparison.Ordinal));
        // The request only starts the change of scene; these frames give the load time to finish.
        host.Step(5);

        Assert.Equal((false, true), (askedEarly, askedAtTwenty));
        Assert.Equal("TitleScene", Assert.Single(arrivals).Scene);
        Assert.Equal("TitleScene", host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_new_player_whose_consent_dialog_cannot_be_made_still_reaches_the_title()
    {
        var arrivals = new List<(string Scene, float Time, int Frame)>();
        // No consent dialog resource in this world.
        using var host = Host(arrivals, w =>
        {
            Camera(w);
            w.CreateObject("ScreenController").AddComponent<FirstScreenController>();
        }, newPlayer: true);
        // The missing dialog resource logs two errors, and both are announced before the scene
        // that causes them is loaded.
        host.ExpectError("is not registered").ExpectError("gives no dialog");
        host.LoadScene("FirstScene");
        host.Step(30);

        Assert.Equal("TitleScene", Assert.Single(arrivals).Scene);
        Assert.True(host.LogCapture.Contains("FirstScreenController the consent dialog closed without a choice; going on"));
        // A dialog that closes without a choice must not be stored as an answer, even though the
        // flow goes on.
        Assert.False(host.World.Preferences.HasKey("GDPR_npa"));
    }

    [Fact]
    public void First_screen_stays_half_a_second_on_fast_frames()
    {
        var arrivals = new List<(string Scene, float Time, int Frame)>();
        using var host = Host(arrivals, w =>
        {
            Camera(w);
            w.CreateObject("ScreenController").AddComponent<FirstScreenController>();
        });
        host.LoadScene("FirstScene");

        // 100 frames a second: 20 frames are 0.2 s, so the screen waits for the rest of the half second.
        for (int i = 0; i < 100 && arrivals.Count == 0; i++) host.World.Step(0.01);

        // The loop above gives up after 100 steps, one second, so a screen that never leaves fails
        // here on an empty list instead of hanging. The range's upper end leaves room for the
        // frames the load takes.
        var arrival = Assert.Single(arrivals);
        Assert.InRange(arrival.Time, 0.5f, 0.6f);
    }

    [Theory]
    [InlineData("", "TitleScene")]
    [InlineData("OtherScene", "OtherScene")]
    public void Loading_screen_goes_to_the_named_scene_or_the_title(string next, string expected)
    {
        var arrivals = new List<(string Scene, float Time, int Frame)>();
        using var host = Host(arrivals, Camera);
        host.LoadScene("FirstScene");
        host.Step();

        for (int visit = 0; visit < 2; visit++)
        {
            // Only the first visit names a scene; the second relies on the static field. An empty
            // name stands for the title, and the log shows the resolved name.
            if (visit == 0) LoadingScreenController.nextSceneName = next;
            host.World.Scenes.Load("LoadingScene");
            host.Step(30);
        }

        // Entered twice without naming the scene again: the name is kept.
        Assert.Equal([expected, expected], arrivals.Select(a => a.Scene));
        Assert.True(host.LogCapture.Contains("LoadingScreenController nextSceneName=" + expected + " shouldShowInterstitial=False"));
        Assert.False(LoadingScreenController.isFirstTime);
    }

    [Fact]
    public void Loading_screen_stays_nine_frames_and_half_a_second()
    {
        var arrivals = new List<(string Scene, float Time, int Frame)>();
        using var host = Host(arrivals, Camera);
        host.LoadScene("LoadingScene");
        float start = host.World.Time.RealtimeSinceStartup;
        int startFrame = host.World.Time.FrameCount;

        host.Step(30);

        var arrival = Assert.Single(arrivals);
        // Nine frames last only 0.3 s at 1/30 s each, so the half second is the longer limit here.
        // Both are checked, as either one could be the longer at another frame rate.
        Assert.True(arrival.Frame - startFrame >= 9);
        Assert.True(arrival.Time - start >= 0.5f);
    }

    [Fact]
    public void Pause_restores_the_first_frame_time_scale_or_one()
    {
        ButtonScene.ResetStatics();
        using var host = new HeadlessHost();
        Camera(host.World);
        // Set before the controller's first frame, because that is when it takes the time scale it
        // will later restore.
        host.World.Time.TimeScale = 0.5f;
        var screen = host.World.CreateObject("ScreenController").AddComponent<ScreenController>();
        host.Step();

        screen.Pause(true);
        var paused = (host.World.Time.TimeScale, screen.IsPaused());
        screen.Pause(false);
        float resumed = host.World.Time.TimeScale;

        // A controller that starts while time is stopped has no useful scale to return to:
        // restoring 0 would leave the game frozen, so resuming gives 1.
        host.World.Time.TimeScale = 0f;
        var second = host.World.CreateObject("Paused").AddComponent<ScreenController>();
        host.Step();
        second.Pause(false);

        Assert.Equal((0f, true), paused);
        Assert.Equal((0.5f, 1f), (resumed, host.World.Time.TimeScale));
        Assert.True(host.LogCapture.Contains("ScreenController shouldPause=True"));
    }

    [Fact]
    public void Volume_receivers_store_floats_and_refuse_anything_else()
    {
        ButtonScene.ResetStatics();
        using var host = new HeadlessHost();
        host.ExpectError("expects a float percentage");
        Camera(host.World);
        var sounds = host.World.CreateObject("SoundFxManager").AddComponent<SoundFxManager>();
        var screen = host.World.CreateObject("ScreenController").AddComponent<ScreenController>();
        host.Step();

        screen.OnSoundVolumeChanged(50f);
        // An int, not a float: it is refused without conversion, so the stored volume stays at 50
        // / 100 = 0.5. The null below is the second of the two errors counted.
        screen.OnSoundVolumeChanged(20);
        screen.OnMusicVolumeChanged(null);

        Assert.Equal(0.5f, host.World.Preferences.GetFloat("soundVolume"));
        Assert.Equal(0.5f, sounds.globalVolume);
        Assert.False(host.World.Preferences.HasKey("musicVolume"));
        Assert.Equal(2, host.LogCapture.Errors.Count);
        Assert.True(host.LogCapture.Contains("globalSoundVolume=0.5"));
    }

    [Fact]
    public void Same_music_clip_in_the_next_scene_keeps_playing()
    {
        ButtonScene.ResetStatics();
        // The clip lasts 2 s and the test plays well under one second of it, so the position
        // cannot wrap round and a larger value really means uninterrupted play.
        var clip = AudioClip.Silent("theme", 2f);
        using var host = new HeadlessHost(registerScenes: w =>
        {
            foreach (var name in new[] { "One", "Two" })
            {
                w.Scenes.Register(name, world =>
                {
                    Camera(world);
                    world.CreateObject("ScreenController").AddComponent<ScreenController>(s => s.musicAudioClip = clip);
                }, 0f);
            }
        });
        var music = host.World.CreateObject("MusicManager");
        var player = music.AddComponent<AudioPlayer>();
        music.AddComponent<MusicManager>();
        host.LoadScene("One");
        host.Step(10);
        float positionBefore = player.Position;

        host.World.Scenes.Load("Two");
        host.Step(3);

        Assert.True(player.IsPlaying);
        // A restart in the second scene would have put the position at no more than a few frames,
        // below the ten or so played before.
        Assert.True(player.Position > positionBefore);
        DateTime firstStartup = ScreenController.startupTime;
        Assert.NotEqual(default, firstStartup);
        Assert.False(ScreenController.isFirstScene);
    }
}

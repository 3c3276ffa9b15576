/*
 * Tests MusicManager through what it does to the AudioPlayer on the same object and to the stored
 * preferences. Most tests take a running first scene from AudioFixture, some with preferences
 * stored beforehand, then call the manager and step the host to let time pass. The manager keeps
 * one static instance across scenes, so the class belongs to the Game statics collection.
 */
using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Audio;

[Collection("Game statics")]
public class MusicManagerTests
{
    /// <summary>
    /// A second clip besides AudioFixture.Music, so an identity check can tell whether a swap took
    /// place.
    /// </summary>
    private static readonly AudioClip Hunt = AudioClip.Silent("hunt", 20f);

    private static AudioPlayer PlayerOf(MusicManager m) => m.GetComponent<AudioPlayer>()!;

    [Fact]
    public void A_fresh_start_plays_the_scene_clip_on_loop_at_045_and_stores_the_switch()
    {
        using var f = new AudioFixture();
        var player = PlayerOf(f.MusicManager);

        Assert.Equal((true, true, 0.45f), (f.MusicManager.IsOn(), f.MusicManager.IsPlaying(), f.MusicManager.globalVolume));
        Assert.Equal((true, 0.45f), (player.IsPlaying, player.Volume));
        Assert.Same(AudioFixture.Music, f.MusicManager.GetPlayingAudioClip());
        Assert.Equal("true", f.Preferences.GetString("musicIsOn"));
        var log = f.Host.LogCapture.Messages.Where(m => m.StartsWith("MusicManager", StringComparison.Ordinal)).ToList();
        // The list is compared whole, so order and number count: the switch is read before the
        // instance is assigned, and the music is turned on only after Start.
        Assert.Equal(new[] { "MusicManager musicIsOn=true", "MusicManager Assigning instance", "MusicManager Start", "MusicManager::TurnOn True mAudioHasBegin=False" }, log);
    }

    [Fact]
    public void A_stored_off_switch_keeps_the_music_silent_until_switched_on()
    {
        using var f = new AudioFixture(p => p.SetString("musicIsOn", "false"));
        var player = PlayerOf(f.MusicManager);
        Assert.Equal((false, false, false), (f.MusicManager.IsOn(), f.MusicManager.IsPlaying(), player.IsPlaying));
        Assert.Null(f.MusicManager.GetPlayingAudioClip());

        // The second argument decides whether the switch is stored. It is false here, so the music
        // plays while the preference still reads false.
        f.MusicManager.TurnOn(true, false);
        Assert.True(player.IsPlaying);
        Assert.Equal("false", f.Preferences.GetString("musicIsOn"));

        f.MusicManager.TurnOn(false, true);
        Assert.Equal((false, false), (player.IsPlaying, f.MusicManager.IsPlaying()));
        Assert.Equal("false", f.Preferences.GetString("musicIsOn"));
    }

    [Fact]
    public void Switching_on_again_does_not_restart_but_a_swap_restarts_even_the_same_clip()
    {
        using var f = new AudioFixture();
        var player = PlayerOf(f.MusicManager);
        // Moves the player well away from 0, so that a restart would show in its position.
        f.Host.StepSeconds(2);
        float before = player.Position;
        Assert.True(before > 1.5f);

        f.MusicManager.TurnOn(true, false);
        Assert.Equal(before, player.Position);

        f.MusicManager.SwapMusic(AudioFixture.Music);
        Assert.Equal((0f, true, true), (player.Position, player.IsPlaying, player.Loop));

        f.MusicManager.SwapMusic(Hunt);
        Assert.Same(Hunt, f.MusicManager.GetPlayingAudioClip());
        Assert.Equal(0.45f, player.Volume);
    }

    [Fact]
    public void A_swap_while_off_stays_silent()
    {
        using var f = new AudioFixture();
        var player = PlayerOf(f.MusicManager);
        f.MusicManager.TurnOn(false, true);

        f.MusicManager.SwapMusic(Hunt);
        Assert.Equal((false, false), (f.MusicManager.IsPlaying(), player.IsPlaying));
        Assert.Null(f.MusicManager.GetPlayingAudioClip());
        // The swap does reach the player although nothing sounds; GetPlayingAudioClip gives null
        // because the music is off, not because a clip is missing.
        Assert.Same(Hunt, player.Clip);

        // A set of one makes the choice certain, so the clip that starts after switching on can be
        // checked.
        f.MusicManager.defaultMusicAudioClip = [Hunt];
        f.MusicManager.SwapToDefaultMusic();
        Assert.False(player.IsPlaying);
        f.MusicManager.TurnOn(true, true);
        Assert.Equal((true, Hunt), (player.IsPlaying, player.Clip));
    }

    [Fact]
    public void Default_music_is_one_of_the_set_and_an_empty_set_keeps_the_current_clip()
    {
        using var f = new AudioFixture();
        var player = PlayerOf(f.MusicManager);
        // The fixture fills in no default set, so this first call is the empty case and keeps the
        // scene's clip.
        f.MusicManager.SwapToDefaultMusic();
        Assert.Equal((AudioFixture.Music, true), (player.Clip, player.IsPlaying));

        var calm = AudioClip.Silent("calm", 5f);
        f.MusicManager.defaultMusicAudioClip = [Hunt, calm];
        // Each round checks only that the choice is in the set, so the test holds whichever clip
        // comes up.
        for (int i = 0; i < 10; i++)
        {
            f.MusicManager.SwapToDefaultMusic();
            Assert.Contains(player.Clip, new[] { Hunt, calm });
            Assert.Equal((true, true), (player.IsPlaying, player.Loop));
        }
    }

    [Fact]
    public void The_volume_is_stored_and_applied()
    {
        // Stored before the scene loads, so the manager starts at 0.7 and not at the 0.45 of a
        // fresh start.
        using var f = new AudioFixture(p => p.SetFloat("musicVolume", 0.7f));
        Assert.Equal(0.7f, PlayerOf(f.MusicManager).Volume);
        f.MusicManager.SetGlobalVolume(0.25f);
        Assert.Equal((0.25f, 0.25f, 0.25f), (f.MusicManager.globalVolume, PlayerOf(f.MusicManager).Volume, f.Preferences.GetFloat("musicVolume")));
    }

    [Fact]
    public void A_manager_without_a_player_stays_silent_and_stores_only_the_old_volume()
    {
        // AudioFixture gives its manager a player, so this test builds its own host and has to
        // reset the statics itself, before and after.
        GameStatics.Reset();
        using var host = new HeadlessHost();
        var manager = host.World.CreateObject("MusicManager").AddComponent<MusicManager>();
        host.Step();

        Assert.Equal((true, false), (manager.IsOn(), manager.IsPlaying()));
        manager.SetGlobalVolume(0.1f);
        // Without a player the 0.1 is not taken over: the field stays at 0.45, and that is the
        // value stored.
        Assert.Equal((0.45f, 0.45f), (manager.globalVolume, host.World.Preferences.GetFloat("musicVolume")));
        manager.FadeOutMusic();
        host.Step(3);
        Assert.Equal((true, false), (manager.IsOn(), manager.IsPlaying()));
        Assert.Empty(host.LogCapture.Errors);
        GameStatics.Reset();
    }

    [Fact]
    public void A_fade_lowers_by_a_thousandth_a_second_then_stops_and_clears_the_clip()
    {
        using var f = new AudioFixture();
        var player = PlayerOf(f.MusicManager);
        // A low start keeps the fade short: 0.01 falling by 0.001 a second takes about 10 s, so 5
        // s in the volume is near 0.005.
        f.MusicManager.SetGlobalVolume(0.01f);

        f.MusicManager.FadeOutMusic();
        f.Host.StepSeconds(5);
        Assert.InRange(player.Volume, 0.0045f, 0.0055f);
        // Now 9.6 s into the fade, just before its end; the next step reaches 10.2 s, just past
        // it.
        f.Host.StepSeconds(4.6);
        Assert.True(f.MusicManager.IsPlaying());
        f.Host.StepSeconds(0.6);
        Assert.Equal((false, false, (AudioClip?)null), (f.MusicManager.IsPlaying(), player.IsPlaying, player.Clip));
    }

    [Fact]
    public void A_manager_in_a_later_scene_destroys_itself_but_its_stored_switch_becomes_the_shared_one()
    {
        using var f = new AudioFixture();
        var first = f.MusicManager;
        var player = PlayerOf(first);
        // Changed behind the running manager's back; it is the manager of the second scene that
        // reads this value while starting up.
        f.Preferences.SetString("musicIsOn", "false");

        f.Host.LoadScene("Second");
        f.Host.Step();

        Assert.Contains("MusicManager Destroying new instance", f.Host.LogCapture.Messages);
        Assert.Same(first, MusicManager.GetInstance());
        Assert.Single(f.Host.World.FindObjectsOfType<MusicManager>());
        Assert.False(first.IsOn());
        // The music that was playing goes on: only the switch was re-read.
        Assert.Equal((true, true), (first.IsPlaying(), player.IsPlaying));
        // The line appears once in both scenes together, so the second manager was destroyed
        // before it reached Start.
        Assert.Single(f.Host.LogCapture.Messages, m => m == "MusicManager Start");
    }
}

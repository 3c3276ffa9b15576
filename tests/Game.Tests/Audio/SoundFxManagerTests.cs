/*
 * Exercises SoundFxManager and the components that play through it, on a clock the tests step by
 * hand. Each test builds an AudioFixture, optionally with a callback that puts preferences in
 * place for the manager to read. It then requests sounds, steps the host to let time pass, and
 * inspects the pool's players by index. That indexing relies on a fresh pool being filled in order
 * from 0, with currentAudioSourceIndex wrapping to 0 after 31. Clips are silent but have chosen
 * lengths, and those lengths decide when a completion falls due.
 */
using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Audio;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because
/// SoundFxManager.GetInstance() is shared static state.
/// </summary>
[Collection("Game statics")]
public class SoundFxManagerTests
{
    private static readonly AudioClip Long = AudioClip.Silent("long", 10f);
    private static readonly AudioClip Other = AudioClip.Silent("other", 10f);
    private static readonly AudioClip Ambient = AudioClip.Silent("ambient", 3f);

    [Fact]
    public void The_pool_of_32_is_made_once_and_a_33rd_one_shot_takes_over_the_round_robin_position()
    {
        using var f = new AudioFixture();
        var children = f.Sound.Transform.Children;
        Assert.Equal(32, children.Count);
        Assert.All(children, c => Assert.Equal("PooledAudioSource", c.GameObject.Name));
        Assert.Equal(32, f.Pool.Length);
        Assert.All(f.Pool, p => Assert.False(p.audioSource!.PlayOnEnable));

        // The plays take positions 0 to 31 and wrap the index to 0, so the next request finds no
        // free player.
        for (int i = 0; i < 32; i++) f.Sound.Play(Long);
        Assert.All(f.Pool, p => Assert.Equal((false, true, Long), (p.isAvailable, p.audioSource!.IsPlaying, p.audioSource.Clip)));
        Assert.Equal(0, f.Sound.currentAudioSourceIndex);

        // Thirty frames are one second, so Other begins at 1 s and would sound until 11 s if left
        // alone.
        f.Host.Step(30);
        f.Sound.Play(Other);
        Assert.Equal(Other, f.Pool[0].audioSource!.Clip);
        Assert.Equal(1, f.Sound.currentAudioSourceIndex);
        Assert.Equal(Long, f.Pool[1].audioSource!.Clip);
        Assert.Equal(32, f.Sound.Transform.Children.Count);

        // The first one-shot's completion (10 s + 0.5 s after it began) also ends the sound that took its player.
        f.Host.StepSeconds(9.3);
        // The clock is at 10.3 s here; the next step brings it to 10.7 s, past the first
        // completion but before Other's own end.
        Assert.True(f.Pool[0].audioSource!.IsPlaying);
        f.Host.StepSeconds(0.4);
        Assert.Equal((true, false, (AudioClip?)null), (f.Pool[0].isAvailable, f.Pool[0].audioSource!.IsPlaying, f.Pool[0].audioSource!.Clip));
        Assert.False(f.Sound.IsPlaying(Other));
        Assert.Empty(f.Host.LogCapture.Errors);
    }

    [Fact]
    public void A_one_shot_never_takes_a_looping_player_while_a_non_looping_one_exists()
    {
        using var f = new AudioFixture();
        var loop = f.Sound.Loop(Ambient);
        Assert.Same(f.Pool[0], loop);
        // The loop holds player 0, so 31 one-shots fill 1 to 31 and bring the index back round to
        // the loop.
        for (int i = 0; i < 31; i++) f.Sound.Play(Long);
        Assert.Equal(0, f.Sound.currentAudioSourceIndex);

        // Every player is busy and the round-robin position holds the loop: the next one along is taken.
        f.Sound.Play(Other);
        Assert.Equal((Ambient, true), (f.Pool[0].audioSource!.Clip, f.Pool[0].audioSource!.IsPlaying));
        Assert.Equal(Other, f.Pool[1].audioSource!.Clip);
        // The index follows the player taken rather than moving one step: 0 was skipped, 1 was
        // used, so 2 is next.
        Assert.Equal(2, f.Sound.currentAudioSourceIndex);
        Assert.Same(f.Pool[1], f.Sound.GetAudioSourcePlaying(Other));
    }

    [Fact]
    public void A_loop_is_not_ended_by_the_completion_of_an_earlier_one_shot_on_its_player()
    {
        using var f = new AudioFixture();
        var oneShot = AudioClip.Silent("short", 0.2f);
        // A full pool forces the loop to take over player 0 while that player's one-shot
        // completion is still pending.
        for (int i = 0; i < 32; i++) f.Sound.Play(oneShot);
        var loop = f.Sound.Loop(Ambient);
        Assert.Same(f.Pool[0], loop);

        // The stale completion falls due at about 0.7 s (0.2 s + 0.5 s), well inside these two
        // seconds.
        f.Host.StepSeconds(2);
        Assert.Equal((false, true, Ambient), (loop!.isAvailable, loop.audioSource!.IsPlaying, loop.audioSource.Clip));
        Assert.True(loop.IsLooping());
    }

    [Fact]
    public void The_switch_pauses_loops_and_leaves_one_shots_then_resumes_the_loops_and_persists()
    {
        using var f = new AudioFixture();
        var loop = f.Sound.Loop(Ambient)!;
        f.Sound.Play(Long);
        var oneShot = f.Sound.GetAudioSourcePlaying(Long)!;

        f.Sound.TurnOn(false);
        Assert.False(f.Sound.IsOn());
        Assert.Equal("false", f.Preferences.GetString("soundIsOn"));
        Assert.Equal((false, true), (loop.audioSource!.IsPlaying, loop.audioSource.IsPaused));
        Assert.True(oneShot.audioSource!.IsPlaying);

        // While off, one-shots are refused and a new loop starts paused.
        f.Sound.Play(Other);
        Assert.False(f.Sound.IsPlaying(Other));
        // Loop still hands out a player while the switch is off, so turning it on can resume this
        // loop along with the older one.
        var quietLoop = f.Sound.Loop(Other)!;
        Assert.Equal((false, true), (quietLoop.audioSource!.IsPlaying, quietLoop.audioSource.IsPaused));

        f.Sound.TurnOn(true);
        Assert.Equal("true", f.Preferences.GetString("soundIsOn"));
        Assert.True(loop.audioSource.IsPlaying);
        Assert.True(quietLoop.audioSource.IsPlaying);
    }

    /// <summary>
    /// A missing switch means on and a missing volume means 1. A stored volume of 0 is kept, not
    /// taken as missing, and the switch text "yes" reads as off.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, 1f)]
    [InlineData("false", 0.3f, false, 0.3f)]
    [InlineData("true", 0f, true, 0f)]
    [InlineData("yes", null, false, 1f)]
    public void The_switch_and_volume_are_read_from_the_store_when_created(string? storedSwitch, float? storedVolume, bool on, float volume)
    {
        using var f = new AudioFixture(p =>
        {
            if (storedSwitch is not null) p.SetString("soundIsOn", storedSwitch);
            if (storedVolume is { } v) p.SetFloat("soundVolume", v);
        });

        Assert.Equal((on, volume), (f.Sound.IsOn(), f.Sound.globalVolume));
    }

    [Fact]
    public void Volume_changes_are_stored_and_apply_to_later_one_shots()
    {
        using var f = new AudioFixture();
        // This call takes a percentage, so 45 becomes 0.45, while SetGlobalVolume below takes the
        // fraction itself.
        f.Sound.OnSoundVolumeChanged(45);
        Assert.Equal(0.45f, f.Preferences.GetFloat("soundVolume"));
        f.Sound.Play(Long);
        Assert.Equal(0.45f, f.Sound.GetAudioSourcePlaying(Long)!.audioSource!.Volume);

        f.Sound.SetGlobalVolume(0.2f);
        Assert.Equal((0.2f, 0.2f), (f.Sound.globalVolume, f.Preferences.GetFloat("soundVolume")));
    }

    /// <summary>
    /// A volume of -1 selects the global volume, stored here as 0.6; 0.3 is used as given.
    /// </summary>
    [Theory]
    [InlineData(true, -1f, 0.6f)]
    [InlineData(true, 0.3f, 0.3f)]
    [InlineData(false, -1f, 0.6f)]
    public void Random_pitch_one_shots_take_the_given_or_global_volume(bool randomize, float volume, float expectedVolume)
    {
        using var f = new AudioFixture(p => p.SetFloat("soundVolume", 0.6f));
        var pitches = new List<float>();
        // No time passes inside the loop, so no player is freed and call i lands on player i.
        for (int i = 0; i < 32; i++)
        {
            f.Sound.PlayRandomPitch(Long, randomize, volume);
            var player = f.Pool[i].audioSource!;
            Assert.Equal((expectedVolume, true), (player.Volume, player.IsPlaying));
            pitches.Add(player.Pitch);
        }

        if (randomize)
        {
            Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.65f));
            // The range check alone would accept one constant pitch, so at least two different
            // values are required as well.
            Assert.True(pitches.Distinct().Count() > 1, "pitches vary");
        }
        else
        {
            Assert.All(pitches, p => Assert.Equal(1f, p));
        }

        // The next plain one-shot on a reused player is back at pitch 1.
        f.Host.StepSeconds(11);
        f.Sound.Play(Long, -1f);
        Assert.Equal((1f, 0.6f), (f.Sound.GetAudioSourcePlaying(Long)!.audioSource!.Pitch, f.Sound.GetAudioSourcePlaying(Long)!.audioSource!.Volume));
    }

    [Fact]
    public void A_fade_out_lowers_every_player_of_that_clip_for_8_seconds_then_frees_them()
    {
        using var f = new AudioFixture();
        // Thirty seconds outlasts the fade, so the one-shot cannot free its player by simply
        // finishing.
        var clip = AudioClip.Silent("wind", 30f);
        var a = f.Sound.Loop(clip, 1f)!;
        f.Sound.Play(clip);
        var b = f.Pool[1];
        f.Sound.Play(Long);
        var untouched = f.Pool[2];

        f.Sound.FadeOut(clip);
        // Halfway through the fade a volume of 1 should be near 0.5. The later checks fall at 7.8
        // s, still sounding, and 8.3 s, freed.
        f.Host.StepSeconds(4);
        Assert.InRange(a.audioSource!.Volume, 0.45f, 0.55f);
        f.Host.StepSeconds(3.8);
        Assert.True(a.audioSource.IsPlaying);
        f.Host.StepSeconds(0.5);
        Assert.Equal((true, false), (a.isAvailable, a.audioSource.IsPlaying));
        Assert.Equal((true, false), (b.isAvailable, b.audioSource!.IsPlaying));
        Assert.Equal((1f, true), (untouched.audioSource!.Volume, untouched.audioSource.IsPlaying));
    }

    [Fact]
    public void Unset_clips_and_players_are_skipped()
    {
        using var f = new AudioFixture();
        // The casts pick the overload, since a bare null would fit both the clip and the player
        // version.
        f.Sound.Play((AudioClip?)null);
        f.Sound.PlayRandomPitch(null, true, -1f);
        f.Sound.PlayClickSound();
        Assert.Null(f.Sound.Loop((AudioClip?)null));
        f.Sound.Play((AudioPlayer?)null);
        Assert.All(f.Pool, p => Assert.True(p.isAvailable));
        // A skipped request must not use up a round-robin position.
        Assert.Equal(0, f.Sound.currentAudioSourceIndex);
        Assert.Empty(f.Host.LogCapture.Errors);
    }

    [Fact]
    public void The_click_sound_is_the_button_click_clip()
    {
        using var f = new AudioFixture();
        var click = AudioClip.Silent("click", 0.1f);
        f.Sound.buttonClickSound = click;
        var relay = f.Host.World.CreateObject("Button").AddComponent<NuvoSoundPlayer>();
        f.Host.Step();

        relay.PlayClickSound();
        Assert.Same(f.Sound, relay.soundFXManager);
        Assert.True(f.Sound.IsPlaying(click));
    }

    [Fact]
    public void Ambient_loops_play_at_full_volume_one_player_per_sound_and_stop_together()
    {
        // A global volume of 0.5 is what makes the expected loop volume of 1 below a real check.
        using var f = new AudioFixture(p => p.SetFloat("soundVolume", 0.5f));
        var wind = AudioClip.Silent("wind", 4f);
        var birds = AudioClip.Silent("birds", 4f);
        // The null entry keeps its own empty slot, so audioSources lines up with sounds index by
        // index.
        var ambience = f.Host.World.CreateObject("Ambience").AddComponent<LoopingSoundPlayback>(l => l.sounds = [wind, null, birds]);
        f.Host.Step();

        var slots = ambience.audioSources!;
        Assert.Equal(3, slots.Count);
        Assert.Null(slots[1]);
        Assert.Equal((wind, 1f, true), (slots[0]!.audioSource!.Clip, slots[0]!.audioSource!.Volume, slots[0]!.IsLooping()));
        Assert.Equal(birds, slots[2]!.audioSource!.Clip);

        // A second Play adds nothing while the loops run.
        ambience.Play();
        Assert.Equal(2, f.Pool.Count(p => !p.isAvailable));

        // Stop empties the slots, so the player is held here to check afterwards that it went back
        // to the pool.
        var first = slots[0]!;
        ambience.Stop();
        Assert.All(slots, Assert.Null);
        Assert.Equal((true, false), (first.isAvailable, first.audioSource!.IsPlaying));
    }

    [Fact]
    public void Random_delay_playback_runs_one_chain_per_sound_and_one_after_the_initial_delay()
    {
        using var f = new AudioFixture();
        // Clips of 20 s free no player during the test, so the busy count equals the number of
        // sounds started so far.
        var a = AudioClip.Silent("a", 20f);
        var b = AudioClip.Silent("b", 20f);
        f.Host.World.CreateObject("Ambient").AddComponent<RandomDelaySoundPlayback>(r =>
        {
            r.sounds = [a, b];
            r.minDelayInSeconds = 1f;
            r.maxDelayInSeconds = 1f;
            r.initialDelayInSeconds = 0.5f;
        });

        // Equal minimum and maximum delays fix the timing: the initial-delay chain plays at 0.5 s
        // and 1.5 s, the two per-sound chains at 1 s and 2 s. The checks at 0.7, 1.2, 1.7 and 2.2
        // s therefore see 1, 3, 4 and 6.
        f.Host.StepSeconds(0.7);
        Assert.Equal(1, f.Pool.Count(p => !p.isAvailable));
        f.Host.StepSeconds(0.5);
        Assert.Equal(3, f.Pool.Count(p => !p.isAvailable));
        f.Host.StepSeconds(0.5);
        Assert.Equal(4, f.Pool.Count(p => !p.isAvailable));
        f.Host.StepSeconds(0.5);
        Assert.Equal(6, f.Pool.Count(p => !p.isAvailable));
        Assert.All(f.Pool.Where(p => !p.isAvailable), p => Assert.Contains(p.audioSource!.Clip, new[] { a, b }));
    }

    [Fact]
    public void A_manager_in_a_later_scene_destroys_itself_and_the_first_survives_with_its_pool()
    {
        using var f = new AudioFixture();
        var first = f.Sound;
        f.Sound.Play(Long);

        f.Host.LoadScene("Second");
        f.Host.Step();

        Assert.Contains("Destroying SoundFXManager", f.Host.LogCapture.Messages);
        Assert.Same(first, SoundFxManager.GetInstance());
        Assert.False(first.IsDestroyed);
        Assert.Single(f.Host.World.FindObjectsOfType<SoundFxManager>());
        Assert.Equal(32, first.Transform.Children.Count);
        Assert.True(first.IsPlaying(Long));
        // This counts players in the whole world, so a pool left behind by the second manager
        // would show up here.
        Assert.Equal(32, f.Host.World.FindObjectsOfType<PooledAudioSource>().Count);
    }
}

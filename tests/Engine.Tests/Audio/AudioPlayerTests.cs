/*
 * Checks how long a sound plays, how pausing and deactivation affect it, and how a missing device
 * is reported. Silent clips of a chosen length stand in for real sound, and the host is stepped at
 * 1/30 s a frame, so position and end can be worked out from the frame count.
 */
namespace Skyfowl.Engine.Tests.Audio;

public class AudioPlayerTests
{
    /// <summary>
    /// The clip is assigned before configure runs, so a test can change pitch, loop or even the
    /// clip itself.
    /// </summary>
    private static AudioPlayer NewPlayer(HeadlessHost host, float clipSeconds, Action<AudioPlayer>? configure = null)
        => host.World.CreateObject("Speaker").AddComponent<AudioPlayer>(p =>
        {
            p.Clip = AudioClip.Silent("beep", clipSeconds);
            configure?.Invoke(p);
        });

    /// <summary>
    /// At pitch 2 the one second clip lasts 15 frames, so 16 is just past its end. The rows stay
    /// one frame clear of the exact end, where rounding could decide.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 29, true)]   // still playing just before the end
    [InlineData(1f, false, 31, false)]  // done after the clip's length of real time
    [InlineData(2f, false, 16, false)]  // twice the pitch, half the time
    [InlineData(1f, true, 61, true)]    // a loop never ends
    public void Playback_follows_real_time_pitch_and_loop(float pitch, bool loop, int frames, bool expectedPlaying)
    {
        using var host = new HeadlessHost();
        var player = NewPlayer(host, 1f, p =>
        {
            p.Pitch = pitch;
            p.Loop = loop;
        });

        player.Play();
        host.Step(frames);

        Assert.Equal(expectedPlaying, player.IsPlaying);
    }

    [Fact]
    public void Pause_keeps_the_position_resume_goes_on_and_time_scale_zero_does_not_stop_sound()
    {
        using var host = new HeadlessHost();
        var player = NewPlayer(host, 2f);
        // Game time stands still for the whole test, so the position can only come from real time:
        // 15 frames give 0.5 s, and 15 more after resuming give 1 s.
        host.World.Time.TimeScale = 0f;

        player.Play();
        host.Step(15);
        player.Pause();
        float paused = player.Position;
        host.Step(30);
        float stillPaused = player.Position;
        player.Resume();
        host.Step(15);

        Assert.Equal(0.5f, paused, 3);
        Assert.Equal(paused, stillPaused);
        Assert.Equal(1f, player.Position, 3);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Deactivating_the_object_stops_it_and_a_missing_device_is_reported_once()
    {
        using var host = new HeadlessHost();
        var player = NewPlayer(host, 5f);
        var audio = host.World.GetOrAddSystem<AudioSystem>();

        player.Play();
        // The clip lasts 5 s and no frame is stepped, so it can only have stopped through the
        // deactivation.
        player.GameObject.SetActive(false);
        audio.ReportDevice(false, "none found");
        audio.ReportDevice(false, "none found");

        Assert.False(player.IsPlaying);
        Assert.Single(host.LogCapture.Entries, e => e.Message.Contains("runs silent", StringComparison.Ordinal));
    }
}

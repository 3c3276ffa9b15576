/*
 * Checks the component that plays clips by name without a controller: wrapping, events, values,
 * sampling, stopping and automatic play. Clips are put into the player's list while the component
 * is being added, then the host is stepped at 1/30 s a frame and the pose, the clip time or the
 * logged events are read. An EventListener on the same object records the events a clip fires,
 * some with the frame number.
 */
namespace Skyfowl.Engine.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>
    /// Clip time and value part ways only when a Once clip ends: the time goes back to 0 while the
    /// value keeps the last pose, 1. For Loop, 61 frames are 2.033 passes, so the time reads 0.0333
    /// and the end event has fired twice.
    /// </summary>
    [Theory]
    [InlineData(ClipWrap.Once, 29, true, 0.9667f, 0.9667f, 0)]
    [InlineData(ClipWrap.Once, 30, false, 0f, 1f, 1)]       // ends on its last pose and stops
    [InlineData(ClipWrap.Once, 60, false, 0f, 1f, 1)]
    [InlineData(ClipWrap.Loop, 45, true, 0.5f, 0.5f, 1)]
    [InlineData(ClipWrap.Loop, 61, true, 0.0333f, 0.0333f, 2)]
    [InlineData(ClipWrap.HoldAtEnd, 60, true, 1f, 1f, 1)]   // holds and still counts as playing
    public void A_played_clip_wraps_as_it_says_and_fires_its_events(ClipWrap wrap, int frames, bool playing, float clipTime, float value, int marks)
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Flag");
        var listener = obj.Listen();
        var clip = new AnimationClip("Wave", 1f, wrap)
            .AnimateValue("Wave", ChannelCurve.Linear((0f, 0f), (1f, 1f)))
            .AddEvent(1f, "Mark");
        var player = obj.AddComponent<ClipPlayer>(p => p.Clips.Add(clip));

        Assert.True(player.Play("Wave"));
        host.Step(frames);

        Assert.Equal(playing, player.IsPlaying());
        Assert.Equal(playing, player.IsPlaying("Wave"));
        Assert.Equal(clipTime, player.ClipTime, 3);
        Assert.Equal(value, player.GetValue("Wave"), 3);
        Assert.Equal(marks, listener.Heard.Count("Mark"));
    }

    [Fact]
    public void Sample_poses_at_once_without_playing_and_stop_leaves_the_pose()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Gate");
        var listener = obj.Listen();
        var open = new AnimationClip("Open", 1f).AnimateTransform("", TransformChannel.PositionY, ChannelCurve.Linear((0f, 0f), (1f, 2f))).AddEvent(0.5f, "Mark");
        var shake = AnimationKit.Slide("Shake", 1f);
        var player = obj.AddComponent<ClipPlayer>(p =>
        {
            p.Clips.Add(open);
            p.Clips.Add(shake);
        });
        var journal = new List<string>();
        void Note() => journal.Add(FormattableString.Invariant(
            $"{player.CurrentClip?.Name ?? "-"} x{MathF.Round(obj.Transform.LocalPosition.X, 3)} y{MathF.Round(obj.Transform.LocalPosition.Y, 3)}"));

        // The height runs from 0 to 2 over one second, so time 0.75 gives y = 1.5 without a step.
        player.Sample("Open", 0.75f);
        Note();                     // posed now, nothing playing, no event
        host.Step(30);
        Note();
        player.Play("Shake");
        host.Step(3);
        player.Stop();
        host.Step(10);
        Note();                     // stopped where it was
        player.Play("Open");
        host.Step(3);
        // Play on the running clip starts it over, so 15 frames later y is 1 and the event at 0.5
        // falls on frame 30 + 3 + 10 + 3 + 15 = 61. Running on would give y = 1.2 and Mark@58.
        // Open moves only y, so x keeps the 1 left by Shake.
        player.Play("Open");        // from the start again
        host.Step(15);
        Note();

        Assert.Equal(new[] { "- x0 y1.5", "- x0 y1.5", "- x1 y1.5", "Open x1 y1" }, journal);
        Assert.Equal(new[] { "Mark@61" }, listener.Heard);
    }

    [Fact]
    public void A_clip_named_on_enable_plays_and_unknown_clip_names_are_logged_not_thrown()
    {
        using var host = new HeadlessHost();
        host.ExpectError("has no clip 'Nope'");
        var obj = host.World.CreateObject("Banner");
        var player = obj.AddComponent<ClipPlayer>(p =>
        {
            p.Clips.Add(AnimationKit.Slide("Wave", 1f));
            p.AutoPlayClip = "Wave";
        });

        host.Step(3);
        // A failed Play returns false and leaves the running clip alone; Wave is still playing
        // below.
        bool played = player.Play("Nope");
        bool sampled = player.Sample("Nope", 0f);

        Assert.True(player.IsPlaying("Wave"));
        Assert.Equal(1f, obj.Transform.LocalPosition.X, 4);
        Assert.False(played || sampled);
        // Play and Sample each log the missing name, so the error is not held back after the first
        // time.
        Assert.Equal(2, host.LogCapture.Errors.Count(e => e.Message.Contains("'Nope'", StringComparison.Ordinal)));
    }
}

/*
 * Checks the pulse, the counting texts and the sprite fader in a bare headless world, with the
 * objects made by hand and no scene loaded. Pulses are counted from the tweening state after each
 * frame, counts are judged by the text they write and by listeners that record the end, and the
 * fader by the sprite's colour at chosen moments. Tests that play sound create a sound manager and
 * reset the game's statics before and after. The waits are worked out from the durations set in
 * the same test, so the two must be changed together.
 */
using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Screens;

[Collection("Game statics")]
public class EffectTests
{
    /// <summary>Records the counting texts that reported their end to this object.</summary>
    private sealed class CountListener : Behaviour
    {
        public readonly List<CountingText> Completed = new();

        /// <summary>
        /// Not called directly here: the counting text reaches it by message, so its name and
        /// parameter have to match what is sent.
        /// </summary>
        private void OnCountingCompleted(CountingText text) => Completed.Add(text);
    }

    // Counts the separate stretches of frames in which the object is being punched.
    private static int CountPulses(HeadlessHost host, GameObject obj, double seconds)
    {
        int pulses = 0;
        bool wasTweening = false;
        for (int i = 0; i < seconds * HeadlessHost.FramesPerSecond; i++)
        {
            host.Step();
            bool tweening = obj.IsTweening();
            // Only the change from still to tweening counts: still, moving, moving, still, moving
            // gives 2. Punches with no still frame between them count as one, and a tween already
            // running at the first frame counts too.
            if (tweening && !wasTweening) pulses++;
            wasTweening = tweening;
        }

        return pulses;
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    public void A_counted_pulse_runs_that_many_times_then_stops(int times, int expected)
    {
        using var host = new HeadlessHost();
        var badge = host.World.CreateObject("Badge");
        var pulse = badge.AddComponent<PulsationScript>(p => (p.numberOfTimes, p.speed, p.delayTime, p.targetScale) = (times, 0.2f, 1f, new Vector3(0.3f, 0.3f, 0f)));
        Assert.False(pulse.shouldLoop);

        pulse.StartPulsating();
        // Three pulses 1.2 s apart are over in under 4 s, so the rest of the 8 s would show one
        // too many.
        Assert.Equal(expected, CountPulses(host, badge, 8));
        // The component counts its own field down, so the number set at the start is used up and
        // not kept.
        Assert.Equal(0, pulse.numberOfTimes);
        Assert.Equal(Vector3.One, badge.Transform.LocalScale);
    }

    [Fact]
    public void An_uncounted_pulse_goes_on_for_ever_a_rest_apart()
    {
        using var host = new HeadlessHost();
        var badge = host.World.CreateObject("Badge");
        var pulse = badge.AddComponent<PulsationScript>(p => (p.speed, p.delayTime, p.targetScale) = (0.2f, 1f, new Vector3(0.3f, 0.3f, 0f)));
        // Looping follows from leaving the number of times unset; the counted test sets it and
        // gets false.
        Assert.True(pulse.shouldLoop);

        pulse.StartPulsating();
        // A pulse every 1.2 s: two punches of 0.2 s, the rest of 1 s starting with the second.
        int pulses = CountPulses(host, badge, 12.1);
        // 12.1 s holds about ten periods of 1.2 s. Waits end on whole frames, which can stretch a
        // period, so nine passes as well.
        Assert.InRange(pulses, 9, 10);
        // A further 3 s is two and a half periods, so an effect that had stopped by now fails
        // here.
        Assert.True(CountPulses(host, badge, 3) >= 2);
    }

    [Fact]
    public void A_count_writes_every_output_and_notifies_each_listener_once_at_the_end()
    {
        GameStatics.Reset();
        using var host = new HeadlessHost();
        var manager = host.World.CreateObject("SoundFxManager").AddComponent<SoundFxManager>();
        var score = host.World.CreateObject("Score");
        var mesh = score.AddComponent<TextMesh>();
        var ui = score.AddComponent<UIText>();
        var counter = score.AddComponent<CountingText>(c => c.endCountingAudioClip = AudioClip.Silent("ding", 1f));
        // Adding the counter has already written its starting value to both text components on the
        // object.
        Assert.Equal(("0", "0"), (mesh.Text, ui.Text));
        var a = host.World.CreateObject("A").AddComponent<CountListener>();
        var b = host.World.CreateObject("B").AddComponent<CountListener>();
        counter.AddListener(a.GameObject);
        counter.AddListener(b.GameObject);

        counter.StartCounting(5, 120, 1f, " pts");
        host.Step(10);
        // Ten frames into a count of 1 s the value must lie strictly between the ends 5 and 120,
        // which shows that it moves gradually.
        Assert.InRange(counter.currentValue, 6, 119);
        Assert.Equal(counter.currentValue + " pts", mesh.Text);
        host.StepSeconds(1);

        Assert.Equal(("120 pts", "120 pts", 120), (mesh.Text, ui.Text, counter.currentValue));
        Assert.Equal(new[] { counter }, a.Completed);
        Assert.Equal(new[] { counter }, b.Completed);
        // One completion for the whole count, although it has two outputs and two listeners.
        Assert.Single(host.LogCapture.Messages, m => m == "onTweenCompleteCallBack");
        // The object has no audio source of its own, so the closing sound is looked for in the
        // sound manager's pool.
        Assert.Contains("audioSource=null", host.LogCapture.Messages);
        Assert.True(manager.IsPlaying(counter.endCountingAudioClip));
        GameStatics.Reset();
    }

    [Fact]
    public void A_stopped_count_never_completes()
    {
        using var host = new HeadlessHost();
        var score = host.World.CreateObject("Score");
        var mesh = score.AddComponent<TextMesh>();
        var counter = score.AddComponent<CountingText>();
        var listener = host.World.CreateObject("A").AddComponent<CountListener>();
        counter.AddListener(listener.GameObject);

        counter.StartCounting(0, 100, 1f, "");
        host.Step(10);
        counter.StopCounting();
        // Read after the stop, then compared 2 s later, when the 1 s count would long have reached
        // 100.
        string shown = mesh.Text;
        host.StepSeconds(2);
        Assert.Equal(shown, mesh.Text);
        Assert.Empty(listener.Completed);
    }

    [Fact]
    public void A_time_count_shows_prefix_time_and_suffix_in_the_text_mesh_and_ticks_once_per_shown_change()
    {
        GameStatics.Reset();
        using var host = new HeadlessHost();
        var manager = host.World.CreateObject("SoundFxManager").AddComponent<SoundFxManager>();
        // Long enough that a tick begun early still sounds at the end, so the playing sources can
        // be counted as ticks.
        var tick = AudioClip.Silent("tick", 30f);
        var clock = host.World.CreateObject("Clock");
        var mesh = clock.AddComponent<TextMesh>();
        var ui = clock.AddComponent<UIText>();
        var counter = clock.AddComponent<TimeCountingText>(t => t.countingAudioClip = tick);
        var listener = host.World.CreateObject("A").AddComponent<CountListener>();
        counter.AddListener(listener.GameObject);

        // The range crosses the hour: 3590 s is 59:50, and 3610 s is 3600 + 10, shown as 01:00:10.
        // Both forms of the text are therefore covered.
        counter.StartCountingTime(3590f, 3610f, 2f, " left", "Time ");
        var shown = new List<string>();
        for (int i = 0; i < 75; i++)
        {
            host.Step();
            if (shown.Count == 0 || shown[^1] != mesh.Text) shown.Add(mesh.Text);
        }

        Assert.Equal("Time 01:00:10 left", mesh.Text);
        // The time count writes only to the text mesh; the UI text keeps the zero it got when the
        // counter was added.
        Assert.Equal("0", ui.Text);
        Assert.Contains(shown, s => s.StartsWith("Time 59:5", StringComparison.Ordinal) && s.EndsWith(" left", StringComparison.Ordinal));
        // No text appears twice, so the shown time never steps back.
        Assert.Equal(shown.Count, shown.Distinct().Count());
        // One sounding tick for each text shown; an empty text seen before the first write is left
        // out.
        Assert.Equal(shown.Count(s => s.Length > 0), manager.audioSources!.Count(p => p.audioSource!.Clip == tick && p.audioSource.IsPlaying));
        Assert.Equal(new[] { (CountingText)counter }, listener.Completed);
        GameStatics.Reset();
    }

    [Fact]
    public void The_fader_fades_in_to_its_colour_then_out_after_the_pause()
    {
        using var host = new HeadlessHost();
        var cover = host.World.CreateObject("Fader");
        var sprite = cover.AddComponent<SpriteRenderer>(s => s.Color = new Color(0f, 0f, 0f, 0f));
        var fader = cover.AddComponent<SpriteFaderScript>(f => (f.tweenDuration, f.delayInBetween) = (0.5f, 1f));
        // With no target given, the fader takes the sprite renderer on its own object.
        Assert.Same(sprite, fader.targetSpriteRenderer);
        Assert.Equal(new Color(0f, 1f, 1f, 1f), fader.targetColor);

        fader.FadeInThenOut();
        host.Step(2);
        Assert.InRange(sprite.Color.A, 0.05f, 0.95f);
        host.StepSeconds(0.5);
        Assert.Equal(fader.targetColor, sprite.Color);
        // The fade in takes 0.5 s and the pause 1 s, so about 1.3 s in, the colour must still be
        // full. The next 0.9 s brings it to about 2.2 s, past the end of the fade out at 2 s.
        host.StepSeconds(0.8);
        Assert.Equal(fader.targetColor, sprite.Color);
        host.StepSeconds(0.9);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), sprite.Color);

        sprite.Color = Color.White;
        fader.FadeOut();
        // No frame is stepped in between: called by itself, the fade out clears the colour at
        // once, and red, green and blue as well as alpha.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), sprite.Color);
    }
}

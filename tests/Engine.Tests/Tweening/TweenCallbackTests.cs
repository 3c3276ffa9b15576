/*
 * Runs tweens whose callbacks are given as method names and checks which behaviours receive them,
 * in which frame and with what value. A HeadlessHost is stepped by hand at 1/30 second a frame, so
 * 2f / 30f lasts two frames. Receivers write to a journal whose exact order is asserted, and
 * errors are read from the host's log capture. The nested behaviours cover inheritance, missing
 * methods and return values; TweenProbe supplies the ordinary callbacks.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests.Tweening;

public class TweenCallbackTests
{
    [Fact]
    public void Named_callbacks_reach_every_behaviour_of_their_target_that_has_the_method()
    {
        using var host = new HeadlessHost();
        // One list shared by both listeners, so it also shows the order between components: the
        // one added first is called first.
        var journal = new List<string>();
        var arrow = host.World.CreateObject("Arrow");
        var own = arrow.AddComponent<TweenProbe>();
        var hud = host.World.CreateObject("Hud");
        hud.AddComponent<DerivedListener>(l => l.Journal = journal);
        hud.AddComponent<PrivateListener>(l => l.Journal = journal);
        hud.AddComponent<Deaf>();

        // Update and completion go to the other object; the start has no target and so reaches the tween's own.
        arrow.MoveTo(new Vector3(3f, 0f, 0f), 2f / 30f, new TweenOptions
        {
            Ease = Ease.Linear,
            StartMethod = "Began",
            UpdateMethod = "Moved",
            UpdateTarget = hud,
            CompleteMethod = "Landed",
            CompleteTarget = hud,
        });
        // Frame 1 is halfway, x = 1.5; frame 2 reports 3 and then completes. The third step must
        // add nothing. Deaf has no matching method and is passed over without an error, since
        // other behaviours on the object have one.
        host.Step(3);

        Assert.Equal(
            new[]
            {
                "Hud:1:base Moved(1.5)", "Hud:1:private Moved(1.5)",
                "Hud:2:base Moved(3)", "Hud:2:private Moved(3)",
                "Hud:2:base Landed", "Hud:2:private Landed",
            },
            journal);
        Assert.Equal(new[] { "1:Began" }, own.Journal);
        Assert.Empty(host.LogCapture.Errors);
    }

    [Fact]
    public void Callbacks_returning_a_routine_have_it_started_and_other_results_are_dropped()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Hud");
        var probe = obj.AddComponent<ReturningProbe>();

        obj.TweenValue(0f, 1f, 2f / 30f, new TweenOptions { Ease = Ease.Linear, StartMethod = "Opened", UpdateMethod = "Measured", CompleteMethod = "Closing" });
        host.Step(4);

        // The routine begins in frame 2 and resumes after its yield in frame 3, when the tween is
        // already over. The returned bool and float leave no trace.
        Assert.Equal(new[] { "1:Opened", "1:Measured(0.5)", "2:Measured(1)", "2:Closing 0", "3:Closing 1" }, probe.Journal);
        Assert.Empty(host.LogCapture.Errors);
    }

    [Fact]
    public void An_update_method_without_a_parameter_is_called_for_any_value()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Hud");
        var probe = obj.AddComponent<TweenProbe>();

        obj.TweenValue(Color.Black, Color.White, 2f / 30f, new TweenOptions { UpdateMethod = "Ticked" });
        host.Step(3);

        Assert.Equal(new[] { "1:Ticked", "2:Ticked" }, probe.Journal);
    }

    [Fact]
    public void An_unknown_callback_name_is_logged_once_and_the_tween_still_runs_its_other_callbacks()
    {
        using var host = new HeadlessHost();
        host.ExpectError("has a method 'NoSuchMethod'");
        var obj = host.World.CreateObject("Target");
        var probe = obj.AddComponent<TweenProbe>();

        var exception = Record.Exception(() => obj.TweenValue(0f, 1f, 0.5f, new TweenOptions { UpdateMethod = "NoSuchMethod", CompleteMethod = "Done" }));
        // Half a second is 15 frames, and the name is missing in all of them; the single error
        // below shows that it is not reported per update.
        host.Step(20);

        Assert.Null(exception);
        Assert.Equal(new[] { "15:Done" }, probe.Journal);
        var error = Assert.Single(host.LogCapture.Errors);
        Assert.Contains("'NoSuchMethod'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_method_taking_another_value_type_does_not_count_as_a_receiver()
    {
        using var host = new HeadlessHost();
        host.ExpectError("has a method 'Counted'");
        var obj = host.World.CreateObject("Target");
        var probe = obj.AddComponent<TweenProbe>();

        // Counted takes an int; a float tween cannot reach it.
        obj.TweenValue(0f, 1f, 0.1f, new TweenOptions { UpdateMethod = "Counted" });
        host.Step(5);

        Assert.Empty(probe.Journal);
        Assert.Single(host.LogCapture.Errors);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_the_tween_still_completes()
    {
        using var host = new HeadlessHost();
        host.ExpectError("callback failed");
        var obj = host.World.CreateObject("Target");
        var probe = obj.AddComponent<TweenProbe>();

        obj.MoveTo(Vector3.One, 2f / 30f, new TweenOptions { UpdateMethod = "Fails", CompleteMethod = "Done" });
        host.Step(3);

        Assert.Equal(new[] { "2:Done" }, probe.Journal);
        // Fails throws in both frames, giving two errors: a throwing method is called again on the
        // next update. In frame 2 the throw stops neither the completion nor the final position.
        Assert.Equal(2, host.LogCapture.Errors.Count);
        Assert.Equal(Vector3.One, obj.Transform.Position);
    }

    [Fact]
    public void A_tween_asked_for_on_an_inactive_object_does_not_start()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Hidden");
        var probe = obj.AddComponent<TweenProbe>();
        obj.SetActive(false);

        var handle = obj.MoveTo(Vector3.One, 0.1f, new TweenOptions { StartMethod = "Began", CompleteMethod = "Done" });
        // Activating the object afterwards does not revive the request, though the five frames
        // below would be enough for a move of 0.1 seconds.
        obj.SetActive(true);
        host.Step(5);

        Assert.True(handle.IsNone);
        Assert.Empty(probe.Journal);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
    }

    private class ListenerBase : Behaviour
    {
        public List<string> Journal = new();

        private protected void Write(string what) => Journal.Add($"{Name}:{World.Time.FrameCount}:{what}");

        // Private and declared on the base: found from the derived type all the same.
        private void Moved(Vector3 v) => Write(FormattableString.Invariant($"base Moved({v.X:0.###})"));

        private void Landed() => Write("base Landed");
    }

    /// <summary>
    /// Declares nothing, so its journal lines can come only from the private methods of the base.
    /// </summary>
    private sealed class DerivedListener : ListenerBase
    {
    }

    /// <summary>
    /// If both declarations were called, this behaviour would add an extra base line to the
    /// journal.
    /// </summary>
    private sealed class PrivateListener : ListenerBase
    {
        // The most derived declaration wins over the base's.
        private void Moved(Vector3 v) => Write(FormattableString.Invariant($"private Moved({v.X:0.###})"));

        private void Landed() => Write("private Landed");
    }

    private sealed class Deaf : Behaviour
    {
    }

    private sealed class ReturningProbe : TweenProbe
    {
        public bool Opened()
        {
            Write("Opened");
            return true;
        }

        public float Measured(float value)
        {
            Write(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Measured({value:0.###})"));
            return value * 2f;
        }

        /// <summary>
        /// The body of an iterator does not run when the method is called, so even Closing 0
        /// appears only if the returned routine is really started.
        /// </summary>
        public System.Collections.IEnumerator Closing()
        {
            Write("Closing 0");
            yield return null;
            Write("Closing 1");
        }
    }
}

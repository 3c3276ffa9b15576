/*
 * Checks what the controller builder refuses and what a built controller hands to a new animator.
 * The refusal test starts from a sound set of parameters and states, breaks one thing per case and
 * looks for a telling part of the message. The other test builds a complete controller and reads
 * its defaults back through an Animator.
 */
namespace Skyfowl.Engine.Tests.Animation;

public class AnimatorControllerBuilderTests
{
    [Theory]
    [InlineData("no states", "has no states")]
    [InlineData("state twice", "state 'A' twice")]
    [InlineData("parameter twice", "parameter 'P' twice")]
    [InlineData("unknown default", "no state 'Z'")]
    [InlineData("unknown source", "'Z' -> 'A' from an unknown state")]
    [InlineData("unknown target", "'A' -> 'Z' to an unknown state")]
    [InlineData("unknown parameter", "unknown parameter 'Q'")]
    [InlineData("wrong kind", "Float parameter 'F'")]
    [InlineData("equal on a float", "Float parameter 'F'")]
    [InlineData("nothing to wait for", "neither a condition nor an exit time")]
    public void Content_that_cannot_work_is_refused_when_built(string problem, string message)
    {
        var builder = new AnimatorControllerBuilder("Broken").Bool("P").Float("F");
        // Each case but "no states" starts with A and B, so the fault added below is the only one.
        if (problem != "no states") builder.State("A", 1f).State("B", 1f);
        switch (problem)
        {
            case "state twice": builder.State("A", 2f); break;
            case "parameter twice": builder.Int("P"); break;
            case "unknown default": builder.DefaultState("Z"); break;
            // The exit time makes the transition complete apart from its unknown state.
            case "unknown source": builder.Transition("Z", "A", t => t.AtExitTime(1f)); break;
            case "unknown target": builder.Transition("A", "Z", t => t.AtExitTime(1f)); break;
            case "unknown parameter": builder.Transition("A", "B", t => t.WhenTrue("Q")); break;
            case "wrong kind": builder.Transition("A", "B", t => t.WhenTrue("F")); break;
            case "equal on a float": builder.Transition("A", "B", t => t.WhenEqual("F", 1)); break;
            case "nothing to wait for": builder.TransitionFromAny("B"); break;
        }

        // The faulty calls above run outside this assertion, so they must not throw themselves:
        // the refusal has to come from Build.
        var error = Assert.Throws<InvalidOperationException>(() => builder.Build());

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_built_controller_starts_animators_in_its_default_state_with_the_parameter_defaults()
    {
        using var host = new HeadlessHost();
        // Walk is added second, so an animator that merely took the first state would fail. No
        // default differs from its type's zero value by accident: true, 0.25 and 12 each have to
        // be carried over.
        var controller = new AnimatorControllerBuilder("Archer")
            .Bool("Drawn", true).Float("Tension", 0.25f).Int("Arrows", 12).Trigger("Shoot")
            .State("Idle", 1f)
            .State("Walk", 1f)
            .DefaultState("Walk")
            .Build();

        // No frame is stepped afterwards: state and parameters must be in place as soon as the
        // animator is added.
        var animator = host.World.CreateObject("Archer").AddAnimator(controller);

        Assert.Equal("Walk", animator.CurrentStateName);
        // A trigger is read through GetBool and starts unset.
        Assert.Equal((true, 0.25f, 12, false), (animator.GetBool("Drawn"), animator.GetFloat("Tension"), animator.GetInteger("Arrows"), animator.GetBool("Shoot")));
        Assert.Equal(controller.ParameterId("Arrows"), animator.ParameterId("Arrows"));
        // State ids count from 0 in the order of adding; choosing Walk as default does not move it
        // to the front.
        Assert.Equal(1, controller.StateId("Walk"));
    }
}

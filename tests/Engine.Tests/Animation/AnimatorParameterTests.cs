/*
 * Checks how bool, float, int and trigger parameters steer an animator's transitions, and what
 * happens on unknown names and wrong kinds. Each test builds a controller, attaches it to an
 * object in a headless host, sets parameters and only then steps, because transitions are taken
 * while the host steps. The expected numbers rest on a step of 1/30 s, so a state of length 1
 * takes 30 frames to pass through. Two of the tests write the state into a journal at chosen
 * moments and compare the whole sequence at the end.
 */
namespace Skyfowl.Engine.Tests.Animation;

public class AnimatorParameterTests
{
    [Fact]
    public void A_trigger_waits_until_a_transition_consumes_it_and_a_second_transition_needing_it_does_not_fire()
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorControllerBuilder("Bow")
            .Trigger("Shoot")
            .State("Idle", 1f, loop: true)
            .State("Aim", 1f, loop: true)
            .State("Fire", 1f, loop: true)
            .Transition("Idle", "Aim", t => t.WhenTriggered("Shoot").AtExitTime(0.5f))
            .Transition("Aim", "Fire", t => t.WhenTriggered("Shoot"))
            .Build();
        var animator = host.World.CreateObject("Archer").AddAnimator(controller);
        var journal = new List<string>();
        // GetBool reads a trigger as well: true while it is set and waiting, false once a
        // transition took it or it was reset.
        void Note() => journal.Add($"{animator.CurrentStateName}:{animator.GetBool("Shoot")}");

        animator.SetTrigger("Shoot");
        // 14 frames are 14/30 = 0.467 of Idle, just short of the exit time 0.5; the next single
        // step makes it 15/30 = 0.5.
        host.Step(14);
        Note();                       // set, but the exit time is not reached
        host.Step();
        Note();                       // Idle -> Aim took it
        // A whole pass of Aim gives Aim -> Fire 30 chances, so a trigger left over from the first
        // transition would show up as Fire.
        host.Step(30);
        Note();                       // Aim -> Fire has nothing to take
        animator.SetTrigger("Shoot");
        // Set and reset before any step: the trigger is withdrawn before a transition can see it,
        // so Aim stays.
        animator.ResetTrigger("Shoot");
        host.Step();
        Note();
        // The same set without the reset reaches Fire in one frame, which proves that the earlier
        // entries stayed in Aim for want of a trigger and not because the transition is broken.
        animator.SetTrigger("Shoot");
        host.Step();
        Note();

        Assert.Equal(new[] { "Idle:True", "Aim:False", "Aim:False", "Aim:False", "Fire:False" }, journal);
    }

    [Theory]
    [InlineData("true", 1f, true)]
    [InlineData("true", 0f, false)]
    [InlineData("false", 0f, true)]
    [InlineData("false", 1f, false)]
    [InlineData("float>", 0.6f, true)]
    [InlineData("float>", 0.5f, false)]   // strictly greater
    [InlineData("float<", 0.4f, true)]
    [InlineData("float<", 0.5f, false)]
    [InlineData("int==", 3f, true)]
    [InlineData("int==", 2f, false)]
    [InlineData("int!=", 3f, false)]
    [InlineData("int>", 1f, true)]
    [InlineData("int>", 0f, false)]
    [InlineData("int<", 0f, true)]
    public void A_condition_transition_fires_only_when_its_parameter_satisfies_it(string condition, float value, bool fires)
    {
        using var host = new HeadlessHost();
        // Tension starts exactly on the 0.5 threshold, where neither float condition holds. Arrows
        // starts at 1, where "int!=" 3 and "int>" 0 already hold.
        var controller = new AnimatorControllerBuilder("Conditions")
            .Bool("Drawn").Float("Tension", 0.5f).Int("Arrows", 1)
            .State("A", 1f, loop: true)
            .State("B", 1f, loop: true)
            .Transition("A", "B", t => _ = condition switch
            {
                "true" => t.WhenTrue("Drawn"),
                "false" => t.WhenFalse("Drawn"),
                "float>" => t.WhenAbove("Tension", 0.5f),
                "float<" => t.WhenBelow("Tension", 0.5f),
                "int==" => t.WhenEqual("Arrows", 3),
                "int!=" => t.WhenNotEqual("Arrows", 3),
                "int>" => t.WhenAbove("Arrows", 0),
                "int<" => t.WhenBelow("Arrows", 1),
                _ => throw new ArgumentException(condition),
            })
            .Build();
        var animator = host.World.CreateObject("Target").AddAnimator(controller);

        // The parameter must be set before the first step. With the default of 1 arrow, "int!="
        // and "int>" would otherwise move to B at once, and the rows that expect A would fail.
        if (condition is "true" or "false") animator.SetBool("Drawn", value != 0f);
        else if (condition.StartsWith("float", StringComparison.Ordinal)) animator.SetFloat("Tension", value);
        else animator.SetInteger("Arrows", (int)value);
        // B has no way out, so stepping further than the one frame a transition needs cannot hide
        // that it fired.
        host.Step(3);

        Assert.Equal(fires ? "B" : "A", animator.CurrentStateName);
    }

    [Fact]
    public void All_conditions_must_hold_and_a_transition_from_any_state_does_not_restart_its_own_target()
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorControllerBuilder("Duck")
            .Bool("Flying").Float("Speed").Trigger("Hit")
            .State("Idle", 1f, loop: true)
            .State("Fly", 1f, loop: true)
            .State("Hurt", 1f)
            .Transition("Idle", "Fly", t => t.WhenTrue("Flying").WhenAbove("Speed", 0.5f))
            .Transition("Hurt", "Idle", t => t.AtExitTime(1f))
            .TransitionFromAny("Hurt", t => t.WhenTriggered("Hit"))
            .Build();
        var animator = host.World.CreateObject("Duck").AddAnimator(controller);
        var journal = new List<string>();
        void Note() => journal.Add($"{animator.CurrentStateName}@{MathF.Round(animator.NormalizedTime, 3)}");

        // The id stands in for the name in later calls; SetFloat(speed, 1f) below must have the
        // same effect as passing "Speed".
        int speed = animator.ParameterId("Speed");
        animator.SetBool("Flying", true);
        host.Step();
        Note();                             // Speed is still 0
        animator.SetFloat(speed, 1f);
        host.Step();
        Note();
        // The first of the 10 frames enters Hurt at time 0 and the other nine advance it: 9/30 =
        // 0.3.
        animator.SetTrigger("Hit");
        host.Step(10);
        Note();                             // Hurt from Fly, 9 frames in
        // Hurt is already running, so its own any-state transition is passed over and the time
        // goes on to 14/30 = 0.467. The trigger is not used up by that.
        animator.SetTrigger("Hit");
        host.Step(5);
        Note();                             // not restarted; the trigger waits
        // 16 frames bring Hurt from 14/30 to its end and into Idle, and the 17th takes the waiting
        // trigger. Flying and Speed still satisfy Idle -> Fly in that frame, so Hurt@0 also shows
        // that the any-state transition wins.
        host.Step(17);
        Note();                             // Hurt -> Idle at its end, then straight back for the waiting trigger

        Assert.Equal(new[] { "Idle@0.033", "Fly@0", "Hurt@0.3", "Hurt@0.467", "Hurt@0" }, journal);
        Assert.False(animator.GetBool("Hit"));
    }

    [Fact]
    public void Unknown_names_and_wrong_kinds_are_logged_once_per_name_and_change_nothing()
    {
        using var host = new HeadlessHost();
        host.ExpectError("Animator on 'Archer'");
        var controller = new AnimatorControllerBuilder("Archer")
            .Bool("Drawn")
            .State("Idle", 1f, loop: true)
            .Build();
        var animator = host.World.CreateObject("Archer").AddAnimator(controller);

        // Three calls through two different setters share the one warning for 'Nock'.
        animator.SetBool("Nock", true);
        animator.SetBool("Nock", false);
        animator.SetTrigger("Nock");
        animator.SetFloat("Aim", 1f);
        // Looking up an unknown name gives -1. SetFloat with that id below is ignored without a
        // further warning, as the count of 3 shows.
        int missing = animator.ParameterId("Aim");
        animator.SetFloat("Drawn", 1f);
        animator.SetInteger("Drawn", 1);
        animator.SetFloat(missing, 2f);
        animator.Play("Nowhere");
        animator.Play("Nowhere", 0f);
        host.Step();

        Assert.Equal(-1, missing);
        // One each for 'Nock', 'Aim' and 'Drawn', out of eight calls with a bad name, id or kind.
        Assert.Equal(3, host.LogCapture.Warnings().Count);
        Assert.Contains(host.LogCapture.Warnings(), w => w.Contains("'Nock'", StringComparison.Ordinal));
        Assert.Contains(host.LogCapture.Warnings(), w => w.Contains("'Aim'", StringComparison.Ordinal));
        Assert.Contains(host.LogCapture.Warnings(), w => w.Contains("'Drawn'", StringComparison.Ordinal) && w.Contains("Bool", StringComparison.Ordinal));
        // Unknown states are treated differently from unknown parameters: each Play call logs an
        // error of its own, so two calls give two.
        Assert.Equal(2, host.LogCapture.Errors.Count(e => e.Message.Contains("'Nowhere'", StringComparison.Ordinal)));
        Assert.False(animator.GetBool("Drawn"));
        Assert.Equal("Idle", animator.CurrentStateName);
    }
}

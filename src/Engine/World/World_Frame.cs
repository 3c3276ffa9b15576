/*
 * Runs the world's frame: Step moves Phase through the members of FramePhase in order and does
 * each phase's work. Before the first phase it lets in the systems and behaviours added since the
 * last frame; after that StepAll calls the behaviours' hooks and RunSystems calls the systems. The
 * step lists must hold still while they are walked, so Register only puts newcomers in joining,
 * and destroyed behaviours stay listed until RemoveDeadSteppers. Exceptions from hooks and systems
 * are logged one by one, so a failing one does not cost the others their turn.
 */
namespace Skyfowl.Engine;

public sealed partial class World
{
    /// <summary>Most fixed steps one frame may run, so a long frame cannot spiral.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    // Behaviours created since the last frame join the step lists at the start of the next one.
    private readonly List<Behaviour> joining = new();
    /// <summary>
    /// Behaviours with an OnFirstFrame hook that has not run yet; one that cannot step may stay
    /// here for many frames.
    /// </summary>
    private readonly List<Behaviour> waitingForFirstFrame = new();
    private readonly List<Behaviour> frameSteppers = new();
    private readonly List<Behaviour> lateSteppers = new();
    private readonly List<Behaviour> fixedSteppers = new();
    /// <summary>
    /// Set by Forget when a registered behaviour is destroyed, so frames without deaths skip the
    /// clean-up.
    /// </summary>
    private bool stepListsHaveDead;

    /// <summary>Runs one frame after <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(double realDeltaSeconds)
    {
        if (IsShutDown) throw new InvalidOperationException("The world has shut down.");
        if (InFrame) throw new InvalidOperationException("A frame is already running.");
        current = this;
        // Read once, so switching MeasurePhases on in mid-frame cannot book time against a mark
        // that Begin never set.
        bool measure = MeasurePhases;
        if (measure) Timings.Begin();
        Time.BeginFrame(realDeltaSeconds);
        RefreshScreen();
        JoinNewSystems();
        JoinNewBehaviours();

        Phase = FramePhase.Input;
        // Clears the edges left from the last frame before the platform writes this frame's input.
        Input.Frame.ClearEdges();
        try
        {
            Platform.PollInput(Input.Frame);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Reading input");
        }

        RunSystems(FramePhase.Input);
        if (measure) Timings.End(FramePhase.Input);

        Phase = FramePhase.FixedStep;
        int fixedSteps = 0;
        // Epsilon lets a step run when rounding leaves the accumulator a hair short of a full
        // step.
        while (Time.FixedAccumulator + Clock.Epsilon >= Time.FixedDeltaTime && fixedSteps < MaxFixedStepsPerFrame)
        {
            Time.AdvanceFixed();
            Time.InFixedStep = true;
            StepAll<FixedHook>(fixedSteppers);
            RunSystems(FramePhase.FixedStep);
            Time.InFixedStep = false;
            fixedSteps++;
        }

        // At the cap, drops the backlog down to one step at most. With a step of 0.02, a remaining
        // 0.34 becomes 0.02, while a remaining 0.005 is left alone.
        if (fixedSteps == MaxFixedStepsPerFrame) Time.FixedAccumulator = Math.Min(Time.FixedAccumulator, Time.FixedDeltaTime);

        if (measure) Timings.End(FramePhase.FixedStep);

        Phase = FramePhase.Frame;
        // Comes before the frame hooks, so a behaviour ready to start gets OnFirstFrame ahead of
        // OnFrame in this phase.
        RunFirstFrames();
        StepAll<FrameHook>(frameSteppers);
        if (measure) Timings.End(FramePhase.Frame);

        Phase = FramePhase.Deferred;
        Invocations.RunDue();
        // Only queues what is due: the targets still see the routines, animation and late hooks of
        // this frame, and go in ProcessDestructions below.
        RunDelayedDestructions();
        Routines.ResumeDue();
        if (measure) Timings.End(FramePhase.Deferred);

        Phase = FramePhase.Animation;
        RunSystems(FramePhase.Animation);
        if (measure) Timings.End(FramePhase.Animation);

        Phase = FramePhase.LateFrame;
        StepAll<LateHook>(lateSteppers);
        if (measure) Timings.End(FramePhase.LateFrame);

        Phase = FramePhase.Present;
        RunSystems(FramePhase.Present);
        if (measure) Timings.End(FramePhase.Present);

        Phase = FramePhase.EndOfFrame;
        ProcessDestructions();
        Scenes.EndOfFrame(Time.UnscaledDeltaTime);
        // No step list is being walked at this point, so entries can be removed.
        RemoveDeadSteppers();
        RunSystems(FramePhase.EndOfFrame);
        // A failed save is logged and the frame carries on. If it escaped, Phase would never
        // return to Idle and the next Step would throw.
        try
        {
            Preferences.SaveIfDue(Time.RealtimeAsDouble);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Saving preferences");
        }

        if (measure) Timings.End(FramePhase.EndOfFrame);
        Phase = FramePhase.Idle;
    }

    /// <summary>
    /// Queues a behaviour for the step lists, once only. It may be called in mid-frame, because it
    /// touches nothing that StepAll walks.
    /// </summary>
    internal void Register(Behaviour b)
    {
        if (b.IsRegistered) return;
        b.IsRegistered = true;
        joining.Add(b);
    }

    private void JoinNewBehaviours()
    {
        if (joining.Count == 0) return;
        foreach (var b in joining)
        {
            if (b.IsDestroyed) continue;
            var hooks = b.Hooks;
            if ((hooks & BehaviourHooks.Frame) != 0) frameSteppers.Add(b);
            if ((hooks & BehaviourHooks.LateFrame) != 0) lateSteppers.Add(b);
            if ((hooks & BehaviourHooks.FixedStep) != 0) fixedSteppers.Add(b);
            // With no first-frame hook to wait for, the behaviour counts as started straight away.
            if ((hooks & BehaviourHooks.FirstFrame) != 0) waitingForFirstFrame.Add(b);
            else b.MarkStarted();
        }

        joining.Clear();
    }

    private void RunFirstFrames()
    {
        if (waitingForFirstFrame.Count == 0) return;
        // A disabled behaviour keeps waiting; it gets its first frame when enabled.
        int count = waitingForFirstFrame.Count;
        for (int i = 0; i < count; i++)
        {
            var b = waitingForFirstFrame[i];
            if (b.IsStarted || !b.CanStep) continue;
            // Marked before the call, so a hook that throws is reported once and not tried again
            // every frame.
            b.MarkStarted();
            try
            {
                b.OnFirstFrame();
            }
            catch (Exception e)
            {
                ReportException(b, nameof(Behaviour.OnFirstFrame), e);
            }
        }

        // Removed after the loop so the indices above stay valid; behaviours that could not step
        // yet remain for a later frame.
        waitingForFirstFrame.RemoveAll(static b => b.IsStarted || b.IsDestroyed);
    }

    // The hook is a struct type parameter so each list gets its own loop with a direct virtual call.
    private static void StepAll<THook>(List<Behaviour> steppers) where THook : struct, IStepHook
    {
        // The span looks straight into the list's storage and has no check for changes, so nothing
        // may be added to or removed from the list during the walk.
        foreach (var b in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(steppers))
        {
            if (!b.Steppable) continue;
            try
            {
                default(THook).Run(b);
            }
            catch (Exception e)
            {
                ReportException(b, default(THook).Name, e);
            }
        }
    }

    private interface IStepHook
    {
        string Name { get; }

        void Run(Behaviour b);
    }

    private readonly struct FrameHook : IStepHook
    {
        public string Name => nameof(Behaviour.OnFrame);

        public void Run(Behaviour b) => b.OnFrame();
    }

    private readonly struct LateHook : IStepHook
    {
        public string Name => nameof(Behaviour.OnLateFrame);

        public void Run(Behaviour b) => b.OnLateFrame();
    }

    private readonly struct FixedHook : IStepHook
    {
        public string Name => nameof(Behaviour.OnFixedStep);

        public void Run(Behaviour b) => b.OnFixedStep();
    }

    // Per phase, the systems that act in it, in that phase's order; rebuilt when a system joins.
    private readonly WorldSystem[][] phaseSystems = new WorldSystem[(int)FramePhase.EndOfFrame + 1][];

    /// <summary>
    /// Sorts the systems by Order, then builds each phase's array by OrderIn. Both sorts are
    /// stable, so systems that tie in OrderIn run by Order: with Orders 10 and 5 and equal OrderIn,
    /// the 5 goes first. ToList must finish before Clear, or the lazy query would read an emptied
    /// list.
    /// </summary>
    private void SortSystems()
    {
        // Stable: systems of equal order keep the order they were added in.
        var sorted = systems.OrderBy(static s => s.Order).ToList();
        systems.Clear();
        systems.AddRange(sorted);
        foreach (var phase in SystemPhases.Stepped)
        {
            phaseSystems[(int)phase] = systems.Where(s => SystemPhases.Acts(s.GetType(), phase)).OrderBy(s => s.OrderIn(phase)).ToArray();
        }
    }

    private void RunSystems(FramePhase phase)
    {
        var list = phaseSystems[(int)phase];
        // No array exists until the first system is added, nor for a phase that
        // SystemPhases.Stepped leaves out.
        if (list is null) return;
        for (int i = 0; i < list.Length; i++)
        {
            var system = list[i];
            try
            {
                switch (phase)
                {
                    case FramePhase.Input:
                        system.OnInput();
                        break;
                    case FramePhase.FixedStep:
                        system.OnFixedStep();
                        break;
                    case FramePhase.Animation:
                        system.OnAnimate();
                        break;
                    case FramePhase.Present:
                        system.OnPresent();
                        break;
                    case FramePhase.EndOfFrame:
                        system.OnEndOfFrame();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{system.GetType().Name} in {phase}");
            }
        }
    }

    private void RemoveDeadSteppers()
    {
        if (!stepListsHaveDead) return;
        stepListsHaveDead = false;
        frameSteppers.RemoveAll(IsDead);
        lateSteppers.RemoveAll(IsDead);
        fixedSteppers.RemoveAll(IsDead);
        waitingForFirstFrame.RemoveAll(IsDead);
        joining.RemoveAll(IsDead);
    }

    /// <summary>
    /// Kept in one field so the five RemoveAll calls share a single delegate.
    /// </summary>
    private static readonly Predicate<Behaviour> IsDead = static b => b.IsDestroyed;
}

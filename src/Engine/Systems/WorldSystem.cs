namespace Skyfowl.Engine;

/// <summary>
/// An engine service stepped by the world at fixed points of the frame (physics, tweens, animation,
/// drawing). Within each phase systems run in ascending <see cref="OrderIn"/>, which is <see cref="Order"/>
/// unless a system places itself differently in one phase; each hook does nothing unless overridden, and
/// a system is only visited in the phases whose hooks it overrides.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>
    /// Where the system runs among the others in <paramref name="phase"/>. Each phase has its own order, so
    /// where a system draws says nothing about when it reads input. In the input phase, systems that write
    /// input (scripted players) run before <see cref="PointerRouter.InputOrder"/> and readers after it.
    /// </summary>
    public virtual int OrderIn(FramePhase phase) => Order;

    /// <summary>Once, when the system is added to its world (<see cref="World"/> is set).</summary>
    protected internal virtual void OnAdded() { }

    /// <summary>After input is read: write or read this frame's input (the pointer router delivers the pointer).</summary>
    protected internal virtual void OnInput() { }

    /// <summary>After the behaviours' fixed steps of one fixed step: integrate and report contacts.</summary>
    protected internal virtual void OnFixedStep() { }

    /// <summary>After delayed invocations and routines: tweens, then animation.</summary>
    protected internal virtual void OnAnimate() { }

    /// <summary>After the late steps: visibility and drawing.</summary>
    protected internal virtual void OnPresent() { }

    /// <summary>After destructions and scene switches of the frame.</summary>
    protected internal virtual void OnEndOfFrame() { }
}

namespace Skyfowl.Engine;

/// <summary>
/// An engine service stepped by the world at fixed points of the frame (physics, tweens, animation,
/// drawing). Systems run in ascending <see cref="Order"/>; each hook does nothing unless overridden.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>After input is read: deliver pointer events.</summary>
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

using System.Collections;
using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// A component with a lifecycle. The world calls the hooks below at fixed moments of each frame;
/// only hooks a type overrides cost anything per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool IsCreated;
    internal bool IsStarted;

    /// <summary>Started, enabled, alive and on an active object: the one flag the step loops read.</summary>
    internal bool Steppable;
    internal bool IsEnabledNotified;
    internal bool IsRegistered;
    /// <summary>Head of this behaviour's pending delayed calls, linked through the entries themselves.</summary>
    internal Invocation? FirstInvocation;
    internal int RunningRoutines;
    internal BehaviourHooks Hooks;
    internal MethodCache Methods = null!;

    /// <summary>A disabled behaviour gets no frame steps; its delayed invocations still run.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            RefreshSteppable();
            if (IsCreated && !IsDestroyed && GameObject.ActiveInHierarchy)
            {
                World.NotifyEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal bool CanStep => enabled && !IsDestroyed && Owner!.ActiveInHierarchy;

    internal void RefreshSteppable() => Steppable = IsStarted && enabled && !IsDestroyed && Owner is { ActiveInHierarchy: true };

    internal void MarkStarted()
    {
        IsStarted = true;
        RefreshSteppable();
    }

    internal void ResetForCopy()
    {
        IsCreated = false;
        IsStarted = false;
        Steppable = false;
        IsEnabledNotified = false;
        IsRegistered = false;
        FirstInvocation = null;
        RunningRoutines = 0;
    }

    // Engine hooks, in the order a frame reaches them.

    /// <summary>Once, when the object is first active (after its editor values are set).</summary>
    protected internal virtual void OnCreated() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDisabled() { }

    /// <summary>Once, before the first per-frame step, and only while enabled.</summary>
    protected internal virtual void OnFirstFrame() { }

    protected internal virtual void OnFixedStep() { }

    protected internal virtual void OnFrame() { }

    /// <summary>After every per-frame step, delayed invocation, routine, tween and animation of the frame.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Once, when destruction takes effect, for behaviours that were created.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Another collider started to overlap one of this object's triggers, or this object's collider entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The end of such an overlap.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>A solid contact began.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>One of this object's renderers came into view of some camera.</summary>
    protected internal virtual void OnBecameVisible() { }

    /// <summary>One of this object's renderers is no longer in view of any camera.</summary>
    protected internal virtual void OnBecameInvisible() { }

    /// <summary>The pointer went down over this object's collider.</summary>
    protected internal virtual void OnPointerDown() { }

    /// <summary>Every frame the pointer stays down after a press on this object.</summary>
    protected internal virtual void OnPointerDrag() { }

    /// <summary>The pointer went up after a press on this object, wherever it is now.</summary>
    protected internal virtual void OnPointerUp() { }

    /// <summary>The pointer left this object's collider.</summary>
    protected internal virtual void OnPointerExit() { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationFocus(bool focused) { }

    protected internal virtual void OnApplicationQuit() { }

    // Conveniences for game code: everything goes through the owning world.

    public Clock Time => World.Time;

    public InputState Input => World.Input;

    public ScreenInfo Screen => World.Screen;

    /// <summary>Calls the named method of this behaviour after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) => World.Invocations.Schedule(this, methodName, delaySeconds);

    /// <summary>Cancels every pending delayed invocation of that name on this behaviour.</summary>
    public void CancelInvoke(string methodName) => World.Invocations.Cancel(this, methodName);

    public void CancelInvoke() => World.Invocations.Cancel(this, null);

    public bool IsInvoking(string methodName) => World.Invocations.IsPending(this, methodName);

    public bool IsInvoking() => World.Invocations.IsPending(this, null);

    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => World.Routines.Stop(routine);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public void Destroy(EngineObject? obj, float delaySeconds = 0f) => World.Destroy(obj, delaySeconds);

    public GameObject Instantiate(GameObject template) => World.Instantiate(template);

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => World.Instantiate(template, position, rotation, parent);

    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation) where T : Component
        => World.Instantiate(template, position, rotation);

    public GameObject? Find(string nameOrPath) => World.Find(nameOrPath);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.FindObjectOfType<T>(includeInactive);

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.FindObjectsOfType<T>(includeInactive);
}

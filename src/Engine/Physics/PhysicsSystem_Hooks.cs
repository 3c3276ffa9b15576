/*
 * Carries contact and pointer events to the behaviours of a game object. The delivery code wraps
 * an event in a small hook struct and passes it to Notify, which walks the object's components and
 * lets the hook call the matching method on each one that qualifies.
 */
namespace Skyfowl.Engine;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Calls one hook on the created behaviours of an object, each guarded so one failing component never
    /// breaks the step. The hook is a struct type parameter: no delegate, no boxing.
    /// </summary>
    private static void Notify<THook>(GameObject obj, THook hook, bool enabledOnly) where THook : struct, IPhysicsHook
    {
        var components = obj.ComponentList;
        // Indexing, with Count read on each pass, holds no enumerator that a hook changing the
        // list could invalidate.
        for (int i = 0; i < components.Count; i++)
        {
            // Tested right before each call, so a behaviour destroyed by an earlier hook in this
            // loop is skipped.
            if (components[i] is not Behaviour { IsCreated: true, IsDestroyed: false } b) continue;
            if (enabledOnly && !b.Enabled) continue;
            try
            {
                hook.Run(b);
            }
            catch (Exception e)
            {
                // The exception is reported with the behaviour and hook name, and the loop goes on
                // to the next component.
                World.ReportException(b, hook.Name, e);
            }
        }
    }

    private interface IPhysicsHook
    {
        /// <summary>
        /// Read when Run throws, to name the failed callback in the report.
        /// </summary>
        string Name { get; }

        void Run(Behaviour b);
    }

    private readonly struct TriggerEnterHook(Collider other) : IPhysicsHook
    {
        public string Name => nameof(Behaviour.OnTriggerEnter);

        public void Run(Behaviour b) => b.OnTriggerEnter(other);
    }

    private readonly struct TriggerExitHook(Collider other) : IPhysicsHook
    {
        public string Name => nameof(Behaviour.OnTriggerExit);

        public void Run(Behaviour b) => b.OnTriggerExit(other);
    }

    private readonly struct CollisionEnterHook(Collision collision) : IPhysicsHook
    {
        public string Name => nameof(Behaviour.OnCollisionEnter);

        public void Run(Behaviour b) => b.OnCollisionEnter(collision);
    }

    /// <summary>
    /// The pointer hooks carry no data, so callers pass their default value.
    /// </summary>
    private readonly struct PointerDownHook : IPhysicsHook
    {
        public string Name => nameof(Behaviour.OnPointerDown);

        public void Run(Behaviour b) => b.OnPointerDown();
    }

    private readonly struct PointerDragHook : IPhysicsHook
    {
        public string Name => nameof(Behaviour.OnPointerDrag);

        public void Run(Behaviour b) => b.OnPointerDrag();
    }

    private readonly struct PointerUpHook : IPhysicsHook
    {
        public string Name => nameof(Behaviour.OnPointerUp);

        public void Run(Behaviour b) => b.OnPointerUp();
    }

    private readonly struct PointerExitHook : IPhysicsHook
    {
        public string Name => nameof(Behaviour.OnPointerExit);

        public void Run(Behaviour b) => b.OnPointerExit();
    }
}

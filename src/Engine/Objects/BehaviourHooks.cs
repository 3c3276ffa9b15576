/*
 * Finds out which per-frame and pointer hooks a behaviour type overrides and remembers the answer
 * as a set of flags. The first request for a type looks up each hook by reflection; later requests
 * read the stored flags.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using System.Reflection;

namespace Skyfowl.Engine;

/// <summary>Which per-frame hooks a behaviour type overrides; found once per type so frames never reflect.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    FirstFrame = 1,
    FixedStep = 2,
    Frame = 4,
    LateFrame = 8,
    /// <summary>Any of the pointer hooks: the object takes presses on its colliders.</summary>
    Pointer = 16,
}

[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The engine reflects over the game's own types, and the executable keeps those assemblies whole.")]
internal static class BehaviourHookCache
{
    /// <summary>
    /// Threads that ask for a new type at the same moment may each run Compute; the result depends
    /// only on the type, so whichever is stored is right.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public static BehaviourHooks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static BehaviourHooks Compute(Type type)
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(type, nameof(Behaviour.OnFirstFrame))) hooks |= BehaviourHooks.FirstFrame;
        if (Overrides(type, nameof(Behaviour.OnFixedStep))) hooks |= BehaviourHooks.FixedStep;
        if (Overrides(type, nameof(Behaviour.OnFrame))) hooks |= BehaviourHooks.Frame;
        if (Overrides(type, nameof(Behaviour.OnLateFrame))) hooks |= BehaviourHooks.LateFrame;
        if (Overrides(type, nameof(Behaviour.OnPointerDown)) || Overrides(type, nameof(Behaviour.OnPointerDrag))
            || Overrides(type, nameof(Behaviour.OnPointerUp)) || Overrides(type, nameof(Behaviour.OnPointerExit)))
        {
            hooks |= BehaviourHooks.Pointer;
        }

        return hooks;
    }

    private static bool Overrides(Type type, string hook)
    {
        // Only a parameterless method matches. An override inherited from a class between this
        // type and Behaviour counts too, since its declaring type is that middle class.
        var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}

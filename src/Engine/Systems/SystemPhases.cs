/*
 * Tells whether a system type does anything in a frame phase: the phase is mapped to the name of
 * its WorldSystem hook, and reflection shows which class declares that method. Answers are cached
 * by type and phase.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using System.Reflection;

namespace Skyfowl.Engine;

/// <summary>Which phase hooks a system type overrides; found once per type, so a frame visits only systems that act.</summary>
[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The engine reflects over the game's own types, and the executable keeps those assemblies whole.")]
internal static class SystemPhases
{
    public static readonly FramePhase[] Stepped = [FramePhase.Input, FramePhase.FixedStep, FramePhase.Animation, FramePhase.Present, FramePhase.EndOfFrame];

    private static readonly ConcurrentDictionary<(Type, FramePhase), bool> Cache = new();

    public static bool Acts(Type type, FramePhase phase) => Cache.GetOrAdd((type, phase), static key => Overrides(key.Item1, HookName(key.Item2)));

    /// <summary>
    /// The last arm catches every other value, so a new phase needs its own arm here or it is
    /// tested against OnEndOfFrame.
    /// </summary>
    private static string HookName(FramePhase phase) => phase switch
    {
        FramePhase.Input => nameof(WorldSystem.OnInput),
        FramePhase.FixedStep => nameof(WorldSystem.OnFixedStep),
        FramePhase.Animation => nameof(WorldSystem.OnAnimate),
        FramePhase.Present => nameof(WorldSystem.OnPresent),
        _ => nameof(WorldSystem.OnEndOfFrame),
    };

    private static bool Overrides(Type type, string hook)
    {
        // Finds the most derived declaration: a type that inherits OnInput untouched reports
        // WorldSystem as the declaring type and does not act.
        var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(WorldSystem);
    }
}

/*
 * Holds one routine's state between frames: the enumerator being stepped, those suspended around
 * it, and the wait to be over before the next step.
 */
using System.Collections;

namespace Skyfowl.Engine;

/// <summary>A running routine: a method that yields waits. The handle stops it.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
    }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        Condition,
        OtherRoutine,
    }

    public bool IsRunning { get; internal set; } = true;

    internal Behaviour Owner { get; }

    internal IEnumerator Top;
    /// <summary>
    /// Null until a nested enumerator is first yielded; the innermost suspended one is on top.
    /// </summary>
    internal Stack<IEnumerator>? Outer;
    internal WaitKind Kind;
    internal int ArmedFrame;
    internal double ResumeAt;
    internal IRoutineWait? Condition;
    internal Routine? Awaited;
}

/*
 * Steps enumerators as routines and decides when each may continue. Start runs the body at once
 * through Advance, which loops until the body ends, fails, is stopped or yields a wait that Arm
 * records on the routine. Survivors sit in the incoming list until ResumeDue moves them to the
 * active list, tests their waits with IsReady and advances the ready ones. Stopping only marks a
 * routine, and ResumeDue sweeps marked ones out after its walk.
 */
using System.Collections;

namespace Skyfowl.Engine;

/// <summary>
/// Runs routines: each resumes once per frame at most, after the per-frame steps, when what it waits
/// for is over. A routine stops when its object is deactivated or destroyed.
/// </summary>
public sealed class Routines
{
    private readonly World world;
    private readonly List<Routine> active = new();
    private readonly List<Routine> incoming = new();

    internal Routines(World world) => this.world = world;

    public int RunningCount => active.Count + incoming.Count;

    /// <summary>Runs the routine to its first wait at once, then resumes it in later frames.</summary>
    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.Name}' is inactive or destroyed");
            routine.IsRunning = false;
            return routine;
        }

        // Counted before the first step, since a body that ends without waiting reaches Finish
        // inside Advance, which lowers the count again.
        owner.RunningRoutines++;
        Advance(routine);
        if (routine.IsRunning) incoming.Add(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine is null || !routine.IsRunning) return;
        Finish(routine);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.RunningRoutines == 0) return;
        StopOwned(active, owner);
        StopOwned(incoming, owner);
    }

    internal void ResumeDue()
    {
        // Routines started by a body during the walk below go to the incoming list, so the active
        // list neither grows nor shifts under the index.
        active.AddRange(incoming);
        incoming.Clear();
        int frame = world.Time.FrameCount;
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = active[i];
            // The frame test keeps a routine armed in this frame from resuming in it: armed in
            // frame 10, it is skipped in frame 10 and first tested in frame 11.
            if (!routine.IsRunning || routine.ArmedFrame >= frame || !IsReady(routine)) continue;
            Advance(routine);
        }

        active.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>
    /// A routine awaiting another can resume in the frame the other ends if it comes later in the
    /// list; if earlier, it resumes on the next walk.
    /// </summary>
    private bool IsReady(Routine routine) => routine.Kind switch
    {
        Routine.WaitKind.NextFrame => true,
        Routine.WaitKind.GameTime => world.Time.TimeAsDouble + Clock.Epsilon >= routine.ResumeAt,
        Routine.WaitKind.RealTime => world.Time.RealtimeAsDouble + Clock.Epsilon >= routine.ResumeAt,
        Routine.WaitKind.Condition => !routine.Condition!.KeepWaiting,
        Routine.WaitKind.OtherRoutine => !routine.Awaited!.IsRunning,
        _ => true,
    };

    private void Advance(Routine routine)
    {
        while (true)
        {
            bool moved;
            try
            {
                moved = routine.Top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine of {routine.Owner.GetType().Name} on '{routine.Owner.Name}'");
                Finish(routine);
                return;
            }

            // The routine's own code may have stopped it (or deactivated its object).
            if (!routine.IsRunning) return;
            if (!moved)
            {
                // A finished nested enumerator hands control back to the one that yielded it,
                // which continues in this same call, so nesting costs no extra frame.
                if (routine.Outer is { Count: > 0 })
                {
                    routine.Top = routine.Outer.Pop();
                    continue;
                }

                Finish(routine);
                return;
            }

            var yielded = routine.Top.Current;
            // Tested before Arm, so a yielded enumerator is stepped at once rather than taken for
            // an unknown value that waits one frame.
            if (yielded is IEnumerator nested)
            {
                (routine.Outer ??= new Stack<IEnumerator>()).Push(routine.Top);
                routine.Top = nested;
                continue;
            }

            Arm(routine, yielded);
            return;
        }
    }

    private void Arm(Routine routine, object? yielded)
    {
        // Clears the previous wait too, so the routine holds no reference to a condition or
        // routine it no longer waits for.
        routine.ArmedFrame = world.Time.FrameCount;
        routine.Condition = null;
        routine.Awaited = null;
        switch (yielded)
        {
            case WaitSeconds wait:
                routine.Kind = Routine.WaitKind.GameTime;
                // Negative waits count as 0. At game time 10, a wait of 0.5 gives 10.5.
                routine.ResumeAt = world.Time.TimeAsDouble + Math.Max(0f, wait.Seconds);
                break;
            case WaitRealSeconds wait:
                routine.Kind = Routine.WaitKind.RealTime;
                routine.ResumeAt = world.Time.RealtimeAsDouble + Math.Max(0f, wait.Seconds);
                break;
            case IRoutineWait condition:
                routine.Kind = Routine.WaitKind.Condition;
                routine.Condition = condition;
                break;
            case Routine other:
                routine.Kind = Routine.WaitKind.OtherRoutine;
                routine.Awaited = other;
                break;
            // Null lands here, and so does a value of any type not listed above.
            default:
                routine.Kind = Routine.WaitKind.NextFrame;
                break;
        }
    }

    /// <summary>
    /// Leaves the routine in its list, so it can be called while a list is being walked.
    /// </summary>
    private static void Finish(Routine routine)
    {
        routine.IsRunning = false;
        routine.Owner.RunningRoutines--;
    }

    private static void StopOwned(List<Routine> routines, Behaviour owner)
    {
        foreach (var routine in routines)
        {
            if (routine.IsRunning && routine.Owner == owner) Finish(routine);
        }
    }
}

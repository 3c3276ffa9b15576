using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// Calls methods by name after a delay of game time. Several calls of one name may be pending;
/// cancelling a name cancels all of them. A call asked for during a frame runs in a later frame,
/// so a delay of 0 means "next frame". Calls due in the same frame run in due order, then in the
/// order they were asked for.
/// </summary>
/// <remarks>
/// Pending calls sit in a flat array of due times that is scanned once per frame: for the hundreds of
/// calls a game keeps pending, a scan of contiguous numbers beats a priority queue's scattered,
/// mispredicted sifting, and cancelling is a swap-remove.
/// </remarks>
public sealed class DelayedInvocations
{
    private readonly World world;
    private readonly List<Invocation> incoming = new(64);
    private Invocation[] dueItems = new Invocation[16];
    private DueKey[] dueKeys = new DueKey[16];
    private int[] dueIndices = new int[16];
    private readonly Stack<Invocation> pool = new(PoolAhead * 2);
    private Invocation[] pending = new Invocation[128];
    private double[] dueTimes = new double[128];
    private int pendingCount;
    private long sequence;

    // Calls made ahead, so a busy moment (many targets, each with its own calls) asks for none of its own.
    private const int PoolAhead = 64;

    internal DelayedInvocations(World world)
    {
        this.world = world;
        for (int i = 0; i < PoolAhead; i++) pool.Push(new Invocation());
    }

    /// <summary>Pending calls across the world (cancelled ones not counted).</summary>
    public int PendingCount { get; private set; }

    public void Schedule(Behaviour target, string methodName, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(methodName);
        if (target.IsDestroyed) return;
        var method = target.Methods.WithoutArgument(methodName);
        if (method is null)
        {
            Log.Error($"Invoke: {target.GetType().Name} on '{target.Name}' has no parameterless method named '{methodName}'");
            return;
        }

        if (!(delaySeconds > 0f)) delaySeconds = 0f;
        var entry = pool.Count > 0 ? pool.Pop() : new Invocation();
        entry.Target = target;
        entry.Method = method;
        entry.Name = methodName;
        entry.Due = world.Time.TimeAsDouble + delaySeconds;
        entry.Sequence = sequence++;
        entry.Frame = world.Time.FrameCount;
        entry.Index = -1;
        entry.Cancelled = false;
        Link(target, entry);
        incoming.Add(entry);
        PendingCount++;
    }

    /// <summary>Cancels the target's pending calls of that name, or all of them when the name is null.</summary>
    public void Cancel(Behaviour target, string? methodName)
    {
        for (var entry = target.FirstInvocation; entry is not null;)
        {
            var next = entry.NextOfTarget;
            if (methodName is not null && entry.Name != methodName)
            {
                entry = next;
                continue;
            }

            Unlink(target, entry);
            PendingCount--;
            entry.Cancelled = true;
            if (entry.Index >= 0)
            {
                RemoveAt(entry.Index);
                Recycle(entry);
            }

            entry = next;
        }
    }

    public bool IsPending(Behaviour target, string? methodName)
    {
        for (var entry = target.FirstInvocation; entry is not null; entry = entry.NextOfTarget)
        {
            if (methodName is null || entry.Name == methodName) return true;
        }

        return false;
    }

    internal void DropAll(Behaviour target) => Cancel(target, null);

    internal void RunDue()
    {
        // Calls asked for in earlier frames join now; those asked for in this frame wait for the next.
        int frame = world.Time.FrameCount, kept = 0;
        for (int i = 0; i < incoming.Count; i++)
        {
            var entry = incoming[i];
            if (entry.Cancelled) Recycle(entry);
            else if (entry.Frame < frame) Add(entry);
            else incoming[kept++] = entry;
        }

        incoming.RemoveRange(kept, incoming.Count - kept);

        int dueCount = CollectDue(world.Time.TimeAsDouble + Clock.Epsilon);
        if (dueCount == 0) return;
        // Through a cached comparison: a native executable's array sort wraps the default comparer in a new delegate each time.
        if (dueCount > 1) dueKeys.AsSpan(0, dueCount).Sort(static (a, b) => a.CompareTo(b));
        for (int i = 0; i < dueCount; i++)
        {
            var entry = dueItems[dueKeys[i].Slot];
            // An earlier call of this batch may have cancelled this one.
            if (entry.Cancelled) continue;
            var target = entry.Target!;
            var method = entry.Method!;
            Unlink(target, entry);
            PendingCount--;
            entry.Cancelled = true;
            try
            {
                method.Call(target, null);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Invoked {target.GetType().Name}.{method.Method.Name} on '{target.Name}'");
            }
        }

        for (int i = 0; i < dueCount; i++)
        {
            Recycle(dueItems[i]);
            dueItems[i] = null!;
        }
    }

    /// <summary>Moves every call due by <paramref name="now"/> out of the pending array into the due buffer.</summary>
    private int CollectDue(double now)
    {
        int found = 0, count = pendingCount;
        var times = dueTimes;
        var limit = new Vector<double>(now);
        int i = 0;
        // Most calls are not due: test a vector of due times at a time and look closer only on a hit.
        for (; i + Vector<double>.Count <= count; i += Vector<double>.Count)
        {
            if (!Vector.LessThanOrEqualAny(new Vector<double>(times, i), limit)) continue;
            for (int j = i; j < i + Vector<double>.Count; j++)
            {
                if (times[j] <= now) NoteDue(j, ref found);
            }
        }

        for (; i < count; i++)
        {
            if (times[i] <= now) NoteDue(i, ref found);
        }

        // Highest index first, so a swap-remove only ever moves a call that is not due.
        for (int k = found - 1; k >= 0; k--)
        {
            int index = dueIndices[k];
            var entry = pending[index];
            RemoveAt(index);
            dueItems[k] = entry;
            dueKeys[k] = new DueKey(entry.Due, entry.Sequence, k);
        }

        return found;
    }

    private void NoteDue(int index, ref int found)
    {
        if (found == dueIndices.Length)
        {
            Array.Resize(ref dueIndices, found * 2);
            Array.Resize(ref dueItems, found * 2);
            Array.Resize(ref dueKeys, found * 2);
        }

        dueIndices[found++] = index;
    }

    /// <summary>Due order, then request order. Sorting these plain keys moves no references, so no write barriers.</summary>
    private readonly record struct DueKey(double Due, long Sequence, int Slot) : IComparable<DueKey>
    {
        public int CompareTo(DueKey other) => Due != other.Due ? Due.CompareTo(other.Due) : Sequence.CompareTo(other.Sequence);
    }

    private static void Link(Behaviour target, Invocation entry)
    {
        entry.PreviousOfTarget = null;
        entry.NextOfTarget = target.FirstInvocation;
        if (target.FirstInvocation is not null) target.FirstInvocation.PreviousOfTarget = entry;
        target.FirstInvocation = entry;
    }

    private static void Unlink(Behaviour target, Invocation entry)
    {
        if (entry.PreviousOfTarget is not null) entry.PreviousOfTarget.NextOfTarget = entry.NextOfTarget;
        else target.FirstInvocation = entry.NextOfTarget;
        if (entry.NextOfTarget is not null) entry.NextOfTarget.PreviousOfTarget = entry.PreviousOfTarget;
        entry.PreviousOfTarget = entry.NextOfTarget = null;
    }

    private void Add(Invocation entry)
    {
        if (pendingCount == pending.Length)
        {
            Array.Resize(ref pending, pending.Length * 2);
            Array.Resize(ref dueTimes, dueTimes.Length * 2);
        }

        entry.Index = pendingCount;
        pending[pendingCount] = entry;
        dueTimes[pendingCount] = entry.Due;
        pendingCount++;
    }

    private void RemoveAt(int index)
    {
        int last = --pendingCount;
        pending[index].Index = -1;
        if (index != last)
        {
            var moved = pending[last];
            pending[index] = moved;
            dueTimes[index] = dueTimes[last];
            moved.Index = index;
        }

        pending[last] = null!;
    }

    private void Recycle(Invocation entry)
    {
        entry.Target = null;
        entry.Method = null;
        pool.Push(entry);
    }
}

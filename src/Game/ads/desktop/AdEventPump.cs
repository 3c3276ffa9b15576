using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>
/// Raises the desktop network's events when they fall due: one background thread keeps the queue by due
/// time and hands each due event to the thread pool, so events come on worker threads, possibly at once,
/// as a phone's ad SDK raises them. A stepped pump keeps no thread of its own: each <see cref="Settle"/>
/// raises what is due one event at a time, in due order, on a worker while the caller waits, so a run on
/// a manual clock is the same every time. A throwing handler is logged and the pump goes on.
/// </summary>
public sealed class AdEventPump : IDisposable
{
    private readonly IAdClock clock;
    private readonly object gate = new();
    private readonly PriorityQueue<Entry, (double Due, long Seq)> queue = new();
    private readonly Thread? thread;
    private long sequence;
    private int running;
    private long raised;
    private volatile bool stopping;

    private readonly record struct Entry(Action Action, ExecutionContext? Context);

    public AdEventPump(IAdClock clock, bool stepped = false)
    {
        this.clock = clock;
        if (stepped) return;
        if (clock is ManualAdClock manual) manual.Advanced += Wake;
        thread = new Thread(Run) { IsBackground = true, Name = "Desktop ad network" };
        thread.Start();
    }

    /// <summary>Events are raised only by <see cref="Settle"/>, one at a time in due order.</summary>
    public bool Stepped => thread is null;

    /// <summary>Events raised so far.</summary>
    public long Raised => Interlocked.Read(ref raised);

    /// <summary>Events waiting for their time.</summary>
    public int Pending
    {
        get
        {
            lock (gate) return queue.Count;
        }
    }

    /// <summary>Runs <paramref name="action"/> on a worker thread once <paramref name="delaySeconds"/> have passed on the clock.</summary>
    public void Schedule(double delaySeconds, Action action)
    {
        // The caller's logical flow goes with the event, as it would with a timer: its log captures see the line.
        var context = ExecutionContext.Capture();
        lock (gate)
        {
            queue.Enqueue(new Entry(action, context), (clock.Now + Math.Max(0, delaySeconds), sequence++));
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Waits until nothing is due on the clock and no event is being raised (at most <paramref name="timeout"/>);
    /// true when that state was reached. With a manual clock this makes each step of a test settle.
    /// </summary>
    public bool Settle(TimeSpan timeout)
    {
        if (Stepped) return SettleStepped(timeout);
        var until = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (HasDueLocked() || Volatile.Read(ref running) > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.PulseAll(gate);
                Monitor.Wait(gate, left < TimeSpan.FromMilliseconds(20) ? left : TimeSpan.FromMilliseconds(20));
            }
        }

        return true;
    }

    public void Dispose()
    {
        stopping = true;
        if (thread is null) return;
        if (clock is ManualAdClock manual) manual.Advanced -= Wake;
        Wake();
        thread.Join(TimeSpan.FromSeconds(2));
    }

    // Off the caller's thread, as a phone's SDK would raise them, but never two at once and never unasked.
    private bool SettleStepped(TimeSpan timeout)
    {
        lock (gate)
        {
            if (!HasDueLocked()) return true;
        }

        return Task.Run(RaiseDue).Wait(timeout);
    }

    private void RaiseDue()
    {
        while (!stopping)
        {
            Entry entry;
            lock (gate)
            {
                if (!HasDueLocked()) return;
                entry = queue.Dequeue();
            }

            Interlocked.Increment(ref running);
            Raise(entry);
        }
    }

    private void Wake()
    {
        lock (gate) Monitor.PulseAll(gate);
    }

    private bool HasDueLocked() => queue.TryPeek(out _, out var key) && key.Due <= clock.Now;

    private void Run()
    {
        lock (gate)
        {
            while (!stopping)
            {
                if (queue.TryPeek(out _, out var key))
                {
                    double wait = key.Due - clock.Now;
                    if (wait <= 0)
                    {
                        var entry = queue.Dequeue();
                        Interlocked.Increment(ref running);
                        ThreadPool.UnsafeQueueUserWorkItem(static state => state.pump.Raise(state.entry), (pump: this, entry), preferLocal: false);
                        continue;
                    }

                    // A manual clock can jump at any moment; look again soon rather than sleeping the whole gap.
                    Monitor.Wait(gate, TimeSpan.FromMilliseconds(clock is ManualAdClock ? 20 : Math.Clamp(wait * 1000, 1, 250)));
                }
                else
                {
                    Monitor.Wait(gate, 250);
                }
            }
        }
    }

    private void Raise(Entry entry)
    {
        try
        {
            if (entry.Context is { } context) ExecutionContext.Run(context, static a => ((Action)a!)(), entry.Action);
            else entry.Action();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Desktop ad network event handler");
        }
        finally
        {
            Interlocked.Increment(ref raised);
            Interlocked.Decrement(ref running);
            lock (gate) Monitor.PulseAll(gate);
        }
    }
}

using System.Collections.Concurrent;
using Skyfowl.Engine;

namespace Skyfowl.Services;

/// <summary>
/// Runs the game-services store's work on one background thread, in the order posted, and hands the
/// answers back to the main thread, which takes them with <see cref="DeliverReports"/> once a frame.
/// </summary>
public sealed class ServicesWorker : IDisposable
{
    private readonly BlockingCollection<Action> jobs = new();
    private readonly ConcurrentQueue<Action> reports = new();
    private readonly Thread thread;

    public ServicesWorker(string name = "GameServices")
    {
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    public int ThreadId => thread.ManagedThreadId;

    /// <summary>Queues work for the worker; nothing is queued once it is shutting down.</summary>
    public void Post(Action job)
    {
        if (!jobs.IsAddingCompleted)
        {
            try
            {
                jobs.Add(job);
            }
            catch (InvalidOperationException)
            {
                // Shut down meanwhile: the job is dropped with the rest of the run.
            }
        }
    }

    /// <summary>Called from worker jobs: an answer for the main thread.</summary>
    public void Report(Action report) => reports.Enqueue(report);

    /// <summary>Runs the answers that arrived; main thread only.</summary>
    public int DeliverReports()
    {
        int delivered = 0;
        while (reports.TryDequeue(out var report))
        {
            delivered++;
            try
            {
                report();
            }
            catch (Exception e)
            {
                Log.Exception(e, "GameServices report");
            }
        }

        return delivered;
    }

    /// <summary>Waits until every job posted so far has run (tests, and quitting).</summary>
    public bool Drain(TimeSpan timeout)
    {
        using var done = new ManualResetEventSlim();
        Post(done.Set);
        return done.Wait(timeout);
    }

    private void Run()
    {
        foreach (var job in jobs.GetConsumingEnumerable())
        {
            try
            {
                job();
            }
            catch (Exception e)
            {
                Log.Exception(e, "GameServices worker");
            }
        }
    }

    /// <summary>Lets the queued writes finish (a few seconds at most), then stops the thread.</summary>
    public void Dispose()
    {
        jobs.CompleteAdding();
        if (Thread.CurrentThread != thread) thread.Join(TimeSpan.FromSeconds(5));
    }
}

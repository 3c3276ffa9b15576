/*
 * Checks what Log.Capture records: exact text, levels and order, how exceptions are rendered, and
 * which flows of work a capture listens to. A capture belongs to the asynchronous flow that opened
 * it and is inherited by tasks started from there, until it is disposed. The concurrent tests use
 * task completion sources as gates, so that the overlap they need is forced and not left to
 * timing.
 */
namespace Skyfowl.Engine.Tests.Logging;

public class LogCaptureTests
{
    [Fact]
    public void Lines_are_captured_exactly_as_written_with_their_levels_in_order()
    {
        using var capture = Log.Capture();
        Log.Debug("aim");
        Log.Info("  draw  ");
        Log.Warning("wind: 3 m/s\nfrom the west");
        Log.Error("string missing");
        Log.Write(LogLevel.Info, "");

        Assert.Equal(
            [
                new LogEntry(LogLevel.Debug, "aim"),
                new LogEntry(LogLevel.Info, "  draw  "),
                new LogEntry(LogLevel.Warning, "wind: 3 m/s\nfrom the west"),
                new LogEntry(LogLevel.Error, "string missing"),
                new LogEntry(LogLevel.Info, ""),
            ],
            capture.Entries);
        Assert.Equal([new LogEntry(LogLevel.Error, "string missing")], capture.Errors);
        Assert.True(capture.Contains("  draw  "));
        // Contains compares whole messages: "draw" is part of "  draw  " and still does not match.
        Assert.False(capture.Contains("draw"));

        // Clearing drops the entries but leaves the capture listening, so the next line is its
        // only one.
        capture.Clear();
        Log.Info("after clear");
        Assert.Equal(["after clear"], capture.Messages);
    }

    [Fact]
    public void An_exception_is_an_error_line_with_context_type_message_stack_and_cause()
    {
        Exception caught;
        try
        {
            ThrowNested();
            // ThrowNested always throws; the compiler needs this return to accept that caught is
            // assigned below.
            return;
        }
        catch (Exception e)
        {
            caught = e;
        }

        // Opened after the throw, so the entry can come only from Log.Exception. The exception was
        // really thrown, which is what gives it a stack trace.
        using var capture = Log.Capture();
        Log.Exception(caught, "Loading bow");

        var line = Assert.Single(capture.Errors).Message;
        Assert.StartsWith("Loading bow: System.InvalidOperationException: outer failure", line);
        Assert.Contains("System.FormatException: inner cause", line);
        // The method's name is in neither message, so finding it shows that the stack trace was
        // written.
        Assert.Contains(nameof(ThrowNested), line);
    }

    private static void ThrowNested()
    {
        try
        {
            throw new FormatException("inner cause");
        }
        catch (FormatException e)
        {
            throw new InvalidOperationException("outer failure", e);
        }
    }

    [Fact]
    public async Task Concurrent_flows_each_see_only_their_own_lines_including_from_tasks_they_start()
    {
        const int Flows = 4;
        const int Lines = 50;
        // Without this option SetResult could run the waiting continuations inline on the thread
        // that sets the result, and the flows would partly run one after another.
        var allOpen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var allLogged = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int open = 0, logged = 0;

        var flows = Enumerable.Range(0, Flows).Select(id => Task.Run(async () =>
        {
            using var capture = Log.Capture();
            if (Interlocked.Increment(ref open) == Flows) allOpen.SetResult();
            await go.Task;
            for (int i = 0; i < Lines; i++)
            {
                Log.Info($"flow {id} line {i}");
                // Yields at i = 0, 10, 20, 30 and 40. The flow may resume on another thread, so a
                // capture tied to a thread would lose or mix lines here.
                if (i % 10 == 0) await Task.Yield();
            }

            await Task.Run(() => Log.Warning($"flow {id} worker"));
            // Every capture stays open until all flows have logged, so the flows overlap for real.
            if (Interlocked.Increment(ref logged) == Flows) allLogged.SetResult();
            await allLogged.Task;
            return capture.Messages.ToArray();
        })).ToArray();

        await allOpen.Task;
        // Logged while all four captures are open but from outside their flows, so none of them
        // may contain it.
        Log.Info("from the starting flow");
        go.SetResult();
        var seen = await Task.WhenAll(flows);

        for (int id = 0; id < Flows; id++)
        {
            // Each flow expects 51 lines in order: its 50 numbered ones, then the one from the
            // task it started.
            var expected = Enumerable.Range(0, Lines).Select(i => $"flow {id} line {i}").Append($"flow {id} worker");
            Assert.Equal(expected, seen[id]);
        }
    }

    [Fact]
    public void Nested_captures_both_see_inner_lines_and_disposing_restores_the_outer()
    {
        using var outer = Log.Capture();
        Log.Info("a");
        using (var inner = Log.Capture())
        {
            Log.Info("b");
            // The using block disposes inner a second time, so a repeated Dispose must be
            // harmless. "c" is logged in between and reaches outer alone.
            inner.Dispose();
            Log.Info("c");
            Assert.Equal(["b"], inner.Messages);
        }

        outer.Dispose();
        Log.Info("d");

        Assert.Equal(["a", "b", "c"], outer.Messages);
        // A fresh capture after both are closed must start empty, without "d" or anything older.
        using var later = Log.Capture();
        Log.Info("e");
        Assert.Equal(["e"], later.Messages);
    }

    [Fact]
    public async Task A_disposed_capture_gets_nothing_from_work_its_flow_left_running()
    {
        var loggedEarly = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var capture = Log.Capture();
        // Started while the capture is open, so the task inherits it and keeps that link after the
        // capture is disposed.
        var straggler = Task.Run(async () =>
        {
            Log.Info("early");
            loggedEarly.SetResult();
            await release.Task;
            Log.Info("late");
        });
        await loggedEarly.Task;
        capture.Dispose();

        release.SetResult();
        // Waits until "late" has been logged; asserting earlier could pass before the line was
        // even written.
        await straggler;

        Assert.Equal(["early"], capture.Messages);
    }
}

/*
 * Tests the process-wide outputs of Log: the file set by ConfigureFile, the echo to stderr, and
 * the level each of them starts from. Tests that look at stderr swap Console.Error for a
 * StringWriter and put it back in a finally block. Log.Shutdown ends file logging, so tests call
 * it before reading a log they wrote. Dispose then resets the shared state for the next test.
 */
using System.Globalization;
using Skyfowl.Engine.Tests.Storage;

namespace Skyfowl.Engine.Tests.Logging;

/// <summary>The log's file and stderr are process-wide, so these run alone.</summary>
[Collection(nameof(LogSinkCollection))]
public sealed class LogSinkTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        // Shutdown comes before the folder is deleted, because an open log file could block the
        // deletion on some systems. Some tests have already called it, so a second call has to be
        // harmless.
        Log.Shutdown();
        Log.ConsoleLevel = null;
        folder.Dispose();
    }

    [Fact]
    public void An_interpolated_line_is_built_only_when_someone_listens_and_then_reads_as_written()
    {
        var part = new CountedText("crow");
        // No file, capture or echo is active here, so the interpolation must be skipped entirely
        // and part.ToString never called.
        Log.Debug($"Ground::OnTriggerEnter {part} at {1.5f}");
        Log.Info($"unheard {part}");
        int formattedUnheard = part.Calls;

        Log.ConfigureFile(folder.Path, "heard.log", minimumLevel: LogLevel.Info);
        Log.Debug($"below the file's level {part}");
        // Calls is a running total, so this sum is zero only if both readings were zero.
        formattedUnheard += part.Calls;
        Log.Info($"Ground::OnTriggerEnter {part} at {1.5f}");
        // Closes the file first, leaving the capture as the only listener for the next line.
        Log.Shutdown();
        using (var capture = Log.Capture())
        {
            Log.Debug($"Ground::OnTriggerEnter {part} at {1.5f}");
            Assert.Equal(["Ground::OnTriggerEnter crow at 1.5"], capture.Messages);
        }

        Assert.Equal(0, formattedUnheard);
        // One call for the line that reached the file and one for the captured line; the other
        // three cost none.
        Assert.Equal(2, part.Calls);
        // Index 25 skips the 24-character timestamp and the space after it, leaving the level
        // padded to five characters, a space and the text.
        Assert.Equal(["INFO  Ground::OnTriggerEnter crow at 1.5"], File.ReadAllLines(folder.File("heard.log")).Select(l => l[25..]));
    }

    /// <summary>
    /// Counts how often it is turned into text, which reveals whether an interpolated line was
    /// really built.
    /// </summary>
    private sealed class CountedText(string text)
    {
        public int Calls { get; private set; }

        public override string ToString()
        {
            Calls++;
            return text;
        }
    }

    [Fact]
    public void The_file_gets_each_line_with_a_utc_timestamp_and_level_until_shutdown()
    {
        // One second of slack on each side: stamps carry only milliseconds, so a truncated one
        // could otherwise fall just before the start.
        var before = DateTime.UtcNow.AddSeconds(-1);
        Log.ConfigureFile(folder.Path, "test.log");
        Log.Warning("arrow missed");
        Log.Error("bow snapped");
        Log.Debug("détails ✓");
        Log.Shutdown();
        Log.Info("after shutdown");
        var after = DateTime.UtcNow.AddSeconds(1);

        var lines = File.ReadAllLines(folder.File("test.log"));
        Assert.Equal(["WARN  arrow missed", "ERROR bow snapped", "DEBUG détails ✓"], lines.Select(l => l[25..]));
        foreach (var line in lines)
        {
            // The Z is matched as a literal, so the styles are what make the result UTC and
            // comparable with the two bounds.
            var stamp = DateTime.ParseExact(line[..24], "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            Assert.InRange(stamp, before, after);
            Assert.Equal(' ', line[24]);
        }
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_costs_one_stderr_line_and_logging_goes_on()
    {
        var blocked = folder.File("blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var stderr = new StringWriter();
        var original = Console.Error;
        // Console.Error is shared by the process, so it is restored in the finally block even when
        // an assertion fails.
        Console.SetError(stderr);
        try
        {
            using var capture = Log.Capture();
            Log.ConfigureFile(blocked);
            Log.Info("still here");
            Log.Error("and here");

            Assert.Equal(["still here", "and here"], capture.Messages);
        }
        finally
        {
            Console.SetError(original);
        }

        // The one line reports the folder. Neither logged line is echoed to stderr, not even the
        // error.
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.False(File.Exists(Path.Combine(blocked, "skyfowl.log")));
    }

    [Fact]
    public void Verbose_echoes_every_line_to_stderr()
    {
        var stderr = new StringWriter();
        var original = Console.Error;
        Console.SetError(stderr);
        try
        {
            Log.Info("quiet");
            Log.Verbose = true;
            Log.Debug("loud");
            Log.Verbose = false;
            Log.Info("quiet again");
        }
        finally
        {
            Console.SetError(original);
        }

        var line = Assert.Single(stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.EndsWith("Z DEBUG loud", line);
        // The exact length rules out any extra text between the prefix and the message.
        Assert.Equal(Log.PrefixLength + "loud".Length, line.Length);
    }

    [Fact]
    public void Each_sink_takes_lines_from_its_own_level_up_while_captures_get_every_line()
    {
        var stderr = new StringWriter();
        var original = Console.Error;
        Console.SetError(stderr);
        using var capture = Log.Capture();
        try
        {
            Log.ConfigureFile(folder.Path, "test.log", minimumLevel: LogLevel.Info);
            // The file starts at Info and stderr at Warning, so the four lines split three ways:
            // four captured, three in the file, two on stderr.
            Log.ConsoleLevel = LogLevel.Warning;
            Log.Debug("per-frame trace");
            Log.Info("scene loaded");
            Log.Warning("no audio device");
            Log.Error("save failed");
            Log.Shutdown();
        }
        finally
        {
            Console.SetError(original);
        }

        Assert.Equal(["per-frame trace", "scene loaded", "no audio device", "save failed"], capture.Messages);
        Assert.Equal(["INFO  scene loaded", "WARN  no audio device", "ERROR save failed"], File.ReadAllLines(folder.File("test.log")).Select(l => l[25..]));
        Assert.Equal(["WARN  no audio device", "ERROR save failed"],
            stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Select(l => l[25..]));
    }

    [Fact]
    public async Task A_pipe_in_place_of_the_log_file_costs_one_stderr_line_and_does_not_hang()
    {
        // Windows has no mkfifo command, so the test passes there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [folder.File("skyfowl.log")])) await mkfifo.WaitForExitAsync();
        var stderr = new StringWriter();
        var original = Console.Error;
        Console.SetError(stderr);
        try
        {
            // Opening a pipe for writing can block until someone reads from it. Running this on
            // another thread with a time limit turns such a hang into a failure after 20 seconds.
            await Task.Run(() => Log.ConfigureFile(folder.Path)).WaitAsync(TimeSpan.FromSeconds(20));
            Log.Info("still here");
        }
        finally
        {
            Console.SetError(original);
        }

        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("a named pipe, not a regular file", line, StringComparison.Ordinal);
        Assert.Null(Log.FilePath);
    }
}

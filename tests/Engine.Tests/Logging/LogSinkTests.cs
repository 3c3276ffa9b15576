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
        Log.Shutdown();
        Log.Verbose = false;
        folder.Dispose();
    }

    [Fact]
    public void An_interpolated_line_is_built_only_when_someone_listens_and_then_reads_as_written()
    {
        var part = new CountedText("crow");
        Log.Debug($"Ground::OnTriggerEnter {part} at {1.5f}");
        Log.Info($"unheard {part}");
        int formattedUnheard = part.Calls;

        Log.ConfigureFile(folder.Path, "heard.log");
        Log.Info($"Ground::OnTriggerEnter {part} at {1.5f}");
        Log.Shutdown();
        using (var capture = Log.Capture())
        {
            Log.Debug($"Ground::OnTriggerEnter {part} at {1.5f}");
            Assert.Equal(["Ground::OnTriggerEnter crow at 1.5"], capture.Messages);
        }

        Assert.Equal(0, formattedUnheard);
        Assert.Equal(2, part.Calls);
        Assert.Equal(["INFO  Ground::OnTriggerEnter crow at 1.5"], File.ReadAllLines(folder.File("heard.log")).Select(l => l[25..]));
    }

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
        Assert.Equal(Log.PrefixLength + "loud".Length, line.Length);
    }
}

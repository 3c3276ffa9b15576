/*
 * Exercises LogFile directly with a fixed prefix, so that line sizes in bytes can be worked out by
 * hand. The tests cover rotation at a size limit, appending to a log left by an earlier sink, and
 * giving up after a single report when the path is unusable. Each test works in its own temporary
 * folder and closes the sink before it reads the files back.
 */
using Skyfowl.Engine.Tests.Storage;

namespace Skyfowl.Engine.Tests.Logging;

/// <summary>The rotating file sink on its own, so these can run beside everything else.</summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// 31 ASCII characters, so a line takes 31 bytes, plus its text, plus one for the newline.
    /// </summary>
    private const string Prefix = "2030-01-01T00:00:00.000Z INFO  ";

    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row starts with an empty
    /// folder.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Rotation_keeps_the_log_bounded_and_the_newest_lines_in_order(int keepFiles)
    {
        const long MaxBytes = 400;
        const int Lines = 300;
        // The later lines, such as "shot 299", take 31 + 8 + 1 = 40 bytes, so at most ten fit in
        // 400 and 300 lines force many rotations.
        using (var file = new LogFile(folder.Path, "game.log", MaxBytes, keepFiles))
        {
            for (int i = 0; i < Lines; i++) file.Write(Prefix, $"shot {i}");
        }

        var expectedNames = new[] { "game.log" }.Concat(Enumerable.Range(1, keepFiles).Select(n => $"game.log.{n}"));
        // Both sides are sorted because the order of GetFiles is not guaranteed. With keepFiles 0
        // the one name left is game.log.
        Assert.Equal(expectedNames.Order(), Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());

        // Oldest first: game.log.N … game.log.1, game.log.
        var kept = Enumerable.Range(1, keepFiles).Reverse().Select(n => folder.File($"game.log.{n}")).Append(folder.File("game.log"))
            .SelectMany(path =>
            {
                Assert.InRange(new FileInfo(path).Length, 1, MaxBytes);
                return File.ReadAllLines(path);
            })
            .ToArray();
        // The tail is derived from how many lines survived: if 40 are kept they must be shot 260
        // to shot 299. A gap, a repeat or swapped files would break the match.
        var expectedTail = Enumerable.Range(Lines - kept.Length, kept.Length).Select(i => Prefix + $"shot {i}");
        Assert.Equal(expectedTail, kept);
    }

    [Fact]
    public void A_new_sink_appends_to_the_existing_log_and_counts_its_size()
    {
        using (var file = new LogFile(folder.Path, "game.log", 1000, 1))
        {
            file.Write(Prefix, "first run");
        }

        // Fills the file to exactly 1000 bytes, so "third" rotates, only if the first run's line is counted.
        var filler = new string('x', 1000 - 3 * (Prefix.Length + 1) - "first run".Length - "second run".Length);
        using (var file = new LogFile(folder.Path, "game.log", 1000, 1))
        {
            file.Write(Prefix, "second run");
            // The three lines take 41 + 42 + 917 = 1000 bytes. If the old 41 were not counted, the
            // sink would see 959, and the 37 bytes of "third" would still fit.
            file.Write(Prefix, filler);
            file.Write(Prefix, "third");
        }

        Assert.Equal([Prefix + "first run", Prefix + "second run", Prefix + filler], File.ReadAllLines(folder.File("game.log.1")));
        Assert.Equal([Prefix + "third"], File.ReadAllLines(folder.File("game.log")));
    }

    [Theory]
    [InlineData("the folder is a file")]
    [InlineData("the log is a folder")]
    [InlineData("the rotation target is a folder")]
    public void A_file_that_cannot_be_written_is_reported_once_and_never_throws(string obstacle)
    {
        var directory = folder.Path;
        switch (obstacle)
        {
            case "the folder is a file":
                directory = folder.File("logs");
                File.WriteAllText(directory, "");
                break;
            case "the log is a folder":
                Directory.CreateDirectory(folder.File("game.log"));
                break;
            default:
                // A folder with something in it cannot simply be deleted or overwritten, so moving
                // game.log to this name fails.
                Directory.CreateDirectory(folder.File("game.log.1"));
                File.WriteAllText(folder.File("game.log.1/keep"), "");
                break;
        }

        var stderr = new StringWriter();
        // The limit is low so that rotation is reached: a line takes 38 bytes, two make 76, and a
        // third would pass 100. The third obstacle shows itself only then.
        using var file = new LogFile(directory, "game.log", 100, 1, stderr);
        for (int i = 0; i < 20; i++) file.Write(Prefix, $"line {i}");

        Assert.False(file.IsWriting);
        // Twenty writes may produce one report between them; the sink stops trying after the first
        // failure.
        var report = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Skyfowl: cannot write the log file {Path.Combine(directory, "game.log")} (", report);
        Assert.EndsWith("); logging goes on without it", report.TrimEnd('\r'));
    }
}

/*
 * Measures a SQLite-backed score store and tests whether it survives sudden kills. Main picks one
 * of four modes from the arguments, and each opens the store through ServicesDatabase. Queries
 * fills a throw-away store, times reads, single writes and reopening, and prints medians and
 * percentiles. CrashLoop starts this same executable again in writer mode, follows the commit
 * counts the child prints, kills it, then opens the same store to compare. Demo fills a store in a
 * given folder and leaves it there.
 */
using System.Diagnostics;
using System.Globalization;
using Skyfowl.Services;

namespace Skyfowl.Services.Bench;

/// <summary>
/// Figures for the local game-services store. Without arguments: 100,000 submitted scores, then the
/// leaderboard's top 100 and the player's rank, timed many times (the goal is under 5 ms). With
/// <c>--crash-loop N</c>: N times a child process writes scores and is killed (SIGKILL) mid-write, and the
/// store is checked: intact, every committed score kept, no best torn from its scores.
/// </summary>
public static class Program
{
    /// <summary>
    /// The modes write and read under this one key, so the timed queries find the rows that were
    /// filled in.
    /// </summary>
    private const string Board = "leaderboard_high_scores";

    /// <summary>
    /// Arguments that match no mode fall through to the timings, so --demo without a folder runs
    /// the benchmark. --crash-loop without a number does 50 rounds; a value that is not an integer
    /// throws.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--writer") return Writer(args[1]);
        if (args.Length == 2 && args[0] == "--demo") return Demo(args[1]);
        if (args.Length >= 1 && args[0] == "--crash-loop") return CrashLoop(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 50);
        Queries(players: 1_000);
        Queries(players: 100_000);
        return 0;
    }

    /// <summary>
    /// Only builds a path and creates nothing. The fresh folder per call lets the clean-up delete
    /// the whole folder, with whatever SQLite keeps beside the database.
    /// </summary>
    private static string TempDatabase() => Path.Combine(Path.GetTempPath(), "skyfowl-bench-" + Guid.NewGuid().ToString("N"), ServicesDatabase.FileName);

    private static void Queries(int players)
    {
        const int scores = 100_000;
        string path = TempDatabase();
        try
        {
            using var db = ServicesDatabase.Open(path) ?? throw new InvalidOperationException("cannot open " + path);
            // The fixed seed gives the same scores on every run, so figures from two runs compare
            // like with like.
            var random = new Random(7);
            var ids = new long[players];
            var fill = Stopwatch.StartNew();
            for (int i = 0; i < players; i++) ids[i] = db.PlayerId("P" + i.ToString(CultureInfo.InvariantCulture));
            var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            // Scores are dealt round-robin: 1,000 players get 100 each, 100,000 players get one
            // each. Times are a second apart, about 28 hours in all. The sequence is lazy, so
            // drawing the scores counts towards the fill time.
            db.SubmitScores(Enumerable.Range(0, scores).Select(i => (ids[i % players], Board, (long)random.Next(0, 5000), start.AddSeconds(i))));
            fill.Stop();

            long me = ids[players / 2];
            // The first query is timed apart, so its warm-up cost does not enter the median of the
            // 300 rounds.
            var cold = Stopwatch.StartNew();
            _ = db.AllTime(Board, 100, me);
            cold.Stop();
            var top = new List<double>();
            var rank = new List<double>();
            var single = new List<double>();
            for (int round = 0; round < 300; round++)
            {
                var t = Stopwatch.StartNew();
                var view = db.AllTime(Board, 100, me);
                t.Stop();
                // Checked after the clock stops, so it costs the figure nothing. A fast answer
                // with missing entries or no player ends the run.
                if (view.Entries.Count != Math.Min(100, players) || view.Player is null) throw new InvalidOperationException("wrong board");
                top.Add(t.Elapsed.TotalMilliseconds);
                var r = Stopwatch.StartNew();
                _ = db.AllTime(Board, 0, me);
                r.Stop();
                rank.Add(r.Elapsed.TotalMilliseconds);
            }

            for (int round = 0; round < 200; round++)
            {
                var s = Stopwatch.StartNew();
                // 400 days on lies well past the fill's last timestamp, so these rows are newer
                // than the filled ones.
                db.SubmitScore(me, Board, random.Next(0, 5000), start.AddDays(400).AddSeconds(round));
                s.Stop();
                single.Add(s.Elapsed.TotalMilliseconds);
            }

            Console.WriteLine($"{scores:N0} scores by {players:N0} players (filled in {fill.Elapsed.TotalSeconds:F2} s, {new FileInfo(path).Length / 1024} KB):");
            Console.WriteLine($"  top 100 and own rank: median {Median(top):F3} ms, p95 {Percentile(top, 0.95):F3} ms, max {top.Max():F3} ms (goal < 5 ms); the first, cold: {cold.Elapsed.TotalMilliseconds:F3} ms");
            Console.WriteLine($"  own rank alone:       median {Median(rank):F3} ms, p95 {Percentile(rank, 0.95):F3} ms");
            Console.WriteLine($"  one submitted score:  median {Median(single):F3} ms, p95 {Percentile(single, 0.95):F3} ms (one transaction each)");

            // What a start pays for this store, now on the services worker rather than in the first scene's build.
            db.Dispose();
            // The store was just disposed by hand, and the using declaration disposes it again
            // when the block ends, so Dispose must tolerate a second call.
            var opens = new List<double>();
            for (int round = 0; round < 20; round++)
            {
                var o = Stopwatch.StartNew();
                // The empty body is enough: the clock stops after the block, so each figure covers
                // opening and closing.
                using (ServicesDatabase.Open(path) ?? throw new InvalidOperationException("cannot open " + path))
                {
                }

                o.Stop();
                opens.Add(o.Elapsed.TotalMilliseconds);
            }

            Console.WriteLine($"  opening it (quick check, schema): median {Median(opens):F2} ms, max {opens.Max():F2} ms, the first {opens[0]:F2} ms");
        }
        finally
        {
            // Pooled connections can keep the file open after Dispose, and on Windows an open file
            // would make the folder's deletion fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    // The child: writes scores one transaction at a time and says after each commit how many are in.
    private static int Writer(string path)
    {
        using var db = ServicesDatabase.Open(path) ?? throw new InvalidOperationException("cannot open " + path);
        long me = db.PlayerId("Crash");
        long other = db.PlayerId("Other");
        // Seeding by process id lets successive children draw different scores.
        var random = new Random(Environment.ProcessId);
        // Counting starts from what earlier rounds left, so the printed numbers are totals for the
        // store: with 500 rows present, the third commit prints 503.
        long committed = db.ScoreCount();
        Console.WriteLine("ready " + committed);
        while (true)
        {
            db.SubmitScore(random.Next(2) == 0 ? me : other, Board, random.Next(0, 100_000), DateTime.UtcNow);
            committed++;
            // Printed only once SubmitScore has returned, so the announced total does not run
            // ahead of the store. A kill between the two lines leaves the store one ahead.
            Console.WriteLine("committed " + committed);
        }
    }

    /// <summary>
    /// All rounds share one database, so each kill strikes a store that earlier kills have already
    /// been through. The exit code is 1 if any round failed.
    /// </summary>
    private static int CrashLoop(int rounds)
    {
        string path = TempDatabase();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var random = new Random(11);
        int failures = 0;
        long lastCount = 0;
        var watch = Stopwatch.StartNew();
        try
        {
            for (int round = 1; round <= rounds; round++)
            {
                var info = new ProcessStartInfo(self, ["--writer", path]) { RedirectStandardOutput = true, UseShellExecute = false };
                using var child = Process.Start(info)!;
                // Set from the thread that delivers the child's output and read here, hence the
                // Interlocked calls. It stays 0 if the child is killed before announcing a commit.
                long lastSaid = 0;
                var ready = new ManualResetEventSlim();
                child.OutputDataReceived += (_, e) =>
                {
                    if (e.Data is null) return;
                    // A "committed " line has ten characters before its number, which is where the
                    // slice begins.
                    if (e.Data.StartsWith("ready", StringComparison.Ordinal)) ready.Set();
                    else if (e.Data.StartsWith("committed ", StringComparison.Ordinal)) Interlocked.Exchange(ref lastSaid, long.Parse(e.Data[10..], CultureInfo.InvariantCulture));
                };
                child.BeginOutputReadLine();
                // Waiting for "ready" keeps the kill out of the child's start-up; the random 20 to
                // 299 ms after it then land in the write loop.
                if (!ready.Wait(TimeSpan.FromSeconds(20))) throw new InvalidOperationException("the writer did not start");
                Thread.Sleep(random.Next(20, 300));
                child.Kill(); // SIGKILL on Unix: no clean-up runs in the child.
                // Without a timeout this also waits for the redirected output to be delivered, so
                // the count read next includes the child's last complete line.
                child.WaitForExit();
                long said = Interlocked.Read(ref lastSaid);

                using var db = ServicesDatabase.Open(path);
                // The first failing test names the problem, and the null test must lead because
                // the others use db. Having more rows than announced is fine: 813 stored against
                // 812 said passes, 811 fails.
                string problem = db is null ? "the store did not open"
                    : db.IntegrityCheck() != "ok" ? "integrity: " + db.IntegrityCheck()
                    : db.MismatchedBests() != 0 ? db.MismatchedBests() + " bests torn from their scores"
                    : db.ScoreCount() < said ? "lost committed scores: " + db.ScoreCount() + " < " + said
                    : "";
                // A store that did not open leaves the previous round's count for the summary.
                lastCount = db?.ScoreCount() ?? lastCount;
                if (problem.Length > 0)
                {
                    failures++;
                    Console.WriteLine($"round {round}: FAILED: {problem}");
                }
            }

            Console.WriteLine($"crash loop: {rounds} kills mid-write, {failures} failed, {lastCount:N0} scores stored, {watch.Elapsed.TotalSeconds:F1} s");
            return failures == 0 ? 0 : 1;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    // A store with a few hunters, for pictures of the panels: --demo FOLDER, then the game with
    // --set services.folder=FOLDER.
    private static int Demo(string folder)
    {
        using var db = ServicesDatabase.Open(Path.Combine(folder, ServicesDatabase.FileName)) ?? throw new InvalidOperationException("cannot open");
        var random = new Random(5);
        var now = DateTime.UtcNow;
        string[] names = ["ROBIN", "MAID MARIAN", "TUCK", "ALAN", "WILL", "JOHN", "GISBORNE", "MUCH", "ELLA", "KIT", "NAT", "FLETCH"];
        foreach (var name in names)
        {
            long id = db.PlayerId(name);
            for (int g = 0; g < 6; g++)
            {
                // Puts each game up to 19 days and 599 minutes in the past.
                var at = now.AddDays(-random.Next(0, 20)).AddMinutes(-random.Next(0, 600));
                int score = random.Next(5, 160);
                db.SubmitScore(id, Board, score, at);
                db.RecordGame(id, Board, score, at);
            }
        }

        long ann = db.PlayerId("ANN");
        for (int g = 0; g < 44; g++)
        {
            // Runs from 17.6 days ago (g = 0) to 0.4 days ago (g = 43), oldest first.
            var at = now.AddDays(-(44 - g) * 0.4).AddMinutes(-3);
            // A rising trend with noise: the first game falls between 3 and 36, the floor of 3
            // catching negative sums, and the last between 65 and 104.
            int score = (int)Math.Max(3, 12 + g * 1.6 + random.Next(-15, 25));
            db.SubmitScore(ann, Board, score, at);
            db.RecordGame(ann, Board, score, at);
        }

        // The unlock times rise with the index and lie inside the 17.6 days of games above.
        db.Unlock(ann, GameServiceIds.ScoreAchievementId(0), now.AddDays(-15));
        db.Unlock(ann, GameServiceIds.ScoreAchievementId(1), now.AddDays(-9));
        db.Unlock(ann, GameServiceIds.ScoreAchievementId(2), now.AddDays(-4));
        db.Unlock(ann, GameServiceIds.DuckAchievementId(0), now.AddDays(-2));
        Console.WriteLine("demo store in " + folder);
        return 0;
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    /// <summary>
    /// Nearest rank, without interpolation: for 300 values and p = 0.95 it takes index 284, the
    /// 285th smallest; the median of 20 values is the 10th. The list must hold at least one value.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}

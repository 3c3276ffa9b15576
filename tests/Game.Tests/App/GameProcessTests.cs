/*
 * Starts the built game as a child process and judges it by exit code, output streams, log file
 * and stored preferences. Start points the child's home, config and state folders into a temporary
 * home, so LogPath and ConfigFolder are known and the user's own files stay out of it. Short runs
 * go through Finish; tests that send a signal wait for a log line first, call Signal, and read the
 * stored files only after the process has exited.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.App;

/// <summary>The real game as a child process: how it starts, fails and ends, seen from outside.</summary>
public sealed partial class GameProcessTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("skyfowl-proc-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    /// <summary>
    /// Handed to the game with --config-dir; GamePid also looks for this path to recognise the
    /// process, so it must stay unique to the test.
    /// </summary>
    private string ConfigFolder => Path.Combine(home, "config");

    /// <summary>
    /// Follows from the XDG_STATE_HOME set in Start; change the two together.
    /// </summary>
    private string LogPath => Path.Combine(home, "state", "skyfowl", "skyfowl.log");

    private Process Start(params string[] args) => Start("dotnet", [Path.Combine(AppContext.BaseDirectory, "Skyfowl.dll"), .. args]);

    private Process Start(string program, string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList does the quoting, so a path with spaces arrives as one argument.
        foreach (var arg in args) info.ArgumentList.Add(arg);
        info.Environment["HOME"] = home;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config-home");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        // Without these the game cannot open a window on the desktop of whoever runs the tests.
        // Tests that need a display supply one through env or xvfb-run.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        return Process.Start(info)!;
    }

    private static async Task<(int Code, string Out, string Err)> Finish(Process process)
    {
        // Both streams are read from the start, before the wait: a child that fills an unread pipe
        // blocks and would never exit. After 120 s the wait is cancelled and throws.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await output, await errors);
    }

    /// <summary>
    /// Pairs of arguments and the exact first line on standard error. The walk.txt in the third
    /// case need not exist, as the clash with --headless is what gets reported.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--script", "/no/such/walk.txt"], "Skyfowl: --script /no/such/walk.txt: no such file" },
        { ["--frames", "ten"], "Skyfowl: --frames needs a whole number of frames, 0 or more" },
        { ["--headless", "--script", "walk.txt"], "Skyfowl: --script needs a window; leave out --headless" },
        { ["--screenshot", "/no/such/x.png"], "Skyfowl: --screenshot /no/such/x.png: the folder /no/such does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public async Task A_bad_command_line_gives_one_reason_the_usage_and_exit_code_2(string[] args, string reason)
    {
        var (code, output, errors) = await Finish(Start(args));

        Assert.Equal(2, code);
        Assert.Equal("", output);
        var lines = errors.Split('\n');
        Assert.Equal(reason, lines[0]);
        Assert.Equal("usage: Skyfowl [options]", lines[1]);
        // This is how a .NET stack trace line begins, so its absence shows that no exception was
        // printed.
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)")]
    [InlineData(":987", "no display found (the X display :987 cannot be reached)")]
    public async Task Without_a_display_the_game_says_so_in_one_line_and_fails(string? display, string why)
    {
        if (!OperatingSystem.IsLinux()) return;
        display ??= "";
        // Start removes DISPLAY from the child's environment, so env sets it again just before
        // dotnet runs. The null case becomes an empty DISPLAY, which the expected message counts
        // as not set.
        var (code, output, errors) = await Finish(Start("env", [$"DISPLAY={display}", "dotnet", Path.Combine(AppContext.BaseDirectory, "Skyfowl.dll"),
            "--frames", "5", "--config-dir", ConfigFolder]));

        Assert.Equal(1, code);
        Assert.Equal("", output);
        // Comparing the whole text with its line end proves that this one line is all that was
        // written.
        Assert.Equal($"Skyfowl: {why}; --headless runs without a window\n", errors);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("INT")]
    public async Task A_signal_closes_the_game_as_the_window_would(string signal)
    {
        if (OperatingSystem.IsWindows()) return;
        // The frame count is so high that the signal, not the end of the run, should be what
        // closes the game.
        var game = Start("--headless", "--autoplay", "--frames", "100000000", "--config-dir", ConfigFolder);
        try
        {
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            // Waits for the title screen, so the signal meets a game that is already up and has
            // preferences to save.
            await WaitForLog("SkyfowlTitleScreenController::Awake");

            await Signal(game.Id, signal);
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await game.WaitForExitAsync(timeout.Token);

            Assert.Equal(0, game.ExitCode);
            var stderr = await errors;
            Assert.DoesNotContain(" ERROR ", stderr, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
            Assert.StartsWith("Skyfowl: ran ", await output, StringComparison.Ordinal);
            var log = ReadShared(LogPath);
            Assert.Contains($"Received SIG{signal}: closing as the window would", log, StringComparison.Ordinal);
            Assert.Contains("ScreenController::OnApplicationQuit preferences saved", log, StringComparison.Ordinal);
            // Opened only after the exit, so the value was really written to the folder; a fresh
            // start stores this switch as true.
            using var stored = PreferencesStore.Open(ConfigFolder);
            Assert.Equal("true", stored.GetString("musicIsOn"));
        }
        finally
        {
            // A failed check or a timeout gets here with the game still running; left alone it
            // would go on using the folder that Dispose deletes.
            if (!game.HasExited) game.Kill();
            game.Dispose();
        }
    }

    /// <summary>
    /// The fault as a player meets it: a best score made just now (the autosave waits 2 s) and a log-out
    /// or <c>kill</c> at once. In a virtual window, as the script player needs one; skipped where there is none.
    /// </summary>
    [Fact]
    public async Task A_best_score_made_just_before_a_kill_is_saved()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/xvfb-run")) return;
        var script = Path.Combine(home, "lose.txt");
        // Walks through the consent dialogs to the title, lets the bot play 3 s to score, then
        // makes it lose. The last wait of 600 s keeps the game alive until the signal arrives.
        File.WriteAllText(script, "until shown GDPRDialog1\nwait 1.5\nclick NoButton\nwait 0.8\nclick AgreeButton\nuntil scene TitleScene\nuntil shown PlayButton\nwait 1.5\nclick PlayButton\nuntil playing\nbot on\nwait 3\nbot lose\nuntil dead\nwait 600\n");
        var game = Start("/usr/bin/xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "Skyfowl.dll"),
            "--script", script, "--config-dir", ConfigFolder]);
        try
        {
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            var best = await WaitForLog("OnGameOverLost", TimeSpan.FromSeconds(150));
            // The started process is the xvfb-run wrapper, so its id is no use here: the signal
            // has to reach the game itself.
            await Signal(GamePid(), "TERM");
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await game.WaitForExitAsync(timeout.Token);
            await output;
            await errors;

            var scores = BestScores(ReadShared(LogPath));
            Assert.NotEmpty(scores);
            // With a best score of 0 the comparison with the stored value would prove little.
            Assert.True(scores.Max() > 0, "the bot scored nothing");
            using var stored = PreferencesStore.Open(ConfigFolder);
            Assert.Equal(scores.Max(), stored.GetInt("level1score"));
            Assert.Contains("Received SIGTERM", ReadShared(LogPath), StringComparison.Ordinal);
            _ = best;
        }
        finally
        {
            // Killing only the wrapper could leave the game and the virtual display running.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.Dispose();
        }
    }

    /// <summary>
    /// The game services' store holds scores too: a bot's run (throw-away preferences) keeps it out of the
    /// player's folder, a run with --config-dir keeps it in that folder, and a player's own run keeps it where it was.
    /// </summary>
    [Fact]
    public async Task The_services_store_goes_where_the_runs_preferences_go()
    {
        // The three runs share one home, and the last one creates this file, so the checks that it
        // is absent must come first.
        string shared = Path.Combine(home, "state", "skyfowl", "services.db");
        var (code, _, errors) = await Finish(Start("--headless", "--autoplay", "--frames", "60"));
        Assert.True(code == 0, errors);
        Assert.False(File.Exists(shared), "a bot's run wrote the player's services store");

        (code, _, errors) = await Finish(Start("--headless", "--frames", "60", "--config-dir", ConfigFolder));
        Assert.True(code == 0, errors);
        Assert.True(File.Exists(Path.Combine(ConfigFolder, "services.db")), "no store in the run's config folder");
        Assert.False(File.Exists(shared), "a run with its own config folder wrote the player's services store");

        (code, _, errors) = await Finish(Start("--headless", "--frames", "60"));
        Assert.True(code == 0, errors);
        Assert.True(File.Exists(shared), "a player's run lost its services store");
    }

    /// <summary>The game under the virtual display's wrapper, found by the config folder only this test uses.</summary>
    private int GamePid()
    {
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                var args = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0');
                // The wrapper's command line holds the config folder too, so the first argument
                // must also end in dotnet. In cmdline the arguments are separated by NUL
                // characters.
                if (args.Length > 1 && args[0].EndsWith("dotnet", StringComparison.Ordinal) && args.Contains(ConfigFolder)) return pid;
            }
            catch (IOException)
            {
                // Gone while looking.
            }
        }

        throw new InvalidOperationException("the game's process was not found");
    }

    /// <summary>
    /// Takes the name without SIG, as in TERM. It returns when the kill command has ended, not when
    /// the game has reacted, so callers wait for the exit themselves.
    /// </summary>
    private static async Task Signal(int pid, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        await kill.WaitForExitAsync();
    }

    /// <summary>
    /// Reads the whole log again every 20 ms and returns the text in which the words were found.
    /// After the limit, 60 s unless given, it throws, so a caller never goes on without them.
    /// </summary>
    private async Task<string> WaitForLog(string text, TimeSpan? within = null)
    {
        var deadline = DateTime.UtcNow + (within ?? TimeSpan.FromSeconds(60));
        while (DateTime.UtcNow < deadline)
        {
            var log = ReadShared(LogPath);
            if (log.Contains(text, StringComparison.Ordinal)) return log;
            await Task.Delay(20);
        }

        throw new TimeoutException($"the log never said \"{text}\"");
    }

    private static string ReadShared(string path)
    {
        // No file counts as an empty log, so WaitForLog can start before the game has created it.
        if (!File.Exists(path)) return "";
        // The game may still have the log open for writing, so the sharing mode must allow that or
        // the open could fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>The best score after each game over, as the progress store logged it.</summary>
    private static List<int> BestScores(string log) =>
        [.. BestScoreLine().Matches(log).Select(m => Math.Max(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)))];

    /// <summary>
    /// BestScores takes the larger of the two numbers: bestScore=10 newScore=25 gives 25, and so
    /// does bestScore=25 newScore=10.
    /// </summary>
    [GeneratedRegex(@"INFO  bestScore=(\d+) newScore=(\d+)")]
    private static partial Regex BestScoreLine();
}

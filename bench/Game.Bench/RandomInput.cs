/*
 * Loads the content once, then plays one random run per seed on hosts made by a factory, printing
 * a summary and the faults after each. Game state held in statics outlives a host, so it is reset
 * around every run to keep seeds independent.
 */
using System.Diagnostics;
using Skyfowl.Content;
using Skyfowl.Engine;
using Skyfowl.Game.Tests;
using Skyfowl.Game.Tests.Autoplay;

/// <summary>
/// The test suite's random player over many seeds: ten simulated minutes each through the real scenes.
/// Prints what each run reached and every fault it found; the exit code is 1 when any run found one.
/// </summary>
internal static class RandomInput
{
    public static int Run(int firstSeed, int seeds, double minutes)
    {
        ContentLibrary content;
        // The loading host is disposed at once; the content outlives it and is shared by all the
        // seeds.
        using (var loader = new HeadlessHost()) content = ContentLibrary.Load(loader.World, deferBackgrounds: false);

        int faulty = 0;
        var wall = new List<double>();
        for (int seed = firstSeed; seed < firstSeed + seeds; seed++)
        {
            var run = new RandomInputRun(seed, () =>
            {
                // Clears the statics before the host exists, so its scenes start from fresh state;
                // the scenes are registered before the first is loaded.
                GameStatics.Reset();
                var host = new HeadlessHost(registerScenes: w =>
                {
                    TitleScene.Register(w, content);
                    ScreenScenes.Register(w, content);
                });
                host.LoadScene(ScreenScenes.FirstScene);
                return host;
            });
            var clock = Stopwatch.StartNew();
            // The run takes seconds, so ten minutes become 600.
            run.Run(minutes * 60);
            clock.Stop();
            GameStatics.Reset();
            wall.Add(clock.Elapsed.TotalSeconds);
            // At 30 frames per second, 18,000 frames print as 10 minutes.
            Console.WriteLine($"random input seed {seed}: {run.Frames / 30.0 / 60.0:0.#} simulated minutes in {clock.Elapsed.TotalSeconds:0.00} s; "
                + $"{run.Actions} actions, {run.Sessions} sessions, {run.GamesStarted} games, {run.Quits} quits and {run.Wipes} wipes through their dialogs, "
                + $"{run.Probes} idle-menu probes, {run.InterstitialsSeen} full-screen ads; {run.Faults.Count} faults");
            foreach (var fault in run.Faults) Console.WriteLine("  " + fault);
            if (run.Faults.Count > 0) faulty++;
        }

        wall.Sort();
        // Takes the upper middle for an even count: 20 seeds read index 10.
        Console.WriteLine($"random input: {seeds} seeds, {faulty} with faults; median {wall[wall.Count / 2]:0.00} s of wall time per run");
        return faulty == 0 ? 0 : 1;
    }
}

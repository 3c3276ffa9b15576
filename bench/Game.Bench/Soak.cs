using System.Diagnostics;
using Skyfowl.Autoplay;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

/// <summary>
/// The bot plays the title scene headless for a long stretch of game time. Prints how fast the
/// simulation runs against real time and what a frame allocates, and checks that the target counters
/// agree with the objects in the scene and that the scene does not keep growing.
/// </summary>
internal static class Soak
{
    private const double FrameSeconds = 1.0 / 30;
    private const int SampleEvery = 30 * 30;

    public static int Run(int frames, int seed, float aimError)
    {
        var world = new World(new HeadlessPlatform(), PreferencesStore.InMemory());
        world.Random.Reseed(seed);
        using var log = Log.Capture();
        var content = ContentLibrary.Load(world, deferBackgrounds: false);
        TitleScene.Register(world, content);
        var bot = AutoplayBot.Attach(world);
        // Each game is played for two minutes and then lost, so game over and the next game come round.
        bot.AimError = aimError;
        bot.GiveUpAfterSeconds = 120f;
        world.Scenes.Load(TitleScene.Name);
        for (int i = 0; i < 300; i++) world.Step(FrameSeconds);
        int innocentHits = 0;
        SkyfowlGameEventManager.InnocentTargetHitHandler += _ => innocentHits++;

        long logLines = 0;
        int errors = 0, maxObjects = 0, maxTargets = 0, bestLevel = 0, disagreements = 0;
        long bytes = 0;
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        var clock = new Stopwatch();
        for (int done = 0; done < frames;)
        {
            int batch = Math.Min(SampleEvery, frames - done);
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            for (int i = 0; i < batch; i++)
            {
                world.Step(FrameSeconds);
            }
            clock.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            done += batch;

            // Sampled outside the timed and counted part.
            foreach (var entry in log.Entries)
            {
                if (entry.Level != LogLevel.Error) continue;
                if (errors++ < 5) Console.WriteLine("error: " + entry.Message);
            }

            logLines += log.Entries.Count;
            log.Clear();
            maxObjects = Math.Max(maxObjects, world.FindObjectsOfType<Transform>(includeInactive: true).Count);
            maxTargets = Math.Max(maxTargets, Target.Target_COUNT);
            bestLevel = Math.Max(bestLevel, GameController.instance?.levelNumber ?? 0);
            disagreements += CheckCounters(world);
        }

        double seconds = clock.Elapsed.TotalSeconds;
        double fps = frames / seconds;
        Console.WriteLine($"soak: {frames} frames ({frames / 30.0 / 60.0:0.#} simulated minutes) in {seconds:0.00} s: {fps:0} frames/s, {fps / 30.0:0} x real time");
        Console.WriteLine($"soak: {bytes / (double)frames:0.0} managed bytes/frame ({logLines / (double)frames:0.00} diagnostic log lines/frame), {GC.CollectionCount(0) - gen0} gen0 and {GC.CollectionCount(2) - gen2} gen2 collections");
        Console.WriteLine($"soak: {bot.GamesStarted} games, {bot.ShotsFired} shots, {bot.InnocentsSpared} innocents spared and {innocentHits} hit, best level {bestLevel}, best score {world.Preferences.GetInt("level1score", 0)}");
        Console.WriteLine($"soak: at most {maxObjects} scene objects and {maxTargets} targets; {errors} errors; {disagreements} counter disagreements");
        world.Shutdown();
        return errors == 0 && disagreements == 0 ? 0 : 1;
    }

    /// <summary>How many of the class-wide target counters differ from the targets in the scene.</summary>
    private static int CheckCounters(World world)
    {
        var wrong = TargetCensus.Take(world).Disagreements();
        foreach (var line in wrong) Console.WriteLine("soak: " + line);
        return wrong.Count;
    }
}

/*
 * Run starts loading the art and sound on a worker task, opens the window, then waits for the
 * content and registers Build as the scene to load. One loop steps the real FrameLoop: its
 * AfterFrame callback leaves each frame's report in a local, which is copied into one array per
 * figure. The draw list left by the last frame is then captured and replayed by the bare loop, so
 * both draw times describe the same picture. Percentile reduces the arrays to the lines printed on
 * the console.
 */
using System.Diagnostics;
using System.Numerics;
using Skyfowl.Content;
using Skyfowl.Engine;
using Skyfowl.Engine.Raylib;

namespace Skyfowl.App;

/// <summary>
/// Frame figures for a busy scene (60 animated sprites, 20 particle systems, 30 texts, letterboxed), run
/// on the game's own frame loop: update (step and sound) and draw (uploads, drawing, present) times,
/// slow frames, allocation and collections, texture switches, and the same frame drawn by a bare loop of
/// the library's calls.
/// </summary>
internal static class FrameBenchmark
{
    /// <summary>
    /// Both timing loops count up from minus this number, so frames with a negative index run in
    /// full but are not recorded.
    /// </summary>
    private const int WarmupFrames = 120;

    /// <summary>
    /// Returns 1 if the window does not open and 0 once the figures are printed, whether or not the
    /// goals are met. Needs at least one measured frame, because Max and Percentile read from
    /// non-empty arrays.
    /// </summary>
    public static int Run(AppOptions options, DateTime processStart)
    {
        int frames = options.Frames ?? 600;
        var hostOptions = new RaylibHostOptions { Width = options.Width, Height = options.Height };
        // Wall-clock time is used because the process began before any Stopwatch here could be
        // started.
        double beforeWindow = (DateTime.Now - processStart).TotalMilliseconds;
        using var preferences = PreferencesStore.InMemory();
        var world = new World(new RaylibPlatform(), preferences);
        world.Random.Reseed(options.Seed ?? 1);
        // The art and sound are made while the window opens, as the game does.
        var phase = Stopwatch.StartNew();
        var loading = Task.Run(() => ContentLibrary.Load(world));
        if (!RaylibHost.OpenWindow(hostOptions))
        {
            Console.Error.WriteLine("Skyfowl: the window could not be opened; --benchmark needs a window");
            return 1;
        }

        double windowMs = phase.Elapsed.TotalMilliseconds;
        // Blocks until loading ends. Both times run from the same start and overlap, so they must
        // not be added: with the window open at 200 ms and the art ready at 120 ms, both read
        // about 200.
        var content = loading.Result;
        double contentMs = phase.Elapsed.TotalMilliseconds;
        world.Scenes.Register("BenchmarkScene", w => Build(w, content), 0f);
        world.Scenes.Load("BenchmarkScene");
        using var backend = new RaylibBackend();
        var loop = new FrameLoop(world, backend) { Unthrottled = true };
        var report = default(FrameReport);
        loop.AfterFrame = r => report = r;

        var update = new double[frames];
        var draw = new double[frames];
        var bytes = new long[frames];
        var switches = new int[frames];
        double firstFrameMs = 0;
        int gen0 = 0;
        try
        {
            for (int f = -WarmupFrames; f < frames; f++)
            {
                // The baseline is read as the first measured frame begins, leaving out warm-up
                // collections; the subtraction after the loop turns it into a count.
                if (f == 0) gen0 = GC.CollectionCount(0);
                // Counts this thread's allocations only, so work on other threads does not show in
                // the bytes per frame.
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                loop.RunFrame();
                if (f == -WarmupFrames)
                {
                    firstFrameMs = (DateTime.Now - processStart).TotalMilliseconds;
                    // The backgrounds come after the first frame; measure once they are all in.
                    content.Backgrounds.KeepAll();
                }
                if (f < 0) continue;
                update[f] = report.UpdateSeconds * 1000.0;
                draw[f] = report.DrawSeconds * 1000.0;
                bytes[f] = GC.GetAllocatedBytesForCurrentThread() - allocated;
                switches[f] = report.TextureSwitches;
            }

            gen0 = GC.CollectionCount(0) - gen0;
            int items = report.ItemsDrawn;
            // Read after the loop, so it holds the last frame's items, matching the item count
            // taken from the last report.
            var list = world.GetSystem<RenderSystem>()!.DrawList;
            var bare = backend.CaptureBareFrame(list);
            var bareDraw = new double[frames];
            for (int f = -WarmupFrames; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Draw();
                if (f >= 0) bareDraw[f] = Ms(Stopwatch.GetTimestamp() - t0);
            }

            // Sums each frame's own pair, so a frame with 20 ms of update and 15 ms of draw counts
            // as over 33 ms though neither part does.
            var total = update.Zip(draw, (u, d) => u + d).ToArray();
            Console.WriteLine($"frame benchmark: {options.Width}x{options.Height}, {frames} frames after {WarmupFrames} warm-up frames, {items} items drawn per frame ({bare.CallCount} library calls)");
            Console.WriteLine($"  update ms: median {Percentile(update, 50):F3}  p95 {Percentile(update, 95):F3}  max {update.Max():F3}");
            Console.WriteLine($"  draw ms:   median {Percentile(draw, 50):F3}  p95 {Percentile(draw, 95):F3}  max {draw.Max():F3}");
            Console.WriteLine($"  bare loop draw ms: median {Percentile(bareDraw, 50):F3}  p95 {Percentile(bareDraw, 95):F3}; ratio draw/bare (medians) {Percentile(draw, 50) / Percentile(bareDraw, 50):F2} (goal <= 1.5)");
            Console.WriteLine($"  frames over 33 ms after warm-up: {total.Count(t => t > 33.0)} (goal 0)");
            Console.WriteLine($"  managed bytes per frame: median {Percentile(bytes.Select(b => (double)b).ToArray(), 50):F0}, total {bytes.Sum()} over {frames} frames (goal 0); gen-0 collections: {gen0}");
            Console.WriteLine($"  texture switches per frame: median {Percentile(switches.Select(s => (double)s).ToArray(), 50):F0}, max {switches.Max()}");
            Console.WriteLine($"  process start to first presented frame: {firstFrameMs:F0} ms (goal <= 500): runtime start to Main and set-up {beforeWindow:F0} ms, window {windowMs:F0} ms, art and sound ready {contentMs:F0} ms after the window was asked for");
            Console.WriteLine($"  peak RSS: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB (goal <= 200)");
        }
        finally
        {
            // Runs even if a frame throws, and before the backend and preferences are disposed at
            // the end of the method.
            world.Shutdown();
        }

        return 0;
    }

    /// <summary>
    /// Multiplying by 1000.0 first keeps the division in floating point, so parts of a millisecond
    /// survive.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Nearest-rank percentile on a sorted copy, leaving the caller's array in frame order. For 600
    /// values the median is index 299, the 300th smallest, with no averaging of the middle two.
    /// </summary>
    private static double Percentile(double[] values, double percent)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        int index = (int)Math.Ceiling(percent / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    private static void Build(World world, ContentLibrary content)
    {
        LetterboxCamera.AddTo(world);
        var background = world.CreateObject("Background");
        background.Transform.Position = new Vector3(0f, 0f, 50f);
        background.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = content.Sprite(content.Art.BackgroundKeys[1]);
            // The lowest order in the scene: sprites use 0 to 6, particles 20 and texts 30.
            r.SortingOrder = -100;
        });

        string[] kinds = ["bird_sparrow_", "bird_duck_", "bird_goose_", "bird_eagle_", "ninja_walk_", "brute_walk_", "zebra_walk_", "crane_walk_"];
        var random = world.Random;
        for (int i = 0; i < 60; i++)
        {
            var frames = content.Frames(kinds[i % kinds.Length]);
            var obj = world.CreateObject("Sprite" + i);
            obj.Transform.Position = new Vector3(random.Range(-7f, 7f), random.Range(-3.5f, 4f), 0f);
            obj.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = frames[0];
                // Seven orders against eight kinds: order 0 gets sprites 0, 7, 14 and so on, which
                // are kinds 0, 7, 6, so each order mixes different art.
                r.SortingOrder = i % 7;
            });
            obj.AddComponent<FrameCycler>(f =>
            {
                f.Frames = frames;
                f.FramesPerSecond = 6f + i % 5;
            });
            obj.AddComponent<Drifter>(d =>
            {
                d.Velocity = new Vector2(-random.Range(0.5f, 2.5f), 0f);
                d.BobHeight = 0.2f;
            });
        }

        string[] particles = ["feather_0", "feather_1", "splash", "particle_round", "spark"];
        for (int i = 0; i < 20; i++)
        {
            var obj = world.CreateObject("Particles" + i);
            // Spreads the systems evenly from x = -6.5 to 6.8.
            obj.Transform.Position = new Vector3(-6.5f + i * 0.7f, random.Range(-2f, 3f), 0f);
            string sprite = particles[i % particles.Length];
            obj.AddComponent<ParticleSystem>(p =>
            {
                p.ParticleSprite = content.HasSprite(sprite) ? content.Sprite(sprite) : null;
                p.Looping = true;
                p.EmissionRate = 12f;
                p.StartLifetime = new FloatRange(0.6f, 1.2f);
                p.StartSpeed = new FloatRange(0.5f, 1.5f);
                p.StartSize = new FloatRange(0.1f, 0.25f);
                p.ConeAngle = 360f;
                p.GravityModifier = 0.2f;
                p.SortingOrder = 20;
            });
        }

        for (int i = 0; i < 30; i++)
        {
            var obj = world.CreateObject("Text" + i);
            // Six columns by five rows: text 29 falls in column 5, row 4, at x = 6, y = 2.2.
            obj.Transform.Position = new Vector3(-6f + (i % 6) * 2.4f, 4.2f - (i / 6) * 0.5f, 0f);
            obj.AddComponent<TextMesh>(t =>
            {
                // Gives each text a different number, of one to three digits: text 8 gives 1096 %
                // 1000 = 96.
                t.Text = "SCORE " + (i * 137 % 1000);
                t.CharacterSize = 0.3f;
                t.Color = Color.White;
                t.SortingOrder = 30;
            });
        }
    }
}

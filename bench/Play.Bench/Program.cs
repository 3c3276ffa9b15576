using System.Diagnostics;
using Skyfowl.Autoplay;
using Skyfowl.Consent;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Engine.Raylib;
using Skyfowl.Hunt;
using Skyfowl.Play.Bench;

// The game as it is played: its own scenes from the first screen, the bot pressing the buttons and
// shooting, on the engine's frame loop, in the window or headless. One run per process, so start-up
// and peak memory are the run's own. Prints figures; asserts nothing.
//   --mode window|headless|bare|pictures   (bare: an empty world in the window, the baseline for the same session;
//                  pictures: the game played fast, each sampled frame drawn with and without the opaque shortcuts and
//                  the two pictures compared pixel by pixel)
//   --seconds S    real seconds of steady play measured in the window (default 30)
//   --frames N     frames of steady play measured headless (default 9000)
//   --targets N    raise the hunt's target limit to N (headless; shows how the physics step grows)
//   --size WxH     window size (default 1280x720); --seed S (default 7)
//   --cache DIR    where the made content is kept between runs (default: a folder in the temporary folder;
//                  the first run of a fresh folder makes it); --no-cache makes it in every run
//   --where        the bytes of steady play by frame phase, and the types the runtime's sampled allocations were
//   --memory       where the resident memory is at the run's milestones and at its peak
//   --smaps DIR    with --memory: the resident pages per mapping at each milestone, a file each in DIR
//   --assemblies   each assembly as it loads, with the game code that asked for it
//   --log          the game's warnings and errors on stderr
//   --returning    a player who answered the consent dialog in an earlier run (no dialog, no fetch of its texts)
//   --runs N       run N times, each in a fresh process, and print the medians of their figures
//   --fps N        hold the window run to N frames a second as the game does (default: as fast as it draws)
//   --dump S       print the draw list of the frame S seconds into steady play
//   --plain        draw every item blended and in full, without the opaque shortcuts
//   --alternate    every other frame of steady play drawn as --plain, with figures of its own
//   --journey      headless: beside the bot's hunt, a player's own turns again and again (pause and resume,
//                  lives lost, game over and a new game), with the bytes of each state printed apart
var processStart = Process.GetCurrentProcess().StartTime;
if (args.Contains("--log")) Log.ConsoleLevel = LogLevel.Warning;
if (args.Contains("--assemblies")) Mappings.TraceAssemblyLoads();
string mode = Arg(args, "--mode") ?? "window";
int seed = int.Parse(Arg(args, "--seed") ?? "7");
var size = (Arg(args, "--size") ?? "1280x720").Split('x');
int width = int.Parse(size[0]), height = int.Parse(size[1]);
int targets = int.Parse(Arg(args, "--targets") ?? "0");

if (Arg(args, "--runs") is { } runs) return Runs.Repeat(int.Parse(runs), args);

var options = new PlayOptions(mode, seed, width, height, targets,
    double.Parse(Arg(args, "--seconds") ?? "30"), int.Parse(Arg(args, "--frames") ?? "9000"), processStart) {
    SampleAllocations = args.Contains("--where"),
    ProbeMemory = args.Contains("--memory"),
    DumpAtSeconds = Arg(args, "--dump") is { } dump ? double.Parse(dump) : null,
    FramesPerSecond = int.Parse(Arg(args, "--fps") ?? "0"),
    PlainDrawing = args.Contains("--plain"),
    Alternate = args.Contains("--alternate"),
    MappingsFolder = Arg(args, "--smaps"),
    Returning = args.Contains("--returning"),
    Journey = args.Contains("--journey"),
    CacheDirectory = args.Contains("--no-cache") ? null : Arg(args, "--cache") ?? Path.Combine(Path.GetTempPath(), "skyfowl-play-bench-cache"),
};
return mode switch
{
    "window" or "bare" => PlayRun.Windowed(options),
    "headless" => PlayRun.Headless(options),
    "pictures" => PlayRun.Pictures(options),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Play.Bench --mode window|headless|bare [--seconds S] [--frames N] [--targets N] [--size WxH] [--seed S]");
    return 2;
}

static string? Arg(string[] args, string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

namespace Skyfowl.Play.Bench
{
    internal sealed record PlayOptions(string Mode, int Seed, int Width, int Height, int Targets, double Seconds, int Frames, DateTime ProcessStart)
    {
        public bool SampleAllocations { get; init; }

        /// <summary>Drives pauses, lost lives, game overs and new games beside the bot's hunt (headless).</summary>
        public bool Journey { get; init; }

        /// <summary>Samples where the resident memory is, and prints it at its peak and at the run's milestones.</summary>
        public bool ProbeMemory { get; init; }

        /// <summary>A player whose consent answer is stored from an earlier run.</summary>
        public bool Returning { get; init; }

        /// <summary>With <see cref="ProbeMemory"/>: the folder each milestone's resident pages per mapping go to.</summary>
        public string? MappingsFolder { get; init; }

        /// <summary>Where the game's made content is kept between runs, as the game keeps it in the user's cache; null makes it each run.</summary>
        public string? CacheDirectory { get; init; }

        /// <summary>Every item drawn blended and in full, as without the opaque shortcuts (for before/after figures in one build).</summary>
        public bool PlainDrawing { get; init; }

        /// <summary>Every other frame of steady play drawn as with <see cref="PlainDrawing"/>, its figures apart.</summary>
        public bool Alternate { get; init; }

        /// <summary>Frames a second the window run is held to, as the game holds them; 0 runs as fast as it can draw.</summary>
        public int FramesPerSecond { get; init; }

        /// <summary>Seconds into steady play at which one frame's draw list is printed; null prints none.</summary>
        public double? DumpAtSeconds { get; init; }
    }

    internal static class PlayRun
    {
        // Steady play starts this long after the first game begins.
        private const double WarmupSeconds = 5.0;

        public static int Windowed(PlayOptions options)
        {
            var hostOptions = new RaylibHostOptions { Width = options.Width, Height = options.Height };
            using var memory = options.ProbeMemory ? new MemoryProbe { MappingsFolder = options.MappingsFolder } : null;
            using var preferences = PreferencesStore.InMemory();
            if (options.Returning) preferences.SetString(GDPRDialogController.PreferenceKey, "0");
            bool bare = options.Mode == "bare";
            MemoryProbe.Phase = "building the world, opening the window";
            var building = Task.Run(() => bare ? new World(new RaylibPlatform(), preferences) : CreateWorld(new RaylibPlatform(), preferences, options));
            RaylibHost.OpenWindow(hostOptions);
            memory?.Mark("window open");
            var world = building.Result;
            memory?.Mark("world built");
            MemoryProbe.Phase = "first frame";
            using var audio = new RaylibAudio();
            using var backend = new RaylibBackend(audio);
            var loop = new FrameLoop(world, backend) { Unthrottled = true };
            var report = default(FrameReport);
            loop.AfterFrame = r => report = r;
            // Sized for 1000 frames a second (a bare window's frame is about 1 ms); a list that outgrows it grows
            // between the measured parts of two frames.
            var figures = new Figures((int)(options.Seconds * 1000) + 4000);
            var plainFigures = new Figures(options.Alternate ? (int)(options.Seconds * 500) + 2000 : 0);
            var clock = Stopwatch.StartNew();
            double firstFrameMs = 0;
            double? steadySince = null;
            double busiestItems = -1, busiestRatio = 0, busiestMs = 0, busiestBareMs = 0;
            var switchFrames = new List<double>(64);
            // A switch's cost may land in the frames just after it (first draws of the new scene): the worst of four.
            int switchFramesLeft = 0;
            (double Ms, string Text) switchSplit = (0, "");
            string scene = world.Scenes.ActiveSceneName;
            using var sampler = options.SampleAllocations && !bare ? new AllocationSampler() : null;
            var phases = sampler is not null ? new PhaseBytes() : null;
            // Phase times are cheap and tell what a slow frame's update was.
            world.MeasurePhases = true;
            var slow = new List<string>(64);
            int slowFrames = 0;
            backend.Renderer.MeasureSteps = true;
            backend.Renderer.OpaqueShortcuts = !options.PlainDrawing;
            var steps = new FrameSteps((int)(options.Seconds * 1000) + 4000);
            var plainSteps = new FrameSteps(options.Alternate ? (int)(options.Seconds * 500) + 2000 : 0);
            var firstDraws = new FirstDraws();
            double slot = options.FramesPerSecond > 0 ? 1.0 / options.FramesPerSecond : 0;
            bool midHuntMarked = false;
            try
            {
                while (!loop.IsOver)
                {
                    long allocated = GC.GetAllocatedBytesForCurrentThread();
                    int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
                    var frameStart = DateTime.Now;
                    FrameSteps.BeforeFrame();
                    double slotStart = clock.Elapsed.TotalSeconds;
                    loop.RunFrame();
                    double ms = (report.UpdateSeconds + report.DrawSeconds) * 1000.0;
                    // As the game runs: the rest of the frame's slot asleep (the loop itself is unthrottled, so the figures hold no wait).
                    if (slot > 0 && clock.Elapsed.TotalSeconds - slotStart < slot) Thread.Sleep(TimeSpan.FromSeconds(slot - (clock.Elapsed.TotalSeconds - slotStart)));
                    if (loop.FramesRun == 1)
                    {
                        // Presented at the end of the frame's drawing, whatever the loop does after it.
                        firstFrameMs = (frameStart - options.ProcessStart).TotalMilliseconds + ms;
                        memory?.Mark("first frame presented");
                        MemoryProbe.Phase = "first screen";
                        continue;
                    }

                    if (world.Scenes.ActiveSceneName != scene)
                    {
                        scene = world.Scenes.ActiveSceneName;
                        switchFrames.Add(ms);
                        switchSplit = SwitchSplit(ms, report, backend.Renderer.LastSteps, switchSplit);
                        memory?.Mark("switched to " + scene);
                        MemoryProbe.Phase = scene;
                        switchFramesLeft = 3;
                    }
                    else if (switchFramesLeft > 0)
                    {
                        switchFramesLeft--;
                        if (ms > switchFrames[^1]) switchSplit = SwitchSplit(ms, report, backend.Renderer.LastSteps, switchSplit);
                        switchFrames[^1] = Math.Max(switchFrames[^1], ms);
                    }

                    if (bare)
                    {
                        if (clock.Elapsed.TotalSeconds > 1.0)
                        {
                            figures.Add(ms, GC.GetAllocatedBytesForCurrentThread() - allocated, GC.CollectionCount(0) - gen0);
                            string spent = steps.Add(report.DrawSeconds, backend.Renderer.LastSteps, ms > 33.0);
                            if (ms > 33.0 && slowFrames++ < 20) slow.Add($"{clock.Elapsed.TotalSeconds:F1} s: {ms:F1} ms ({spent})");
                        }

                        if (clock.Elapsed.TotalSeconds > 1.0 + options.Seconds) break;
                        continue;
                    }

                    bool playing = GameController.CurrentState == GameController.GameState.Playing;
                    if (steadySince is null && playing)
                    {
                        steadySince = clock.Elapsed.TotalSeconds;
                        memory?.Mark("first game starts");
                        MemoryProbe.Phase = "hunt";
                    }
                    bool warm = steadySince is { } started && clock.Elapsed.TotalSeconds - started >= WarmupSeconds;
                    bool newDraw = firstDraws.Add(world.GetSystem<RenderSystem>()!.DrawList, warm);
                    if (newDraw) firstDraws.Note($"{clock.Elapsed.TotalSeconds - (steadySince ?? 0):F1} s, {ms:F1} ms (draw {report.DrawSeconds * 1000:F1}, submit {backend.Renderer.LastSteps.SubmitSeconds * 1000:F1})");
                    if (steadySince is not { } since || !warm) continue;
                    if (sampler is not null) sampler.Sampling = true;
                    long frameBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
                    bool plainFrame = options.Alternate && !backend.Renderer.OpaqueShortcuts;
                    if (plainFrame) plainFigures.Add(ms, frameBytes, GC.CollectionCount(0) - gen0);
                    else figures.Add(ms, frameBytes, GC.CollectionCount(0) - gen0);
                    // Frame by frame in turn, so both ways of drawing meet the same load.
                    if (options.Alternate) backend.Renderer.OpaqueShortcuts = !backend.Renderer.OpaqueShortcuts;
                    phases?.Add(world.Timings, frameBytes);
                    if (options.DumpAtSeconds is { } dumpAt && clock.Elapsed.TotalSeconds - since - WarmupSeconds >= dumpAt)
                    {
                        options = options with { DumpAtSeconds = null };
                        FrameDump.Print(world.GetSystem<RenderSystem>()!.DrawList, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
                    }

                    string spentOn = (plainFrame ? plainSteps : steps).Add(report.DrawSeconds, backend.Renderer.LastSteps, ms > 33.0);
                    if (ms > 33.0 && slowFrames++ < 40)
                    {
                        slow.Add($"{clock.Elapsed.TotalSeconds - since:F1} s: {ms:F1} ms (update {report.UpdateSeconds * 1000:F1}, draw {report.DrawSeconds * 1000:F1}: {spentOn}{(newDraw ? ", a new kind of draw" : "")}{LongestPhase(world.Timings, report.UpdateSeconds)}; "
                            + $"collections {GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}; {frameBytes} B; {GameController.CurrentState})");
                    }

                    if (report.ItemsDrawn > busiestItems)
                    {
                        // Outside the figures: this frame's draw list drawn by the renderer and as bare library calls, in turn.
                        busiestItems = report.ItemsDrawn;
                        if (sampler is not null) sampler.Sampling = false;
                        (busiestMs, busiestBareMs) = CompareWithBare(world, backend);
                        busiestRatio = busiestMs / busiestBareMs;
                    }

                    if (!midHuntMarked && clock.Elapsed.TotalSeconds - since > WarmupSeconds + options.Seconds / 2)
                    {
                        midHuntMarked = true;
                        memory?.Mark("in the hunt");
                    }

                    if (clock.Elapsed.TotalSeconds - since > WarmupSeconds + options.Seconds) break;
                }
            }
            finally
            {
                memory?.Mark("end of the run");
                world.Shutdown();
            }

            // Taken before the figures are sorted for printing, which needs copies of them.
            double peakRss = Process.GetCurrentProcess().PeakWorkingSet64 / 1e6;
            Console.WriteLine($"play bench ({options.Mode}): {options.Width}x{options.Height}, seed {options.Seed}, {figures.Count} frames of steady play");
            figures.Print();
            if (options.Alternate)
            {
                Console.WriteLine("  the other frames, drawn blended and in full:");
                plainFigures.Print();
                plainSteps.Print();
            }

            if (!bare) Console.WriteLine($"  busiest frame ({busiestItems} items): renderer {busiestMs:F3} ms, bare replay {busiestBareMs:F3} ms, ratio {busiestRatio:F2}");
            if (switchFrames.Count > 0) Console.WriteLine($"  scene-switch frames ms (worst of the switch and the 3 frames after): {string.Join(", ", switchFrames.Select(s => s.ToString("F1")))}; the worst: {switchSplit.Text}");
            steps.Print();
            firstDraws.Print();
            foreach (var line in slow) Console.WriteLine($"  slow frame at {line}");
            sampler?.Print();
            phases?.Print();
            Console.WriteLine($"  start to first presented frame: {firstFrameMs:F0} ms");
            Console.WriteLine($"  peak RSS: {peakRss:F0} MB");
            Console.WriteLine(audio.Available ? $"  music streamed: {audio.FramesStreamed} frames" : "  music streamed: no sound device");
            Console.WriteLine($"RESULT mode={options.Mode} median={figures.Percentile(50):F3} p95={figures.Percentile(95):F3} max={figures.Max:F3} over33={figures.Over(33)} bytes={figures.BytesPerFrame:F2} gen0={figures.Gen0PerFrame:F5} ratio={busiestRatio:F2} start={firstFrameMs:F0} rss={peakRss:F0} switchmax={(switchFrames.Count > 0 ? switchFrames.Max() : 0):F1} streamed={audio.FramesStreamed}"
                + (options.Alternate ? $" plainmedian={plainFigures.Percentile(50):F3} plainp95={plainFigures.Percentile(95):F3} plainmax={plainFigures.Max:F3} plainover33={plainFigures.Over(33)}" : ""));
            return 0;
        }

        public static int Pictures(PlayOptions options)
        {
            using var preferences = PreferencesStore.InMemory();
            RaylibHost.OpenWindow(new RaylibHostOptions { Width = options.Width, Height = options.Height });
            var world = CreateWorld(new RaylibPlatform(), preferences, options);
            using var backend = new RaylibBackend();
            // Game time runs fast, so one run meets every screen and level; the picture needs no real-time pacing.
            var loop = new FrameLoop(world, backend) { Unthrottled = true, FixedFrameSeconds = 0.05 };
            var renderer = backend.Renderer;
            var clock = Stopwatch.StartNew();
            int compared = 0, differing = 0, worstPixels = 0, withHidden = 0, withOpaque = 0;
            var scenes = new HashSet<string>();
            try
            {
                while (!loop.IsOver && clock.Elapsed.TotalSeconds < options.Seconds)
                {
                    loop.RunFrame();
                    if (loop.FramesRun % 25 != 0) continue;
                    var list = world.GetSystem<RenderSystem>()!.DrawList;
                    renderer.OpaqueShortcuts = false;
                    var plain = renderer.DrawPicture(list);
                    renderer.OpaqueShortcuts = true;
                    var quick = renderer.DrawPicture(list);
                    if (renderer.ItemsHidden > 0) withHidden++;
                    if (renderer.OpaqueItemsDrawn > 0) withOpaque++;
                    int pixels = 0;
                    for (int i = 0; i < plain.Length; i += 4)
                    {
                        if (plain.AsSpan(i, 4).SequenceEqual(quick.AsSpan(i, 4))) continue;
                        pixels++;
                    }

                    compared++;
                    scenes.Add($"{world.Scenes.ActiveSceneName}/{GameController.CurrentState}/level {GameController.instance?.levelNumber}");
                    if (pixels == 0) continue;
                    differing++;
                    worstPixels = Math.Max(worstPixels, pixels);
                    if (differing <= 5) Console.WriteLine($"  frame {loop.FramesRun} ({world.Scenes.ActiveSceneName}, {GameController.CurrentState}): {pixels} pixels differ");
                }
            }
            finally
            {
                world.Shutdown();
            }

            Console.WriteLine($"  seen: {string.Join(", ", scenes.Order())}");
            Console.WriteLine($"RESULT mode=pictures size={options.Width}x{options.Height} compared={compared} hiding={withHidden} opaque={withOpaque} differing={differing} worstpixels={worstPixels}");
            return 0;
        }

        public static int Headless(PlayOptions options)
        {
            using var preferences = PreferencesStore.InMemory();
            var world = CreateWorld(new HeadlessPlatform(options.Width, options.Height), preferences, options);
            var journey = options.Journey ? new JourneyBytes(world) : null;
            using var backend = new HeadlessBackend();
            var loop = new FrameLoop(world, backend) { Unthrottled = true };
            var report = default(FrameReport);
            loop.AfterFrame = r => report = r;
            // Sized up front, so the figures themselves allocate nothing while they are taken.
            var figures = new Figures(options.Frames);
            var physics = new List<double>(options.Frames);
            var targetCounts = new List<int>(options.Frames);
            int warmupFrames = (int)(WarmupSeconds / HeadlessHost.FrameSeconds);
            int? steadyFrom = null;
            var wall = new Stopwatch();
            using var sampler = options.SampleAllocations ? new AllocationSampler() : null;
            var phases = sampler is not null ? new PhaseBytes() : null;
            world.MeasurePhases = phases is not null;
            try
            {
                while (!loop.IsOver)
                {
                    if (options.Targets > 0) RaiseTargetLimit(options.Targets);
                    long allocated = GC.GetAllocatedBytesForCurrentThread();
                    int gen0 = GC.CollectionCount(0);
                    var stepping = world.GetSystem<PhysicsSystem>()?.TimeStepping ?? TimeSpan.Zero;
                    bool measuring = steadyFrom is { } from && loop.FramesRun - from >= warmupFrames;
                    if (measuring) wall.Start();
                    if (sampler is not null) sampler.Sampling = measuring;
                    loop.RunFrame();
                    wall.Stop();
                    if (steadyFrom is null && GameController.CurrentState == GameController.GameState.Playing)
                    {
                        steadyFrom = loop.FramesRun;
                        // A crowd stays a crowd: the bot stops shooting once the game is under way.
                        if (options.Targets > 0) world.GetSystem<AutoplayBot>()!.Active = false;
                    }
                    if (!measuring) continue;
                    long frameBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
                    figures.Add(report.UpdateSeconds * 1000.0, frameBytes, GC.CollectionCount(0) - gen0);
                    phases?.Add(world.Timings, frameBytes);
                    journey?.Add(world, frameBytes);
                    physics.Add(((world.GetSystem<PhysicsSystem>()?.TimeStepping ?? TimeSpan.Zero) - stepping).TotalMilliseconds);
                    targetCounts.Add(Target.Target_COUNT);
                    if (figures.Count >= options.Frames) break;
                }
            }
            finally
            {
                world.Shutdown();
            }

            double simulated = figures.Count * HeadlessHost.FrameSeconds;
            double speed = simulated / wall.Elapsed.TotalSeconds;
            double meanTargets = targetCounts.Count > 0 ? targetCounts.Average() : 0;
            double physicsMs = physics.Count > 0 ? physics.Average() : 0;
            Console.WriteLine($"play bench (headless): seed {options.Seed}, {figures.Count} frames of steady play ({simulated:F0} s simulated) in {wall.Elapsed.TotalSeconds:F2} s: {speed:F0}x real time");
            figures.Print();
            Console.WriteLine($"  targets: mean {meanTargets:F1}, max {(targetCounts.Count > 0 ? targetCounts.Max() : 0)}; physics per frame: mean {physicsMs:F4} ms ({(meanTargets > 0 ? physicsMs * 1000 / meanTargets : 0):F2} us per target)");
            Console.WriteLine($"  peak RSS: {Process.GetCurrentProcess().PeakWorkingSet64 / 1e6:F0} MB");
            sampler?.Print();
            phases?.Print();
            journey?.Print();

            Console.WriteLine($"RESULT mode=headless targets={options.Targets} meantargets={meanTargets:F1} speed={speed:F0} median={figures.Percentile(50):F4} max={figures.Max:F3} bytes={figures.BytesPerFrame:F2} gen0={figures.Gen0PerFrame:F5} physics={physicsMs:F4} rss={Process.GetCurrentProcess().PeakWorkingSet64 / 1e6:F0}");
            return 0;
        }

        /// <summary>Where the worst scene-switch frame so far went.</summary>
        private static (double, string) SwitchSplit(double ms, FrameReport report, DrawSteps steps, (double Ms, string Text) worst)
        {
            if (ms <= worst.Ms) return worst;
            double upload = report.DrawSeconds - steps.SubmitSeconds - steps.FlushSeconds - steps.PresentSeconds;
            return (ms, $"{ms:F1} ms: update {report.UpdateSeconds * 1000:F1}, upload {upload * 1000:F1}, submit {steps.SubmitSeconds * 1000:F1}, present {steps.PresentSeconds * 1000:F1}");
        }

        private static string LongestPhase(FrameTimings timings, double updateSeconds)
        {
            if (updateSeconds < 0.004) return "";
            var longest = Enum.GetValues<FramePhase>().MaxBy(timings.Seconds);
            return $", update mostly {longest} {timings.Seconds(longest) * 1000:F1}";
        }

        /// <summary>Many more targets at once than the levels allow, and a game that never ends for want of lives.</summary>
        private static void RaiseTargetLimit(int limit)
        {
            GameController.CHEAT_MODE = true;
            if (GameController.instance is not { } game) return;
            game.MAX_TARGETS = limit;
            game.currentMaxFlyingTargets = limit / 2;
            game.currentMaxWalkingTargets = limit - limit / 2;
            game.currentMaxTargetsOnScreen = limit;
            game.targetInvocationTimeInSeconds = 0.05f;
        }

        private static (double Renderer, double Bare) CompareWithBare(World world, RaylibBackend backend)
        {
            var list = world.GetSystem<RenderSystem>()!.DrawList;
            var bare = backend.CaptureBareFrame(list);
            const int Rounds = 15;
            var drawn = new double[Rounds];
            var bareDrawn = new double[Rounds];
            for (int i = 0; i < Rounds; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                backend.DrawFrame(list, null);
                long t1 = Stopwatch.GetTimestamp();
                bare.Draw();
                long t2 = Stopwatch.GetTimestamp();
                drawn[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                bareDrawn[i] = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
            }

            Array.Sort(drawn);
            Array.Sort(bareDrawn);
            return (drawn[Rounds / 2], bareDrawn[Rounds / 2]);
        }

        /// <summary>The world as the game makes it, its code compiled ahead on a worker as the game does.</summary>
        private static World CreateWorld(IPlatform platform, PreferencesStore preferences, PlayOptions options)
        {
            _ = CodeWarmup.Start(typeof(TitleScene).Assembly, typeof(World).Assembly);
            GameSettings.Load(null);
            var world = new World(platform, preferences);
            world.App.ProductName = GameInfo.ProductName;
            world.Random.Reseed(options.Seed);
            var content = ContentLibrary.Load(world, cache: options.CacheDirectory is { } folder ? new ContentCache(folder) : null);
            TitleScene.Register(world, content);
            ScreenScenes.Register(world, content);
            RateDialogResource.Register(world, content);
            AutoplayBot.Attach(world);
            world.Scenes.Load(ScreenScenes.FirstScene);
            return world;
        }
    }

    internal static class Runs
    {
        /// <summary>Runs this benchmark again in fresh processes and prints each figure's median over the runs.</summary>
        public static int Repeat(int count, string[] args)
        {
            var rest = new List<string>(args);
            int at = rest.IndexOf("--runs");
            rest.RemoveRange(at, 2);
            var values = new Dictionary<string, List<double>>();
            var labels = new List<string>();
            for (int run = 0; run < count; run++)
            {
                var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
                foreach (var arg in rest) start.ArgumentList.Add(arg);
                using var process = Process.Start(start)!;
                string output = process.StandardOutput.ReadToEnd();
                process.WaitForExit();
                string? result = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
                if (result is null)
                {
                    Console.Error.WriteLine($"run {run + 1} printed no figures (exit code {process.ExitCode})");
                    continue;
                }

                Console.WriteLine(result);
                foreach (var pair in result["RESULT ".Length..].Split(' '))
                {
                    var (key, text) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
                    if (!double.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out double value)) continue;
                    if (!values.TryGetValue(key, out var list)) values[key] = list = new List<double>();
                    if (!labels.Contains(key)) labels.Add(key);
                    list.Add(value);
                }
            }

            Console.WriteLine($"MEDIANS of {count} runs ({string.Join(' ', rest)}): " + string.Join(' ', labels.Select(k =>
            {
                var sorted = values[k].Order().ToList();
                return $"{k}={sorted[sorted.Count / 2]:0.####}";
            })));
            return 0;
        }
    }

    internal sealed class Figures(int capacity)
    {
        // Milliseconds as floats: half the memory, far finer than the figures are printed.
        private readonly List<float> ms = new(capacity);
        private long bytes;
        private long collections;

        public int Count => ms.Count;

        public double Max => ms.Count > 0 ? ms.Max() : 0;

        public double BytesPerFrame => ms.Count > 0 ? bytes / (double)ms.Count : 0;

        public double Gen0PerFrame => ms.Count > 0 ? collections / (double)ms.Count : 0;

        public void Add(double frameMs, long frameBytes, int gen0)
        {
            ms.Add((float)frameMs);
            bytes += frameBytes;
            collections += gen0;
        }

        public int Over(double limit) => ms.Count(m => m > limit);

        public double Percentile(double percent)
        {
            if (ms.Count == 0) return 0;
            var sorted = ms.OrderBy(v => v).ToArray();
            int index = (int)Math.Ceiling(percent / 100.0 * sorted.Length) - 1;
            return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
        }

        public void Print()
        {
            Console.WriteLine($"  frame ms: median {Percentile(50):F3}  p95 {Percentile(95):F3}  max {Max:F3}; over 33 ms: {Over(33)}");
            Console.WriteLine($"  managed bytes per frame: {BytesPerFrame:F2}; gen-0 collections per frame: {Gen0PerFrame:F5}");
        }
    }
}

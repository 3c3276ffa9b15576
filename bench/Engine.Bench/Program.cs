/*
 * Measures what the engine adds per behaviour and frame by timing world steps and then the same
 * objects' Work method in a bare loop. Run builds a scene through BenchScene, warms it up, and
 * repeats three timed passes: frames alone, the loop alone, and the loop after each frame. Each
 * pass is scaled to nanoseconds per component per frame, and the medians over the runs are printed
 * with ratios. The world is kept across the runs, so each continues from the state the last one
 * left.
 */
using System.Diagnostics;
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Engine.Bench;

// Engine frame cost. "core": N behaviours, each with a per-frame step and a pending delayed invocation.
// "full": the same, and each also runs a tween and an animator, and one in five has a kinematic body
// with a trigger crossing static triggers. Both are compared with a plain loop of virtual calls over
// the same objects in the same run.
int components = ArgValue(args, "--components", 1000);
int frames = ArgValue(args, "--frames", 10_000);
int runs = ArgValue(args, "--runs", 5);
// Takes the word after --scenario, or "all" when there is none; an unknown name matches neither
// test below and runs nothing.
string only = args.SkipWhile(a => a != "--scenario").Skip(1).FirstOrDefault() ?? "all";

if (only is "all" or "core") Run("core", full: false);
if (only is "all" or "full") Run("full", full: true);

void Run(string name, bool full)
{
    var world = new World(new HeadlessPlatform(), PreferencesStore.InMemory()) { MeasurePhases = true };
    var stepped = BenchScene.Build(world, components, full);
    const double frameSeconds = 1.0 / 30;
    // These frames cover about 67 simulated seconds, well past the longest first delay of 1.24, so
    // repeating calls and tweens are already under way when counting starts.
    for (int i = 0; i < 2_000; i++) world.Step(frameSeconds);

    var total = new List<double>();
    var update = new List<double>();
    var loop = new List<double>();
    var interleaved = new List<double>();
    var bytes = new List<double>();
    var phases = new Dictionary<FramePhase, List<double>>();
    for (int run = 0; run < runs; run++)
    {
        double updateSeconds = 0;
        // Everything the measurement itself needs is made before the allocation count starts.
        var phaseSeconds = new double[BenchScene.ReportedPhases.Length];
        var watch = new Stopwatch();
        // Counts only this thread's allocations, so work done on other threads would not show up.
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int f = 0; f < frames; f++)
        {
            world.Step(frameSeconds);
            // The timings are read after each step and summed here, because the totals are wanted
            // for the whole run.
            updateSeconds += world.Timings.UpdateSeconds;
            for (int p = 0; p < phaseSeconds.Length; p++) phaseSeconds[p] += world.Timings.Seconds(BenchScene.ReportedPhases[p]);
        }

        watch.Stop();
        bytes.Add((double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames);
        // Turns seconds into nanoseconds per component per frame: 10,000 frames of 1000 components
        // give a factor of 100, so 0.05 seconds becomes 5 ns. The cast keeps large settings from
        // overflowing an int product.
        double perComponentFrame = 1e9 / ((double)frames * components);
        total.Add(watch.Elapsed.TotalSeconds * perComponentFrame);
        update.Add(updateSeconds * perComponentFrame);
        for (int p = 0; p < phaseSeconds.Length; p++)
        {
            // The first run creates each phase's list; later runs append to it, giving one value
            // per run for the median.
            var phase = BenchScene.ReportedPhases[p];
            (phases.TryGetValue(phase, out var l) ? l : phases[phase] = new()).Add(phaseSeconds[p] * perComponentFrame);
        }

        watch.Restart();
        for (int f = 0; f < frames; f++)
        {
            // Work is virtual and does the same arithmetic as the per-frame step; a change to one
            // must be made in the other or the ratio loses its meaning.
            for (int i = 0; i < stepped.Count; i++) stepped[i].Work();
        }

        watch.Stop();
        loop.Add(watch.Elapsed.TotalSeconds * perComponentFrame);

        // The same loop once after each frame, so it meets the caches a busy frame leaves behind.
        long loopTicks = 0;
        for (int f = 0; f < frames; f++)
        {
            world.Step(frameSeconds);
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < stepped.Count; i++) stepped[i].Work();
            // Only the loop lies between the two timestamps; the frame before it is left out.
            loopTicks += Stopwatch.GetTimestamp() - start;
        }

        interleaved.Add(loopTicks / (double)Stopwatch.Frequency * perComponentFrame);
    }

    double plain = Median(loop);
    Console.WriteLine($"[{name}] components={components} frames/run={frames} runs={runs} (medians of the runs)");
    Console.WriteLine($"  whole frame:        {Median(total):F2} ns per component per frame (runs: {string.Join(", ", total.Select(v => v.ToString("F2")))})");
    Console.WriteLine($"  update part:        {Median(update):F2} ns per component per frame (per-frame steps, delayed calls, routines)");
    foreach (var (phase, values) in phases) Console.WriteLine($"  {phase,-19} {Median(values):F2} ns per component per frame");
    double between = Median(interleaved);
    Console.WriteLine($"  plain virtual loop: {plain:F2} ns per component per frame back to back; {between:F2} run once after each frame");
    Console.WriteLine($"  ratio update/loop:  {Median(update) / plain:F2} against the back-to-back loop (goal <= 3), {Median(update) / between:F2} against the loop after each frame; whole frame/loop: {Median(total) / plain:F2}");
    Console.WriteLine($"  allocated:          {Median(bytes):F1} bytes per frame in the steady state (goal 0)");
    // The counters are not reset between passes, so they include the warm-up and the frames of the
    // interleaved pass; values above zero show that the work really ran.
    Console.WriteLine($"  delayed calls run:  {stepped.Sum(s => s.Ticks)}, tweens completed: {stepped.Sum(s => s.Bounces)}, animation events: {stepped.Sum(s => s.Flaps)}, trigger enters: {stepped.Sum(s => s.Triggers)}");
}

// Averages the two middle values for an even count: 1, 2, 3 and 10 give 2.5.
static double Median(List<double> values)
{
    var sorted = values.OrderBy(v => v).ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

// Falls back when the name is absent, stands last, or is followed by something that is not an
// integer.
static int ArgValue(string[] args, string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
}

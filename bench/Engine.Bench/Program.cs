using System.Diagnostics;
using Skyfowl.Engine;
using Skyfowl.Engine.Bench;

// Engine frame cost: N behaviours with a per-frame step and a pending delayed invocation each,
// against a plain loop of virtual calls over the same objects in the same run.
int components = ArgValue(args, "--components", 1000);
int frames = ArgValue(args, "--frames", 10_000);
int runs = ArgValue(args, "--runs", 5);

var platform = new HeadlessPlatform();
var world = new World(platform, PreferencesStore.InMemory());
var stepped = new List<SteppedBehaviour>(components);
for (int i = 0; i < components; i++)
{
    var obj = world.CreateObject("Stepper" + i);
    stepped.Add(obj.AddComponent<SteppedBehaviour>(b => b.FirstDelay = 0.25f + (i % 97) / 97f));
}

const double frameSeconds = 1.0 / 30;
for (int i = 0; i < 2_000; i++) world.Step(frameSeconds);

var engineNs = new List<double>();
var loopNs = new List<double>();
var bytesPerFrame = new List<double>();
for (int run = 0; run < runs; run++)
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    var watch = Stopwatch.StartNew();
    for (int f = 0; f < frames; f++) world.Step(frameSeconds);
    watch.Stop();
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    engineNs.Add(watch.Elapsed.TotalNanoseconds / ((double)frames * components));
    bytesPerFrame.Add((double)allocated / frames);

    watch.Restart();
    for (int f = 0; f < frames; f++)
    {
        for (int i = 0; i < stepped.Count; i++) stepped[i].Work();
    }

    watch.Stop();
    loopNs.Add(watch.Elapsed.TotalNanoseconds / ((double)frames * components));
}

int invoked = stepped.Sum(s => s.Ticks);
double engine = Median(engineNs), loop = Median(loopNs);
Console.WriteLine($"components={components} frames/run={frames} runs={runs} (median of runs)");
Console.WriteLine($"engine frame: {engine:F2} ns per component per frame (runs: {string.Join(", ", engineNs.Select(v => v.ToString("F2")))})");
Console.WriteLine($"plain virtual loop: {loop:F2} ns per component per frame");
Console.WriteLine($"ratio engine/loop: {engine / loop:F2} (goal <= 3)");
Console.WriteLine($"allocated: {Median(bytesPerFrame):F1} bytes per frame in the steady state (goal 0)");
Console.WriteLine($"delayed invocations run: {invoked}, pending now: {world.Invocations.PendingCount}");

static double Median(List<double> values)
{
    var sorted = values.OrderBy(v => v).ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

static int ArgValue(string[] args, string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
}

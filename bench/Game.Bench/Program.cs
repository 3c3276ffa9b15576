using Skyfowl.Audio;
using Skyfowl.Engine;

// --random-seeds N: only the random player, N seeds of ten simulated minutes from --seed on.
if (Array.IndexOf(args, "--random-seeds") >= 0)
{
    return RandomInput.Run(ArgValue(args, "--seed", 1), ArgValue(args, "--random-seeds", 20), ArgValue(args, "--minutes", 10));
}

// Managed bytes allocated per sound-effect call once the pool and the scheduler have warmed up.
// Only the calls are counted; the frames between batches (which run the completions) are counted apart.
int calls = ArgValue(args, "--calls", 200_000);

// The in-window browser's reader view with a long page (--reader-kb; 0 skips it).
int readerKb = ArgValue(args, "--reader-kb", 100);
if (readerKb > 0) ReaderBench.Run(readerKb);
if (args.Contains("--reader-only")) return 0;
const int CallsPerFrame = 8;
const double FrameSeconds = 1.0 / 30;

var world = new World(new HeadlessPlatform(), PreferencesStore.InMemory());
var manager = world.CreateObject("SoundFxManager").AddComponent<SoundFxManager>();
world.Step(FrameSeconds);
var clips = new[] { AudioClip.Silent("short", 0.2f), AudioClip.Silent("medium", 1f), AudioClip.Silent("long", 3f) };

Measure("Play(clip)", (m, c) => m.Play(c));
Measure("Play(clip, volume)", (m, c) => m.Play(c, 0.7f));
Measure("Play(clip, volume, pitch)", (m, c) => m.Play(c, -1f, 1.2f));
Measure("PlayRandomPitch(clip, true, -1)", (m, c) => m.PlayRandomPitch(c, true, -1f));

// Thirty simulated minutes of the bot playing the hunt (54,000 frames at 30 per second).
int soakExit = Soak.Run(ArgValue(args, "--soak-frames", 54_000), ArgValue(args, "--seed", 7), aimError: 1f);
return soakExit;

void Measure(string name, Action<SoundFxManager, AudioClip> play)
{
    Run(play, calls / 4, out _, out _);
    Run(play, calls, out long callBytes, out long frameBytes);
    int frames = calls / CallsPerFrame;
    // The busy count shows the calls really played: with the switch off they would do nothing.
    int busy = manager.audioSources!.Count(p => !p.isAvailable);
    Console.WriteLine($"{name,-34} {callBytes / (double)calls,8:F3} bytes/call   {frameBytes / (double)frames,8:F3} bytes/frame   ({calls} calls, {frames} frames, {busy} of 32 players busy after)");
}

void Run(Action<SoundFxManager, AudioClip> play, int count, out long callBytes, out long frameBytes)
{
    callBytes = 0;
    frameBytes = 0;
    for (int i = 0; i < count; i += CallsPerFrame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < CallsPerFrame; k++) play(manager, clips[(i + k) % clips.Length]);
        long between = GC.GetAllocatedBytesForCurrentThread();
        world.Step(FrameSeconds);
        long after = GC.GetAllocatedBytesForCurrentThread();
        callBytes += between - before;
        frameBytes += after - between;
    }
}

static int ArgValue(string[] args, string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int value) ? value : fallback;
}

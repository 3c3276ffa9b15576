using System.Runtime.InteropServices;
using Skyfowl.Engine.Raylib;

namespace Skyfowl.Play.Bench;

/// <summary>
/// Where each frame's drawing went (upload, handing the list over, the last batch, the present) and how often the
/// process's threads were pushed off their cores meanwhile, so a slow frame can be told apart: the game's own
/// work, the driver compiling new state (a long hand-over), or a machine too busy to finish the picture.
/// </summary>
internal sealed class FrameSteps(int capacity)
{
    // Floats and ints: a ten-minute run keeps hundreds of thousands of frames, in the memory it measures.
    private readonly List<float> upload = new(capacity), submit = new(capacity), flush = new(capacity), present = new(capacity);
    private readonly List<int> preempted = new(capacity);
    private readonly int[] slowBy = new int[5];
    private static long switchesBefore;

    /// <summary>Involuntary context switches of the whole process so far (every thread, the driver's too).</summary>
    public static long Preemptions()
    {
        Span<long> usage = stackalloc long[18];
        return getrusage(0, ref MemoryMarshal.GetReference(usage)) == 0 ? usage[17] /* ru_nivcsw */ : 0;
    }

    public static void BeforeFrame() => switchesBefore = Preemptions();

    /// <summary>Adds a measured frame; for a slow one, returns what it was spent on.</summary>
    public string Add(double drawSeconds, DrawSteps steps, bool slow)
    {
        long switches = Preemptions() - switchesBefore;
        double other = drawSeconds - steps.SubmitSeconds - steps.FlushSeconds - steps.PresentSeconds;
        upload.Add((float)(other * 1000));
        submit.Add((float)(steps.SubmitSeconds * 1000));
        flush.Add((float)(steps.FlushSeconds * 1000));
        present.Add((float)(steps.PresentSeconds * 1000));
        preempted.Add((int)switches);
        if (!slow) return "";
        Span<double> parts = [other, steps.SubmitSeconds, steps.FlushSeconds, steps.PresentSeconds];
        int worst = 0;
        for (int i = 1; i < parts.Length; i++) if (parts[i] > parts[worst]) worst = i;
        slowBy[worst]++;
        return $"upload {other * 1000:F1}, submit {steps.SubmitSeconds * 1000:F1}, flush {steps.FlushSeconds * 1000:F1}, present {steps.PresentSeconds * 1000:F1}; {switches} preempted";
    }

    public void Print()
    {
        if (submit.Count == 0) return;
        Console.WriteLine($"  drawing ms, median / p95 / max: upload and loop {Line(upload)}; submit {Line(submit)}; flush {Line(flush)}; present {Line(present)}");
        var sorted = preempted.Order().ToList();
        Console.WriteLine($"  preemptions per frame: median {sorted[sorted.Count / 2]}, p95 {sorted[(int)(sorted.Count * 0.95)]}, max {sorted[^1]}");
        Console.WriteLine($"  slow frames by their longest step: upload and loop {slowBy[0]}, submit {slowBy[1]}, flush {slowBy[2]}, present {slowBy[3]}");
    }

    private static string Line(List<float> values)
    {
        var sorted = values.Order().ToList();
        return $"{sorted[sorted.Count / 2]:F2} / {sorted[(int)(sorted.Count * 0.95)]:F2} / {sorted[^1]:F1}";
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int getrusage(int who, ref long usage);
}

using Skyfowl.Engine;

namespace Skyfowl.Play.Bench;

/// <summary>
/// Managed bytes of steady play by frame phase, and what the frame allocated outside the world's step
/// (audio sync, texture upload, drawing, the window's events): which part of the frame the bytes come from.
/// </summary>
internal sealed class PhaseBytes
{
    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();

    private readonly long[] bytes = new long[Phases.Length + 1];
    private readonly int[] frames = new int[Phases.Length + 1];
    private readonly Dictionary<long, int> sizes = new(4096);
    private int measured;

    private int Outside => Phases.Length;

    /// <summary>Books one measured frame: <paramref name="frameBytes"/> is everything the frame allocated on the world's thread.</summary>
    public void Add(FrameTimings timings, long frameBytes)
    {
        measured++;
        long inStep = 0;
        foreach (var phase in Phases)
        {
            long b = timings.Bytes(phase);
            inStep += b;
            Book((int)phase, b);
        }

        Book(Outside, frameBytes - inStep);
    }

    private void Book(int slot, long b)
    {
        if (b <= 0) return;
        bytes[slot] += b;
        frames[slot]++;
        long bucket = Math.Min(b, 100_000) / 16 * 16;
        sizes[bucket] = sizes.GetValueOrDefault(bucket) + 1;
    }

    public void Print()
    {
        for (int i = 0; i <= Phases.Length; i++)
        {
            string name = i == Outside ? "outside the step (audio, upload, draw, window)" : Phases[i].ToString();
            Console.WriteLine($"  {name}: {bytes[i] / (double)Math.Max(1, measured):F1} bytes per frame, in {frames[i]} frames");
        }

        Console.WriteLine("  phase allocations by size: " + string.Join(", ", sizes.OrderByDescending(p => p.Value).Take(12).Select(p => $"{p.Key}B x{p.Value}")));
    }
}

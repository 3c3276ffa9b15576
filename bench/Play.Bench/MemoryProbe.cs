using System.Runtime.InteropServices;

namespace Skyfowl.Play.Bench;

/// <summary>
/// Where the resident memory is (--memory): samples the process every few milliseconds on a thread of
/// its own and keeps the sample of the highest resident set, split into file-backed pages (code, the
/// graphics driver's library), the native heap (what the C libraries, the driver's textures among them,
/// have from malloc) and the rest of the anonymous pages (the managed heap, compiled code, stacks).
/// </summary>
internal sealed class MemoryProbe : IDisposable
{
    private readonly Thread thread;
    private readonly long pageBytes = Environment.SystemPageSize;
    private volatile bool stopping;
    private Sample peak;
    private readonly List<Sample> marks = new();

    /// <summary>What the run is doing, as the samples are labelled.</summary>
    public static volatile string Phase = "start";

    public MemoryProbe()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "memory probe" };
        thread.Start();
    }

    private readonly record struct Sample(string Phase, double Seconds, long Resident, long File, long Native, long ManagedCommitted, long ManagedLive);

    private static readonly DateTime Started = System.Diagnostics.Process.GetCurrentProcess().StartTime;

    private readonly byte[] statm = new byte[256];

    // Read without allocating, so the probe adds nothing to the managed heap it measures.
    private Sample Take()
    {
        int length;
        using (var file = new FileStream("/proc/self/statm", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1))
        {
            length = file.Read(statm, 0, statm.Length);
        }

        int at = 0;
        Field(length, ref at);
        long resident = Field(length, ref at) * pageBytes, shared = Field(length, ref at) * pageBytes;
        var info = MallInfo2();
        long native = (long)(info.uordblks + info.hblkhd);
        var gc = GC.GetGCMemoryInfo();
        return new Sample(Phase, (DateTime.Now - Started).TotalSeconds, resident, shared, native, gc.TotalCommittedBytes, GC.GetTotalMemory(false));
    }

    private long Field(int length, ref int at)
    {
        long value = 0;
        while (at < length && statm[at] == (byte)' ') at++;
        while (at < length && statm[at] is >= (byte)'0' and <= (byte)'9') value = value * 10 + statm[at++] - '0';
        return value;
    }

    /// <summary>Where each milestone's resident pages are, summed per mapping (--smaps DIR); null writes none.</summary>
    public string? MappingsFolder { get; init; }

    /// <summary>Keeps this moment's sample to print beside the peak.</summary>
    public void Mark(string label)
    {
        var s = Take() with { Phase = label };
        int index;
        lock (marks)
        {
            marks.Add(s);
            index = marks.Count;
        }

        if (MappingsFolder is { } folder) Mappings.Write(Path.Combine(folder, $"{index:00}-{string.Join('-', label.Split(' '))}.txt"));
    }

    private void Run()
    {
        while (!stopping)
        {
            var s = Take();
            if (s.Resident > peak.Resident) peak = s;
            Thread.Sleep(3);
        }
    }

    public void Dispose()
    {
        stopping = true;
        thread.Join();
        Console.WriteLine("  memory (MB): resident = file-backed + native heap + other anonymous; managed: committed at the last collection / live now");
        lock (marks)
        {
            foreach (var s in marks.Append(peak with { Phase = "PEAK during " + peak.Phase })) Print(s);
        }
    }

    private static void Print(Sample s)
    {
        const double MB = 1e6;
        Console.WriteLine($"    {s.Phase,-34} t={s.Seconds,5:F2}s resident {s.Resident / MB,5:F0} = file {s.File / MB,4:F0} + native {s.Native / MB,4:F0} + other anon {(s.Resident - s.File - s.Native) / MB,4:F0}; managed {s.ManagedCommitted / MB,4:F0} / {s.ManagedLive / MB,4:F0}");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo MallInfo2();
}

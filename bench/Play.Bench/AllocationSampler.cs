using System.Diagnostics.Tracing;

namespace Skyfowl.Play.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated) by type, to say where the bytes
/// of steady play come from.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> bytesByType = new();

    public volatile bool Sampling;

    private int stacks;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Sampling || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int typeAt = e.PayloadNames!.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0 || amountAt < 0) return;
        string type = e.Payload[typeAt] as string ?? "?";
        long amount = Convert.ToInt64(e.Payload[amountAt], System.Globalization.CultureInfo.InvariantCulture);
        lock (bytesByType)
        {
            bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
            // The event comes on the allocating thread, so the stack says who allocated.
            if (Environment.GetEnvironmentVariable("PLAY_BENCH_STACKS") is { } wanted && type.Contains(wanted, StringComparison.Ordinal) && stacks++ < 3)
            {
                Console.WriteLine($"  {type} allocated at:{Environment.NewLine}{Environment.StackTrace}");
            }
        }
    }

    public void Print()
    {
        lock (bytesByType)
        {
            foreach (var (type, bytes) in bytesByType.OrderByDescending(p => p.Value).Take(25)) Console.WriteLine($"  sampled {bytes,10} bytes  {type}");
        }
    }
}

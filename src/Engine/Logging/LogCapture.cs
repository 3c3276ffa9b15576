namespace Skyfowl.Engine;

/// <summary>
/// The lines logged from one logical flow while it is open, made by <see cref="Log.Capture"/>. Lines from
/// tasks the flow starts are included (the execution context flows to them); other flows' lines are not.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();
    private volatile bool disposed;

    internal LogCapture(LogCapture? parent)
    {
        Parent = parent;
    }

    internal LogCapture? Parent { get; }

    internal bool IsDisposed => disposed;

    /// <summary>A snapshot, in logging order.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries) return entries.ToArray();
        }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public IReadOnlyList<LogEntry> Errors
    {
        get
        {
            lock (entries) return entries.Where(e => e.Level == LogLevel.Error).ToArray();
        }
    }

    public bool Contains(string exactMessage)
    {
        lock (entries)
        {
            foreach (var e in entries)
            {
                if (string.Equals(e.Message, exactMessage, StringComparison.Ordinal)) return true;
            }
        }

        return false;
    }

    public void Clear()
    {
        lock (entries) entries.Clear();
    }

    /// <summary>Stops recording (tasks still running from this flow no longer add lines) and restores the enclosing capture.</summary>
    public void Dispose()
    {
        disposed = true;
        Log.EndCapture(this);
    }

    internal void Add(LogEntry entry)
    {
        if (disposed) return;
        lock (entries) entries.Add(entry);
    }
}

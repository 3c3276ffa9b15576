namespace Skyfowl.Ads;

/// <summary>
/// The enabled listeners of one kind, for network callbacks that must reach them from any thread: the
/// components join and leave on the main thread, callbacks read a snapshot, and nobody searches the scene.
/// </summary>
internal sealed class ListenerRegistry<T> where T : class
{
    private readonly Lock gate = new();
    private readonly List<T> live = new();
    private T[] snapshot = Array.Empty<T>();

    public void Add(T listener)
    {
        lock (gate)
        {
            if (live.Contains(listener)) return;
            live.Add(listener);
            snapshot = live.ToArray();
        }
    }

    public void Remove(T listener)
    {
        lock (gate)
        {
            if (!live.Remove(listener)) return;
            snapshot = live.ToArray();
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            live.Clear();
            snapshot = Array.Empty<T>();
        }
    }

    /// <summary>The listeners as they stand now; safe to walk while others join or leave.</summary>
    public T[] Snapshot => Volatile.Read(ref snapshot);
}

using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// The backgrounds that only some screens show (every one but the first): each is in the texture library
/// only while something holds it, read from the content cache (or painted) on a worker when first held and
/// let go of when the last holder drops it, so the window keeps just the few that show or come next. A
/// background dropped and held again within one frame never leaves. With a cache, the backgrounds it lacks
/// are painted into it one at a time after start-up, so a later hold reads rather than paints. A background
/// named after another with a suffix ("bg_level4_stars", the night sky over "bg_level4") comes and goes with it.
/// </summary>
public sealed class BackgroundShelf
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    // Each background with those that come and go with it, itself first.
    private readonly Dictionary<string, Entry[]> groups = new(StringComparer.Ordinal);
    private readonly TextureLibrary textures;
    private readonly ContentCache? cache;

    internal BackgroundShelf(TextureLibrary textures, ContentCache? cache, IEnumerable<ArtPiece> backgrounds)
    {
        this.textures = textures;
        this.cache = cache;
        foreach (var piece in backgrounds) entries[piece.Name] = new Entry(this, piece);
        foreach (var (key, entry) in entries)
        {
            groups[key] = [entry, .. entries.Values.Where(other => other.Piece.Name.StartsWith(key + "_", StringComparison.Ordinal))];
        }
        if (cache is not null && entries.Count > 0) Filled = Task.Run(FillCache);
    }

    /// <summary>Done once the cache holds every background (at once without a cache).</summary>
    public Task Filled { get; } = Task.CompletedTask;

    /// <summary>Whether <paramref name="key"/> is a background kept only while held (false for one that is always there).</summary>
    public bool Shelves(string key) => entries.ContainsKey(key);

    /// <summary>Whether <paramref name="key"/> is in the texture library now (always true for one that is not shelved).</summary>
    public bool IsIn(string key)
    {
        if (!entries.TryGetValue(key, out var entry)) return true;
        lock (gate) return entry.In;
    }

    /// <summary>Holds <paramref name="key"/> for <paramref name="holder"/>, starting its load if it is not in; nothing for a key not shelved.</summary>
    public void Hold(string key, object holder)
    {
        foreach (var entry in Group(key)) HoldOne(entry, holder);
    }

    private void HoldOne(Entry entry, object holder)
    {
        string key = entry.Piece.Name;
        lock (gate)
        {
            entry.Holders.Add(holder);
            if (entry.In) return;
            if (entry.Leaving && textures.CancelUnload(key))
            {
                entry.In = true;
                entry.Leaving = false;
                return;
            }

            StartLoading(entry);
        }
    }

    // Called under the gate. A level change holds the next background: queued with no task, closure or delegate made.
    private void StartLoading(Entry entry)
    {
        if (entry.Loading) return;
        entry.Loading = true;
        entry.Done.Reset();
        entry.Context = ExecutionContext.Capture();
        ThreadPool.UnsafeQueueUserWorkItem(entry, preferLocal: false);
    }

    /// <summary>Lets go of <paramref name="holder"/>'s hold; the last one out sends the background out of the library.</summary>
    public void Drop(string key, object holder)
    {
        foreach (var entry in Group(key)) DropOne(entry, holder);
    }

    private void DropOne(Entry entry, object holder)
    {
        string key = entry.Piece.Name;
        lock (gate)
        {
            if (!entry.Holders.Remove(holder) || entry.Holders.Count > 0 || !entry.In) return;
            entry.In = false;
            entry.Leaving = true;
            textures.Unload(key);
        }
    }

    /// <summary>Waits until a held background is in (at once when it already is, or nobody holds it).</summary>
    public void WaitFor(string key)
    {
        foreach (var entry in Group(key))
        {
            bool loading;
            lock (gate) loading = entry.Loading;
            if (loading) entry.Done.Wait();
        }
    }

    private Entry[] Group(string key) => groups.TryGetValue(key, out var group) ? group : [];

    /// <summary>Holds every background for good and waits until all are in (tests, the gallery, benchmarks).</summary>
    public void KeepAll()
    {
        foreach (var key in entries.Keys) Hold(key, this);
        foreach (var key in entries.Keys) WaitFor(key);
    }

    private void Load(Entry entry)
    {
        PixelImage? image = null;
        try
        {
            image = ArtCache.Background(cache, entry.Piece, out long letGo);
            // A background painted here (the cache lacked it) leaves its painting behind: counted, so the frame loop gives it back.
            textures.NoteLetGo(letGo);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Painting backgrounds");
        }

        lock (gate)
        {
            entry.Loading = false;
            if (image is not null && entry.Holders.Count > 0)
            {
                textures.Register(entry.Piece.Name, image);
                entry.In = true;
                entry.Leaving = false;
            }

            // Last, so a waiter never wakes to a background not yet registered.
            entry.Done.Set();
        }
    }

    private void FillCache()
    {
        foreach (var entry in entries.Values)
        {
            if (ArtCache.HasBackground(cache!, entry.Piece)) continue;
            lock (gate)
            {
                if (entry.In) continue;
                StartLoading(entry);
            }

            entry.Done.Wait();
        }
    }

    private sealed class Entry(BackgroundShelf shelf, ArtPiece piece) : IThreadPoolWorkItem
    {
        private static readonly ContextCallback LoadIn = static state => ((Entry)state!).Load();

        public ArtPiece Piece { get; } = piece;

        // Room for the few screens that hold one background at once, so holding never grows the set.
        public HashSet<object> Holders { get; } = new(8, ReferenceEqualityComparer.Instance);

        /// <summary>In the texture library (or on its way to the backend).</summary>
        public bool In;

        /// <summary>Sent out, the backend perhaps not told yet.</summary>
        public bool Leaving;

        /// <summary>Being read or painted on a worker; <see cref="Done"/> is set when that ends.</summary>
        public bool Loading;

        public readonly ManualResetEventSlim Done = new(true);

        // The holder's context (a test's log capture), as a task would have carried it.
        public ExecutionContext? Context;

        public void Execute()
        {
            try
            {
                if (Context is { } context) ExecutionContext.Run(context, LoadIn, this);
                else Load();
            }
            catch (Exception e)
            {
                // A worker's fault must not end the process; the background simply stays out.
                Log.Exception(e, "Loading a background");
            }
        }

        private void Load() => shelf.Load(this);
    }
}

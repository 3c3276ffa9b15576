namespace Skyfowl.Engine;

/// <summary>
/// Images by key, for sprites to name and the backend to upload as textures. <see cref="Version"/>
/// rises with every change, so the backend uploads only when something changed. Art painted on a
/// worker thread may be registered while the game runs, hence the lock.
/// </summary>
public sealed class TextureLibrary
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, PixelImage> images = new(StringComparer.Ordinal);
    private readonly HashSet<string> unloading = new(StringComparer.Ordinal);
    private volatile int version;

    public int Version => version;

    /// <summary>Pixel bytes let go of after upload so far: garbage for the collector to give back.</summary>
    public long ReleasedBytes { get; private set; }

    public int Count
    {
        get
        {
            lock (gate) return images.Count;
        }
    }

    /// <summary>The keys as they are now.</summary>
    public string[] Keys
    {
        get
        {
            lock (gate) return images.Keys.ToArray();
        }
    }

    /// <summary>Counts bytes made on the way to an image and let go of (a painting's buffers) with <see cref="ReleasedBytes"/>.</summary>
    public void NoteLetGo(long bytes)
    {
        lock (gate) ReleasedBytes += Math.Max(0, bytes);
    }

    public void Register(string key, PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(image);
        lock (gate)
        {
            images[key] = image;
            unloading.Remove(key);
            version++;
        }
    }

    /// <summary>
    /// Asks the backend to let go of the texture of <paramref name="key"/> (and drops its image if not uploaded yet)
    /// at its next upload; a later <see cref="Register"/> of the key brings it back.
    /// </summary>
    public void Unload(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (unloading.Add(key)) version++;
        }
    }

    /// <summary>Takes back an <see cref="Unload"/> the backend has not seen yet: true when the texture is still there.</summary>
    public bool CancelUnload(string key)
    {
        lock (gate) return unloading.Remove(key);
    }

    /// <summary>For the backend: the keys unloaded since the last call, their images dropped from the library.</summary>
    public void TakeUnloads(List<string> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        lock (gate)
        {
            foreach (var key in unloading)
            {
                if (images.Remove(key, out var image)) ReleasedBytes += image.Pixels.LongLength;
                into.Add(key);
            }

            unloading.Clear();
        }
    }

    /// <summary>
    /// Lets go of an image the backend has uploaded, so its pixels are not kept twice; nothing happens when
    /// the key has been given a newer image meanwhile. The version does not change.
    /// </summary>
    public void Release(string key, PixelImage uploaded)
    {
        lock (gate)
        {
            if (images.TryGetValue(key, out var current) && ReferenceEquals(current, uploaded))
            {
                images.Remove(key);
                ReleasedBytes += uploaded.Pixels.LongLength;
            }
        }
    }

    public bool TryGet(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PixelImage? image)
    {
        lock (gate) return images.TryGetValue(key, out image);
    }

    public bool Contains(string key)
    {
        lock (gate) return images.ContainsKey(key);
    }
}

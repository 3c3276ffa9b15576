using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>Everything the art kit built: where each named image lies, and the texture keys it registered.</summary>
public sealed class ArtCatalog
{
    private readonly Dictionary<string, AtlasEntry> byName;
    private readonly List<ArtPiece> deferredBackgrounds;

    internal ArtCatalog(List<AtlasEntry> entries, List<string> pageKeys, List<string> backgroundKeys, List<ArtPiece>? deferredBackgrounds = null)
    {
        this.deferredBackgrounds = deferredBackgrounds ?? new List<ArtPiece>();
        Entries = entries;
        PageKeys = pageKeys;
        BackgroundKeys = backgroundKeys;
        byName = new Dictionary<string, AtlasEntry>(entries.Count, StringComparer.Ordinal);
        foreach (var e in entries) byName.Add(e.Name, e);
    }

    /// <summary>Atlas entries and backgrounds (each background is one entry covering its own texture).</summary>
    public IReadOnlyList<AtlasEntry> Entries { get; }

    public IReadOnlyList<string> PageKeys { get; }

    public IReadOnlyList<string> BackgroundKeys { get; }

    public AtlasEntry this[string name]
        => byName.TryGetValue(name, out var e) ? e : throw new KeyNotFoundException($"The art kit has no image named '{name}'.");

    /// <summary>Backgrounds the build left for later.</summary>
    public int DeferredBackgroundCount => deferredBackgrounds.Count;

    /// <summary>
    /// Paints the backgrounds the build left out (or reads them from the cache), one at a time (so only one
    /// painting buffer is alive), and registers each as it is done. Safe to run on a worker thread: the texture library takes the lock.
    /// </summary>
    public void PaintDeferredBackgrounds(TextureLibrary textures, ContentCache? cache = null)
    {
        foreach (var piece in deferredBackgrounds) textures.Register(piece.Name, ArtCache.Background(cache, piece));
    }

    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AtlasEntry? entry) => byName.TryGetValue(name, out entry);
}

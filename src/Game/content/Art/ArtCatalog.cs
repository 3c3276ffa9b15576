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

    /// <summary>Backgrounds the build left for later: kept on the library's shelf.</summary>
    internal IReadOnlyList<ArtPiece> DeferredBackgrounds => deferredBackgrounds;

    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AtlasEntry? entry) => byName.TryGetValue(name, out entry);
}

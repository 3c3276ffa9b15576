namespace Skyfowl.Engine;

/// <summary>
/// Images by key, for sprites to name and the backend to upload as textures. <see cref="Version"/>
/// rises with every change, so the backend uploads only when something changed.
/// </summary>
public sealed class TextureLibrary
{
    private readonly Dictionary<string, PixelImage> images = new(StringComparer.Ordinal);

    public int Version { get; private set; }

    public int Count => images.Count;

    public IEnumerable<string> Keys => images.Keys;

    public void Register(string key, PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(image);
        images[key] = image;
        Version++;
    }

    public bool TryGet(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PixelImage? image)
        => images.TryGetValue(key, out image);

    public bool Contains(string key) => images.ContainsKey(key);
}

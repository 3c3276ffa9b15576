using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// The game's art and sound, made once at start-up: the art kit painted into the world's textures, and
/// the sound kit's clips. Sprites and clips are handed out by name and cached.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly SoundKit sounds = new();

    private ContentLibrary(ArtCatalog art) => Art = art;

    public ArtCatalog Art { get; }

    /// <summary>Paints the art into <paramref name="world"/>'s texture library and readies the sound effects.</summary>
    public static ContentLibrary Load(World world)
    {
        var library = new ContentLibrary(ArtKit.Build(world.Textures));
        library.sounds.PrepareEffects();
        return library;
    }

    public bool HasSprite(string name) => Art.TryGet(name, out _);

    public Sprite Sprite(string name)
    {
        if (sprites.TryGetValue(name, out var sprite)) return sprite;
        var e = Art[name];
        sprite = new Sprite(e.TextureKey, new PixelRect(e.X, e.Y, e.Width, e.Height), new Vector2(e.PivotX, e.PivotY), e.PixelsPerUnit);
        sprites[name] = sprite;
        return sprite;
    }

    /// <summary>Every sprite whose name is the prefix followed by 0, 1, 2 ..., in order (animation frames).</summary>
    public Sprite[] Frames(string prefix)
    {
        var frames = new List<Sprite>();
        for (int i = 0; HasSprite(prefix + i); i++) frames.Add(Sprite(prefix + i));
        return frames.ToArray();
    }

    public AudioClip Sound(string name) => sounds.Get(name);
}

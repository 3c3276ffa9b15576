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
    private readonly SoundKit sounds;

    private ContentLibrary(ArtCatalog art, SoundKit sounds)
    {
        Art = art;
        this.sounds = sounds;
    }

    public ArtCatalog Art { get; }

    /// <summary>The background shown first; the others are painted after start-up on a worker thread.</summary>
    public const string FirstBackground = "bg_menu";

    /// <summary>
    /// Paints the art into <paramref name="world"/>'s texture library and readies the sound effects, the two
    /// side by side. The backgrounds but the first follow on a worker thread, one at a time, so start-up
    /// is short and only one background's painting buffer is alive at once.
    /// </summary>
    public static ContentLibrary Load(World world, bool deferBackgrounds = true)
    {
        var sounds = new SoundKit();
        var effects = Task.Run(sounds.PrepareEffects);
        var art = ArtKit.Build(world.Textures, paintBackgroundNow: deferBackgrounds ? name => name == FirstBackground : null);
        effects.Wait();
        // Painting leaves tens of megabytes of buffers behind: give them back before the game starts.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var library = new ContentLibrary(art, sounds);
        if (art.DeferredBackgroundCount > 0)
        {
            var textures = world.Textures;
            library.BackgroundsPainted = Task.Run(() =>
            {
                try
                {
                    art.PaintDeferredBackgrounds(textures);
                    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Painting backgrounds");
                }
            });
        }

        return library;
    }

    /// <summary>Done once every background is painted.</summary>
    public Task BackgroundsPainted { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Makes the named sounds on worker threads, side by side. A music track takes a few hundred milliseconds: made while
    /// the first screen shows, the scene that needs it does not stall on it.
    /// </summary>
    public Task PrepareSounds(params string[] names) => Task.WhenAll(names.Select(name => Task.Run(() => sounds.Get(name))));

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

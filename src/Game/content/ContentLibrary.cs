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
    /// <param name="cache">Where the made content is kept between runs (the user's, in the game); null makes it all each run.</param>
    public static ContentLibrary Load(World world, bool deferBackgrounds = true, ContentCache? cache = null)
    {
        var sounds = new SoundKit(cache);
        // The first screen plays the menu music: it is made (or read) beside the art, not after it.
        var music = Task.Run(() => sounds.Get(SoundNames.MusicMenu));
        var effects = Task.Run(sounds.PrepareEffects);
        var art = cache is null ? null : ArtCache.Read(cache, world.Textures);
        var cacheWritten = Task.CompletedTask;
        if (art is null)
        {
            art = ArtKit.Build(world.Textures, paintBackgroundNow: deferBackgrounds ? name => name == FirstBackground : null);
            if (cache is not null)
            {
                // Taken now: the first upload lets go of the library's copies.
                var kept = new List<(string, PixelImage)>();
                foreach (var key in art.PageKeys.Concat(art.BackgroundKeys))
                {
                    if (world.Textures.TryGet(key, out var image)) kept.Add((key, image));
                }

                var built = art;
                cacheWritten = Task.Run(() => ArtCache.Write(cache, built, kept));
            }
        }

        effects.Wait();
        music.Wait();
        // Painting leaves tens of megabytes of buffers behind: give them back before the game starts.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var library = new ContentLibrary(art, sounds) { CacheWritten = cacheWritten };
        if (art.DeferredBackgroundCount > 0 && !deferBackgrounds)
        {
            art.PaintDeferredBackgrounds(world.Textures, cache);
        }
        else if (art.DeferredBackgroundCount > 0)
        {
            var textures = world.Textures;
            var catalog = art;
            library.BackgroundsPainted = Task.Run(() =>
            {
                try
                {
                    catalog.PaintDeferredBackgrounds(textures, cache);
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

    /// <summary>Done once the art built this run is in the cache (at once when it came from there, or there is none).</summary>
    internal Task CacheWritten { get; private init; } = Task.CompletedTask;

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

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

    private ContentLibrary(ArtCatalog art, SoundKit sounds, BackgroundShelf backgrounds)
    {
        Art = art;
        this.sounds = sounds;
        Backgrounds = backgrounds;
    }

    public ArtCatalog Art { get; }

    /// <summary>The backgrounds but the first, each in the texture library only while something holds it.</summary>
    public BackgroundShelf Backgrounds { get; }

    /// <summary>The background shown first, always in the library; the others are on <see cref="Backgrounds"/>.</summary>
    public const string FirstBackground = "bg_menu";

    /// <summary>
    /// Paints the art into <paramref name="world"/>'s texture library and readies the sound effects, the two
    /// side by side. The backgrounds but the first go on a shelf, read (or painted) on a worker when a
    /// screen holds them, so start-up is short and only the backgrounds in use take memory.
    /// </summary>
    /// <param name="deferBackgrounds">False holds every background for good, all in before this returns.</param>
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
            art = ArtKit.Build(world.Textures, paintBackgroundNow: name => name == FirstBackground, compactBackgrounds: true);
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
        var library = new ContentLibrary(art, sounds, new BackgroundShelf(world.Textures, cache, art.DeferredBackgrounds)) { CacheWritten = cacheWritten };
        if (!deferBackgrounds) library.Backgrounds.KeepAll();
        return library;
    }

    /// <summary>Done once the art built this run is in the cache (at once when it came from there, or there is none).</summary>
    internal Task CacheWritten { get; private init; } = Task.CompletedTask;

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

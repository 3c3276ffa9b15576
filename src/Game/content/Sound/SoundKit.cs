using System.Runtime.InteropServices;
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// Every sound of the game, synthesised in code as 16-bit mono PCM at 44.1 kHz (no asset files).
/// Clips are built on first request and kept; effects are quick, a music track takes longer, so a
/// loader may call <see cref="Get"/> for the music from another thread. The same build always makes
/// the same samples.
/// </summary>
public sealed class SoundKit
{
    private static readonly Dictionary<string, Func<SampleBuffer>> EffectRecipes = new(StringComparer.Ordinal)
    {
        [SoundNames.BowRelease] = Effects.BowRelease,
        [SoundNames.StringClick] = Effects.StringClick,
        [SoundNames.HitThud] = Effects.HitThud,
        [SoundNames.Splat] = Effects.Splat,
        [SoundNames.BirdDeath] = () => Effects.BirdDeath(1),
        [SoundNames.BirdDeath2] = () => Effects.BirdDeath(2),
        [SoundNames.BirdDeath3] = () => Effects.BirdDeath(3),
        [SoundNames.WalkerHit] = Effects.WalkerHit,
        [SoundNames.ArcherHurt] = Effects.ArcherHurt,
        [SoundNames.LevelUp] = Effects.LevelUp,
        [SoundNames.GameStart] = Effects.GameStart,
        [SoundNames.Welcome] = Effects.Welcome,
        [SoundNames.Lose] = Effects.Lose,
        [SoundNames.ButtonClick] = Effects.ButtonClick,
        [SoundNames.MenuSlide] = Effects.MenuSlide,
        [SoundNames.JoystickMove] = Effects.JoystickMove,
        [SoundNames.ScoreTick] = Effects.ScoreTick,
        [SoundNames.Warning] = Effects.Warning,
    };

    private static readonly Dictionary<string, Func<SampleBuffer>> MusicRecipes = new(StringComparer.Ordinal)
    {
        [SoundNames.MusicMenu] = Songs.Menu,
        [SoundNames.MusicHunt] = Songs.Hunt,
        [SoundNames.MusicHunt2] = Songs.Hunt2,
    };

    // A clip asked for while another thread builds it waits for that build rather than making its own.
    private readonly Dictionary<string, Lazy<AudioClip>> built = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private readonly ContentCache? cache;

    /// <param name="cache">Where made sounds are kept between runs; null makes every sound each run.</param>
    public SoundKit(ContentCache? cache = null) => this.cache = cache;

    public const int SampleRate = Sound.Rate;

    public static IReadOnlyCollection<string> EffectNames => EffectRecipes.Keys;

    /// <summary>Looping tracks: their last sample runs straight into their first.</summary>
    public static IReadOnlyCollection<string> MusicNames => MusicRecipes.Keys;

    public static bool Contains(string name) => EffectRecipes.ContainsKey(name) || MusicRecipes.ContainsKey(name);

    public static bool IsMusic(string name) => MusicRecipes.ContainsKey(name);

    /// <summary>Synthesises a fresh clip; prefer <see cref="Get"/>, which builds once.</summary>
    /// <exception cref="KeyNotFoundException">for a name the kit does not have</exception>
    public static AudioClip Build(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (EffectRecipes.TryGetValue(name, out var effect))
        {
            var b = effect();
            b.BlockSubsonic();
            b.RemoveDc();
            b.FadeEnds(0.001, Math.Min(0.03, b.Length * 0.15 / Sound.Rate));
            b.Normalise(Sound.EffectPeak);
            return new AudioClip(name, b.ToPcm(), Sound.Rate);
        }

        if (MusicRecipes.TryGetValue(name, out var song))
        {
            // Some fifty megabytes of float stems while it is mixed: one song or background at a time.
            lock (ContentTurn.Gate)
            {
                var b = song();
                b.RemoveDc();
                b.Normalise(Sound.MusicPeak);
                return new AudioClip(name, b.ToPcm(), Sound.Rate);
            }
        }

        throw new KeyNotFoundException($"The sound kit has no sound named '{name}'.");
    }

    /// <summary>The named clip, built on first request and shared after.</summary>
    /// <exception cref="KeyNotFoundException">for a name the kit does not have</exception>
    public AudioClip Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Contains(name)) throw new KeyNotFoundException($"The sound kit has no sound named '{name}'.");
        Lazy<AudioClip>? clip;
        lock (gate)
        {
            if (!built.TryGetValue(name, out clip))
            {
                clip = new Lazy<AudioClip>(() => Load(name), LazyThreadSafetyMode.ExecutionAndPublication);
                built[name] = clip;
            }
        }

        return clip.Value;
    }


    /// <summary>
    /// The clip from the cache when it holds it whole, else made and kept there. A music track whole in the
    /// cache plays from its file, so its megabytes of samples are never all in memory; that holds on the run
    /// that makes it too, once it is stored.
    /// </summary>
    private AudioClip Load(string name)
    {
        if (cache is null) return Build(name);
        string key = "sound-" + name;
        bool music = IsMusic(name);
        if (music)
        {
            if (cache.TryLocate(key, out string path, out long offset, out long length) && length % 2 == 0 && length is > 0 and <= int.MaxValue)
            {
                return new AudioClip(name, new SampleFile(path, offset, (int)(length / 2)), Sound.Rate);
            }
        }
        else
        {
            // Read straight into the clip's samples: in memory once.
            short[]? samples = null;
            if (cache.TryReadInto(key, length => length % 2 == 0 ? MemoryMarshal.AsBytes((samples = new short[length / 2]).AsSpan()) : default)
                && samples is not null)
            {
                return new AudioClip(name, samples, Sound.Rate);
            }
        }

        var made = Build(name);
        bool stored = cache.Write(key, MemoryMarshal.AsBytes(made.Samples.AsSpan()));
        return music && stored ? new AudioClip(name, new SampleFile(cache.PathOf(key), ContentCache.PayloadOffset, made.Samples.Length), Sound.Rate) : made;
    }

    /// <summary>Builds every effect now, so the first shot of the game does not pay for its sound.</summary>
    public void PrepareEffects()
    {
        foreach (var name in EffectRecipes.Keys) Get(name);
    }
}

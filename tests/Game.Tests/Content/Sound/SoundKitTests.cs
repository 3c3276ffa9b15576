/*
 * Checks the sounds a SoundKit builds by measuring their samples: length, peak, balance around
 * zero, silence at the ends of effects, and the loop point of music. The tables of names feed the
 * theories, which read clips from one shared static kit. Tests about building itself call
 * SoundKit.Build or make a kit of their own, because the shared one hands back clips it has
 * already made.
 */
using Skyfowl.Content;

namespace Skyfowl.Game.Tests.Content;

public class SoundKitTests
{
    /// <summary>
    /// The largest positive 16-bit sample; the level limits below are fractions of it.
    /// </summary>
    private const int FullScale = 32767;

    // One kit for the whole class: the music is slow enough to build that it should be built once.
    private static readonly SoundKit Kit = new();

    // The names game code plays, with the length each must have in seconds.
    public static TheoryData<string, double, double> Required => new()
    {
        { "BowRelease", 0.03, 2.5 },
        { "StringClick", 0.03, 2.5 },
        { "HitThud", 0.03, 2.5 },
        { "Splat", 0.03, 2.5 },
        { "BirdDeath", 0.03, 2.5 },
        { "BirdDeath2", 0.03, 2.5 },
        { "BirdDeath3", 0.03, 2.5 },
        { "WalkerHit", 0.03, 2.5 },
        { "ArcherHurt", 0.03, 2.5 },
        { "LevelUp", 1.0, 1.5 },
        { "GameStart", 0.03, 2.5 },
        { "Welcome", 0.03, 2.5 },
        { "Lose", 0.03, 2.5 },
        { "ButtonClick", 0.03, 2.5 },
        { "MenuSlide", 0.03, 2.5 },
        { "JoystickMove", 0.03, 2.5 },
        { "ScoreTick", 0.03, 2.5 },
        { "Warning", 0.03, 2.5 },
        { "MusicMenu", 30, 60 },
        { "MusicHunt", 30, 60 },
        { "MusicHunt2", 30, 60 },
    };

    public static TheoryData<string> Names
    {
        // Takes the first column of Required, so a sound added to that table has its levels
        // checked too.
        get
        {
            var names = new TheoryData<string>();
            foreach (var row in Required) names.Add((string)row[0]);
            return names;
        }
    }

    /// <summary>
    /// Listed by hand: a new track in Required gets the seam test only once it is named here as
    /// well.
    /// </summary>
    public static TheoryData<string> Music => new() { "MusicMenu", "MusicHunt", "MusicHunt2" };

    [Theory]
    [MemberData(nameof(Required))]
    public void Every_required_sound_is_in_the_kit_as_mono_44k_with_a_plausible_length(string name, double minSeconds, double maxSeconds)
    {
        var clip = Kit.Get(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // The upper length limit doubles as the music flag: rows ending at 60 must be music, and
        // those ending at 1.5 or 2.5 must not.
        Assert.Equal(maxSeconds >= 30, SoundKit.IsMusic(name));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Levels_never_clip_are_clearly_audible_and_sit_centred(string name)
    {
        bool music = SoundKit.IsMusic(name);
        var samples = Kit.Get(name).Samples;
        int peak = 0;
        double sum = 0;
        foreach (short s in samples)
        {
            // Widened to int first, because Math.Abs throws on the short -32768; as an int it
            // gives 32768, which then fails the peak range.
            peak = Math.Max(peak, Math.Abs((int)s));
            sum += s;
        }

        // effects near -3 dBFS, music well below full scale but still present
        if (music) Assert.InRange(peak, FullScale / 6, FullScale / 2);
        else Assert.InRange(peak, FullScale / 2, FullScale - 1);
        // The mean may stray from zero by one percent of the peak, so a peak of 20000 allows 200
        // either way.
        Assert.InRange(sum / samples.Length, -0.01 * peak, 0.01 * peak);
        if (!music)
        {
            // an effect starts and stops at silence, so neither end clicks
            Assert.InRange((int)samples[0], -FullScale / 100, FullScale / 100);
            // Integer division makes the limit 327 on either side of zero.
            Assert.InRange((int)samples[^1], -FullScale / 100, FullScale / 100);
        }
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void Music_runs_from_its_last_sample_into_its_first_without_a_seam(string name)
    {
        var samples = Kit.Get(name).Samples;
        var steps = new int[samples.Length - 1];
        double energy = 0;
        // Subtracting shorts gives an int, so even a jump from -32768 to 32767 doesn't overflow.
        for (int i = 0; i < steps.Length; i++) steps[i] = Math.Abs(samples[i + 1] - samples[i]);
        foreach (short s in samples) energy += (double)s * s;
        Array.Sort(steps);
        // With the steps sorted, this is the 99th percentile: of 1000 steps, the one at index 990.
        // The jump from last sample to first may be no larger.
        int typicalLargeStep = steps[steps.Length * 99 / 100];
        int seam = Math.Abs(samples[0] - samples[^1]);

        // and the loop point is not hidden by fading both ends to silence
        int around = 2205;
        // Adds up the squares of the first and last 2205 samples, which is 50 ms at each end at
        // 44100 samples a second.
        double seamEnergy = 0;
        for (int i = 0; i < around; i++) seamEnergy += (double)samples[i] * samples[i] + (double)samples[^(i + 1)] * samples[^(i + 1)];
        // Root mean square near the loop point over that of the whole track: 1 is as loud as the
        // average, and 0.5 is the least accepted. The divisor is doubled because two stretches
        // were summed.
        double loudnessAtSeam = Math.Sqrt(seamEnergy / (2 * around)) / Math.Sqrt(energy / samples.Length);

        Assert.InRange(seam, 0, typicalLargeStep);
        Assert.InRange(loudnessAtSeam, 0.5, double.MaxValue);
    }

    [Fact]
    public void Two_builds_make_identical_samples()
    {
        // Build is called twice because Get would return the same clip both times and compare it
        // with itself.
        foreach (var name in SoundKit.EffectNames.Concat(SoundKit.MusicNames))
            Assert.Equal(SoundKit.Build(name).Samples, SoundKit.Build(name).Samples);
    }

    [Fact]
    public void A_clip_is_built_once_and_shared_and_unknown_names_are_refused()
    {
        // A kit of its own, so the first Get is not answered by a clip another test had built.
        var kit = new SoundKit();

        var first = kit.Get("HitThud");

        Assert.Same(first, kit.Get("HitThud"));
        Assert.False(SoundKit.Contains("NoSuchSound"));
        Assert.Throws<KeyNotFoundException>(() => kit.Get("NoSuchSound"));
    }

    [Fact]
    public void The_bird_squawks_are_different_sounds()
    {
        var one = Kit.Get("BirdDeath").Samples;
        var two = Kit.Get("BirdDeath2").Samples;
        var three = Kit.Get("BirdDeath3").Samples;

        // xUnit compares arrays by their elements, so this asks for different samples, not merely
        // separate arrays.
        Assert.NotEqual(one, two);
        Assert.NotEqual(one, three);
        Assert.NotEqual(two, three);
    }
}

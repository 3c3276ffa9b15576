namespace Skyfowl.Engine;

/// <summary>
/// A sound: a name, its length, and its samples (interleaved 16-bit PCM), held in memory or, for a long
/// track kept on disk, left in its file and read a stretch at a time while it plays.
/// Immutable and shared by every player that plays it.
/// </summary>
public sealed class AudioClip
{
    private readonly short[]? samples;

    public AudioClip(string name, short[] samples, int sampleRate = 44100, int channels = 1)
        : this(name, samples.Length, sampleRate, channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        this.samples = samples;
    }

    /// <summary>A clip whose samples stay in <paramref name="file"/>.</summary>
    public AudioClip(string name, SampleFile file, int sampleRate = 44100, int channels = 1)
        : this(name, file.SampleCount, sampleRate, channels)
    {
        File = file;
    }

    private AudioClip(string name, int sampleCount, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = sampleCount / channels;
        Length = sampleCount / (float)(sampleRate * channels);
    }

    public string Name { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public int Frames { get; }

    /// <summary>Where the samples are when they are not in memory; null for a clip held whole.</summary>
    public SampleFile? File { get; }

    /// <summary>The samples in memory.</summary>
    /// <exception cref="InvalidOperationException">for a clip that plays from its file: <see cref="ReadSamples"/> reads them on purpose</exception>
    public short[] Samples => samples ?? throw new InvalidOperationException($"{Name} plays from {File!.Path}; its samples are not held in memory.");

    /// <summary>Every sample: the held ones, or all of the file read now (for tools and tests, not for play).</summary>
    public short[] ReadSamples() => samples ?? File!.ReadAll();

    /// <summary>A reader for a stream that plays the clip; a file's reader holds its file open until disposed.</summary>
    public ClipReader OpenReader() => samples is not null ? new ClipReader.FromMemory(samples, Channels) : File!.Open(Channels);

    /// <summary>A silent clip of a given length, for tests and placeholders.</summary>
    public static AudioClip Silent(string name, float seconds, int sampleRate = 22050)
        => new(name, new short[Math.Max(1, (int)(seconds * sampleRate))], sampleRate);

    public override string ToString() => $"{Name} ({Length:F2} s)";
}

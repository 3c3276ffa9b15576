using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Skyfowl.Engine;

/// <summary>
/// Where a clip's samples lie in a file (interleaved 16-bit PCM in the machine's byte order, from a byte
/// offset), so a long clip can be played from disk a stretch at a time instead of being held whole.
/// </summary>
public sealed class SampleFile
{
    private int warned;

    public SampleFile(string path, long offset, int samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(samples);
        Path = path;
        Offset = offset;
        SampleCount = samples;
    }

    public string Path { get; }

    /// <summary>The byte in the file where the first sample starts.</summary>
    public long Offset { get; }

    public int SampleCount { get; }

    /// <summary>Every sample, read from the file now: for tools and tests, never for play.</summary>
    /// <exception cref="IOException">when the file is gone or shorter than its samples</exception>
    public short[] ReadAll()
    {
        var samples = new short[SampleCount];
        using var handle = File.OpenHandle(Path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        if (!ReadFully(handle, MemoryMarshal.AsBytes(samples.AsSpan()), Offset)) throw new IOException($"{Path} ends before its {SampleCount} samples");
        return samples;
    }

    /// <summary>Fills <paramref name="into"/> from <paramref name="at"/> on; false when the file ends first.</summary>
    private static bool ReadFully(SafeFileHandle handle, Span<byte> into, long at)
    {
        int got = 0;
        while (got < into.Length)
        {
            int n = RandomAccess.Read(handle, into[got..], at + got);
            if (n <= 0) return false;
            got += n;
        }

        return true;
    }

    /// <summary>One line per clip however often its file fails: a track restarted over a broken file says it once.</summary>
    internal void Failed(string why)
    {
        if (Interlocked.Exchange(ref warned, 1) == 0) Log.Warning($"Audio: cannot read the samples of {Path} ({why}); the track goes silent");
    }

    /// <summary>A reader with its own handle on the file, kept open until it is disposed.</summary>
    internal ClipReader Open(int channels) => new FileReader(this, channels);

    private sealed class FileReader : ClipReader
    {
        private readonly SampleFile file;
        private SafeFileHandle? handle;

        public FileReader(SampleFile file, int channels)
            : base(file.SampleCount / channels, channels)
        {
            this.file = file;
            try
            {
                handle = File.OpenHandle(file.Path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
                if (RandomAccess.GetLength(handle) < file.Offset + file.SampleCount * 2L) Fail("the file is cut short");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(e.Message);
            }
        }

        protected override bool ReadFrames(int frame, Span<short> into)
        {
            if (handle is null) return false;
            try
            {
                if (ReadFully(handle, MemoryMarshal.AsBytes(into), file.Offset + (long)frame * Channels * 2)) return true;
                Fail("the file is cut short");
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(e.Message);
                return false;
            }
        }

        private void Fail(string why)
        {
            file.Failed(why);
            handle?.Dispose();
            handle = null;
        }

        public override void Dispose()
        {
            handle?.Dispose();
            handle = null;
        }
    }
}

/// <summary>
/// A clip's frames for a stream that plays it a stretch at a time, from memory or from its file. A reader
/// that cannot read any more (its file gone or cut short) stays silent from then on.
/// </summary>
public abstract class ClipReader : IDisposable
{
    private protected ClipReader(int frames, int channels)
    {
        Frames = frames;
        Channels = channels;
    }

    public int Frames { get; }

    public int Channels { get; }

    /// <summary>False once a read has failed; the stream then plays silence.</summary>
    public bool Working { get; private set; } = true;

    /// <summary>Fills <paramref name="into"/> (whole frames) with the frames from <paramref name="frame"/> on; false, and silence, on a failure.</summary>
    public bool Read(int frame, Span<short> into)
    {
        if (Working && ReadFrames(frame, into)) return true;
        Working = false;
        into.Clear();
        return false;
    }

    protected abstract bool ReadFrames(int frame, Span<short> into);

    public virtual void Dispose()
    {
    }

    internal sealed class FromMemory(short[] samples, int channels) : ClipReader(samples.Length / channels, channels)
    {
        protected override bool ReadFrames(int frame, Span<short> into)
        {
            samples.AsSpan(frame * Channels, into.Length).CopyTo(into);
            return true;
        }
    }
}

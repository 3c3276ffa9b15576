using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// The made content (painted art, synthesised sound) kept on disk so later runs start without making it
/// again. Files are named by the content's version (the game code that makes them), so a new build never
/// reads an old one's; a file that is missing, short or fails its checksum is made again and rewritten,
/// and the first damaged one of a run is reported in one log line. Never throws: at worst nothing is cached.
/// </summary>
public sealed class ContentCache
{
    private const uint Magic = 0x43594B53; // "SKYC"
    private const int HeaderBytes = 4 + 8 + 8;

    /// <summary>Where a file's stored bytes start, after its header.</summary>
    public const long PayloadOffset = HeaderBytes;
    private int warned;

    public ContentCache(string directory, string? version = null)
    {
        Directory = directory;
        Version = version ?? typeof(ContentCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");
    }

    public string Directory { get; }

    /// <summary>The content version the files are named by.</summary>
    public string Version { get; }

    /// <summary>The cache in the user's cache folder, or null when there is none.</summary>
    public static ContentCache? ForUser() => AppPaths.CacheDirectory() is { } folder ? new ContentCache(folder) : null;

    public string PathOf(string name) => Path.Combine(Directory, $"{name}.{Version}.bin");

    /// <summary>Whether a file for <paramref name="name"/> is there (it may still turn out damaged when read).</summary>
    public bool Has(string name) => File.Exists(PathOf(name));

    /// <summary>Where a stored payload is read to, given its length; a span of another length refuses it.</summary>
    public delegate Span<byte> PayloadTarget(int length);

    /// <summary>The stored bytes of <paramref name="name"/>, or null when there are none or they are damaged.</summary>
    public byte[]? Read(string name)
    {
        byte[]? bytes = null;
        return TryReadInto(name, length => bytes = new byte[length]) ? bytes : null;
    }

    /// <summary>
    /// Reads the stored bytes of <paramref name="name"/> straight into the buffer <paramref name="target"/> gives for
    /// their length, so a large payload is in memory once. False when there are none, they are damaged or the
    /// target refused their length; the buffer's contents mean nothing then.
    /// </summary>
    public bool TryReadInto(string name, PayloadTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        string path = PathOf(name);
        try
        {
            using var file = OpenPayload(path, out long length, out ulong sum);
            if (file is null) return false;
            var payload = target((int)length);
            if (payload.Length != length) return Damaged(path, "not of the expected size");
            file.ReadExactly(payload);
            return Checksum(payload) == sum || Damaged(path, "checksum mismatch");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Damaged(path, e.Message);
        }
    }

    /// <summary>
    /// Checks the stored bytes of <paramref name="name"/> whole (a small buffer at a time) and tells where in
    /// its file they start, for a reader that takes them from the file as it needs them rather than all at once.
    /// False when there are none or they are damaged.
    /// </summary>
    public bool TryLocate(string name, out string path, out long offset, out long length)
    {
        path = PathOf(name);
        offset = PayloadOffset;
        length = 0;
        try
        {
            using var file = OpenPayload(path, out length, out ulong sum);
            if (file is null) return false;
            var chunk = new byte[64 * 1024];
            ulong hash = ChecksumStart(length);
            long left = length;
            while (left >= chunk.Length)
            {
                file.ReadExactly(chunk);
                hash = ChecksumWords(hash, chunk);
                left -= chunk.Length;
            }

            var last = chunk.AsSpan(0, (int)left);
            file.ReadExactly(last);
            return ChecksumTail(ChecksumWords(hash, last), last) == sum || Damaged(path, "checksum mismatch");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Damaged(path, e.Message);
        }
    }

    /// <summary>The file at its payload with the header's length and sum, or null (reported) when it is missing or not whole.</summary>
    private FileStream? OpenPayload(string path, out long length, out ulong sum)
    {
        length = 0;
        sum = 0;
        if (!File.Exists(path)) return null;
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        Span<byte> header = stackalloc byte[HeaderBytes];
        string? fault = null;
        if (file.Length < HeaderBytes || file.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes
            || BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic)
        {
            fault = "not a cache file";
        }
        else
        {
            length = BinaryPrimitives.ReadInt64LittleEndian(header[4..]);
            sum = BinaryPrimitives.ReadUInt64LittleEndian(header[12..]);
            if (length != file.Length - HeaderBytes || length > Array.MaxLength) fault = "cut short";
        }

        if (fault is null) return file;
        file.Dispose();
        Damaged(path, fault);
        return null;
    }

    /// <summary>Stores <paramref name="payload"/> as <paramref name="name"/> (whole or not at all), and drops the files other versions left of it; false when it could not be stored.</summary>
    public bool Write(string name, ReadOnlySpan<byte> payload)
    {
        string path = PathOf(name);
        string temporary = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            Span<byte> header = stackalloc byte[HeaderBytes];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt64LittleEndian(header[4..], payload.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(header[12..], Checksum(payload));
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(header);
                stream.Write(payload);
            }

            File.Move(temporary, path, overwrite: true);
            foreach (var old in System.IO.Directory.EnumerateFiles(Directory, name + ".*.bin"))
            {
                if (!string.Equals(old, path, StringComparison.Ordinal)) File.Delete(old);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Content cache: could not write {path}: {e.Message}");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the next run makes the content again.
            }

            return File.Exists(path) && new FileInfo(path).Length == HeaderBytes + payload.Length;
        }
    }

    private bool Damaged(string path, string why)
    {
        if (Interlocked.Exchange(ref warned, 1) == 0) Log.Warning($"Content cache: {path} is damaged ({why}); making it again");
        return false;
    }

    /// <summary>A 64-bit multiply-rotate sum over the bytes: quick, and any flipped byte changes it.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data) => ChecksumTail(ChecksumWords(ChecksumStart(data.Length), data), data);

    // The sum in steps, so a payload can be summed a chunk at a time: whole words, then the last few bytes.
    private static ulong ChecksumStart(long length) => 0x9E3779B97F4A7C15UL ^ (ulong)length;

    private static ulong ChecksumWords(ulong hash, ReadOnlySpan<byte> data)
    {
        foreach (ulong word in MemoryMarshal.Cast<byte, ulong>(data)) hash = Mix(hash, word);
        return hash;
    }

    private static ulong ChecksumTail(ulong hash, ReadOnlySpan<byte> data)
    {
        for (int i = data.Length / 8 * 8; i < data.Length; i++) hash = Mix(hash, data[i]);
        return hash;
    }

    private static ulong Mix(ulong hash, ulong word) => (ulong.RotateLeft(hash ^ word, 29) + 0x632BE59BD9B4E019UL) * 0x9E3779B97F4A7C15UL;
}

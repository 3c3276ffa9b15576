using System.Runtime.InteropServices;

namespace Skyfowl.Engine;

/// <summary>What <see cref="SmallFile.TryRead"/> found.</summary>
public enum SmallFileRead
{
    Read,
    Missing,

    /// <summary>Not a regular file (a pipe, a device) or larger than the cap; it was not read.</summary>
    Refused,

    /// <summary>It could not be opened or read (a folder in its place, permissions, a lock, an I/O error).</summary>
    Unreadable,
}

/// <summary>
/// Reads a file the game keeps or is given (preferences, settings, a script) with guards: only a regular
/// file, followed through links, and at most a size cap. A pipe in its place would hang the start and a
/// link to an endless device would eat memory.
/// </summary>
public static class SmallFile
{
    public const int DefaultMaxBytes = 1 << 20;

    /// <summary>Reads <paramref name="path"/> whole; otherwise <paramref name="problem"/> says why not, for one log line.</summary>
    public static SmallFileRead TryRead(string path, out byte[] bytes, out string problem, int maxBytes = DefaultMaxBytes)
    {
        bytes = [];
        problem = "";
        try
        {
            if (Directory.Exists(path))
            {
                problem = "a folder, not a file";
                return SmallFileRead.Unreadable;
            }

            if (!File.Exists(path)) return SmallFileRead.Missing;
            if (KindOf(path) is { } kind && kind != "regular file")
            {
                problem = $"{kind}, not a regular file";
                return SmallFileRead.Refused;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (stream.CanSeek && stream.Length > maxBytes)
            {
                problem = $"{stream.Length} bytes, more than the {maxBytes} allowed";
                return SmallFileRead.Refused;
            }

            // Read one byte past the cap: a file that grows or lies about its length is still caught.
            var buffer = new byte[Math.Min(maxBytes + 1L, stream.CanSeek ? stream.Length + 1 : maxBytes + 1L)];
            int total = 0, n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > maxBytes)
            {
                problem = $"more than the {maxBytes} bytes allowed";
                return SmallFileRead.Refused;
            }

            bytes = buffer.AsSpan(0, total).ToArray();
            return SmallFileRead.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return SmallFileRead.Missing;
        }
        catch (Exception e)
        {
            problem = e.Message;
            return SmallFileRead.Unreadable;
        }
    }

    /// <summary>What the path is, links followed ("regular file", "named pipe", ...); null when that cannot be told.</summary>
    internal static string? KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? "a device" : "regular file";
        }

        try
        {
            var status = default(FileStatus);
            if (Stat(path, ref status) != 0) return null;
            return (status.Mode & 0xF000) switch
            {
                0x8000 => "regular file",
                0x1000 => "a named pipe",
                0x2000 => "a character device",
                0x6000 => "a block device",
                0xC000 => "a socket",
                0x4000 => "a folder",
                _ => "a special file",
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // The runtime's own native helper; its status record starts with flags and the mode (type and permission bits).
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int Stat(string path, ref FileStatus status);

    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
    }
}

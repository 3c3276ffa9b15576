using System.Text;

namespace Skyfowl.Engine;

/// <summary>
/// The log's file sink, rotated by size: name → name.1 → … → name.N, the oldest dropped. The first failure
/// is reported once on stderr and the sink turns itself off; it never throws.
/// </summary>
internal sealed class LogFile : IDisposable
{
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    internal const int MaxKeptFiles = 99;

    private readonly Lock gate = new();
    private readonly long maxBytes;
    private readonly int keepFiles;
    private readonly TextWriter? errorOutput;
    private StreamWriter? writer;
    private long length;
    private bool failed;
    private bool disposed;

    /// <param name="keepFiles">Older files kept, at most <see cref="MaxKeptFiles"/>.</param>
    /// <param name="errorOutput">Where the one failure report goes; stderr when null.</param>
    public LogFile(string directory, string fileName, long maxBytes, int keepFiles, TextWriter? errorOutput = null)
    {
        this.maxBytes = Math.Max(1, maxBytes);
        // Rotation walks every kept name, so an absurd count is capped rather than looped over.
        this.keepFiles = Math.Clamp(keepFiles, 0, MaxKeptFiles);
        this.errorOutput = errorOutput;
        Path = System.IO.Path.Combine(directory ?? "", fileName ?? "");
        try
        {
            Path = System.IO.Path.GetFullPath(Path);
            Directory.CreateDirectory(directory!);
            OpenWriter();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public string Path { get; }

    /// <summary>False once the file failed; lines then go only to the other sinks.</summary>
    public bool IsWriting
    {
        get
        {
            lock (gate) return writer is not null;
        }
    }

    public void Write(ReadOnlySpan<char> prefix, string message)
    {
        lock (gate)
        {
            if (writer is null) return;
            try
            {
                long bytes = prefix.Length + Utf8.GetByteCount(message) + 1;
                // An oversized line still gets written, alone in its file, so the bound is one line past maxBytes.
                if (length > 0 && length + bytes > maxBytes) Rotate();
                if (writer is null) return;
                writer.Write(prefix);
                writer.Write(message);
                writer.Write('\n');
                writer.Flush();
                length += bytes;
            }
            catch (Exception e)
            {
                Fail(e);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            CloseWriter();
        }
    }

    private void OpenWriter()
    {
        // Opening a pipe for writing waits for a reader: refuse anything but a regular file.
        if (File.Exists(Path) && SmallFile.KindOf(Path) is { } kind && kind != "regular file") throw new IOException($"it is {kind}, not a regular file");
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        length = stream.Length;
        writer = new StreamWriter(stream, Utf8, bufferSize: 4096);
    }

    private void Rotate()
    {
        CloseWriter();
        if (keepFiles == 0)
        {
            File.Delete(Path);
        }
        else
        {
            File.Delete($"{Path}.{keepFiles}");
            for (int i = keepFiles - 1; i >= 1; i--)
            {
                var older = $"{Path}.{i}";
                if (File.Exists(older)) File.Move(older, $"{Path}.{i + 1}", overwrite: true);
            }

            if (File.Exists(Path)) File.Move(Path, $"{Path}.1", overwrite: true);
        }

        OpenWriter();
    }

    private void CloseWriter()
    {
        var w = writer;
        writer = null;
        if (w is null) return;
        try
        {
            w.Dispose();
        }
        catch (Exception)
        {
            // Already reported if writing failed; a failed close loses at most the unflushed tail.
        }
    }

    private void Fail(Exception e)
    {
        CloseWriter();
        if (failed) return;
        failed = true;
        try
        {
            (errorOutput ?? Console.Error).WriteLine($"Skyfowl: cannot write the log file {Path} ({e.Message}); logging goes on without it");
        }
        catch (Exception)
        {
            // Nowhere left to report to.
        }
    }
}

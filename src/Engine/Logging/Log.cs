using System.Globalization;

namespace Skyfowl.Engine;

/// <summary>
/// The engine's log. A line goes to the captures of the logging flow (every level), to stderr from
/// <see cref="ConsoleLevel"/> up, and to the rotating file from its own level up once <see cref="ConfigureFile"/>
/// is called. Safe from any thread, and never throws: a broken sink must not take the game down with it.
/// </summary>
public static partial class Log
{
    /// <summary>"2025-01-31T23:59:59.123Z ERROR " is 31 characters.</summary>
    internal const int PrefixLength = 31;

    private static readonly AsyncLocal<LogCapture?> currentCapture = new();
    private static readonly Lock consoleGate = new();
    private static readonly Lock fileGate = new();
    // Off (above every level) until asked for, so tests and tools stay quiet.
    private static volatile int consoleLevel = Off;
    private static volatile int fileLevel;
    private static volatile LogFile? file;

    private const int Off = (int)LogLevel.Error + 1;

    /// <summary>Echo every line to stderr; off again leaves the console silent.</summary>
    public static bool Verbose
    {
        get => consoleLevel == (int)LogLevel.Debug;
        set => consoleLevel = value ? (int)LogLevel.Debug : Off;
    }

    /// <summary>The lowest level echoed to stderr; null echoes nothing.</summary>
    public static LogLevel? ConsoleLevel
    {
        get => consoleLevel == Off ? null : (LogLevel)consoleLevel;
        set => consoleLevel = value is { } level ? (int)level : Off;
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs at Error level: the context, then the exception's type, message and stack (inner ones too).</summary>
    public static void Exception(Exception ex, string context)
    {
        string detail;
        try
        {
            detail = ex?.ToString() ?? "(no exception)";
        }
        catch (Exception inner)
        {
            // A faulty ToString override must not turn a report into a crash.
            detail = $"{ex!.GetType().FullName}: (description failed: {inner.GetType().Name})";
        }

        Write(LogLevel.Error, string.IsNullOrEmpty(context) ? detail : $"{context}: {detail}");
    }

    public static void Write(LogLevel level, string message)
    {
        message ??= "";
        var entry = new LogEntry(level, message);
        for (var capture = currentCapture.Value; capture is not null; capture = capture.Parent)
        {
            capture.Add(entry);
        }

        var sink = (int)level >= fileLevel ? file : null;
        bool echo = (int)level >= consoleLevel;
        if (!echo && sink is null) return;

        Span<char> prefix = stackalloc char[PrefixLength];
        FormatPrefix(prefix, DateTime.UtcNow, level);

        if (echo)
        {
            try
            {
                lock (consoleGate)
                {
                    var err = Console.Error;
                    err.Write(prefix);
                    err.WriteLine(message);
                }
            }
            catch (Exception)
            {
                // A closed or broken stderr is no reason to fail the caller.
            }
        }

        sink?.Write(prefix, message);
    }

    /// <summary>
    /// Starts writing to <paramref name="fileName"/> in <paramref name="directory"/>, rotated once it would pass
    /// <paramref name="maxBytes"/>, keeping <paramref name="keepFiles"/> older files (name.1 the newest, at most 99).
    /// Lines below <paramref name="minimumLevel"/> stay out of it. Replaces any file configured before.
    /// </summary>
    public static void ConfigureFile(string directory, string fileName = "skyfowl.log", long maxBytes = 1_048_576, int keepFiles = 3,
        LogLevel minimumLevel = LogLevel.Debug)
    {
        lock (fileGate)
        {
            file?.Dispose();
            fileLevel = (int)minimumLevel;
            file = new LogFile(directory, fileName, maxBytes, keepFiles);
        }
    }

    /// <summary>The log file being written, or null when there is none (not configured, or it failed).</summary>
    public static string? FilePath => file is { IsWriting: true } sink ? sink.Path : null;

    /// <summary>Flushes and closes the log file; later lines still reach captures and stderr.</summary>
    public static void Shutdown()
    {
        lock (fileGate)
        {
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>
    /// Records the lines logged from this logical flow (and the tasks it starts) until disposed. Captures
    /// nest: a line reaches the innermost capture and every capture around it.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(currentCapture.Value);
        currentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        // Only the flow that is inside this capture switches back; another flow's view is its own.
        if (!ReferenceEquals(currentCapture.Value, capture)) return;
        var parent = capture.Parent;
        while (parent is not null && parent.IsDisposed) parent = parent.Parent;
        currentCapture.Value = parent;
    }

    internal static void FormatPrefix(Span<char> destination, DateTime utc, LogLevel level)
    {
        utc.TryFormat(destination, out int written, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        destination[written++] = ' ';
        var name = level switch
        {
            LogLevel.Debug => "DEBUG",
            LogLevel.Info => "INFO ",
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "?????",
        };
        name.AsSpan().CopyTo(destination[written..]);
        written += name.Length;
        destination[written] = ' ';
    }
}

using System.Globalization;
using System.Runtime.CompilerServices;

namespace Skyfowl.Engine;

public static partial class Log
{
    /// <summary>Whether a line at <paramref name="level"/> would reach anyone: a capture, stderr or the file.</summary>
    public static bool IsEnabled(LogLevel level)
        => currentCapture.Value is not null || (int)level >= consoleLevel || ((int)level >= fileLevel && file is not null);

    /// <summary>An interpolated line, built only when someone listens at Debug level.</summary>
    public static void Debug(ref LogLine<LogLine.AtDebug> line)
    {
        if (line.Enabled) Write(LogLevel.Debug, line.ToStringAndClear());
    }

    /// <summary>An interpolated line, built only when someone listens at Info level.</summary>
    public static void Info(ref LogLine<LogLine.AtInfo> line)
    {
        if (line.Enabled) Write(LogLevel.Info, line.ToStringAndClear());
    }
}

/// <summary>The levels an interpolated <see cref="LogLine{TLevel}"/> is written at.</summary>
public static class LogLine
{
    public interface ILevel
    {
        static abstract LogLevel Level { get; }
    }

    public readonly struct AtDebug : ILevel
    {
        public static LogLevel Level => LogLevel.Debug;
    }

    public readonly struct AtInfo : ILevel
    {
        public static LogLevel Level => LogLevel.Info;
    }
}

/// <summary>
/// The text of a log line, formatted with the invariant culture, and only when its level is heard; when
/// nobody listens no part of it is evaluated or formatted and nothing is allocated.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine<TLevel> where TLevel : struct, LogLine.ILevel
{
    private DefaultInterpolatedStringHandler inner;

    public LogLine(int literalLength, int formattedCount, out bool enabled)
    {
        Enabled = enabled = Log.IsEnabled(TLevel.Level);
        inner = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture) : default;
    }

    public bool Enabled { get; }

    public void AppendLiteral(string value) => inner.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => inner.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => inner.AppendFormatted(value, format);

    public void AppendFormatted(string? value) => inner.AppendFormatted(value);

    public string ToStringAndClear() => inner.ToStringAndClear();
}

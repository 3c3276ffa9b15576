using System.Globalization;
using System.Runtime.CompilerServices;

namespace Skyfowl.Engine;

public static partial class Log
{
    /// <summary>Whether a line at <paramref name="level"/> would reach anyone: a capture, stderr or the file.</summary>
    public static bool IsEnabled(LogLevel level)
        => currentCapture.Value is not null || (int)level >= consoleLevel || ((int)level >= fileLevel && file is not null);

    /// <summary>An interpolated line, built only when someone listens at Debug level.</summary>
    public static void Debug(ref DebugLine line)
    {
        if (line.Text.Enabled) Write(LogLevel.Debug, line.Text.ToStringAndClear());
    }

    /// <summary>An interpolated line, built only when someone listens at Info level.</summary>
    public static void Info(ref InfoLine line)
    {
        if (line.Text.Enabled) Write(LogLevel.Info, line.Text.ToStringAndClear());
    }
}

/// <summary>
/// The text of a log line, formatted with the invariant culture, and only when its level is heard; when
/// nobody listens no part of it is formatted and nothing is allocated.
/// </summary>
public ref struct LogText
{
    private DefaultInterpolatedStringHandler inner;

    public LogText(int literalLength, int formattedCount, LogLevel level, out bool enabled)
    {
        Enabled = enabled = Log.IsEnabled(level);
        inner = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture) : default;
    }

    public bool Enabled { get; }

    public void AppendLiteral(string value) => inner.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => inner.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => inner.AppendFormatted(value, format);

    public void AppendFormatted(string? value) => inner.AppendFormatted(value);

    public string ToStringAndClear() => inner.ToStringAndClear();
}

[InterpolatedStringHandler]
public ref struct DebugLine
{
    public LogText Text;

    public DebugLine(int literalLength, int formattedCount, out bool enabled)
        => Text = new LogText(literalLength, formattedCount, LogLevel.Debug, out enabled);

    public void AppendLiteral(string value) => Text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => Text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => Text.AppendFormatted(value, format);

    public void AppendFormatted(string? value) => Text.AppendFormatted(value);
}

[InterpolatedStringHandler]
public ref struct InfoLine
{
    public LogText Text;

    public InfoLine(int literalLength, int formattedCount, out bool enabled)
        => Text = new LogText(literalLength, formattedCount, LogLevel.Info, out enabled);

    public void AppendLiteral(string value) => Text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => Text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => Text.AppendFormatted(value, format);

    public void AppendFormatted(string? value) => Text.AppendFormatted(value);
}

namespace Skyfowl.Engine;

/// <summary>One logged line as the caller wrote it, without timestamp or level prefix.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

namespace Skyfowl.Engine.Tests.Logging;

/// <summary>Tests that set the log's process-wide file or stderr; run apart from all others.</summary>
[CollectionDefinition(nameof(LogSinkCollection), DisableParallelization = true)]
public sealed class LogSinkCollection;

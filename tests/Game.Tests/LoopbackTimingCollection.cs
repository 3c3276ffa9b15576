namespace Skyfowl.Game.Tests;

/// <summary>
/// Fetches over loopback with real time-outs of a second or two: run apart from the parallel tests, whose
/// painting and encoding keep the thread pool busy enough to delay an answer past its time-out.
/// </summary>
[CollectionDefinition("Loopback timing", DisableParallelization = true)]
public sealed class LoopbackTimingCollection;

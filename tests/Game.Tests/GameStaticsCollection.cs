namespace Skyfowl.Game.Tests;

/// <summary>
/// Tests that touch the game's class-wide state (event buses, singletons, static counters and caches)
/// run one at a time in this collection, since that state is shared by the whole test process.
/// </summary>
[CollectionDefinition("Game statics", DisableParallelization = true)]
public sealed class GameStaticsCollection
{
}

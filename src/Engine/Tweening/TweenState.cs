namespace Skyfowl.Engine;

internal enum TweenState
{
    /// <summary>In the pool.</summary>
    Free,

    /// <summary>Started, its delay not over yet.</summary>
    Waiting,

    Running,

    /// <summary>Completed or stopped, its callbacks still running; pooled once they are done.</summary>
    Ended,
}

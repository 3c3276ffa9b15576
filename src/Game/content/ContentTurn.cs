namespace Skyfowl.Content;

/// <summary>
/// Making a song or painting a background holds tens of megabytes of buffers for a moment: taken one at a
/// time, a first run's peak is the largest of them rather than their sum. Reading them from the cache takes no turn.
/// </summary>
internal static class ContentTurn
{
    public static readonly Lock Gate = new();
}

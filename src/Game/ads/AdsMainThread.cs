using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>
/// The one way ad code reaches the engine. Network callbacks run on worker threads and must only set
/// flags; a reach for the world from any thread but the game's is refused, counted and logged, so a slip
/// shows in the tests and the stress run instead of corrupting a scene.
/// </summary>
public static class AdsMainThread
{
    private static volatile int mainThreadId;
    private static int offThreadReaches;
    private static int reaches;

    /// <summary>How often ad code asked for the engine from a thread other than the game's.</summary>
    public static int OffThreadReaches => Volatile.Read(ref offThreadReaches);

    /// <summary>How often ad code asked for the engine at all (so a test can see the gate was used).</summary>
    public static int Reaches => Volatile.Read(ref reaches);

    /// <summary>The calling thread runs the game's frames from now on.</summary>
    public static void Claim() => mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => mainThreadId == 0 || mainThreadId == Environment.CurrentManagedThreadId;

    /// <summary>The game's world, or null (with an error in the log) when called off the game's thread.</summary>
    public static World? World(string caller)
    {
        Interlocked.Increment(ref reaches);
        if (!IsMainThread)
        {
            Interlocked.Increment(ref offThreadReaches);
            Log.Error("Ads: " + caller + " reached for the engine off the main thread");
            return null;
        }

        return Engine.World.Current;
    }

    internal static void ResetForTests()
    {
        mainThreadId = 0;
        offThreadReaches = 0;
        reaches = 0;
    }
}

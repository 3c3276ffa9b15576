using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// Base of every hunt target. For now it only carries what the hunt controller reads: the class-wide
/// counters the targets keep, and the two placement steps called on a freshly created target. The
/// hunt actors complete it (movement, hits, escapes) and add the bird, walking and innocent kinds.
/// </summary>
public class Target : Behaviour
{
    /// <summary>Targets of every kind in existence, innocents included.</summary>
    public static int Target_COUNT;

    /// <summary>Birds in existence.</summary>
    public static int TargetBird_COUNT;

    /// <summary>Birds not yet shot; a level waits for this to reach 0.</summary>
    public static int TargetBird_LIVING_COUNT;

    /// <summary>Walking targets in existence.</summary>
    public static int TargetWalking_COUNT;

    /// <summary>Start-of-run counters, for tests that share the process.</summary>
    internal static void ResetForTests()
    {
        Target_COUNT = 0;
        TargetBird_COUNT = 0;
        TargetBird_LIVING_COUNT = 0;
        TargetWalking_COUNT = 0;
    }

    /// <summary>Places the target at its entry point off-screen.</summary>
    public virtual void GetStartingPosition() { }

    /// <summary>Chooses the target's next destination.</summary>
    public virtual void GetNextWaypoint() { }
}

using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Hunt;

// Small stand-ins for the hunt actors, named as the controller looks them up. Each one notes the
// calls it receives in the scene's shared journal.

internal enum TargetKind { Bird, Walker, Innocent }

/// <summary>A target that only keeps the class-wide counters the controller reads.</summary>
internal sealed class StandInTarget : Target
{
    public TargetKind kind;
    public Journal? journal;
    public bool living = true;

    protected override void OnCreated()
    {
        Target_COUNT++;
        if (kind == TargetKind.Bird)
        {
            TargetBird_COUNT++;
            TargetBird_LIVING_COUNT++;
        }
        else if (kind == TargetKind.Walker)
        {
            TargetWalking_COUNT++;
        }
    }

    protected override void OnDestroyed()
    {
        Target_COUNT--;
        if (kind == TargetKind.Bird)
        {
            TargetBird_COUNT--;
            if (living) TargetBird_LIVING_COUNT--;
        }
        else if (kind == TargetKind.Walker)
        {
            TargetWalking_COUNT--;
        }
    }

    /// <summary>Hit for good: the bird no longer holds the level back.</summary>
    public void Kill()
    {
        if (!living) return;
        living = false;
        if (kind == TargetKind.Bird) TargetBird_LIVING_COUNT--;
    }

    public override void GetStartingPosition() => journal?.Add(GameObject.Name + " GetStartingPosition");

    public override void GetNextWaypoint() => journal?.Add(GameObject.Name + " GetNextWaypoint");
}

internal sealed class Archer : Behaviour
{
    public Journal? journal;

    public void StartPlaying() => journal?.Add("Archer StartPlaying");

    public void StopPlaying() => journal?.Add("Archer StopPlaying");
}

internal sealed class CameraTransition : Behaviour
{
    public Journal? journal;

    public void StartPlaying() => journal?.Add("CameraTransition StartPlaying");
}

internal sealed class FlashTransition : Behaviour
{
    public Journal? journal;
    public float duration = 0.6f;

    public void PerformTransition() => journal?.Add(GameObject.Name + " flash");
}

internal sealed class Arrow : Behaviour
{
    public bool isPlaceholder;
}

/// <summary>Stands on the object named "ScreenController", where the controller asks for the interstitial.</summary>
internal sealed class ScreenControllerStandIn : Behaviour
{
    public Journal? journal;

    public void CreateFullscreenAd() => journal?.Add("ScreenController CreateFullscreenAd");
}

/// <summary>The calls the stand-ins received, in order; one instance shared by templates and their copies.</summary>
internal sealed class Journal
{
    public readonly List<string> Entries = new();

    public void Add(string entry) => Entries.Add(entry);
}

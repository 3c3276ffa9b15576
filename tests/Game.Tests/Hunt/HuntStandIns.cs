using Skyfowl.Engine;
using Skyfowl.Hunt;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Hunt;

// Stand-ins and journaling versions of the hunt actors. Each one notes the calls it receives in the
// scene's shared journal.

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

/// <summary>The real archer, noting when play starts and stops.</summary>
internal sealed class JournalArcher : Archer
{
    public Journal? journal;

    public override void StartPlaying()
    {
        journal?.Add("Archer StartPlaying");
        base.StartPlaying();
    }

    public override void StopPlaying()
    {
        journal?.Add("Archer StopPlaying");
        base.StopPlaying();
    }
}

internal sealed class JournalCameraTransition : CameraTransition
{
    public Journal? journal;

    public override void StartPlaying()
    {
        journal?.Add("CameraTransition StartPlaying");
        base.StartPlaying();
    }
}

/// <summary>The real flash, noting each run by its object's name.</summary>
internal sealed class JournalFlash : FlashTransition
{
    public Journal? journal;

    public override void PerformTransition()
    {
        journal?.Add(GameObject.Name + " flash");
        base.PerformTransition();
    }
}

/// <summary>A screen controller on the object named "ScreenController" that only notes the interstitial request.</summary>
internal sealed class ScreenControllerStandIn : ScreenController
{
    public Journal? journal;

    protected override void OnCreated()
    {
    }

    protected override void OnFirstFrame()
    {
    }

    public override void CreateFullscreenAd() => journal?.Add("ScreenController CreateFullscreenAd");
}

/// <summary>The calls the stand-ins received, in order; one instance shared by templates and their copies.</summary>
internal sealed class Journal
{
    public readonly List<string> Entries = new();

    public void Add(string entry) => Entries.Add(entry);
}

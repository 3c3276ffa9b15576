using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Bow;

/// <summary>A target that stays where it is put and counts the attacks it is told to make.</summary>
internal sealed class StillTarget : Target
{
    public int attacks;

    public override void GetStartingPosition()
    {
    }

    public override void GetNextWaypoint()
    {
    }

    public override void Attack() => attacks++;
}

/// <summary>An innocent animal that stays where it is put.</summary>
internal sealed class StillInnocent : TargetInnocent
{
    public override void GetStartingPosition()
    {
    }

    public override void GetNextWaypoint()
    {
    }
}

using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// A walking innocent that enters from the side it faces at a set depth and height band, and is removed
/// a while after it leaves the screen or touches a side. A hit stops it, then it evaporates.
/// </summary>
public class TargetInnocentGiraffe : TargetInnocent
{
    private const string EvaporateMethod = nameof(Evaporate);
    private const float EvaporateDelay = 5f;

    public float targetYMin;
    public float targetYMax;
    public float targetZPos;
    public Vector3 initialEulerAngles;

    public override void GetStartingPosition()
    {
        AdjustPositions();
        float x = isMovingLeft ? bottomRightPos.X + 3f : topLeftPos.X - 3f;
        float y = World.Random.Range(targetYMin, targetYMax);
        Transform.Position = new Vector3(x, y, targetZPos);
        Transform.EulerAngles = initialEulerAngles;
    }

    /// <summary>The next stretch of the walk, 6 to 10 units on, always on the walking band: the animal never leaves the ground.</summary>
    public override void GetNextWaypoint()
    {
        if (isHit) return;
        var p = Transform.Position;
        var random = World.Random;
        float step = random.Range(6f, 10f);
        float x = isMovingLeft ? p.X - step : p.X + step;
        targetPosition = new Vector3(x, random.Range(targetYMin, targetYMax), p.Z);
    }

    /// <summary>A side removes the animal after the delay, hit or not; never an escape.</summary>
    public override void HandleBarrierHit() => Destroy(GameObject, destroyDelayInSeconds);

    protected override void OnBecameInvisible()
    {
        if (!isHit) Destroy(GameObject, destroyDelayInSeconds);
    }

    /// <summary>Only an animal that has been on screen can be hit; gravity is left as it is.</summary>
    public override void HandleHit()
    {
        if (isHit || !isVisible) return;
        isHit = true;
        ReportHit();
        Invoke(EvaporateMethod, EvaporateDelay);
    }
}

namespace Skyfowl.Hunt;

/// <summary>A walker that leaps at the archer on its own timer: every waypoint it picks schedules one more attack.</summary>
public class TargetNinja : TargetWalking
{
    private const float MinAttackDelay = 2f;
    private const float MaxAttackDelay = 3f;

    public override void GetNextWaypoint()
    {
        // No hit-point check here: an attack that comes due after death does nothing.
        targetPosition = WaypointAhead(staringPositionY.Y);
        Invoke(AttackMethod, World.Random.Range(MinAttackDelay, MaxAttackDelay));
    }
}

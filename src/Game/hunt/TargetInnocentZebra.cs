using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// A giraffe-like innocent that walks to about the middle of the field, grazes for 10 to 39 s, turns
/// about and walks back out to the right.
/// </summary>
public class TargetInnocentZebra : TargetInnocentGiraffe
{
    private const string IdleParameter = "Idle";
    private const string WalkParameter = "Walk";
    private const string ReturnMethod = nameof(GetReturnWaypoint);
    private const float ArrivalDistance = 1f;

    public int numberOfWaypointPassed;

    // Looked up once; the animator may sit on the object or on its model below it.
    private Animator? animator;
    private bool animatorResolved;
    private int idleId = -1;
    private int walkId = -1;

    /// <summary>First call: toward the middle. Second: graze and schedule the return. Later calls: nothing.</summary>
    public override void GetNextWaypoint()
    {
        int n = numberOfWaypointPassed;
        numberOfWaypointPassed++;
        var p = Transform.Position;
        if (n == 0)
        {
            targetPosition = new Vector3(World.Random.Range(middlePos.X - 3f, middlePos.X + 1f), p.Y, p.Z);
        }
        else if (n == 1)
        {
            SetBool(IdleParameter, ref idleId, true);
            Invoke(ReturnMethod, World.Random.Range(10, 40));
        }
    }

    public void GetReturnWaypoint()
    {
        if (isHit) return;
        var angles = Transform.EulerAngles;
        angles.Y += 180f;
        Transform.EulerAngles = angles;
        var p = Transform.Position;
        targetPosition = new Vector3(bottomRightPos.X + 6f, p.Y, p.Z);
        SetBool(IdleParameter, ref idleId, false);
        SetBool(WalkParameter, ref walkId, true);
    }

    /// <summary>Eases toward the waypoint; at it, stops walking and asks for the next one every frame.</summary>
    protected override void OnFrame()
    {
        if (isHit) return;
        var p = Transform.Position;
        var t = targetPosition;
        if (Vector3.Distance(p, t) <= ArrivalDistance)
        {
            if (ResolveAnimator() is not null) SetBool(WalkParameter, ref walkId, false);
            GetNextWaypoint();
            return;
        }

        float k = Math.Clamp(Time.DeltaTime * speed, 0f, 1f);
        Transform.Position = p + (t - p) * k;
    }

    private Animator? ResolveAnimator()
    {
        if (!animatorResolved || animator is { IsDestroyed: true })
        {
            animatorResolved = true;
            animator = GameObject.GetComponentInChildren<Animator>(true);
            idleId = -1;
            walkId = -1;
        }

        return animator;
    }

    // Parameter ids are resolved on first use so the per-frame path does no name look-up;
    // a parameter the controller lacks is remembered as missing (-2) and skipped.
    private void SetBool(string name, ref int id, bool value)
    {
        var a = ResolveAnimator();
        if (a is null || a.Controller is null) return;
        if (id == -1)
        {
            int found = a.ParameterId(name);
            id = found >= 0 ? found : -2;
        }

        if (id >= 0) a.SetBool(id, value);
    }
}

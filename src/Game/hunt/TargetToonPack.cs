using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// A physics-driven walker: stops when hit, walks on a moment later (sooner if it lands or bumps into
/// something) and breaks up into a ragdoll when killed.
/// </summary>
public class TargetToonPack : TargetWalking
{
    private const string BreakupMethod = nameof(Breakup);
    private const string WalkAfterHitMethod = nameof(WalkAfterHit);
    private const string DisableColliderMethod = nameof(DisableColliderAfterDeath);
    private const float BreakupDelay = 0.1f;
    private const float WalkAfterHitDelay = 1f;
    private const float DisableColliderDelay = 1f;

    /// <summary>The jump's push, in the character's own axes.</summary>
    private static readonly Vector3 JumpForce = new(0f, -520f, 0f);

    /// <summary>After the jump the character heads for this x, well past the archer.</summary>
    private const float AttackTargetX = -10f;

    public Rigidbody? ragdollRigidbody;
    public Collider? ragdollCollider;
    public float initialYRotation;

    protected override void OnCreated()
    {
        var angles = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(angles.X, initialYRotation, angles.Z);
        myRigidbody = GetComponent<Rigidbody>();
        base.OnCreated();
    }

    protected override void OnFrame()
    {
        // Position-driven only until first seen; the body's velocity takes over after that.
        if (!isVisible) Transform.Position = StepToward(Transform.Position, targetPosition);
        if (isStunnedAfterHit || hitPoints <= 0) return;
        if (Vector3.Distance(Transform.Position, targetPosition) < speed) GetNextWaypoint();
        SetRunVelocity();
    }

    /// <summary>The next point 6 to 10 units further left; the character keeps its height.</summary>
    public override void GetNextWaypoint()
    {
        if (hitPoints <= 0) return;
        targetPosition = WaypointAhead(Transform.Position.Y);
        myAnimator?.SetFloat("Speed", speed);
    }

    public override void Attack()
    {
        myAnimator?.SetTrigger("Jump");
        if (myRigidbody is not null)
        {
            myRigidbody.Constraints &= ~BodyConstraints.FreezePositionY;
            myRigidbody.AddRelativeForce(JumpForce);
            myRigidbody.UseGravity = true;
        }

        var p = Transform.Position;
        targetPosition = new Vector3(AttackTargetX, p.Y, p.Z);
    }

    public override void HandleHit()
    {
        // A hit the walking rules ignore (dead already, or never seen) changes nothing here either.
        if (!TakeWalkingHit()) return;

        if (hitPoints <= 0)
        {
            if (myRigidbody is not null)
            {
                myRigidbody.UseGravity = true;
                myRigidbody.IsKinematic = false;
                myRigidbody.Constraints = BodyConstraints.None;
                myRigidbody.Velocity = Vector3.Zero;
            }

            SoundFxManager.GetInstance()?.Play(deathSound);
            Invoke(BreakupMethod, BreakupDelay);
            return;
        }

        targetPosition = Transform.Position;
        CancelInvoke(WalkAfterHitMethod);
        Invoke(WalkAfterHitMethod, WalkAfterHitDelay);
    }

    public void WalkAfterHit()
    {
        if (hitPoints <= 0) return;
        GetNextWaypoint();
        myAnimator?.SetFloat("Speed", speed);
    }

    public void Breakup()
    {
        myAnimator?.SetTrigger("Dead");
        Invoke(DisableColliderMethod, DisableColliderDelay);
        DestroyAttachedArrows();
    }

    public void DisableColliderAfterDeath()
    {
        var collider = GetComponent<Collider>();
        if (collider is not null) collider.Enabled = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Landing or bumping into something ends the stun at once.
        if (hitPoints <= 0) return;
        CancelInvoke(TurnOffStunMethod);
        isStunnedAfterHit = false;
    }

    /// <summary>One frame of the base steering: constant speed in fast mode, easing in otherwise.</summary>
    private Vector3 StepToward(Vector3 from, Vector3 to)
    {
        float delta = Time.DeltaTime;
        if (isFastMode)
        {
            var offset = to - from;
            float distance = offset.Length();
            float step = speed * delta;
            return distance <= step || distance == 0f ? to : from + offset / distance * step;
        }

        return from + (to - from) * Math.Clamp(delta * speed, 0f, 1f);
    }
}

using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// A target that walks in from the right at ground height and leaps at the archer when it reaches it.
/// Keeps the walking counters (declared on <see cref="Target"/>, where the hunt controller reads them).
/// </summary>
public class TargetWalking : Target
{
    protected const string TurnOffStunMethod = nameof(TurnOffStunnedAfterHitFlag);
    protected const string AttackMethod = nameof(Attack);

    /// <summary>Walkers stay stunned this long whatever their template's stun time.</summary>
    private const float WalkerStunSeconds = 1f;

    /// <summary>Once it has leapt, a walker runs left at this multiple of its speed.</summary>
    protected const float RunSpeedFactor = 5f;

    private static readonly Vector3 AttackForce = new(-150f, 320f, 0f);

    public bool hasLivingBeenCountDecremented;
    public string idleAnimationName = "";
    public string attackANimationName = "";
    public ClipPlayer? myAnimation;
    public Animator? myAnimator;
    public Vector2 staringPositionY;

    protected override void OnCreated()
    {
        TargetWalking_COUNT++;
        TargetWalking_LIVING_COUNT++;
        hasLivingBeenCountDecremented = false;
        myAnimation = GameObject.GetComponentInChildren<ClipPlayer>();
        if (myAnimator is null || myAnimator.IsDestroyed) myAnimator = GameObject.GetComponentInChildren<Animator>();
        base.OnCreated();
    }

    protected override void OnDestroyed()
    {
        ReleaseLiving();
        TargetWalking_COUNT--;
        myAnimation = null;
        base.OnDestroyed();
    }

    protected override void OnFrame()
    {
        if (hitPoints <= 0) return;
        if (myRigidbody is null || !myRigidbody.UseGravity)
        {
            base.OnFrame();
            return;
        }

        SetRunVelocity();
    }

    /// <summary>Enters beyond the right edge, at a random height within the walker's range.</summary>
    public override void GetStartingPosition()
    {
        AdjustPositions();
        float y = World.Random.Range(staringPositionY.X, staringPositionY.Y);

        // Without the placeholder the walker keeps its own depth rather than failing.
        float z = placeholderPosition is { IsDestroyed: false } placeholder
            ? placeholder.Transform.Position.Z
            : Transform.Position.Z;
        Transform.Position = new Vector3(bottomRightPos.X + 7f, y, z);
    }

    /// <summary>The next point 6 to 10 units further left, at ground height.</summary>
    public override void GetNextWaypoint()
    {
        if (hitPoints <= 0) return;
        targetPosition = WaypointAhead(staringPositionY.Y);
    }

    /// <summary>The leap at the archer: gravity on and a push up and back.</summary>
    public override void Attack()
    {
        if (hitPoints <= 0) return;
        if (myAnimator is not null)
        {
            myAnimator.SetBool("isAttacking", true);
            myAnimator.Play(nameof(Attack));
        }

        if (myRigidbody is null) return;
        myRigidbody.AddRelativeForce(AttackForce);
        myRigidbody.UseGravity = true;
    }

    public override void HandleHit() => TakeWalkingHit();

    /// <summary>The walker's own hit; false when the hit is ignored (already dead, or never seen).</summary>
    protected bool TakeWalkingHit()
    {
        if (hitPoints <= 0 || !isVisible) return false;

        isStunnedAfterHit = true;
        CancelInvoke(TurnOffStunMethod);
        Invoke(TurnOffStunMethod, WalkerStunSeconds);

        isHit = true;
        hitPoints--;
        SkyfowlGameEventManager.TriggerAddScore(scoreValue);

        var sounds = SoundFxManager.GetInstance();
        if (hitPoints <= 0)
        {
            var random = World.Random;
            if (myRigidbody is not null)
            {
                myRigidbody.UseGravity = true;
                myRigidbody.AngularVelocity = new Vector3(90f, 0f, random.Range(-180, 0));
                myRigidbody.AddRelativeForce(new Vector3(random.Range(200, 400), 0f, 0f));
                myRigidbody.Constraints &= ~BodyConstraints.FreezePositionY;
            }

            if (myAnimation is not null) myAnimation.Enabled = false;
            sounds?.PlayRandomPitch(deathSound, true, -1f);
            Evaporate();
        }

        sounds?.PlayRandomPitch(hitSound, true, -1f);
        sounds?.PlayRandomPitch(splatSound, true, -1f);
        SkyfowlGameEventManager.TriggerTargetHit(GameObject);

        if (hitPoints <= 0) ReleaseLiving();
        return true;
    }

    /// <summary>A point 6 to 10 units left of the walker at the given height, at its own depth.</summary>
    protected Vector3 WaypointAhead(float y)
    {
        var p = Transform.Position;
        return new Vector3(World.Random.Range(p.X - 10f, p.X - 6f), y, p.Z);
    }

    /// <summary>Runs left under physics, keeping the body's vertical and depth motion.</summary>
    protected void SetRunVelocity()
    {
        if (myRigidbody is null) return;
        var v = myRigidbody.Velocity;
        myRigidbody.Velocity = new Vector3(-RunSpeedFactor * speed, v.Y, v.Z);
    }

    private void ReleaseLiving()
    {
        if (hasLivingBeenCountDecremented) return;
        TargetWalking_LIVING_COUNT--;
        hasLivingBeenCountDecremented = true;
    }
}

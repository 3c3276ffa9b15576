using System.Globalization;
using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// The projectile. The arrow held on the bow is the template every shot clones; a released clone flies
/// under physics facing its flight, scores on the targets it touches, sticks in them (or vanishes for
/// targets that keep no arrows) and goes when it leaves the screen or after 5 s of free flight.
/// </summary>
public class Arrow : Behaviour, IArrowContact
{
    private const float GravityDelay = 0.15f;
    private const float CanHitDelay = 0.05f;
    private const float LifeSeconds = 5f;

    /// <summary>Touches nearer the launch point than this are the archer's own reach, not a hit.</summary>
    private const float MinHitDistance = 1f;

    /// <summary>Walking innocents stand close to the archer, so they need a longer shot.</summary>
    private const float MinInnocentHitDistance = 5f;

    private Rigidbody? myRigidbody;
    public bool isReleasedFromBow;
    public bool hasHitTarget;
    public bool canHit;
    public Vector3 launchPosition;
    public bool isPlaceholder;
    public bool isAttached;

    protected override void OnCreated() => myRigidbody = GetComponent<Rigidbody>();

    /// <summary>Starts the flight; the archer gives the velocity right after.</summary>
    public void ReleaseFromBow()
    {
        myRigidbody ??= GetComponent<Rigidbody>();
        isReleasedFromBow = true;
        Transform.LocalScale = Transform.LossyScale;
        if (myRigidbody is not null)
        {
            myRigidbody.IsKinematic = false;

            // Straight for the first moment, then the drop.
            myRigidbody.UseGravity = false;
            Invoke(nameof(TurnOnGravity), GravityDelay);
        }

        var collider = GetComponent<Collider>();
        if (collider is not null) collider.Enabled = true;
        launchPosition = Transform.Position;
        Invoke(nameof(DestroySelf), LifeSeconds);
        canHit = true;
        Invoke(nameof(MarkAsCanHit), CanHitDelay);
    }

    public void TurnOnGravity()
    {
        if (myRigidbody is not null) myRigidbody.UseGravity = true;
    }

    public void MarkAsCanHit() => canHit = true;

    /// <summary>Free-flying arrows go after their time; one stuck in a target stays with it.</summary>
    public void DestroySelf()
    {
        if (!isAttached) Destroy(GameObject);
    }

    protected override void OnFrame()
    {
        if (!isReleasedFromBow || hasHitTarget || myRigidbody is null) return;
        var velocity = myRigidbody.Velocity;

        // A body at rest has no direction to face.
        if (velocity.LengthSquared() < 1e-12f) return;
        var angles = Rotation.ToEuler(Rotation.LookRotation(velocity));
        angles.X += 90f;
        Transform.Rotation = Rotation.Euler(angles);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!canHit || !other.IsTrigger) return;
        var target = other.GameObject.GetComponent<Target>();
        if (target is not null) HandleHit(target, target.Transform);
    }

    protected override void OnBecameInvisible()
    {
        if (isReleasedFromBow) Destroy(GameObject);
    }

    /// <summary>Scores on the target when the shot was long enough, then sticks to <paramref name="node"/>.</summary>
    public void HandleHit(Target? target, Transform node)
    {
        // Limbs report touches too, so the template on the bow is refused here as well.
        if (!canHit) return;
        if (target is null || target.IsDestroyed || target.hitPoints <= 0 || !target.isVisible) return;

        float distance = Vector3.Distance(target.Transform.Position, launchPosition);
        Log.Debug($"Arrow::HandleHit distance={distance} ({target.GameObject.Name})");
        float needed = target.GameObject.GetComponent<TargetInnocent>() is not null && !target.isFlyingObject ? MinInnocentHitDistance : MinHitDistance;
        if (distance <= needed) return;

        target.HandleHit();
        if (!target.shouldAttachArrow)
        {
            Destroy(GameObject);
            return;
        }

        if (myRigidbody is not null) myRigidbody.IsKinematic = true;
        var collider = GetComponent<Collider>();
        if (collider is not null) collider.Enabled = false;
        Transform.SetParent(node, true);
        hasHitTarget = true;
        isAttached = true;

        var particles = target.deathParticles;
        if (particles is not null)
        {
            particles.GameObject.SetActive(true);
            particles.Transform.Position = Transform.Position;
            if (target.shouldHideBodyOnDeathParticle) target.HideBody();
        }
    }
}

using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// An animal the player must spare. It scores nothing, never escapes, and a hit on it raises the hunt
/// event that costs a life. Hit at most once: after that it stops moving and its colliders are off.
/// </summary>
public class TargetInnocent : Target
{
    private const string HitMessage = nameof(HandleHit);

    // Reused by DisableOwnColliders so a hit never allocates.
    private static readonly List<Collider> colliderBuffer = new(8);

    /// <summary>Innocent targets in existence.</summary>
    public static int TargetInnocent_COUNT;

    /// <summary>Start-of-run class-wide state, for tests that share the process.</summary>
    internal static new void ResetForTests() => TargetInnocent_COUNT = 0;

    protected override void OnCreated()
    {
        TargetInnocent_COUNT++;
        base.OnCreated();
    }

    protected override void OnDestroyed()
    {
        TargetInnocent_COUNT--;
        base.OnDestroyed();
    }

    protected override void OnFirstFrame()
    {
        GetStartingPosition();
        GetNextWaypoint();
    }

    /// <summary>Just beyond the right edge: flyers at any height of the sky band, walkers where they stand.</summary>
    public override void GetStartingPosition()
    {
        AdjustPositions();
        var p = Transform.Position;
        float z = placeholderPosition is { IsDestroyed: false } placeholder ? placeholder.Transform.Position.Z : p.Z;
        Transform.Position = isFlyingObject
            ? new Vector3(bottomRightPos.X + 1f, World.Random.Range(topLeftPos.Y, bottomRightPos.Y), z)
            : new Vector3(bottomRightPos.X + 3f, p.Y, z);
    }

    protected override void OnFrame()
    {
        // A hit flyer is left to gravity; a hit walker stands still.
        if (!isHit) base.OnFrame();
    }

    /// <summary>Leaving by a side is no escape: the animal simply goes.</summary>
    public override void HandleBarrierHit()
    {
        if (!isHit) Destroy(GameObject);
    }

    /// <summary>No visibility test, no hit points, no stun and no score: one hit, reported as innocent.</summary>
    public override void HandleHit()
    {
        if (isHit) return;
        isHit = true;
        if (isFlyingObject && myRigidbody is not null) myRigidbody.UseGravity = true;
        ReportHit();
    }

    /// <summary>The part of a hit every innocent shares once it has accepted the hit.</summary>
    protected void ReportHit()
    {
        // Our own HandleHit answers this too and returns at once, as isHit is already set.
        GameObject.SendMessage(HitMessage);
        var sounds = SoundFxManager.GetInstance();
        sounds?.PlayRandomPitch(hitSound, true, -1f);
        sounds?.PlayRandomPitch(splatSound, true, -1f);
        DisableOwnColliders();
        SkyfowlGameEventManager.TriggerInnocentTargetHit(GameObject);
    }

    // Only the object's own colliders: parts on children keep theirs.
    private void DisableOwnColliders()
    {
        colliderBuffer.Clear();
        GameObject.GetComponents(colliderBuffer);
        for (int i = 0; i < colliderBuffer.Count; i++) colliderBuffer[i].Enabled = false;
        colliderBuffer.Clear();
    }
}

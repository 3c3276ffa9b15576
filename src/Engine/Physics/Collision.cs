using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>What a solid contact reports to both sides: the other collider, its body and the contact (a value, so contacts allocate nothing).</summary>
public readonly partial struct Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's body; null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>A world point in the overlap of the two shapes.</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal pointing toward the receiver.</summary>
    public Vector3 Normal { get; }

    /// <summary>
    /// The receiver's velocity minus the other side's, as they met (before the contact stopped them);
    /// static and kinematic sides count as still.
    /// </summary>
    public Vector3 RelativeVelocity { get; }
}

using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>What a solid contact reports to both sides: the other collider, its body and the contact.</summary>
public sealed partial class Collision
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

    public Vector3 Point { get; }

    /// <summary>Contact normal pointing toward the receiver.</summary>
    public Vector3 Normal { get; }

    public Vector3 RelativeVelocity { get; }
}

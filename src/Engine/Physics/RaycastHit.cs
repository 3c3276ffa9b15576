using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>Where a ray met a collider. Meaningful only when the query that filled it returned true.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    /// <summary>World point where the ray entered the shape (its origin when it started inside).</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal at <see cref="Point"/>; against the ray when it started inside.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance along the ray, 0 when it started inside.</summary>
    public float Distance { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public override string ToString() => $"{Collider?.Name ?? "nothing"} at {Distance}";
}

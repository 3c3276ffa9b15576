using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// Makes its object move under gravity, forces and contacts, stepped at the fixed rate. A kinematic body
/// is moved only by code, yet still makes contacts: it blocks dynamic bodies and sets off triggers.
/// Colliders on this object and on descendants without a body of their own move with it.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;

    public bool UseGravity = true;

    public bool IsKinematic;

    /// <summary>Share of the velocity lost per second (applied as 1 - drag × step, never below 0).</summary>
    public float Drag;

    /// <summary>Share of the angular velocity lost per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag;

    public BodyConstraints Constraints;

    // Forces wait for the next fixed step; a copy starts without any.
    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;
    internal PhysicsSystem? Simulation;
    internal int Serial;

    /// <summary>Greater than 0; the same force moves a heavier body less.</summary>
    public float Mass
    {
        get => mass;
        set => mass = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be finite and greater than 0.");
    }

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Degrees per second about the world x, y and z axes; a planar game turns about z.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Neither kinematic nor taking no part: gravity, forces and contacts move it.</summary>
    public bool IsDynamic => !IsKinematic && Serial != 0;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Pushes the body; ignored by a kinematic body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(force), force, "Force must be finite.");
        }

        if (IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>As <see cref="AddForce"/>, with the vector in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
        => AddForce(Transform.TransformDirection(force), mode);

    internal void ClearForces()
    {
        PendingForce = default;
        PendingAcceleration = default;
    }

    protected internal override void OnEnabled() => World.GetOrAddSystem<PhysicsSystem>().Add(this);

    protected internal override void OnDisabled() => Simulation?.Remove(this);

    protected internal override void OnInstantiated(Component original)
    {
        Simulation = null;
        Serial = 0;
        ClearForces();
    }
}

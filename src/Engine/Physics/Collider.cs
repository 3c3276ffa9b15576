using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// A shape that takes part in contacts, ray casts and pointer events while it is enabled on an active
/// object. Its body is the nearest <see cref="Rigidbody"/> taking part on its own object or an ancestor;
/// contacts are still reported to the collider's own object, so a limb's collider tells the limb.
/// </summary>
public abstract partial class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and never blocks.</summary>
    public bool IsTrigger;

    // Runtime state of the physics system: a fresh copy starts without any (see OnInstantiated).
    internal PhysicsSystem? Simulation;

    /// <summary>0 while taking no part; a new number on every registration, so stale references can tell.</summary>
    internal int Serial;

    /// <summary>Dense index that keys contact pairs; -1 while taking no part.</summary>
    internal int Slot = -1;

    internal Bounds WorldBounds;
    /// <summary>The body found at the start of the current fixed step.</summary>
    internal Rigidbody? CachedBody;

    /// <summary>The world box around the shape, from the transform as it is now.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshWorldShape();
            return WorldBounds;
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Owner is null ? null : FindBody();

    /// <summary>Recomputes <see cref="WorldBounds"/> and whatever the shape keeps in world units.</summary>
    internal abstract void RefreshWorldShape();

    /// <summary>Ray against the shape as last refreshed; a ray starting inside hits at distance 0.</summary>
    internal abstract bool IntersectRay(Ray ray, out float distance, out Vector3 normal);

    internal abstract bool ContainsPoint(Vector3 point);

    internal Rigidbody? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { Serial: not 0 } body) return body;
            }
        }

        return null;
    }

    protected internal override void OnEnabled() => World.GetOrAddSystem<PhysicsSystem>().Add(this);

    protected internal override void OnDisabled() => Simulation?.Remove(this);

    protected internal override void OnInstantiated(Component original)
    {
        Simulation = null;
        Serial = 0;
        Slot = -1;
        CachedBody = null;
    }
}

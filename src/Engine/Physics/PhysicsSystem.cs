using System.Numerics;
using System.Runtime.InteropServices;

namespace Skyfowl.Engine;

/// <summary>
/// Arcade physics for a side-on game: bodies under gravity and forces, overlap and contact reports,
/// a simple push-out for solid contacts, ray casts, and pointer events on colliders.
/// Each fixed step, after the behaviours' fixed steps: bodies move (semi-implicit Euler: velocity, then
/// position, then rotation), contacts are found, solid ones resolved, and the step's contact changes
/// are delivered in collider creation order. Pointer events are delivered in the input phase, by the
/// <see cref="PointerRouter"/>, below the UI kit.
/// </summary>
/// <remarks>
/// Contact hooks reach every created behaviour of the collider's own object, disabled ones included, so
/// a handler may enable itself in response; pointer hooks reach only enabled behaviours. When a collider
/// stops taking part (disabled, its object deactivated or destroyed), whatever it touched hears
/// <see cref="Behaviour.OnTriggerExit"/> at the next fixed step; the leaving side hears nothing more.
/// Pointer drags start in the frame after the press; the pointer router decides whether a press is the colliders' at all.
/// </remarks>
public sealed partial class PhysicsSystem : WorldSystem
{
    private const float DegreesToRadians = MathF.PI / 180f;

    private readonly List<Rigidbody> bodies = new(64);

    // Every collider taking part, sorted by the left edge of its box as of the last fixed step.
    private readonly List<Collider> colliders = new(128);
    private readonly List<int> freeSlots = new(32);
    private int nextSlot;
    private int nextSerial;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    // Per layer, the layers its colliders meet; every layer meets every layer until told otherwise.
    private readonly uint[] layerCollisions = Enumerable.Repeat(uint.MaxValue, 32).ToArray();

    /// <summary>
    /// Whether colliders on the two layers touch at all (contacts, triggers and pushes). Pointer look-ups
    /// and ray casts go by their own layer masks and are not affected.
    /// </summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        uint bitA = 1u << (layerA & 31), bitB = 1u << (layerB & 31);
        if (ignore)
        {
            layerCollisions[layerA & 31] &= ~bitB;
            layerCollisions[layerB & 31] &= ~bitA;
        }
        else
        {
            layerCollisions[layerA & 31] |= bitB;
            layerCollisions[layerB & 31] |= bitA;
        }
    }

    public bool LayersCollide(int layerA, int layerB) => (layerCollisions[layerA & 31] & (1u << (layerB & 31))) != 0;

    /// <summary>Early, so later services see this step's resolved positions and the frame's pointer events.</summary>
    public override int Order => -100;

    public int ColliderCount => colliders.Count;

    public int BodyCount => bodies.Count;

    /// <summary>Real time spent in the fixed steps so far, for benchmarks.</summary>
    public TimeSpan TimeStepping { get; private set; }

    internal void Add(Collider collider)
    {
        if (collider.Serial != 0) return;
        collider.Simulation = this;
        collider.Serial = ++nextSerial;
        if (freeSlots.Count > 0)
        {
            collider.Slot = freeSlots[^1];
            freeSlots.RemoveAt(freeSlots.Count - 1);
        }
        else
        {
            collider.Slot = nextSlot++;
        }

        collider.RefreshWorldShape();
        colliders.Add(collider);
    }

    internal void Remove(Collider collider)
    {
        if (collider.Serial == 0) return;
        DropPairsOf(collider);
        colliders.Remove(collider);
        freeSlots.Add(collider.Slot);
        collider.Slot = -1;
        collider.Serial = 0;
        collider.CachedBody = null;
    }

    internal void Add(Rigidbody body)
    {
        if (body.Serial != 0) return;
        body.Simulation = this;
        body.Serial = ++nextSerial;
        bodies.Add(body);
    }

    internal void Remove(Rigidbody body)
    {
        if (body.Serial == 0) return;
        bodies.Remove(body);
        body.Serial = 0;
        body.ClearForces();
    }

    protected internal override void OnFixedStep()
    {
        if (bodies.Count == 0 && pairs.Count == 0 && pending.Count == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        float step = World.Time.FixedDeltaTime;
        Integrate(step);
        FindContacts();
        ResolveSolidContacts();
        EndLostContacts();
        Deliver();
        TimeStepping += System.Diagnostics.Stopwatch.GetElapsedTime(start);
    }

    private void Integrate(float step)
    {
        var gravity = Gravity;
        foreach (var body in CollectionsMarshal.AsSpan(bodies))
        {
            if (body.IsKinematic)
            {
                body.ClearForces();
                continue;
            }

            var constraints = body.Constraints;
            var velocity = body.Velocity;
            if (body.UseGravity) velocity += gravity * step;
            velocity += (body.PendingForce / body.Mass + body.PendingAcceleration) * step;
            body.ClearForces();
            if (body.Drag > 0f) velocity *= MathF.Max(0f, 1f - body.Drag * step);
            velocity = Unfrozen(velocity, constraints);
            body.Velocity = velocity;
            if (velocity != Vector3.Zero)
            {
                var transform = body.Transform;
                var position = transform.Position;
                transform.Position = Keep(position + velocity * step, position, constraints);
            }

            var spin = body.AngularVelocity;
            if (body.AngularDrag > 0f) spin *= MathF.Max(0f, 1f - body.AngularDrag * step);
            spin = UnfrozenSpin(spin, constraints);
            body.AngularVelocity = spin;
            float degreesPerSecond = spin.Length();
            if (degreesPerSecond > 0f)
            {
                // About world axes: the turn of this step applies after the current rotation.
                var turn = Quaternion.CreateFromAxisAngle(spin / degreesPerSecond, degreesPerSecond * step * DegreesToRadians);
                var transform = body.Transform;
                transform.Rotation = Quaternion.Normalize(turn * transform.Rotation);
            }
        }
    }

    /// <summary>The vector with the frozen position axes zeroed.</summary>
    internal static Vector3 Unfrozen(Vector3 v, BodyConstraints constraints)
    {
        if ((constraints & BodyConstraints.FreezePosition) == 0) return v;
        return new Vector3(
            (constraints & BodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
            (constraints & BodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
            (constraints & BodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);
    }

    private static Vector3 UnfrozenSpin(Vector3 v, BodyConstraints constraints)
    {
        if ((constraints & BodyConstraints.FreezeRotation) == 0) return v;
        return new Vector3(
            (constraints & BodyConstraints.FreezeRotationX) != 0 ? 0f : v.X,
            (constraints & BodyConstraints.FreezeRotationY) != 0 ? 0f : v.Y,
            (constraints & BodyConstraints.FreezeRotationZ) != 0 ? 0f : v.Z);
    }

    /// <summary>The moved position with each frozen axis put back to its old value exactly.</summary>
    private static Vector3 Keep(Vector3 moved, Vector3 old, BodyConstraints constraints)
    {
        if ((constraints & BodyConstraints.FreezePosition) == 0) return moved;
        return new Vector3(
            (constraints & BodyConstraints.FreezePositionX) != 0 ? old.X : moved.X,
            (constraints & BodyConstraints.FreezePositionY) != 0 ? old.Y : moved.Y,
            (constraints & BodyConstraints.FreezePositionZ) != 0 ? old.Z : moved.Z);
    }

    /// <summary>Axis bits (x = 1, y = 2, z = 4) along which the body may be pushed.</summary>
    private static int MovableAxes(Rigidbody? body)
    {
        if (body is null || body.IsKinematic) return 0;
        var c = body.Constraints;
        int axes = 0;
        if ((c & BodyConstraints.FreezePositionX) == 0) axes |= 1;
        if ((c & BodyConstraints.FreezePositionY) == 0) axes |= 2;
        if ((c & BodyConstraints.FreezePositionZ) == 0) axes |= 4;
        return axes;
    }
}

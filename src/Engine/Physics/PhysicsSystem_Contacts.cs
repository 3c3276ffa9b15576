/*
 * Turns overlapping colliders into lasting contact pairs, pushes solid ones apart and tells
 * behaviours what changed. FindContacts stamps each pair it finds touching and lists the solid
 * ones, ResolveSolidContacts moves their bodies, and EndLostContacts then drops pairs whose stamp
 * is old, so it has to run after the sweep. Changes are queued in pending and wait for Deliver,
 * which runs last in the step, so hooks are called once the loops over colliders and pairs are
 * finished. DropPairsOf feeds the same queue when a collider is removed between or during
 * deliveries.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Skyfowl.Engine;

public sealed partial class PhysicsSystem
{
    // Pair state keyed by the two colliders' slots; every buffer below is reused from step to step.
    private readonly Dictionary<ulong, ContactPair> pairs = new(128);
    /// <summary>
    /// Refilled by each sweep with the solid pairs touching now, new or old, because a resting
    /// contact must be resolved in each step it lasts.
    /// </summary>
    private readonly List<(Collider A, Collider B)> solidContacts = new();
    private readonly List<ulong> lostKeys = new(32);
    private readonly List<ulong> droppedKeys = new(32);
    private List<ContactEvent> pending = new(64);
    private List<ContactEvent> delivering = new(64);
    /// <summary>
    /// Number of the current sweep; a pair carrying another number was not touched by it.
    /// </summary>
    private int stamp;

    /// <summary>Sort-and-sweep along x over the boxes refreshed for this step.</summary>
    private void FindContacts()
    {
        // Raised before the sweep so that existing pairs count as lost until Touch renews them:
        // with pairs at 7 and the stamp now 8, those still at 7 afterwards have ended.
        stamp++;
        var span = CollectionsMarshal.AsSpan(colliders);
        foreach (var c in span)
        {
            c.RefreshWorldShape();
            // Looked up once per step; classification, axis choice and resolving all read this
            // cached body.
            c.CachedBody = c.FindBody();
        }

        // Insertion sort: the order barely changes between steps, so this stays close to linear.
        for (int i = 1; i < span.Length; i++)
        {
            var c = span[i];
            float left = c.WorldBounds.Min.X;
            int j = i - 1;
            // The strict comparison leaves equal left edges in their present order. With left
            // edges 1, 4, 2, the 4 shifts one place right and the 2 lands between them.
            while (j >= 0 && span[j].WorldBounds.Min.X > left)
            {
                span[j + 1] = span[j];
                j--;
            }

            span[j + 1] = c;
        }

        solidContacts.Clear();
        for (int i = 0; i < span.Length; i++)
        {
            var a = span[i];
            float right = a.WorldBounds.Max.X;
            // Sorted left edges let the scan stop early: if a spans 0 to 2 and later boxes start
            // at 1, 2 and 3, the box at 3 ends the loop, as those after it start no further left.
            // A box starting exactly at 2 is still tested.
            for (int j = i + 1; j < span.Length && span[j].WorldBounds.Min.X <= right; j++)
            {
                var b = span[j];
                if (!a.WorldBounds.Intersects(b.WorldBounds)) continue;
                var kind = Classify(a, b);
                if (kind == ContactKind.None) continue;
                // The axes on which at least one side can move: a static collider against a body
                // frozen in z gives 0 | 3 = 3, x and y.
                int axes = MovableAxes(a.CachedBody) | MovableAxes(b.CachedBody);
                if (!ShapeContact.Compute(a, b, axes, out var normal, out _, out var point)) continue;
                Touch(a, b, kind, normal, point);
                if (kind == ContactKind.Solid) solidContacts.Add((a, b));
            }
        }
    }

    private ContactKind Classify(Collider a, Collider b)
    {
        // Reading one row is enough, since IgnoreLayerCollision writes both layers' rows together.
        if ((layerCollisions[a.GameObject.Layer & 31] & (1u << (b.GameObject.Layer & 31))) == 0) return ContactKind.None;
        var bodyA = a.CachedBody;
        var bodyB = b.CachedBody;
        // Static scenery never meets itself, nor do two parts of one body.
        if (bodyA == bodyB) return ContactKind.None;
        // Tested before the dynamic check, so a trigger also reports kinematic bodies; two solid
        // colliders need at least one dynamic body, or there is nothing to push.
        if (a.IsTrigger || b.IsTrigger) return ContactKind.Trigger;
        bool dynamicA = bodyA is { IsKinematic: false };
        bool dynamicB = bodyB is { IsKinematic: false };
        return dynamicA || dynamicB ? ContactKind.Solid : ContactKind.None;
    }

    /// <summary>
    /// The same key whichever way round the sweep meets the pair: slots 5 and 2 both ways give 2 in
    /// the high half and 5 in the low half. Slots are reused, so a collider's pairs must be dropped
    /// before its slot is freed.
    /// </summary>
    private static ulong KeyOf(Collider a, Collider b)
    {
        uint low = (uint)Math.Min(a.Slot, b.Slot), high = (uint)Math.Max(a.Slot, b.Slot);
        return ((ulong)low << 32) | high;
    }

    /// <summary>Marks the pair as touching in this step; a new pair queues its start. Normal points toward a.</summary>
    private void Touch(Collider a, Collider b, ContactKind kind, Vector3 normal, Vector3 point)
    {
        // This is a reference into the dictionary's storage, so pairs must not gain or lose
        // entries while it is in use; Queue writes to pending alone.
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, KeyOf(a, b), out bool existed);
        if (existed && pair.Kind == kind)
        {
            pair.Stamp = stamp;
            return;
        }

        // A pair whose kind changed (a trigger turned solid) ends the old contact and starts anew.
        if (existed && pair.Kind == ContactKind.Trigger) Queue(ContactEventKind.TriggerExit, pair.First, pair.Second, true, true);
        // Sweep order follows position, so the sides are put in creation order here, and the
        // normal and relative velocity are negated below when a turns out to be second.
        bool aFirst = a.InstanceId < b.InstanceId;
        pair.First = aFirst ? a : b;
        pair.Second = aFirst ? b : a;
        pair.Kind = kind;
        pair.Stamp = stamp;
        if (kind == ContactKind.Trigger)
        {
            Queue(ContactEventKind.TriggerEnter, pair.First, pair.Second, true, true);
            return;
        }

        // Taken during the sweep, before resolving changes the velocities, so handlers see the
        // speed of the impact.
        var relative = VelocityOf(a.CachedBody) - VelocityOf(b.CachedBody);
        Queue(ContactEventKind.CollisionEnter, pair.First, pair.Second, true, true,
            point, aFirst ? normal : -normal, aFirst ? relative : -relative);
    }

    private static Vector3 VelocityOf(Rigidbody? body) => body is { IsKinematic: false } ? body.Velocity : Vector3.Zero;

    /// <summary>
    /// Stores each side's serial as it is now, for IsCurrent to compare at delivery; a side that is
    /// not to be told gets 0.
    /// </summary>
    private void Queue(ContactEventKind kind, Collider first, Collider second, bool tellFirst, bool tellSecond,
        Vector3 point = default, Vector3 normal = default, Vector3 relativeVelocity = default)
    {
        pending.Add(new ContactEvent
        {
            Kind = kind,
            First = first,
            Second = second,
            FirstSerial = tellFirst ? first.Serial : 0,
            SecondSerial = tellSecond ? second.Serial : 0,
            Point = point,
            Normal = normal,
            RelativeVelocity = relativeVelocity,
        });
    }

    /// <summary>Pushes dynamic bodies out of what they hit and takes away their speed into it.</summary>
    private void ResolveSolidContacts()
    {
        foreach (var (a, b) in CollectionsMarshal.AsSpan(solidContacts))
        {
            var bodyA = a.CachedBody;
            var bodyB = b.CachedBody;
            // Inverse mass, with 0 standing for a side that cannot be moved.
            float inverseA = bodyA is { IsKinematic: false } ? 1f / bodyA.Mass : 0f;
            float inverseB = bodyB is { IsKinematic: false } ? 1f / bodyB.Mass : 0f;
            float inverseSum = inverseA + inverseB;
            if (inverseSum <= 0f) continue;

            // An earlier contact of this step may have moved either side already.
            a.RefreshWorldShape();
            b.RefreshWorldShape();
            int axes = MovableAxes(bodyA) | MovableAxes(bodyB);
            // An earlier push may have parted the two; the pair still counts as touching for this
            // step, because the sweep has already stamped it.
            if (!ShapeContact.Compute(a, b, axes, out var normal, out float depth, out _)) continue;

            if (depth > 0f)
            {
                // The lighter side moves further: masses 1 and 3 with depth 0.4 give inverses 1
                // and 1/3, so a moves 0.3 and b moves 0.1 the other way.
                if (inverseA > 0f) Push(bodyA!, normal * (depth * inverseA / inverseSum));
                if (inverseB > 0f) Push(bodyB!, normal * (-depth * inverseB / inverseSum));
            }

            var velocityA = VelocityOf(bodyA);
            var velocityB = VelocityOf(bodyB);
            // The normal points toward a, so a negative value means approaching. A body falling at
            // 5 onto static ground has closing -5 and gets +5 along the normal, which leaves 0;
            // speed along the surface is kept.
            float closing = Vector3.Dot(velocityA - velocityB, normal);
            if (closing >= 0f) continue;
            // A plastic impulse along the normal: what moved into the contact stops there.
            float impulse = -closing / inverseSum;
            if (inverseA > 0f) bodyA!.Velocity = Unfrozen(velocityA + normal * (impulse * inverseA), bodyA.Constraints);
            if (inverseB > 0f) bodyB!.Velocity = Unfrozen(velocityB - normal * (impulse * inverseB), bodyB.Constraints);
        }
    }

    private static void Push(Rigidbody body, Vector3 offset)
    {
        offset = Unfrozen(offset, body.Constraints);
        if (offset == Vector3.Zero) return;
        var transform = body.Transform;
        transform.Position += offset;
    }

    /// <summary>Pairs not found touching in this step end; a trigger pair reports its exit to both sides.</summary>
    private void EndLostContacts()
    {
        lostKeys.Clear();
        foreach (var (key, pair) in pairs)
        {
            if (pair.Stamp != stamp) lostKeys.Add(key);
        }

        foreach (var key in CollectionsMarshal.AsSpan(lostKeys))
        {
            pairs.Remove(key, out var pair);
            // Solid pairs go silently, as there is no event kind for the end of a collision.
            if (pair.Kind == ContactKind.Trigger) Queue(ContactEventKind.TriggerExit, pair.First, pair.Second, true, true);
        }
    }

    /// <summary>A collider stops taking part: its pairs go, and the other side of each trigger pair hears the exit.</summary>
    private void DropPairsOf(Collider leaving)
    {
        if (pairs.Count == 0) return;
        droppedKeys.Clear();
        foreach (var (key, pair) in pairs)
        {
            if (pair.First == leaving || pair.Second == leaving) droppedKeys.Add(key);
        }

        foreach (var key in CollectionsMarshal.AsSpan(droppedKeys))
        {
            pairs.Remove(key, out var pair);
            if (pair.Kind != ContactKind.Trigger) continue;
            // The side that leaves is passed as not told, so its serial is stored as 0.
            Queue(ContactEventKind.TriggerExit, pair.First, pair.Second, pair.First != leaving, pair.Second != leaving);
        }
    }

    private void Deliver()
    {
        if (pending.Count == 0) return;
        // Hooks may end contacts again; those wait in the other list for the next step.
        (delivering, pending) = (pending, delivering);
        var events = CollectionsMarshal.AsSpan(delivering);
        events.Sort(ContactEventOrder.Compare);
        for (int i = 0; i < delivering.Count; i++)
        {
            var e = delivering[i];
            switch (e.Kind)
            {
                case ContactEventKind.TriggerEnter:
                    // Each side is checked just before its own call, because an earlier hook may
                    // have removed it. If the first side's hook removes the first collider, the
                    // second still hears this enter, and its exit follows in the next step.
                    if (IsCurrent(e.First, e.FirstSerial)) Notify(e.First.GameObject, new TriggerEnterHook(e.Second), enabledOnly: false);
                    if (IsCurrent(e.Second, e.SecondSerial)) Notify(e.Second.GameObject, new TriggerEnterHook(e.First), enabledOnly: false);
                    break;
                case ContactEventKind.TriggerExit:
                    if (IsCurrent(e.First, e.FirstSerial)) Notify(e.First.GameObject, new TriggerExitHook(e.Second), enabledOnly: false);
                    if (IsCurrent(e.Second, e.SecondSerial)) Notify(e.Second.GameObject, new TriggerExitHook(e.First), enabledOnly: false);
                    break;
                case ContactEventKind.CollisionEnter:
                    if (IsCurrent(e.First, e.FirstSerial))
                    {
                        var collision = new Collision(e.Second, e.Point, e.Normal, e.RelativeVelocity);
                        Notify(e.First.GameObject, new CollisionEnterHook(collision), enabledOnly: false);
                    }

                    if (IsCurrent(e.Second, e.SecondSerial))
                    {
                        // The stored values are from the first side's view, so both are negated
                        // for the second.
                        var collision = new Collision(e.First, e.Point, -e.Normal, -e.RelativeVelocity);
                        Notify(e.Second.GameObject, new CollisionEnterHook(collision), enabledOnly: false);
                    }

                    break;
            }
        }

        // Must be empty before the next swap makes it the pending list, or these events would be
        // delivered again.
        delivering.Clear();
    }

    /// <summary>
    /// Adding a collider again gives it a new serial, so an event queued under serial 4 no longer
    /// reaches it once it has come back as 9.
    /// </summary>
    private static bool IsCurrent(Collider collider, int serial) => serial != 0 && collider.Serial == serial;
}

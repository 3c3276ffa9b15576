/*
 * Keeps a scene object's place in the tree and its pose, storing local values and deriving world
 * values from them. Setters write the local fields and mark this transform and its descendants
 * dirty; a world getter then refreshes, pulling the parent chain up to date first. World setters
 * convert the value through the parent and end in the local setters. Each link is held twice, as
 * the child's parent and in the parent's list, so both sides must change together.
 */
using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached and
/// recomputed lazily after a change anywhere up the chain.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    /// <summary>
    /// Holds good only while localEulerKnown is true. Angles set by the caller are kept here,
    /// because working them out from the quaternion could give a different triple for the same
    /// rotation.
    /// </summary>
    private Vector3 localEuler;
    private bool localEulerKnown = true;

    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;

    internal Transform()
    {
    }

    public Transform? Parent => parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public IReadOnlyList<Transform> Children => children;

    /// <summary>The children as the list itself, so the engine's walks over a tree box no enumerator.</summary>
    internal List<Transform> ChildList => children;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// A root has no sibling list of its own, so its scene supplies the index.
    /// </summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? GameObject.Scene.RootIndexOf(GameObject);

    public void SetAsLastSibling()
    {
        // Does nothing for a root, whose order the scene keeps.
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(0, this);
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // World rotations are products of these, and the conversions here invert them, so each
            // is held at unit length.
            localRotation = Quaternion.Normalize(value);
            localEulerKnown = false;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler degrees; reads back each angle in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get
        {
            if (!localEulerKnown)
            {
                localEuler = Engine.Rotation.ToEuler(localRotation);
                localEulerKnown = true;
            }

            return localEuler;
        }
        set
        {
            localRotation = Engine.Rotation.Euler(value);
            // The angles are wrapped, not read back from the quaternion: -90 is returned as 270.
            localEuler = Engine.Rotation.NormalizeDegrees(value);
            localEulerKnown = true;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldPosition;
        }
        // With an unrotated parent at (10, 0, 0) and scale 2, world (14, 0, 0) becomes local (2,
        // 0, 0).
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        // World rotation is parent times local, so the parent's inverse goes on the left to leave
        // the local part.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => parent is null ? LocalEulerAngles : Engine.Rotation.ToEuler(Rotation);
        set
        {
            if (parent is null)
            {
                LocalEulerAngles = value;
            }
            else
            {
                Rotation = Engine.Rotation.Euler(value);
            }
        }
    }

    /// <summary>World scale as the product of the scales up the chain (rotation's skew ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return lossyScale;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        // Scale, then turn, then move; InverseTransformPoint undoes these in the opposite order.
        return worldPosition + Vector3.Transform(local * lossyScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var unrotated = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return DivideSafe(unrotated, lossyScale);
    }

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>
    /// The offset is turned but not scaled, so a length of 1 moves one world unit even on a scaled
    /// object.
    /// </summary>
    public void Translate(Vector3 offset, bool relativeToSelf = true)
        => Position += relativeToSelf ? TransformDirection(offset) : offset;

    /// <summary>Turns by Euler degrees about the object's own axes, or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var delta = Engine.Rotation.Euler(eulerDegrees);
        if (relativeToSelf)
        {
            // In a quaternion product the right factor applies first: delta on the right turns
            // about the object's own axes, on the left about the world's.
            LocalRotation = localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Finds a descendant by a path of child names such as "Panel/Button/Text".</summary>
    public Transform? Find(string path)
    {
        // Empty segments are dropped, so "Panel//Text" equals "Panel/Text". Each level follows
        // only the first child with the name, without going back to try a namesake.
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null) return null;
            current = next;
        }

        return current;
    }

    /// <summary>
    /// A transform counts as its own child here, which is how SetParent also refuses to parent an
    /// object to itself. A loop would leave the walks up the tree without an end.
    /// </summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == ancestor) return true;
        }

        return false;
    }

    /// <summary>Re-parents; by default the world pose stays where it was.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{newParent.GameObject.Name}'.");
        }

        if (newParent is not null && newParent.World != World)
        {
            throw new InvalidOperationException("Cannot parent across worlds.");
        }

        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        // Read before the links change, because these getters work through the current parent.
        if (keepWorldPose)
        {
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }

        var oldParent = parent;
        oldParent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        GameObject.World.AfterReparent(GameObject, wasRoot: oldParent is null);

        if (keepWorldPose)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            // A world scale of 6 under a parent of scale 2 gives local 3. The field is written
            // directly, so it needs its own dirty mark; the two setters after it convert through
            // the new parent.
            localScale = DivideSafe(scale, parentScale);
            MarkDirty();
            Rotation = rotation;
            Position = position;
        }
        else
        {
            // The local values stay, but they now mean another world pose.
            MarkDirty();
        }
    }

    /// <summary>The pose and family of a new transform, for a dead object made again.</summary>
    internal void Revive()
    {
        // Only this side is cleared: the former parent's list and the former children's parent
        // fields are not touched.
        children.Clear();
        parent = null;
        localPosition = Vector3.Zero;
        localRotation = Quaternion.Identity;
        localScale = Vector3.One;
        localEuler = Vector3.Zero;
        localEulerKnown = true;
        worldDirty = true;
        worldPosition = Vector3.Zero;
        worldRotation = Quaternion.Identity;
        lossyScale = Vector3.One;
        IsDestroyed = false;
        TakeFreshId();
    }

    internal void CopyLocalPoseFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        localEuler = other.localEuler;
        localEulerKnown = other.localEulerKnown;
        MarkDirty();
    }

    /// <summary>
    /// Skips SetParent's checks and its notice to the world, so the child must have no parent yet
    /// and must not be an ancestor. Its local pose is kept.
    /// </summary>
    internal void AddChildUnchecked(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.MarkDirty();
    }

    internal void DetachFromParentUnchecked()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    private void MarkDirty()
    {
        // A clean transform never has a dirty ancestor, so a dirty one has only dirty descendants.
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            parent.Refresh();
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            // A local (1, 0, 0) under a parent at (10, 0, 0), scale 2, turned 90 degrees about Y,
            // is scaled to (2, 0, 0), turned to (0, 0, -2) and lands at (10, 0, -2).
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.lossyScale, parent.worldRotation);
            lossyScale = parent.lossyScale * localScale;
        }

        worldDirty = false;
    }

    /// <summary>
    /// An axis with a zero divisor yields 0 instead of infinity or NaN: (6, 4, 5) by (2, 0, 1)
    /// gives (3, 0, 5).
    /// </summary>
    private static Vector3 DivideSafe(Vector3 a, Vector3 b)
        => new(b.X == 0f ? 0f : a.X / b.X, b.Y == 0f ? 0f : a.Y / b.Y, b.Z == 0f ? 0f : a.Z / b.Z);
}

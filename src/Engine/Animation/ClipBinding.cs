/*
 * Connects a clip's curves to the things they drive on one object. Create does the name and path
 * lookups once and records the result in arrays that run parallel to the clip's channels. Apply
 * then samples each bound curve, storing named values straight into the caller's array and
 * gathering transform components in the targets. Each target is written once, after all curves are
 * sampled, so X, Y and Z of one property reach the transform together.
 */
using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// A clip resolved against one object: every curve points at a value slot or at a transform property,
/// found once so that applying a pose is only curve sampling and a write per animated transform property.
/// </summary>
internal sealed class ClipBinding
{
    private const int Unbound = -1;

    private readonly ChannelCurve[] curves;

    // A value slot (>= 0), a target as -(index + 2), or Unbound.
    private readonly int[] slots;
    private readonly byte[] components;
    private readonly Target[] targets;

    private ClipBinding(AnimationClip clip, ChannelCurve[] curves, int[] slots, byte[] components, Target[] targets)
    {
        Clip = clip;
        this.curves = curves;
        this.slots = slots;
        this.components = components;
        this.targets = targets;
    }

    public AnimationClip Clip { get; }

    public static ClipBinding Create(GameObject owner, AnimationClip clip, ValueTable values)
    {
        clip.Freeze();
        var channels = clip.Channels;
        var curves = new ChannelCurve[channels.Length];
        var slots = new int[channels.Length];
        var components = new byte[channels.Length];
        var targets = new List<Target>();
        for (int i = 0; i < channels.Length; i++)
        {
            var channel = channels[i];
            curves[i] = channel.Curve;
            // Set before any lookup, so a channel whose path is not found stays unbound and Apply
            // skips it.
            slots[i] = Unbound;
            if (channel.ValueName is { } name)
            {
                slots[i] = values.Resolve(name);
                continue;
            }

            var transform = channel.Path.Length == 0 ? owner.Transform : owner.Transform.Find(channel.Path);
            if (transform is null)
            {
                // Once per clip and path: a thousand copies of one object would otherwise repeat it a thousand times.
                if (clip.FirstReportOfMissingPath(channel.Path))
                {
                    Log.Warning($"Clip '{clip.Name}' animates '{channel.Path}', which '{owner.Name}' does not have; those curves are ignored");
                }

                continue;
            }

            // Relies on TransformChannel running in threes, X, Y, Z for position, then Euler
            // angles, then scale. Value 4 gives 4 / 3 = 1, Euler, and 4 % 3 = 1, Y.
            var property = (Property)((int)channel.Property / 3);
            components[i] = (byte)((int)channel.Property % 3);
            int index = targets.FindIndex(t => t.Transform == transform && t.Property == property);
            if (index < 0)
            {
                index = targets.Count;
                targets.Add(new Target { Transform = transform, Property = property });
            }

            // Target is a struct, so the list hands out a copy; the changed mask is lost unless
            // the copy is stored back.
            var target = targets[index];
            target.Mask |= 1 << components[i];
            targets[index] = target;
            // Target 0 becomes -2 and target 1 becomes -3, leaving -1 free for Unbound; Apply
            // reverses it with -slot - 2.
            slots[i] = -(index + 2);
        }

        return new ClipBinding(clip, curves, slots, components, targets.ToArray());
    }

    /// <summary>Writes the pose at <paramref name="time"/> seconds into the clip.</summary>
    public void Apply(float time, float[] values)
    {
        for (int i = 0; i < curves.Length; i++)
        {
            int slot = slots[i];
            if (slot == Unbound) continue;
            float v = curves[i].Evaluate(time);
            if (slot >= 0)
            {
                // A slot beyond the end of the caller's array is skipped rather than throwing.
                if (slot < values.Length) values[slot] = v;
                continue;
            }

            // Taken by reference because Pending must change in the array itself, not in a copy.
            ref var target = ref targets[-slot - 2];
            switch (components[i])
            {
                case 0:
                    target.Pending.X = v;
                    break;
                case 1:
                    target.Pending.Y = v;
                    break;
                default:
                    target.Pending.Z = v;
                    break;
            }
        }

        for (int i = 0; i < targets.Length; i++)
        {
            targets[i].Write();
        }
    }

    private enum Property
    {
        /// <summary>
        /// The order matters: Create casts a channel's number divided by 3 to this enum.
        /// </summary>
        Position,
        Euler,
        Scale,
    }

    private struct Target
    {
        public Transform Transform;
        public Property Property;
        /// <summary>
        /// One bit per driven component: 1 for X, 2 for Y, 4 for Z. Curves on X and Z give 5, so Y
        /// is read back from the transform.
        /// </summary>
        public int Mask;
        public Vector3 Pending;

        public void Write()
        {
            // The binding keeps its reference after a child is destroyed, so that target is passed
            // over while the others still update.
            if (Transform.IsDestroyed) return;
            // Components no curve drives keep what the object has, so other code may still move them.
            var value = Mask == 7 ? Pending : Merge(Read(), Pending, Mask);
            switch (Property)
            {
                case Property.Position:
                    Transform.LocalPosition = value;
                    break;
                case Property.Euler:
                    Transform.LocalEulerAngles = value;
                    break;
                default:
                    Transform.LocalScale = value;
                    break;
            }
        }

        private readonly Vector3 Read() => Property switch
        {
            Property.Position => Transform.LocalPosition,
            Property.Euler => Transform.LocalEulerAngles,
            _ => Transform.LocalScale,
        };

        private static Vector3 Merge(Vector3 current, Vector3 pending, int mask) => new(
            (mask & 1) != 0 ? pending.X : current.X,
            (mask & 2) != 0 ? pending.Y : current.Y,
            (mask & 4) != 0 ? pending.Z : current.Z);
    }
}

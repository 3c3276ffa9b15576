/*
 * Rebuilds the bot's picture of the world from the scene graph. Scan empties the per-scan lists
 * and references, then Visit descends from each root, sorting components into them and passing
 * each target to Observe. Unlike those lists, the tracks outlive a scan: Observe matches a target
 * to its track by reference and derives velocity from the change since the previous sample. Scan
 * therefore has to clear the Seen marks before the walk and drop the unmarked tracks only after
 * it.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Autoplay;

public sealed partial class AutoplayBot
{
    /// <summary>Trigger size assumed for a target that has none of its own (its limbs carry them).</summary>
    private const float DefaultTargetRadius = 0.5f;

    /// <summary>
    /// One walk over the active objects of the loaded scenes: the archer, the targets (tracked for their
    /// speed), the buttons a press must avoid and the play button. Index loops only, so it allocates nothing.
    /// </summary>
    private void Scan()
    {
        targets.Clear();
        innocents.Clear();
        buttonRects.Clear();
        archer = null;
        playButton = null;
        camera = Camera.Main(World);
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            track.Seen = false;
            tracks[i] = track;
        }

        var scenes = World.Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int r = 0; r < roots.Count; r++) Visit(roots[r]);
        }

        // Runs backwards because RemoveAt shifts later entries down, which would make a forward
        // loop skip one.
        for (int i = tracks.Count - 1; i >= 0; i--)
        {
            var track = tracks[i];
            if (track.Seen) continue;
            // WasHit holds the value from the last scan that met the target, so an innocent that
            // disappears or goes inactive without a recorded hit counts as spared.
            if (track.IsInnocent && !track.WasHit) InnocentsSpared++;
            tracks.RemoveAt(i);
        }
    }

    /// <summary>
    /// Depth first, parent before children, so where several archers or play buttons exist the
    /// first one met is kept.
    /// </summary>
    private void Visit(GameObject obj)
    {
        // Returning here also skips the whole subtree, so targets below an inactive object stay
        // unseen and lose their tracks.
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed) continue;
            switch (component)
            {
                case Target target:
                    if (target is TargetInnocent) innocents.Add(target);
                    else targets.Add(target);
                    Observe(target);
                    break;
                case Archer found:
                    archer ??= found;
                    break;
                case UIButton button when button.IsActiveAndEnabled && button.Interactable:
                    buttonRects.Add(button.ScreenRect);
                    if (playButton is null && (obj.Name == PlayButtonName || obj.Name == PlayAgainButtonName)) playButton = button;
                    break;
                // The menu's PLAY is a scene button under the GUI camera.
                case Skyfowl.Screens.GenericButton sceneButton when sceneButton.IsActiveAndEnabled && obj.Name == PlayButtonName:
                    playButton ??= sceneButton;
                    break;
            }
        }

        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++) Visit(transform.GetChild(i).GameObject);
    }

    /// <summary>
    /// Creates the target's track on first sight, with one sample and no velocity computed yet;
    /// later scans update it.
    /// </summary>
    private void Observe(Target target)
    {
        float now = World.Time.Time;
        var position = target.Transform.Position;
        int index = TrackIndex(target);
        if (index < 0)
        {
            var fresh = new TargetTrack
            {
                Target = target,
                Position = position,
                Time = now,
                Samples = 1,
                IsInnocent = target is TargetInnocent,
                WasHit = target.isHit,
                Seen = true,
            };
            MeasureTrigger(ref fresh);
            tracks.Add(fresh);
            return;
        }

        var track = tracks[index];
        MeasureTrigger(ref track);
        // Without elapsed time the division below would be by zero, so a repeated scan at the same
        // time keeps the old velocity and sample count.
        if (now > track.Time)
        {
            // Average velocity since the last sample: moving 1 unit in 0.5 s gives 2 units per
            // second.
            track.Velocity = (position - track.Position) / (now - track.Time);
            track.Position = position;
            track.Time = now;
            track.Samples++;
        }

        track.WasHit = target.isHit;
        track.Seen = true;
        tracks[index] = track;
    }

    /// <summary>
    /// Linear search by identity; -1 means the target has no track yet.
    /// </summary>
    private int TrackIndex(Target target)
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            if (ReferenceEquals(tracks[i].Target, target)) return i;
        }

        return -1;
    }

    /// <summary>The box of the target's own enabled trigger, as it stands now; a small default without one.</summary>
    private static void MeasureTrigger(ref TargetTrack track)
    {
        var obj = track.Target.GameObject;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsTrigger: true, Enabled: true, IsDestroyed: false } collider)
            {
                var bounds = collider.Bounds;
                track.TriggerOffset = bounds.Center - obj.Transform.Position;
                track.TriggerExtents = bounds.Extents;
                // The smaller half-side, so the circle fits inside the box: extents 0.3 by 0.8
                // give 0.3. The 0.05 floor keeps a very thin trigger from yielding a radius near
                // zero.
                track.Radius = MathF.Max(0.05f, MathF.Min(bounds.Extents.X, bounds.Extents.Y));
                return;
            }
        }

        track.TriggerOffset = Vector3.Zero;
        track.TriggerExtents = new Vector3(DefaultTargetRadius);
        track.Radius = DefaultTargetRadius;
    }

    /// <summary>
    /// Edges count as inside, and the margin widens every side: X 100 to 200 with margin 10 accepts
    /// 90 to 210.
    /// </summary>
    private static bool Contains(PixelRect rect, Vector2 point, float margin)
        => point.X >= rect.X - margin && point.X <= rect.XMax + margin && point.Y >= rect.Y - margin && point.Y <= rect.YMax + margin;
}

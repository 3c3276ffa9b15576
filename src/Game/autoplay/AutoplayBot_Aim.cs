using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Autoplay;

public sealed partial class AutoplayBot
{
    /// <summary>The arrow switches its gravity on this long after release.</summary>
    private const float ArrowGravityDelay = 0.15f;

    /// <summary>Beyond this distance from the bow a press launches faster, in proportion.</summary>
    private const float LaunchReach = 3f;

    /// <summary>The archer ignores presses nearer than this; the bot keeps a little further off.</summary>
    private const float MinPressDistance = 10.25f;

    /// <summary>Longest flight considered, in fixed steps.</summary>
    private const int MaxFlightSteps = 100;

    /// <summary>A press this close to a button would be taken by the button as well.</summary>
    private const float ButtonMarginPixels = 6f;

    private const float ScreenMarginPixels = 2f;

    /// <summary>Faster than this, a target's last step was a jump, not its motion.</summary>
    private const float MaxTrackedSpeed = 150f;

    /// <summary>A shot that misses flies on; its path is checked this many steps past the meeting.</summary>
    /// <summary>An arrow that misses flies on across the field: its path is checked this many steps further.</summary>
    private const int InnocentCheckBeyondSteps = 60;

    /// <summary>Innocents change course at their waypoints: the clearance grows by this share of what they cover.</summary>
    private const float InnocentDrift = 0.5f;

    private const float DegreesPerRadian = 180f / MathF.PI;

    private readonly List<float> candidateDistances = new(32);

    private Archer? flightArcher;
    private Rigidbody? arrowBody;
    private Collider? arrowCollider;

    private void TryShoot(InputFrame frame)
    {
        var shooter = archer;
        var view = camera;
        if (shooter is null || view is null || shooter.arrow is null) return;
        var clock = World.Time;
        if (!(clock.TimeScale > 0f) || !shooter.isPullingBowAnimationDone || !shooter.canShootAnotherArrow) return;
        if (!TryFlight(shooter, out var flight)) return;

        var from = shooter.Transform.Position;
        candidateDistances.Clear();
        for (int i = 0; i < targets.Count; i++)
        {
            var p = targets[i].Transform.Position;
            candidateDistances.Add(new Vector2(p.X - from.X, p.Y - from.Y).LengthSquared());
        }

        // Nearest first; each tried once.
        bool held = false;
        for (int round = 0; round < targets.Count; round++)
        {
            int best = -1;
            for (int i = 0; i < candidateDistances.Count; i++)
            {
                if (candidateDistances[i] < float.PositiveInfinity && (best < 0 || candidateDistances[i] < candidateDistances[best])) best = i;
            }

            if (best < 0) break;
            candidateDistances[best] = float.PositiveInfinity;
            var target = targets[best];
            int track = TrackIndex(target);
            if (track < 0 || !Shootable(tracks[track], shooter, view, flight)) continue;
            if (!TryAim(flight, tracks[track], shooter, view, out var screen, out float meetsIn, out bool blocked))
            {
                held |= blocked;
                continue;
            }

            Press(frame, screen);
            shotPressed = true;
            shotTarget = target;
            shotMeetsAt = clock.Time + meetsIn + DoomSlackSeconds;
            return;
        }

        if (held) HeldForInnocents++;
    }

    private bool Shootable(in TargetTrack track, Archer shooter, Camera view, in ArrowFlight flight)
    {
        var target = track.Target;
        if (target.IsDestroyed || target.hitPoints <= 0 || !target.isVisible || IsDoomed(target)) return false;
        if (!MovesByBody(target) && (track.Samples < 3 || track.Velocity.Length() > MaxTrackedSpeed)) return false;
        var position = target.Transform.Position + track.TriggerOffset;
        var inView = view.WorldToViewportPoint(position);
        if (inView.X < 0f || inView.X > 1f || inView.Y < 0f || inView.Y > 1f) return false;

        // Contacts are three-dimensional; a target off the arrow's plane cannot be touched.
        return MathF.Abs(position.Z - shooter.arrow!.Transform.Position.Z) <= track.Radius + flight.Radius;
    }

    /// <summary>
    /// Finds the press that makes the arrow meet the target: for each flight length, the launch velocity
    /// that gets there, the press that gives that velocity, then again from the bow's position once the
    /// archer has turned toward that press. False when no allowed press reaches it, or when the path
    /// passes near an innocent (<paramref name="blockedByInnocent"/>).
    /// </summary>
    private bool TryAim(in ArrowFlight flight, in TargetTrack track, Archer shooter, Camera view,
        out Vector2 screen, out float meetsIn, out bool blockedByInnocent)
    {
        screen = default;
        meetsIn = 0f;
        blockedByInnocent = false;
        var arrowNow = shooter.arrow!.Transform.Position;
        var origin = arrowNow;
        if (!SolveLaunch(flight, track, shooter, view, origin, 0, out int steps, out var launch)) return false;

        for (int pass = 0; pass < 4; pass++)
        {
            var pointer = PressWorldPoint(view, origin, launch);
            var turned = LaunchOrigin(shooter, pointer, arrowNow);
            bool settled = Vector2.DistanceSquared(Planar(turned), Planar(origin)) < 1e-6f;
            origin = turned;
            if (!SolveLaunch(flight, track, shooter, view, origin, steps, out steps, out launch)) return false;
            if (settled) break;
        }

        var aimed = PressWorldPoint(view, origin, launch);
        if (AimError > 0f)
        {
            var random = World.Random;
            aimed.X += random.Range(-AimError, AimError);
            aimed.Y += random.Range(-AimError, AimError);
        }

        var onScreen = view.WorldToScreenPoint(aimed);
        screen = new Vector2(onScreen.X, onScreen.Y);
        if (!PressAllowed(shooter, view, screen, out var pressWorld)) return false;

        // The path checked is the one this very press launches.
        var start = LaunchOrigin(shooter, pressWorld, arrowNow);
        var d = new Vector2(pressWorld.X - start.X, pressWorld.Y - start.Y);
        float m = MathF.Min(d.Length(), LaunchReach);
        if (m <= 0f) return false;
        var v0 = d / m * flight.LaunchFactor;
        if (PathNearInnocent(flight, Planar(start), v0, steps + InnocentCheckBeyondSteps))
        {
            blockedByInnocent = true;
            return false;
        }

        meetsIn = flight.FrameTimeAt(steps);
        return true;
    }

    /// <summary>
    /// The launch vector (press minus bow, planar) that meets the target after <paramref name="fixedSteps"/>
    /// steps, or after the fewest steps that give an allowed press when it is 0.
    /// </summary>
    private bool SolveLaunch(in ArrowFlight flight, in TargetTrack track, Archer shooter, Camera view, Vector3 origin,
        int fixedSteps, out int steps, out Vector2 launch)
    {
        steps = 0;
        launch = default;
        float share = 1f;
        float reach = 0f;
        var fall = Vector2.Zero;
        var drop = Vector2.Zero;
        var from = Planar(origin);
        int last = fixedSteps > 0 ? fixedSteps : MaxFlightSteps;
        float contact = track.Radius + flight.Radius;
        for (int j = 1; j <= last; j++)
        {
            flight.Advance(j, ref share, ref fall, ref reach, ref drop);
            if (j < fixedSteps || reach <= 0f) continue;

            var meet = Planar(PredictedPosition(track, flight, j) + track.TriggerOffset);
            var toMeet = meet - from;
            float distance = toMeet.Length();
            if (distance <= flight.TipLength) continue;

            // The trigger leads the arrow's origin along the flight.
            var aim = meet - toMeet / distance * flight.TipLength;
            var v0 = (aim - from - drop) / reach;
            float speed = v0.Length();

            // Within its reach a press only gives the bare factor; the bot always presses beyond it.
            if (speed <= flight.LaunchFactor * 1.001f) continue;

            // So fast that a step could jump clean over the target's trigger.
            if ((share * v0 + fall).Length() * flight.Step > contact) continue;

            var d = v0 * (LaunchReach / flight.LaunchFactor);
            if (fixedSteps == 0)
            {
                var pointer = PressWorldPoint(view, origin, d);
                var onScreen = view.WorldToScreenPoint(pointer);
                if (!PressAllowed(shooter, view, new Vector2(onScreen.X, onScreen.Y), out _)) continue;
            }

            steps = j;
            launch = d;
            return true;
        }

        return false;
    }

    /// <summary>On screen, clear of the buttons, and far enough from the archer for it to shoot.</summary>
    private bool PressAllowed(Archer shooter, Camera view, Vector2 screen, out Vector3 pressWorld)
    {
        pressWorld = default;
        var size = World.Screen;
        if (!(screen.X >= ScreenMarginPixels && screen.X <= size.Width - 1 - ScreenMarginPixels
              && screen.Y >= ScreenMarginPixels && screen.Y <= size.Height - 1 - ScreenMarginPixels)) return false;
        for (int i = 0; i < buttonRects.Count; i++)
        {
            if (Contains(buttonRects[i], screen, ButtonMarginPixels)) return false;
        }

        // The archer reads the press on the camera's plane, as here.
        pressWorld = view.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        return Vector3.Distance(pressWorld, shooter.Transform.Position) > MinPressDistance;
    }

    /// <summary>The world point on the camera's plane whose press gives launch vector <paramref name="d"/>.</summary>
    private static Vector3 PressWorldPoint(Camera view, Vector3 origin, Vector2 d)
    {
        var plane = view.ScreenToWorldPoint(new Vector3(0f, 0f, 0f)).Z;
        return new Vector3(origin.X + d.X, origin.Y + d.Y, plane);
    }

    /// <summary>
    /// Where the drawn arrow will be when the shot leaves: the archer first turns its spine toward the
    /// press (when the press lies in its aiming window), carrying the arrow with it.
    /// </summary>
    internal static Vector3 LaunchOrigin(Archer shooter, Vector3 pressWorld, Vector3 arrowNow)
    {
        var spine = shooter.spine;
        var arrow = shooter.arrow;
        if (spine is null || arrow is null || !arrow.Transform.IsChildOf(spine.Transform)) return arrowNow;
        float distance = Vector3.Distance(pressWorld, shooter.Transform.Position);
        float angle = MathF.Atan2(pressWorld.Y - arrowNow.Y, pressWorld.X - arrowNow.X) * DegreesPerRadian + 180f;
        if (!(shooter.minAngle < angle && angle < shooter.maxAngle && distance > MinPressDistance - 0.25f)) return arrowNow;

        var spineTransform = spine.Transform;
        var current = spineTransform.LocalEulerAngles;
        var turn = Rotation.Euler(current.X, current.Y, 360f - angle + shooter.aimingAngleOffset);
        var parentTurn = spineTransform.Parent?.Rotation ?? Quaternion.Identity;
        var local = spineTransform.InverseTransformPoint(arrowNow);
        return spineTransform.Position + Vector3.Transform(local * spineTransform.LossyScale, Quaternion.Normalize(parentTurn * turn));
    }

    /// <summary>
    /// Whether the arrow comes within reach of an unhit innocent's trigger box on its way, tip and tail,
    /// at every step and half-way between.
    /// </summary>
    private bool PathNearInnocent(in ArrowFlight flight, Vector2 origin, Vector2 v0, int steps)
    {
        bool any = false;
        for (int i = 0; i < tracks.Count; i++)
        {
            if (tracks[i].IsInnocent && !tracks[i].Target.IsDestroyed && !tracks[i].Target.isHit) any = true;
        }

        if (!any) return false;
        float share = 1f;
        float reach = 0f;
        var fall = Vector2.Zero;
        var drop = Vector2.Zero;
        var previousTip = origin + Heading(v0) * flight.TipLength;
        var previousTail = origin;
        for (int j = 1; j <= steps; j++)
        {
            flight.Advance(j, ref share, ref fall, ref reach, ref drop);
            var tail = origin + v0 * reach + drop;
            var tip = tail + Heading(share * v0 + fall) * flight.TipLength;
            for (int i = 0; i < tracks.Count; i++)
            {
                var track = tracks[i];
                if (!track.IsInnocent || track.Target.IsDestroyed || track.Target.isHit) continue;

                // Until its motion is known, an innocent is taken where it stands.
                var at = Planar((track.Samples >= 3 ? PredictedPosition(track, flight, j) : track.Position) + track.TriggerOffset);
                float drift = InnocentDrift * track.Velocity.Length() * flight.FixedTimeAt(j);
                var reachOut = Planar(track.TriggerExtents) + new Vector2(flight.Radius + InnocentMargin + drift);
                if (Within(at, reachOut, tip) || Within(at, reachOut, tail)
                    || Within(at, reachOut, (tip + previousTip) * 0.5f) || Within(at, reachOut, (tail + previousTail) * 0.5f)) return true;
            }

            previousTip = tip;
            previousTail = tail;
        }

        return false;
    }

    private static bool Within(Vector2 centre, Vector2 halfSize, Vector2 point)
        => MathF.Abs(point.X - centre.X) <= halfSize.X && MathF.Abs(point.Y - centre.Y) <= halfSize.Y;

    /// <summary>Where the target will be when step <paramref name="j"/> runs.</summary>
    private Vector3 PredictedPosition(in TargetTrack track, in ArrowFlight flight, int j)
    {
        var target = track.Target;
        if (MovesByBody(target))
        {
            // Bodies move in the fixed steps, under gravity when it acts on them.
            var body = target.myRigidbody!;
            float t = flight.FixedTimeAt(j);
            var fall = body.UseGravity ? 0.5f * t * t * new Vector3(flight.Gravity, 0f) : Vector3.Zero;
            return track.Position + body.Velocity * t + fall;
        }

        return track.Position + track.Velocity * flight.FrameTimeAt(j);
    }

    private static bool MovesByBody(Target target)
        => target.myRigidbody is { IsDestroyed: false, IsDynamic: true } body && body.Velocity.LengthSquared() > 1e-4f;

    /// <summary>The flight of a shot released in this frame, from the drawn arrow's body and trigger.</summary>
    private bool TryFlight(Archer shooter, out ArrowFlight flight)
    {
        flight = default;
        var arrow = shooter.arrow!;
        if (!ReferenceEquals(flightArcher, shooter) || arrowBody is null || arrowBody.IsDestroyed)
        {
            // The clone takes the first body on the drawn arrow or below it; looked up once per archer.
            flightArcher = shooter;
            arrowBody = arrow.GetComponentInChildren<Rigidbody>(true);
            arrowCollider = arrow.GetComponent<Collider>();
        }

        if (arrowBody is null) return false;
        var clock = World.Time;
        float step = clock.FixedDeltaTime;
        float frameDelta = clock.DeltaTime;
        if (step <= 0f || frameDelta <= 0f) return false;

        float now = clock.Time;
        float lag = now - clock.FixedTime;
        int stepsThisFrame = Math.Min(World.MaxFixedStepsPerFrame, (int)MathF.Floor((lag + 1e-5f) / step));
        float lastStep = stepsThisFrame * step - lag;
        float gravityFrame = MathF.Ceiling((ArrowGravityDelay - 1e-5f) / frameDelta) * frameDelta;
        var gravity = World.GetSystem<PhysicsSystem>()?.Gravity ?? new Vector3(0f, -9.81f, 0f);

        float tip = 0f;
        float radius = DefaultTargetRadius;
        if (arrowCollider is { IsDestroyed: false })
        {
            var bounds = arrowCollider.Bounds;
            var offset = bounds.Center - arrow.Transform.Position;
            tip = new Vector2(offset.X, offset.Y).Length();
            radius = MathF.Max(0.05f, MathF.Min(bounds.Extents.X, bounds.Extents.Y));
        }

        flight = new ArrowFlight(
            shooter.arrowSpeed + 1f / arrowBody.Mass,
            MathF.Max(0f, 1f - arrowBody.Drag * step),
            new Vector2(gravity.X, gravity.Y),
            step,
            lastStep,
            frameDelta,
            gravityFrame,
            lag,
            tip,
            radius);
        return flight.LaunchFactor > 0f;
    }

    private static Vector2 Planar(Vector3 v) => new(v.X, v.Y);

    private static Vector2 Heading(Vector2 v)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : Vector2.Zero;
    }
}

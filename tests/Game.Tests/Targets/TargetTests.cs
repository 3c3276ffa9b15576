/*
 * Pins down the rules of a plain Target: when hits count, when leaving the screen is an escape,
 * where targets start and fly, and how they steer. Tests spawn through TargetScene, whose first
 * step lets the target read the camera anchors and take its start position, so positions and
 * waypoints are set by hand only after that step. SpawnSeen also brings the target on screen,
 * which is needed before any hit is accepted. Scores, hits and escapes are read from the lists
 * that the scene fills from the event bus, and delays are counted in frames of 1/30 s.
 */
using System.Numerics;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Targets;

/// <summary>
/// The anchors, the target count and the event handlers are static, so these tests must not run
/// beside others that use them.
/// </summary>
[Collection("Game statics")]
public sealed class TargetTests
{
    /// <summary>
    /// The view ends at x 7, so 20 is well outside it.
    /// </summary>
    private static readonly Vector3 OffScreen = new(20f, 0f, 0f);

    [Fact]
    public void A_target_never_on_screen_ignores_hits_and_stays_when_it_becomes_invisible()
    {
        using var scene = new TargetScene();
        var target = scene.Spawn(t => t.scoreValue = 5);
        // Three seconds is longer than the age at which a seen target that leaves the screen
        // escapes. Staying alive is therefore due to never having been seen, not to being too
        // young.
        scene.Host.Step(90);

        target.HandleHit();
        target.RelayBecameInvisible();
        scene.Host.Step();

        Assert.Equal((false, false, 1, false), (target.isVisible, target.isHit, target.hitPoints, target.IsDestroyed));
        Assert.Empty(scene.Scores);
        Assert.Empty(scene.Escaped);
        // The log line is written even for an ignored hit, so it shows that the call arrived and
        // was turned down.
        Assert.True(scene.Host.LogCapture.Contains("Target::HandleHit "));
    }

    // Each way out is tried twice; escapes are counted on the hunt bus.
    [Theory]
    [InlineData("screen", false, 1.0f, 0, false)]
    [InlineData("screen", false, 2.5f, 1, true)]
    [InlineData("screen", true, 1.0f, 0, true)]
    [InlineData("side", false, 0f, 1, true)]
    [InlineData("side", true, 0f, 0, false)]
    [InlineData("bottom", false, 0f, 1, true)]
    [InlineData("bottom", true, 0f, 1, true)]
    public void Leaving_the_play_area(string route, bool hitFirst, float ageSeconds, int escapes, bool destroyed)
    {
        using var scene = new TargetScene();
        var target = scene.SpawnSeen();
        // A hit changes each route: off screen the target is removed without an escape, the side
        // barrier is ignored, and the bottom still counts as an escape.
        if (hitFirst) target.HandleHit();
        scene.Host.StepSeconds(ageSeconds);

        for (int round = 0; round < 2; round++)
        {
            if (target.IsDestroyed) break;
            switch (route)
            {
                case "screen":
                    // The second round brings the target back on screen, so an unhit target that
                    // left after only one second must survive both the exit and the return.
                    target.Transform.Position = round == 0 ? OffScreen : Vector3.Zero;
                    break;
                case "side":
                    target.HandleBarrierHit();
                    break;
                default:
                    target.HandleVanishingGround();
                    break;
            }

            scene.Host.Step();
        }

        Assert.Equal(escapes, scene.Escaped.Count);
        // The event's sender is the GameObject, not the Target component; listeners have to look
        // the component up themselves.
        if (escapes > 0) Assert.Same(target.GameObject, scene.Escaped[0]);
        Assert.Equal(destroyed, target.IsDestroyed);
        Assert.Equal(escapes > 0, target.hasLeftGameArea);
    }

    [Fact]
    public void Hits_stun_score_and_tumble_and_a_second_hit_restarts_the_stun()
    {
        using var scene = new TargetScene();
        var target = scene.SpawnSeen(t =>
        {
            t.hitPoints = 2;
            t.scoreValue = 5;
        });
        var body = target.GameObject.AddComponent<Rigidbody>(b => b.UseGravity = false);
        target.myRigidbody = body;

        target.HandleHit();
        var spin = body.AngularVelocity;
        scene.Host.Step(9);
        target.HandleHit();
        // 16 frames after the first hit but 7 after the second. The stun is over 16 frames after
        // the last hit, as the next wait shows, so being stunned here proves that the second hit
        // restarted it.
        scene.Host.Step(7);
        bool stunnedAfterFirstWouldHaveEnded = target.isStunnedAfterHit;
        scene.Host.Step(9);
        // The target has no hit points left. This third call is logged, but it neither scores, nor
        // stuns again, nor takes hitPoints below 0.
        target.HandleHit();

        Assert.True(stunnedAfterFirstWouldHaveEnded);
        Assert.Equal((false, true, 0), (target.isStunnedAfterHit, target.isHit, target.hitPoints));
        Assert.Equal([5, 5], scene.Scores);
        Assert.Equal([target.GameObject, target.GameObject], scene.Hits);
        Assert.True(body.UseGravity);
        Assert.Equal(0f, spin.Y);
        Assert.InRange(spin.X, -90f, 89f);
        Assert.InRange(spin.Z, -180f, -1f);
        // The spin is drawn in whole degrees, so rounding must not change it.
        Assert.Equal(spin.X, MathF.Round(spin.X));
        Assert.Equal(3, scene.Host.LogCapture.Messages.Count(m => m == "Target::HandleHit "));
    }

    [Fact]
    public void The_ground_ends_a_fall_and_removes_the_target_half_a_second_later()
    {
        using var scene = new TargetScene();
        var target = scene.SpawnSeen();
        // Starts kinematic so that the clearing of the flag on landing can be seen.
        var body = target.GameObject.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        target.myRigidbody = body;

        target.HitGound();
        // Half a second is 15 frames: the target must still exist after 14 and be gone after 16.
        scene.Host.Step(14);
        bool aliveBefore = !target.IsDestroyed;
        scene.Host.Step(2);

        Assert.True(aliveBefore);
        Assert.Equal((false, false, true), (body.UseGravity, body.IsKinematic, target.IsDestroyed));
    }

    [Fact]
    public void Target_count_follows_creation_and_destruction()
    {
        using var scene = new TargetScene();
        var template = scene.World.CreateTemplate("BirdTemplate").AddComponent<Target>();
        scene.Host.Step();
        // A template is not a live target and must leave the count at 0, or each kind of bird
        // would add one for good.
        int afterTemplate = Target.Target_COUNT;

        var first = scene.World.Instantiate(template.GameObject, Vector3.Zero, Quaternion.Identity);
        scene.World.Instantiate(template.GameObject, Vector3.Zero, Quaternion.Identity);
        scene.Spawn();
        scene.Host.Step();
        int afterThree = Target.Target_COUNT;
        scene.World.Destroy(first);
        scene.Host.Step();

        Assert.Equal((0, 3, 2), (afterTemplate, afterThree, Target.Target_COUNT));
    }

    [Theory]
    [InlineData(1120, 800, 560, 400)]
    [InlineData(1081, 801, 540, 400)]
    public void Anchors_come_from_the_camera_with_a_truncated_screen_middle(int width, int height, int middleX, int middleY)
    {
        using var scene = new TargetScene(width, height);
        scene.Spawn();

        scene.Host.Step();

        var camera = scene.Camera;
        // The middle is halved in whole pixels: 1081 / 2 gives 540 and 801 / 2 gives 400. The
        // depth of 20 is the camera's distance from the play plane at z 0.
        Assert.Equal(camera.ScreenToWorldPoint(new Vector3(middleX, middleY, 20f)), Target.middlePos);
        Assert.Equal(camera.ScreenToWorldPoint(new Vector3(width, 0f, 20f)), Target.bottomRightPos);
        // Only the middle is truncated. At height 801 this line lies at 600.75 pixels.
        Assert.Equal(camera.ScreenToWorldPoint(new Vector3(0f, 0.75f * height, 20f)), Target.topLeftPos);
    }

    [Theory]
    [InlineData(-10f, -5f)]
    [InlineData(-1f, -1f)]
    public void Starting_positions_are_just_beyond_the_right_edge_at_the_placeholder_depth(float minYPos, float lowest)
    {
        using var scene = new TargetScene();
        var target = scene.Spawn(t => t.minYPos = minYPos);
        scene.Host.Step();
        var ys = new List<float>();

        for (int i = 0; i < 300; i++)
        {
            target.GetStartingPosition();
            var p = target.Transform.Position;
            // One unit beyond the right edge at x 7, with the depth taken from TargetPlaceholder.
            Assert.Equal((8f, 3f), (p.X, p.Z));
            ys.Add(p.Y);
        }

        // The lower limit is the higher of the bottom edge and minYPos: -10 gives -5, while -1
        // stays -1. 300 draws are enough to come within 0.25 of both ends.
        Assert.InRange(ys.Min(), lowest, lowest + 0.25f);
        Assert.InRange(ys.Max(), 2.25f, 2.5f);
    }

    // Default screen: bottom edge y -5, centre y 0, 75 % line y 2.5, centre column x 0.
    [Theory]
    [InlineData(4, 3f, -10f, -2.5f, 2.5f)]
    [InlineData(5, 3f, -10f, -3.75f, 2.5f)]
    [InlineData(5, -3f, -10f, 0f, 2.5f)]
    [InlineData(1, -3f, -10f, 0f, 2.5f)]
    [InlineData(4, 3f, 1f, 1f, 2.5f)]
    public void Waypoints_lie_six_to_ten_units_left_within_the_level_band(int levelNumber, float x, float minYPos, float low, float high)
    {
        using var scene = new TargetScene();
        // The level decides how low a target may fly while right of centre: level 4 reaches
        // halfway from the centre to the bottom (-2.5), level 5 three quarters of the way (-3.75).
        // Left of centre both rows stop at the centre height, 0. A higher minYPos wins over all of
        // these, as with 1 against -2.5.
        scene.World.CreateObject("GameController").AddComponent<GameController>(c => c.levelNumber = levelNumber);
        var target = scene.Spawn(t => t.minYPos = minYPos);
        scene.Host.Step();
        target.Transform.Position = new Vector3(x, 1f, 3f);
        var ys = new List<float>();

        for (int i = 0; i < 300; i++)
        {
            target.GetNextWaypoint();
            var w = target.targetPosition;
            Assert.InRange(w.X, x - 10f, x - 6f);
            Assert.Equal(3f, w.Z);
            ys.Add(w.Y);
        }

        Assert.InRange(ys.Min(), low, low + 0.25f);
        Assert.InRange(ys.Max(), high - 0.25f, high);
    }

    [Fact]
    public void A_dead_target_keeps_its_waypoint()
    {
        using var scene = new TargetScene();
        // Zero hit points is what makes a target dead here; no hit is needed.
        var target = scene.Spawn(t => t.hitPoints = 0);
        scene.Host.Step();
        target.targetPosition = new Vector3(1f, 2f, 3f);

        target.GetNextWaypoint();

        Assert.Equal(new Vector3(1f, 2f, 3f), target.targetPosition);
    }

    // One frame is 1/30 s; the arrival radius is the speed in both modes.
    [Theory]
    [InlineData(false, 30f, 5f, 1f, true)]
    [InlineData(false, 3f, 5f, 4.6f, false)]
    [InlineData(false, 3f, 3f, 2.8f, true)]
    [InlineData(true, 3f, 5f, 4.9f, false)]
    [InlineData(true, 3f, 1.05f, 1f, true)]
    public void Steering_toward_the_waypoint(bool isFastMode, float speed, float startX, float expectedX, bool choosesNext)
    {
        using var scene = new TargetScene();
        var target = scene.Spawn(t =>
        {
            t.isFastMode = isFastMode;
            t.speed = speed;
        });
        scene.Host.Step();
        target.Transform.Position = new Vector3(startX, 0f, 0f);
        target.targetPosition = new Vector3(1f, 0f, 0f);

        // In normal mode one frame covers speed/30 of the remaining distance: from 5 to 1 at speed
        // 3 that is 0.1 of 4, giving 4.6, and at speed 30 the whole way. Fast mode moves speed/30
        // units whatever the distance, giving 4.9, and stops at the waypoint when less is left, as
        // from 1.05.
        scene.Host.Step();

        var p = target.Transform.Position;
        Assert.Equal(expectedX, p.X, 4);
        Assert.Equal(0f, p.Y, 4);
        // At speed 3 a distance of 2 counts as arrival and one of 4 does not, so the target may
        // choose its next waypoint well before reaching this one.
        Assert.Equal(choosesNext, target.targetPosition != new Vector3(1f, 0f, 0f));
    }

    [Fact]
    public void A_stunned_target_does_not_move()
    {
        using var scene = new TargetScene();
        // At speed 30 an unstunned target would cover the four units to its waypoint in one frame,
        // so any movement would show clearly. It must have been seen, or the hit would be ignored.
        var target = scene.SpawnSeen(t => t.speed = 30f);
        target.Transform.Position = new Vector3(5f, 0f, 0f);
        target.targetPosition = new Vector3(1f, 0f, 0f);

        target.HandleHit();
        scene.Host.Step();

        Assert.Equal(new Vector3(5f, 0f, 0f), target.Transform.Position);
        Assert.Equal(new Vector3(1f, 0f, 0f), target.targetPosition);
    }
}

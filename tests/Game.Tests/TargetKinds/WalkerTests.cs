/*
 * Checks the walking targets and their ninja variant by stepping a headless scene and reading
 * positions, physics bodies, animator state and counters. Each test opens a KindScene, spawns a
 * walker, lets Host.Step run its start, then calls methods such as Attack or HandleHit directly
 * and compares the outcome. Frame counts stand for time at 30 frames a second, so Step(20) is two
 * thirds of a second. The total and living counts are static on Target, so they are shared by
 * every walker in a scene.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.TargetKinds;

/// <summary>
/// xUnit runs the tests of one collection one after another. A parallel test that spawned walkers
/// would change the static counts asserted here.
/// </summary>
[Collection("Game statics")]
public sealed class WalkerTests
{
    [Fact]
    public void Walkers_enter_far_right_within_their_height_range_and_walk_at_ground_height()
    {
        using var kinds = new KindScene();
        var walker = kinds.Spawn<TargetWalking>(w =>
        {
            w.staringPositionY = new Vector2(-4f, -3f);
            // Far above the start range: a walker that took minYPos as its floor would start at 10
            // and fail the height check.
            w.minYPos = 10f;
        });
        kinds.Host.Step();
        var ys = new List<float>();

        for (int i = 0; i < 200; i++)
        {
            walker.GetStartingPosition();
            var p = walker.Transform.Position;
            Assert.Equal((14f, 3f), (p.X, p.Z));
            ys.Add(p.Y);
            // The waypoint is measured from the current position: 14 minus 6 to 10 gives 4 to 8.
            // Its Y is -3 whatever start height was drawn.
            walker.GetNextWaypoint();
            var w = walker.targetPosition;
            Assert.InRange(w.X, 4f, 8f);
            Assert.Equal((-3f, 3f), (w.Y, w.Z));
        }

        Assert.InRange(ys.Min(), -4f, -3.9f);
        Assert.InRange(ys.Max(), -3.1f, -3f);
    }

    [Fact]
    public void An_attack_leaps_and_then_only_the_run_velocity_moves_the_walker()
    {
        using var kinds = new KindScene();
        var walker = kinds.SpawnSeen<TargetWalking>(w => w.speed = 2f, withAnimator: true);
        var body = walker.myRigidbody!;
        var animator = walker.myAnimator!;

        walker.Attack();
        // With the waypoint on the walker itself, ordinary steering would count as arrival and
        // choose another. An unchanged waypoint shows that steering is off during the attack.
        walker.targetPosition = walker.Transform.Position;
        var waypoint = walker.targetPosition;
        var velocities = new List<Vector3>();
        for (int i = 0; i < 5; i++)
        {
            kinds.Host.Step();
            velocities.Add(body.Velocity);
        }

        Assert.Equal((true, true, "Attack"), (body.UseGravity, animator.GetBool("isAttacking"), animator.CurrentStateName));
        Assert.Equal(waypoint, walker.targetPosition);
        Assert.All(velocities, v => Assert.Equal(-10f, v.X));

        // The leap's upward push outweighs a frame or two of gravity.
        Assert.True(velocities[0].Y > 0f, "the leap should lift the walker");
        // Five frames at 10 units a second carry the walker about 1.7 units to the left.
        Assert.True(walker.Transform.Position.X < waypoint.X, "the walker should run left");
    }

    [Fact]
    public void A_second_hit_restarts_the_one_second_stun_and_scores_again_and_only_the_lethal_hit_counts_the_walker_out()
    {
        using var kinds = new KindScene();
        var walker = kinds.SpawnSeen<TargetWalking>(w =>
        {
            w.hitPoints = 2;
            w.scoreValue = 7;
            // A tenth of a second is three frames, yet the walker is still stunned after 20, so
            // this value does not set its stun.
            w.stunTimeInSecond = 0.1f;
            w.destroyDelayInSeconds = 2f;
        });
        var clips = walker.GameObject.AddComponent<ClipPlayer>();
        walker.myAnimation = clips;
        var body = walker.myRigidbody!;
        // The lethal hit must clear FreezePositionY and leave the other two flags, or the body
        // could not fall even with gravity on.
        body.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotationX;

        walker.HandleHit();
        int livingAfterFirst = Target.TargetWalking_LIVING_COUNT;
        kinds.Host.Step(20);
        bool stunnedAfterTwoThirds = walker.isStunnedAfterHit;
        bool gravityAfterFirst = body.UseGravity;
        walker.HandleHit();
        var spin = body.AngularVelocity;
        // Now 40 frames (1.33 s) have passed since the first hit but only 20 since the second, so
        // a stun still timed from the first would be over.
        kinds.Host.Step(20);
        bool stunnedPastFirstSecond = walker.isStunnedAfterHit;

        Assert.Equal((1, true, false, true), (livingAfterFirst, stunnedAfterTwoThirds, gravityAfterFirst, stunnedPastFirstSecond));
        Assert.Equal([7, 7], kinds.Scene.Scores);
        Assert.Equal([walker.GameObject, walker.GameObject], kinds.Scene.Hits);
        Assert.Equal((0, 0, true), (walker.hitPoints, Target.TargetWalking_LIVING_COUNT, walker.hasLivingBeenCountDecremented));
        Assert.Equal((true, false), (body.UseGravity, clips.Enabled));
        Assert.Equal(BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotationX, body.Constraints);
        Assert.Equal((90f, 0f), (spin.X, spin.Y));
        Assert.InRange(spin.Z, -180f, -1f);

        // Thrown forward by the death push, then gone after the destroy delay; the counts stay balanced.
        Assert.InRange(body.Velocity.X, 4f, 8f);
        // Together with the 20 frames above this makes 65 since the lethal hit, past the 60 of the
        // two-second delay. The living count was lowered at death and must not drop to -1 here.
        kinds.Host.Step(45);
        Assert.True(walker.IsDestroyed);
        Assert.Equal((0, 0), (Target.TargetWalking_COUNT, Target.TargetWalking_LIVING_COUNT));
    }

    [Fact]
    public void A_walker_destroyed_alive_is_counted_out_once()
    {
        using var kinds = new KindScene();
        var walker = kinds.Spawn<TargetWalking>();
        // A ninja is a TargetWalking too and adds to both walker counts, hence 2 and 2 before the
        // destruction.
        kinds.Spawn<TargetNinja>(name: "Ninja");
        kinds.Host.Step();
        var counts = (Target.TargetWalking_COUNT, Target.TargetWalking_LIVING_COUNT);

        kinds.World.Destroy(walker.GameObject);
        kinds.Host.Step();

        Assert.Equal((2, 2), counts);
        Assert.Equal((1, 1), (Target.TargetWalking_COUNT, Target.TargetWalking_LIVING_COUNT));
    }

    // Dead walkers and ninjas ignore attacks, whether asked for directly or come due from a ninja's timer.
    [Theory]
    [InlineData("walker", 0)]
    [InlineData("ninja", 0)]
    [InlineData("ninja", 105)]
    public void A_dead_walker_ignores_attacks(string kind, int framesBeforeAttack)
    {
        using var kinds = new KindScene();
        TargetWalking walker = kind == "ninja"
            ? kinds.SpawnSeen<TargetNinja>(withAnimator: true)
            : kinds.SpawnSeen<TargetWalking>(withAnimator: true);
        bool attackPending = walker.IsInvoking("Attack");
        walker.HandleHit();
        kinds.Host.Step();
        var body = walker.myRigidbody!;
        var velocity = body.Velocity;

        // 105 frames are 3.5 s, longer than the three seconds a ninja's attack may take to come
        // due.
        kinds.Host.Step(framesBeforeAttack);
        if (framesBeforeAttack == 0) walker.Attack();
        kinds.Host.Step();

        Assert.Equal(kind == "ninja", attackPending);
        Assert.Equal((false, "Walk"), (walker.myAnimator!.GetBool("isAttacking"), walker.myAnimator.CurrentStateName));
        // Only X is compared, because gravity keeps changing the Y velocity of a dead walker.
        if (framesBeforeAttack == 0) Assert.Equal(velocity.X, body.Velocity.X);
        else Assert.False(walker.IsInvoking("Attack"));
    }

    [Fact]
    public void A_ninja_from_the_controller_picks_its_waypoint_twice_and_so_attacks_twice_after_two_to_three_seconds()
    {
        using var kinds = new KindScene();
        var template = kinds.World.CreateTemplate("NinjaTemplate");
        template.AddComponent<ShapeRenderer>();
        template.AddComponent<Rigidbody>(b => b.UseGravity = false);
        template.AddComponent<TimedNinja>(n => n.staringPositionY = new Vector2(-4f, -3f));

        var copy = kinds.World.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<TimedNinja>()!;
        copy.GetStartingPosition();
        // This pick starts one attack timer and the ninja's own pick, once the world steps, starts
        // another. The second must not replace the first.
        copy.GetNextWaypoint();
        kinds.Host.Step(120);

        Assert.Equal(2, copy.AttackTimes.Count);
        // A timer can only fire on a frame, so the upper limit allows one frame beyond three
        // seconds.
        Assert.All(copy.AttackTimes, t => Assert.InRange(t, 2f, 3f + 1f / 30f));
    }
}

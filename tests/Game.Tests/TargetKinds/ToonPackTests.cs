/*
 * Tests TargetToonPack from creation through a survivable hit, a deadly hit and the jump attack.
 * Most tests take their character from SpawnSeenCharacter, which brings it on screen first,
 * because an unseen one ignores hits. They then step the host a counted number of frames, about 30
 * to the second, and check the rigid body, the animator and the target's own fields between steps.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.Targets;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.TargetKinds;

[Collection("Game statics")]
public sealed class ToonPackTests
{
    private static TargetToonPack SpawnSeenCharacter(KindScene kinds, int hitPoints)
    {
        var character = kinds.SpawnSeen<TargetToonPack>(t =>
        {
            t.hitPoints = hitPoints;
            t.speed = 0.5f;
            t.initialYRotation = 0f;
            t.destroyDelayInSeconds = 3f;
        }, withAnimator: true);
        // The collider lets the character bump into things and gives the death test something to
        // see switched off.
        character.GameObject.AddComponent<BoxCollider>();
        return character;
    }

    /// <summary>
    /// The ignored hit must leave no trace: the hit point stays, no score is raised and no
    /// WalkAfterHit call is scheduled.
    /// </summary>
    [Fact]
    public void Creation_turns_the_character_and_an_unseen_character_cannot_be_hit()
    {
        using var kinds = new KindScene();
        var character = kinds.Spawn<TargetToonPack>(t =>
        {
            t.initialYRotation = 90f;
            t.scoreValue = 3;
        });
        kinds.Host.Step();

        character.HandleHit();
        kinds.Host.Step();

        Assert.Equal(90f, character.Transform.EulerAngles.Y, 3);
        Assert.Equal((1, false, false, false), (character.hitPoints, character.isHit, character.isStunnedAfterHit, character.IsInvoking("WalkAfterHit")));
        Assert.Empty(kinds.Scene.Scores);
    }

    // After a non-lethal hit the character coasts on its own momentum until the stun ends:
    // at once when it bumps into something, else after a second.
    [Theory]
    [InlineData(true, 1, -2.5f)]
    [InlineData(false, 1, 3f)]
    [InlineData(false, 29, 3f)]
    [InlineData(false, 31, -2.5f)]
    public void A_hit_character_runs_on_when_it_collides_or_after_a_second(bool collide, int frames, float expectedVelocityX)
    {
        using var kinds = new KindScene();
        var character = SpawnSeenCharacter(kinds, hitPoints: 2);
        var body = character.myRigidbody!;
        kinds.Host.Step();
        float runningVelocity = body.Velocity.X;

        character.HandleHit();
        // Pushed to the right, against the running direction, so that 3 means still coasting and
        // -2.5 means running again.
        body.Velocity = new Vector3(3f, 0f, 0f);
        if (collide)
        {
            kinds.World.CreateObject("Ground").AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 1f, 1f));
        }

        kinds.Host.Step(frames);

        Assert.Equal(-2.5f, runningVelocity);
        Assert.Equal(expectedVelocityX, body.Velocity.X, 3);
        // The sign of the expected velocity also tells the stun: -2.5 requires that it has ended,
        // 3 that it still holds.
        Assert.Equal(expectedVelocityX < 0f, !character.isStunnedAfterHit);
    }

    [Fact]
    public void A_second_after_a_hit_the_character_gets_a_fresh_waypoint_and_speed()
    {
        using var kinds = new KindScene();
        var character = SpawnSeenCharacter(kinds, hitPoints: 2);
        var animator = character.myAnimator!;
        // Zeroed so that the 0.5 seen later can only have been written after this point.
        animator.SetFloat("Speed", 0f);

        character.HandleHit();
        var held = character.targetPosition;
        // Frame 29 is just short of a second, so waypoint and animator speed must be unchanged;
        // two more frames take it past.
        kinds.Host.Step(29);
        var before = (character.targetPosition, animator.GetFloat("Speed"));
        kinds.Host.Step(2);

        Assert.Equal((held, 0f), before);
        Assert.Equal(0.5f, animator.GetFloat("Speed"));
        Assert.InRange(held.X - character.targetPosition.X, 6f - 1f, 10f);
        Assert.Equal(held.Y, character.targetPosition.Y, 3);
    }

    [Fact]
    public void A_killed_character_is_freed_to_fall_then_breaks_up_loses_its_arrows_and_collider_and_goes()
    {
        using var kinds = new KindScene();
        var character = SpawnSeenCharacter(kinds, hitPoints: 1);
        var body = character.myRigidbody!;
        // Kinematic and partly frozen at first, so that the hit has something to undo before the
        // body can fall.
        body.IsKinematic = true;
        body.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotationZ;

        // Heavy, and with ground to land on, so the body stays in view while it breaks up.
        body.Mass = 1000f;
        var ground = kinds.World.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -1.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 1f, 4f));
        var arrow = kinds.World.CreateObject("Arrow", character.Transform);
        arrow.AddComponent<ArrowContact>();
        var collider = character.GetComponent<BoxCollider>()!;

        character.HandleHit();
        // Taken before any frame runs: the body is freed and the living count drops within
        // HandleHit itself.
        var afterHit = (body.UseGravity, body.IsKinematic, body.Constraints, body.Velocity, Target.TargetWalking_LIVING_COUNT);
        kinds.Host.Step(2);
        bool deadBeforeBreakup = character.myAnimator!.GetBool("Dead");
        kinds.Host.Step(2);
        // Four frames after the hit the Dead trigger is set and the arrow is gone, but the
        // collider is still on; it is off by the check 32 frames later.
        var afterBreakup = (character.myAnimator.GetBool("Dead"), arrow.IsDestroyed, collider.Enabled);
        kinds.Host.Step(32);

        Assert.Equal((true, false, BodyConstraints.None, Vector3.Zero, 0), afterHit);
        Assert.False(deadBeforeBreakup);
        Assert.Equal((true, true, true), afterBreakup);
        Assert.Equal((false, false), (character.IsDestroyed, collider.Enabled));
        // That makes 2 + 2 + 32 + 60 = 96 frames since the hit, a little over the three-second
        // destroy delay.
        kinds.Host.Step(60);
        Assert.True(character.IsDestroyed);
    }

    [Fact]
    public void The_jump_frees_the_height_turns_gravity_on_and_heads_past_the_archer()
    {
        using var kinds = new KindScene();
        var character = SpawnSeenCharacter(kinds, hitPoints: 1);
        var body = character.myRigidbody!;
        // Both axes are frozen so the test can show that the jump releases only the height and
        // leaves the depth locked.
        body.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezePositionZ;

        character.Attack();
        var p = character.Transform.Position;

        Assert.Equal((true, BodyConstraints.FreezePositionZ), (body.UseGravity, body.Constraints));
        // The goal at x = -10 lies beyond the left edge of the view at -7, with height and depth
        // unchanged.
        Assert.Equal(new Vector3(-10f, p.Y, p.Z), character.targetPosition);
        Assert.True(character.myAnimator!.GetBool("Jump"));
        kinds.Host.Step();
        Assert.True(body.Velocity.Y < 0f, "the jump pushes the character down");
    }
}

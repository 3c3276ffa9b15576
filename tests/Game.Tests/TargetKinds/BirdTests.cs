/*
 * Checks what a hit does to a TargetBird: how the static living and total counts change, and
 * whether the bird still steers. Birds are spawned through KindScene and hit by calling HandleHit
 * directly, with no arrow involved.
 */
using System.Numerics;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.TargetKinds;

[Collection("Game statics")]
public sealed class BirdTests
{
    // The living count drops at the first accepted hit, never twice, and for an unhit bird at destruction.
    [Theory]
    [InlineData(1, true, 0, 1, 1)]
    [InlineData(2, true, 1, 0, 0)]
    [InlineData(2, true, 2, 0, 0)]
    [InlineData(1, false, 1, 1, 1)]
    public void Living_count_follows_the_first_accepted_hit_or_destruction(int hitPoints, bool seen, int hits, int livingAfterHits, int livingDrop)
    {
        using var kinds = new KindScene();
        // This bird is never hit, and it supplies the "1 +" in the expected counts. For the unseen
        // bird the hit is not accepted, so the living count stays at 1 + 1 = 2 and falls to 2 - 1
        // = 1 at destruction.
        var other = kinds.Spawn<TargetBird>(name: "Other");
        var bird = seen
            ? kinds.SpawnSeen<TargetBird>(b => b.hitPoints = hitPoints, withBody: false)
            : kinds.Spawn<TargetBird>(b => b.hitPoints = hitPoints, withBody: false);
        kinds.Host.Step();
        int before = Target.TargetBird_LIVING_COUNT;

        for (int i = 0; i < hits; i++) bird.HandleHit();
        int afterHits = Target.TargetBird_LIVING_COUNT;
        int countWithBird = Target.TargetBird_COUNT;
        kinds.World.Destroy(bird.GameObject);
        kinds.Host.Step();

        Assert.Equal((2, 2), (before, countWithBird));
        Assert.Equal(1 + livingAfterHits, afterHits);
        Assert.Equal(1 + livingAfterHits - livingDrop, Target.TargetBird_LIVING_COUNT);
        Assert.Equal(1, Target.TargetBird_COUNT);
        Assert.False(other.IsDestroyed);
    }

    // A dead bird is left to gravity; one that survives a hit flies on once its stun ends.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Only_a_bird_with_hit_points_left_steers_after_a_hit(int hitPoints, bool moves)
    {
        using var kinds = new KindScene();
        // No rigid body is added, so gravity cannot account for a change of position.
        var bird = kinds.SpawnSeen<TargetBird>(b => b.hitPoints = hitPoints, withBody: false);
        bird.HandleHit();
        // Speed and waypoint are set after the hit, so the steering that follows has a known goal
        // to the left.
        bird.speed = 1f;
        bird.targetPosition = new Vector3(-5f, 0f, 0f);
        var start = bird.Transform.Position;

        kinds.Host.Step(20);

        Assert.Equal(moves, bird.Transform.Position != start);
    }
}

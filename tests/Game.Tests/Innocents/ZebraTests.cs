/*
 * Follows a zebra through its visit: it walks to a spot near the middle, grazes there for a time,
 * turns round and leaves on the right, where it is destroyed. The pending GetReturnWaypoint call
 * marks the grazing period, and the Idle and Walk animator flags show which part the zebra is in.
 * A second test checks that a hit cancels the way back.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Innocents;

[Collection("Game statics")]
public sealed class ZebraTests
{
    private static readonly AnimatorController Gait = new AnimatorControllerBuilder("Zebra")
        .Bool("Idle")
        .Bool("Walk", true)
        .State("Walking", 1f, loop: true)
        .Build();

    [Fact]
    public void A_zebra_made_by_the_controller_walks_in_grazes_and_walks_back_out()
    {
        using var scene = new InnocentScene();
        var template = scene.World.CreateTemplate("Zebra");
        template.AddComponent<ShapeRenderer>();
        template.AddComponent<Animator>(a => a.Controller = Gait);
        template.AddComponent<TargetInnocentZebra>(z =>
        {
            z.speed = 3f;
            z.destroyDelayInSeconds = 1f;
        });

        // As the hunt controller does right after creating a target.
        var zebra = scene.World.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<TargetInnocentZebra>()!;
        var animator = zebra.GameObject.GetComponent<Animator>()!;
        zebra.GetStartingPosition();
        zebra.GetNextWaypoint();
        scene.Host.Step();
        // Idle is set and the return is already pending after the first frame, while the zebra is
        // still walking in, so the wait is timed from here.
        var entering = (zebra.numberOfWaypointPassed, animator.GetBool("Idle"), zebra.IsInvoking("GetReturnWaypoint"));
        float middleX = zebra.targetPosition.X;

        float firstFrame = scene.World.Time.Time;
        scene.Host.StepSeconds(9.9);
        var grazing = (animator.GetBool("Idle"), animator.GetBool("Walk"), zebra.IsInvoking("GetReturnWaypoint"));
        float grazingX = zebra.Transform.Position.X;
        // The limit of 900 frames is 30 s; with the 9.9 s already passed it covers the longest
        // wait allowed, 39 s.
        bool turned = scene.Host.StepUntil(() => !zebra.IsInvoking("GetReturnWaypoint"), 30 * 30);
        float grazed = scene.World.Time.Time - firstFrame;
        var leaving = (animator.GetBool("Idle"), animator.GetBool("Walk"), zebra.targetPosition.X);
        float heading = zebra.Transform.EulerAngles.Y;
        // From x -4 at worst to the edge at 7 takes about 3.7 s at speed 3; with the 1 s
        // destruction delay that still fits into 5 s.
        scene.Host.StepSeconds(5);

        Assert.Equal((2, true, true), entering);
        Assert.InRange(middleX, -3f, 1f);
        Assert.Equal((true, false, true), grazing);
        Assert.InRange(grazingX - middleX, -1f, 1f);
        Assert.True(turned);
        Assert.InRange(grazed, 9.99f, 39.05f);
        // The wait is a whole number of seconds, give or take a frame.
        Assert.Equal(grazed, MathF.Round(grazed), 1);
        Assert.Equal((false, true, 13f), leaving);
        Assert.Equal(180f, heading, 3);
        Assert.True(zebra.numberOfWaypointPassed > 3);
        Assert.True(zebra.IsDestroyed);
        Assert.Empty(scene.Targets.Escaped);
        Assert.Empty(scene.Host.LogCapture.Errors);
    }

    [Fact]
    public void A_zebra_hit_while_grazing_does_not_turn_back()
    {
        using var scene = new InnocentScene();
        var zebra = scene.SpawnSeen<TargetInnocentZebra>();
        var animator = zebra.GameObject.AddComponent<Animator>(a => a.Controller = Gait);
        zebra.targetPosition = new Vector3(0.5f, 0f, 0f);

        zebra.HandleHit();
        // Calls the return by hand, as the pending call would do later; after a hit it must leave
        // target, heading and flags alone.
        zebra.GetReturnWaypoint();
        scene.Host.Step();

        Assert.Equal(new Vector3(0.5f, 0f, 0f), zebra.targetPosition);
        Assert.Equal(0f, zebra.Transform.EulerAngles.Y, 3);
        Assert.Equal((false, true), (animator.GetBool("Idle"), animator.GetBool("Walk")));
        Assert.True(zebra.IsInvoking("Evaporate"));
    }
}

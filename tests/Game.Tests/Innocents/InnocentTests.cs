/*
 * Checks what sets innocents apart from other targets: a hit gives no points and is reported
 * through its own event, leaving the field is not an escape, and they are counted in the overall
 * total but not as birds or walkers. The Make helpers create a crane, giraffe or zebra in an
 * InnocentScene, held in view for a frame first when the case needs it seen. Tests then call the
 * target's methods directly, step the host, and read the target and the lists of events the scene
 * collects. The exact positions expected rest on the scene's view of x -7..7 and y -5..5.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Innocents;

[Collection("Game statics")]
public sealed class InnocentTests
{
    private static T Make<T>(InnocentScene scene, bool seen, Action<T>? configure = null) where T : TargetInnocent, new()
        => seen ? scene.SpawnSeen(configure) : scene.Spawn(configure);

    /// <summary>
    /// A kind other than "crane" or "giraffe" yields a zebra, so a misspelt name in the data does
    /// not fail here.
    /// </summary>
    private static TargetInnocent Make(InnocentScene scene, string kind, bool seen) => kind switch
    {
        "crane" => Make<TargetInnocentCrane>(scene, seen),
        "giraffe" => Make<TargetInnocentGiraffe>(scene, seen),
        _ => Make<TargetInnocentZebra>(scene, seen),
    };

    // Only the walkers test visibility; only a flyer turns gravity on.
    [Theory]
    [InlineData("crane", true, true, true)]
    [InlineData("crane", false, true, true)]
    [InlineData("giraffe", true, true, false)]
    [InlineData("giraffe", false, false, false)]
    [InlineData("zebra", true, true, false)]
    [InlineData("zebra", false, false, false)]
    public void A_hit_costs_no_points_is_reported_once_and_switches_the_colliders_off(string kind, bool seen, bool accepted, bool gravity)
    {
        using var scene = new InnocentScene();
        var target = Make(scene, kind, seen);
        // A value other than 0, so that points given by mistake would show up in Scores.
        target.scoreValue = 5;
        // Set for the walkers too, yet gravity is expected for the crane alone: the kind of
        // innocent decides, not this flag.
        target.isFlyingObject = true;
        var body = target.GameObject.AddComponent<Rigidbody>(b =>
        {
            b.UseGravity = false;
            b.IsKinematic = true;
        });
        // The body is added after the innocent was created, so its field is filled in by hand.
        target.myRigidbody = body;
        var listener = target.GameObject.GetComponent<HitListener>()!;

        target.HandleHit();
        // The second call checks that a repeated hit neither reports nor sends the message again.
        target.HandleHit();
        scene.Host.Step();

        int reports = accepted ? 1 : 0;
        Assert.Equal(reports, scene.InnocentHits.Count);
        if (accepted) Assert.Same(target.GameObject, scene.InnocentHits[0]);
        // hitPoints reads 1 whether the hit was accepted or refused, so being hit does not use it
        // up.
        Assert.Equal((accepted, reports, 1, gravity), (target.isHit, listener.received, target.hitPoints, body.UseGravity));
        Assert.Equal(!accepted, target.GameObject.GetComponent<Collider>()!.Enabled);
        Assert.Empty(scene.Targets.Scores);
        Assert.Empty(scene.Targets.Hits);
        Assert.Empty(scene.Host.LogCapture.Errors);
    }

    [Fact]
    public void Counters_include_innocents_in_the_total_only()
    {
        using var scene = new InnocentScene();
        var template = scene.World.CreateTemplate("ZebraTemplate").AddComponent<TargetInnocentZebra>();
        scene.Host.Step();
        // Read now and checked later: a template must not count, or the three live innocents below
        // would give 4.
        int afterTemplate = TargetInnocent.TargetInnocent_COUNT;

        var crane = scene.Spawn<TargetInnocentCrane>();
        scene.Spawn<TargetInnocentGiraffe>();
        scene.World.Instantiate(template.GameObject, Vector3.Zero, Quaternion.Identity);
        scene.Host.Step();
        var afterThree = (TargetInnocent.TargetInnocent_COUNT, Target.Target_COUNT);
        scene.World.Destroy(crane.GameObject);
        // The counts are read after a frame, once the destruction has gone through.
        scene.Host.Step();

        Assert.Equal(0, afterTemplate);
        Assert.Equal((3, 3), afterThree);
        Assert.Equal((2, 2), (TargetInnocent.TargetInnocent_COUNT, Target.Target_COUNT));
        Assert.Equal((0, 0, 0), (Target.TargetBird_COUNT, Target.TargetBird_LIVING_COUNT, Target.TargetWalking_COUNT));
    }

    // Destruction delay 1 s; "late" is checked 1.1 s after the contact. No case is an escape.
    [Theory]
    [InlineData("crane", "side", false, true, true)]
    [InlineData("crane", "side", true, false, false)]
    [InlineData("giraffe", "side", false, false, true)]
    [InlineData("giraffe", "side", true, false, true)]
    [InlineData("giraffe", "screen", false, false, true)]
    [InlineData("giraffe", "screen", true, false, false)]
    [InlineData("zebra", "screen", false, false, true)]
    public void Leaving_the_field_is_never_an_escape(string kind, string route, bool hitFirst, bool goneAtOnce, bool goneLate)
    {
        using var scene = new InnocentScene();
        var target = Make(scene, kind, seen: true);
        target.destroyDelayInSeconds = 1f;
        if (hitFirst) target.HandleHit();

        // The side route calls the barrier handler without a collision. The screen route puts the
        // target at x 20, far past the right edge at 7.
        if (route == "side") target.HandleBarrierHit();
        else target.Transform.Position = new Vector3(20f, 0f, 0f);
        scene.Host.Step();
        bool atOnce = target.IsDestroyed;
        // Longer than the 1 s delay but well short of the 5 s after which a hit giraffe
        // evaporates, so evaporation cannot explain a target that is gone.
        scene.Host.StepSeconds(1.1);

        Assert.Equal((goneAtOnce, goneLate), (atOnce, target.IsDestroyed));
        Assert.Empty(scene.Targets.Escaped);
    }

    // Right edge x 7, 75 % line y 2.5, bottom y -5, left edge x -7, placeholder z 3.
    [Theory]
    [InlineData(true, 8f, -5f, 2.5f)]
    [InlineData(false, 10f, 1.5f, 1.5f)]
    public void Innocents_start_beyond_the_right_edge_ignoring_the_lowest_height(bool flying, float x, float lowest, float highest)
    {
        using var scene = new InnocentScene();
        // The base class is spawned itself, so no subclass can replace the starting position under
        // test.
        var target = scene.Spawn<TargetInnocent>(t =>
        {
            t.isFlyingObject = flying;
            t.minYPos = 2f;
        });
        scene.Host.Step();
        var ys = new List<float>();

        for (int i = 0; i < 300; i++)
        {
            // Put back each round, because a walker keeps its height: y must stay 1.5 while z goes
            // from -4 to the placeholder's 3.
            target.Transform.Position = new Vector3(0f, 1.5f, -4f);
            target.GetStartingPosition();
            var p = target.Transform.Position;
            Assert.Equal((x, 3f), (p.X, p.Z));
            ys.Add(p.Y);
        }

        // If heights are drawn evenly over the flyer's 7.5 units, 300 draws miss the lowest 0.25
        // with a chance of (29/30)^300, about 0.00004. For the walker both limits are 1.5, so the
        // two checks together allow exactly 1.5.
        Assert.InRange(ys.Min(), lowest, lowest + 0.25f);
        Assert.InRange(ys.Max(), highest - 0.25f, highest);
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, -10f)]
    public void A_giraffe_enters_from_the_side_it_faces_at_its_own_depth_and_heights(bool isMovingLeft, float x)
    {
        using var scene = new InnocentScene();
        // Both sides lie 3 units beyond the view: a giraffe moving left starts at 7 + 3 = 10, one
        // moving right at -10.
        var giraffe = scene.Spawn<TargetInnocentGiraffe>(g =>
        {
            g.isMovingLeft = isMovingLeft;
            g.targetYMin = -4f;
            g.targetYMax = -3f;
            g.targetZPos = 5f;
            g.initialEulerAngles = new Vector3(0f, 90f, 0f);
        });
        scene.Host.Step();
        var ys = new List<float>();

        for (int i = 0; i < 300; i++)
        {
            giraffe.GetStartingPosition();
            var p = giraffe.Transform.Position;
            Assert.Equal((x, 5f), (p.X, p.Z));
            ys.Add(p.Y);
        }

        Assert.InRange(ys.Min(), -4f, -3.9f);
        Assert.InRange(ys.Max(), -3.1f, -3f);
        // The starting position also applies initialEulerAngles, so the giraffe faces the way it
        // was set up.
        Assert.Equal(90f, giraffe.Transform.EulerAngles.Y, 3);
    }

    [Theory]
    [InlineData("crane")]
    [InlineData("giraffe")]
    public void A_hit_innocent_stops_steering(string kind)
    {
        using var scene = new InnocentScene();
        var target = Make(scene, kind, seen: true);
        target.speed = 3f;
        target.targetPosition = new Vector3(-5f, 0f, 0f);

        target.HandleHit();
        // Ten frames of 1/30 s at speed 3 would carry a steering target about one unit towards x
        // -5, far enough to show.
        scene.Host.Step(10);

        Assert.Equal(Vector3.Zero, target.Transform.Position);
    }

    [Fact]
    public void A_hit_giraffe_evaporates_five_seconds_later()
    {
        using var scene = new InnocentScene();
        var effect = scene.World.CreateObject("Evaporation");
        var body = scene.World.CreateObject("Body");
        var giraffe = scene.SpawnSeen<TargetInnocentGiraffe>(g =>
        {
            g.evaprateEffect = effect;
            g.body = body;
            g.destroyDelayInSeconds = 1f;
        });

        giraffe.HandleHit();
        // The times add up from the hit: 4.9 s is just before the change, 5.3 s just after it, and
        // 6.3 s is past the further 1 s destruction delay.
        scene.Host.StepSeconds(4.9);
        var before = (effect.ActiveSelf, body.ActiveSelf);
        scene.Host.StepSeconds(0.4);
        var hidden = (effect.ActiveSelf, body.ActiveSelf, giraffe.IsDestroyed);
        scene.Host.StepSeconds(1f);

        Assert.Equal((false, true), before);
        Assert.Equal((true, false, false), hidden);
        Assert.True(giraffe.IsDestroyed);
    }
}

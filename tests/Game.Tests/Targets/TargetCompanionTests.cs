/*
 * Checks the parts that work beside a target: limb colliders that pass contacts on, child
 * renderers that report visibility, and the evaporation sequence. Each test builds a small object
 * tree in a TargetScene, steps once so that the components start, then moves objects or calls the
 * target and reads the result after a set number of frames. ArcherContact and ArrowContact write
 * each contact they are told about into a list, which shows both which target was reported and
 * which node was touched.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Targets;

[Collection("Game statics")]
public sealed class TargetCompanionTests
{
    [Fact]
    public void Contacts_reach_the_archer_once_and_limbs_forward_arrows_and_the_archer()
    {
        using var scene = new TargetScene();
        var target = scene.Spawn(name: "Bird");
        target.GameObject.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        var wing = scene.World.CreateObject("Wing", target.Transform);
        wing.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        wing.AddComponent<TargetSubCollider>();
        scene.Host.Step();
        // Moved only after the first step, because a target takes its own start position there and
        // would overwrite an earlier one. The archer and the arrow wait 60 units away, so nothing
        // touches yet.
        target.Transform.Position = new Vector3(30f, 0f, 0f);

        var archerObject = scene.World.CreateObject("Archer");
        archerObject.Transform.Position = new Vector3(-30f, 0f, 0f);
        archerObject.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        archerObject.AddComponent<BoxCollider>();
        var archer = archerObject.AddComponent<ArcherContact>();
        var arrowObject = scene.World.CreateObject("Arrow");
        arrowObject.Transform.Position = new Vector3(-30f, 20f, 0f);
        arrowObject.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        arrowObject.AddComponent<BoxCollider>();
        var arrow = arrowObject.AddComponent<ArrowContact>();
        scene.Host.Step();

        // Each round moves both onto the bird and away again. The parting matters: without it the
        // second round would be one long contact and not a new one.
        for (int touch = 0; touch < 2; touch++)
        {
            archerObject.Transform.Position = target.Transform.Position;
            arrowObject.Transform.Position = target.Transform.Position;
            scene.Host.Step(2);
            archerObject.Transform.Position = new Vector3(-30f, 0f, 0f);
            arrowObject.Transform.Position = new Vector3(-30f, 20f, 0f);
            scene.Host.Step(2);
        }

        Assert.True(target.hasHitPlayer);
        // Two touches give one call from the body, since hasHitPlayer is set by the first, but two
        // from the wing, which keeps no such memory.
        Assert.Equal(1, archer.Calls.Count(c => c == "archer Bird at Bird"));
        Assert.Equal(2, archer.Calls.Count(c => c == "archer Bird at Wing"));
        // The whole list is compared, so an arrow call from the body's own collider would fail
        // here.
        Assert.Equal(["arrow Bird at Wing", "arrow Bird at Wing"], arrow.Calls);
    }

    [Fact]
    public void A_limb_without_an_owning_target_reports_it()
    {
        using var scene = new TargetScene();
        scene.Host.ExpectError("has no handler");
        var loose = scene.World.CreateObject("Loose");
        // The limb looks for a Target among its parents. Loose carries none, so mainCollider stays
        // null and the error names the limb, not the parent.
        var limb = scene.World.CreateObject("Leg", loose.Transform).AddComponent<TargetSubCollider>();

        scene.Host.Step();

        Assert.Null(limb.mainCollider);
        Assert.Equal(["TargetSubCollider for Leg has no handler"], scene.Host.LogCapture.Errors.Select(e => e.Message));
    }

    [Fact]
    public void A_child_renderer_makes_its_target_seen()
    {
        using var scene = new TargetScene();
        // The parent has no renderer of its own, so isVisible can only turn true through the
        // checker on the child.
        var obj = scene.World.CreateObject("Walker");
        var target = obj.AddComponent<Target>();
        var child = scene.World.CreateObject("Sprite", obj.Transform);
        child.AddComponent<ShapeRenderer>();
        child.AddComponent<TargetVisibilityChecker>();
        scene.Host.Step();
        // After its first step the target stands at its start beyond the right edge, hence not yet
        // seen.
        bool seenOffScreen = target.isVisible;

        obj.Transform.Position = Vector3.Zero;
        scene.Host.Step();

        Assert.Equal((false, true), (seenOffScreen, target.isVisible));
    }

    [Fact]
    public void Evaporating_shows_the_effect_hides_the_body_removes_arrows_then_the_target()
    {
        using var scene = new TargetScene();
        var obj = scene.World.CreateObject("Ninja");
        var effect = scene.World.CreateObject("Smoke", obj.Transform);
        var body = scene.World.CreateObject("Body", obj.Transform);
        var arrow = scene.World.CreateObject("Arrow", body.Transform);
        arrow.AddComponent<ArrowContact>();
        var target = obj.AddComponent<Target>(t =>
        {
            t.evaprateEffect = effect;
            t.body = body;
            t.destroyDelayInSeconds = 1f;
        });
        scene.Host.Step();
        bool effectHiddenAtCreation = !effect.ActiveSelf;

        target.Evaporate();
        scene.Host.Step();
        var early = (effect.ActiveSelf, body.ActiveSelf, arrow.IsDestroyed);
        // Nine frames (0.3 s) after the call the body is hidden and the arrow stuck in it is
        // destroyed, while the target still exists.
        scene.Host.Step(8);
        var afterHide = (body.ActiveSelf, arrow.IsDestroyed, target.IsDestroyed);
        // 31 frames in all, just past the 30 of the one-second destroy delay.
        scene.Host.Step(22);

        Assert.True(effectHiddenAtCreation);
        Assert.Equal((true, true, false), early);
        Assert.Equal((false, true, false), afterHide);
        Assert.True(target.IsDestroyed);
    }
}

/*
 * Checks what happens at the edges of the field, where side barriers, the ground and the bottom
 * barrier react to objects entering their triggers. Trigger builds the volume and Body gives a
 * target the rigidbody and collider it needs for contacts; a test then places the target on the
 * volume and steps two frames so the contact is reported. Results are read from the scene's
 * Escaped list, the landing count and the log. One test covers placement instead: the barriers and
 * the ground must follow the camera's view.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.Targets;
using Skyfowl.Hunt;
using Barrier = Skyfowl.Hunt.Barrier;

namespace Skyfowl.Game.Tests.Field;

[Collection("Game statics")]
public sealed class FieldEdgeTests
{
    /// <summary>
    /// A target escapes when the two flags agree, and stays when they differ.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, false, 1)]
    [InlineData(false, true, 0)]
    public void A_side_barrier_lets_out_only_a_target_heading_its_way(bool isLeftSide, bool isMovingLeft, int escapes)
    {
        using var scene = new TargetScene();
        var barrier = Trigger(scene, "SideBarrier").AddComponent<Barrier>(b => b.isLeftSide = isLeftSide);
        var target = Body(scene.Spawn(t => t.isMovingLeft = isMovingLeft));
        scene.Host.Step();

        // Read after the step, because the barrier has by then moved itself from the origin to the
        // side of the view.
        target.Transform.Position = barrier.Transform.Position;
        scene.Host.Step(2);

        Assert.Equal(escapes, scene.Escaped.Count);
        Assert.Equal(escapes == 1, target.IsDestroyed);
        // Holds in all four rows, so zero escapes means the barrier let the target pass, not that
        // the contact was missed.
        Assert.True(scene.Host.LogCapture.Contains("Barrier::OnTriggerEnter Bird"));
    }

    [Fact]
    public void Barriers_and_ground_follow_a_screen_rotation_and_zoom_in_the_same_frame()
    {
        using var scene = new TargetScene();
        var left = Trigger(scene, "LeftBarrier", new Vector3(0f, 1f, 2f)).AddComponent<Barrier>(b => b.isLeftSide = true);
        var right = Trigger(scene, "RightBarrier", new Vector3(0f, 1f, 2f)).AddComponent<Barrier>();
        var ground = Trigger(scene, "Ground", new Vector3(3f, 0f, 2f)).AddComponent<Ground>();
        scene.Host.Step();
        // At size 5 the view reaches 7 to each side; the barriers stand 4 beyond it, at -11 and
        // 11, and the ground sits on the lower edge, -5. After the change the same rule gives 5 +
        // 4 = 9 and -7.
        var before = (left.Transform.Position, right.Transform.Position, ground.Transform.Position);

        // Both changes come before a single step, so an object that followed a frame late would
        // fail. Barriers move in x and the ground in y; their other coordinates must stay as
        // given.
        scene.Host.Platform.Resize(800, 1120);
        scene.Camera.OrthographicSize = 7f;
        scene.Host.Step();

        // Portrait 800x1120 at size 7: the view spans x -5..5, y -7..7.
        Assert.Equal((new Vector3(-11f, 1f, 2f), new Vector3(11f, 1f, 2f), new Vector3(3f, -5f, 2f)), before);
        AssertNear(new Vector3(-9f, 1f, 2f), left.Transform.Position);
        AssertNear(new Vector3(9f, 1f, 2f), right.Transform.Position);
        AssertNear(new Vector3(3f, -7f, 2f), ground.Transform.Position);
        Assert.Equal((800f, 1120f), (left.lastScreenWidth, left.lastScreenHeight));
        Assert.Equal((800f, 1120f), (ground.lastScreenWidth, ground.lastScreenHeight));
        Assert.Same(scene.Camera, ground.gameCamera);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void The_ground_lands_a_shot_target_on_every_contact_and_lets_others_pass(bool isHit, int landings)
    {
        using var scene = new TargetScene();
        var ground = Trigger(scene, "Ground", new Vector3(0f, -5f, 0f)).AddComponent<Ground>();
        var target = Body(scene.World.CreateObject("Walker").AddComponent<LandingCounter>());
        scene.Host.Step();
        target.isHit = isHit;

        // Two separate falls through the ground's trigger, then clear of it.
        for (int i = 0; i < 2; i++)
        {
            target.Transform.Position = ground.Transform.Position;
            scene.Host.Step(2);
            // Leaving the trigger makes the next fall a new entry; without it the target would
            // make contact just once.
            target.Transform.Position = new Vector3(0f, 3f, 0f);
            scene.Host.Step(2);
        }

        Assert.Equal(landings, target.Landings);
        Assert.Empty(scene.Escaped);
        // Both falls are logged for the target that was not hit too, so its zero landings come
        // from isHit and not from a missed contact.
        Assert.Equal(2, scene.Host.LogCapture.Messages.Count(m => m == "Ground::OnTriggerEnter Walker"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bottom_barrier_lets_out_any_target_once_and_ignores_other_objects(bool isHit)
    {
        using var scene = new TargetScene();
        var bottom = Trigger(scene, "BottomBarrier", new Vector3(0f, -9f, 0f)).AddComponent<BottomBarrier>();
        var target = Body(scene.Spawn(t => t.isHit = isHit));
        var stone = scene.World.CreateObject("Stone");
        // Same body and collider as the target but no Target component, so the barrier gets the
        // contact, logs it and must let nothing out for it.
        stone.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        stone.AddComponent<BoxCollider>();
        scene.Host.Step();

        target.Transform.Position = bottom.Transform.Position;
        stone.Transform.Position = bottom.Transform.Position;
        scene.Host.Step(2);

        Assert.Equal([target.GameObject], scene.Escaped);
        Assert.True(scene.Host.LogCapture.Contains("BottomBarrier::OnTriggerEnter Bird"));
        Assert.True(scene.Host.LogCapture.Contains("BottomBarrier::OnTriggerEnter Stone"));
        Assert.Empty(scene.Host.LogCapture.Errors);
    }

    /// <summary>A wide trigger volume at the given place (the origin by default).</summary>
    private static GameObject Trigger(TargetScene scene, string name, Vector3 position = default)
    {
        var obj = scene.World.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(1f, 1f, 10f);
        });
        return obj;
    }

    /// <summary>Gives a target a kinematic body and a collider, as the kinds carry.</summary>
    private static T Body<T>(T target) where T : Target
    {
        // Kinematic, so forces such as gravity do not move the target away from where a test puts
        // it.
        target.GameObject.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        target.GameObject.AddComponent<BoxCollider>();
        // Assigned by hand because the body is added after the target, too late for a lookup made
        // at creation.
        target.myRigidbody = target.GameObject.GetComponent<Rigidbody>();
        return target;
    }

    /// <summary>
    /// Three decimals absorb float rounding in the recalculated view edges.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}

/// <summary>A target that only counts its landings, so it stays in place for the next fall.</summary>
internal sealed class LandingCounter : Target
{
    public int Landings;

    /// <summary>
    /// Replaces the base landing, so counting is its whole effect: two falls of a hit target give
    /// 2.
    /// </summary>
    public override void HitGound() => Landings++;
}

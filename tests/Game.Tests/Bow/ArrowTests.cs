/*
 * Checks what a released arrow does when it touches a target, flies freely, grows old or leaves
 * the view. Most tests clone the arrow on the bow, release it at a chosen launch point and call
 * HandleHit directly, so the result depends on the rules and not on physics. A touch has to pass
 * the checks on arrow, target and distance before it costs a hit point and fixes the arrow to the
 * node that was struck. Two tests let the host move the arrow instead, to cover gravity and
 * trigger contacts.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Bow;

[Collection("Game statics")]
public sealed class ArrowTests
{
    /// <summary>
    /// Gives a free arrow launched from the given point, from which the hit distance is measured.
    /// The placeholder mark must be cleared, because an arrow that carries it hits nothing.
    /// </summary>
    private static Arrow Released(BowScene scene, Vector3 at)
    {
        // The bow's template is hidden until a draw completes; a shot is cloned from it while shown.
        var clone = scene.World.Instantiate(scene.ArrowObject, at, Quaternion.Identity);
        clone.SetActive(true);
        var arrow = clone.GetComponent<Arrow>()!;
        arrow.isPlaceholder = false;
        arrow.ReleaseFromBow();
        return arrow;
    }

    /// <summary>
    /// The caller's settings run after isVisible is set, so a test can make the target unseen
    /// again.
    /// </summary>
    private static StillTarget Target(BowScene scene, Vector3 at, Action<StillTarget>? configure = null)
    {
        var target = scene.World.CreateObject("Bird").AddComponent<StillTarget>(t =>
        {
            t.isVisible = true;
            configure?.Invoke(t);
        });
        target.Transform.Position = at;
        return target;
    }

    /// <summary>
    /// The limit itself is a miss: at exactly 1 the target keeps its single hit point, while at 1.2
    /// it loses it.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.2f, true)]
    [InlineData(8f, true)]
    public void A_touch_counts_only_beyond_one_unit_from_the_launch_point(float distance, bool hit)
    {
        using var scene = new BowScene();
        scene.Host.Step();
        var arrow = Released(scene, Vector3.Zero);
        var target = Target(scene, new Vector3(distance, 0f, 0f));

        arrow.HandleHit(target, target.Transform);

        Assert.Equal(hit ? 0 : 1, target.hitPoints);
        Assert.Equal(hit, arrow.isAttached);
        Assert.Equal(hit ? target.Transform : null, arrow.Transform.Parent);
        // The distance is logged for misses as well. The invariant culture keeps 1.2 from being
        // written with a comma on some machines.
        Assert.True(scene.Host.LogCapture.Contains("Arrow::HandleHit distance=" + distance.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (Bird)"));
    }

    /// <summary>
    /// Exactly 5 still misses a walking animal. A flying one is spared this longer limit, so 2
    /// units are enough.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, false)]
    [InlineData(false, 5.5f, true)]
    [InlineData(true, 2f, true)]
    public void A_walking_innocent_needs_a_shot_longer_than_five_units(bool flying, float distance, bool hit)
    {
        using var scene = new BowScene();
        scene.Host.Step();
        var arrow = Released(scene, Vector3.Zero);
        var innocent = scene.World.CreateObject("Zebra").AddComponent<StillInnocent>(t =>
        {
            t.isVisible = true;
            t.isFlyingObject = flying;
        });
        innocent.Transform.Position = new Vector3(distance, 0f, 0f);

        arrow.HandleHit(innocent, innocent.Transform);

        Assert.Equal(hit, innocent.isHit);
        Assert.Equal(hit, arrow.isAttached);
    }

    [Fact]
    public void A_stuck_arrow_keeps_its_world_pose_and_stops_flying()
    {
        using var scene = new BowScene();
        var arrow = Released(scene, new Vector3(1f, 2f, 0f));
        var target = Target(scene, new Vector3(6f, 2f, 0f));
        // The scale makes the pose check meaningful: the node lies at x = 6 + 0.5 * 2 = 7, so an
        // arrow kept at x = 1 needs a local x of -3 under it.
        target.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var node = scene.World.CreateObject("Wing", target.Transform).Transform;
        node.LocalPosition = new Vector3(0.5f, 0f, 0f);

        arrow.HandleHit(target, node);

        Assert.Same(node, arrow.Transform.Parent);
        Assert.Equal(1f, arrow.Transform.Position.X, 4);
        Assert.Equal(2f, arrow.Transform.Position.Y, 4);
        Assert.True(arrow.hasHitTarget);
        // A kinematic body no longer falls, and with its collider off the arrow cannot touch a
        // second target.
        Assert.True(arrow.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(arrow.GetComponent<Collider>()!.Enabled);
    }

    public enum Miss { Unseen, Dead, Placeholder }

    [Theory]
    [InlineData(Miss.Unseen)]
    [InlineData(Miss.Dead)]
    [InlineData(Miss.Placeholder)]
    public void Unseen_or_dead_targets_and_the_bow_template_are_never_hit(Miss miss)
    {
        using var scene = new BowScene();
        scene.Host.Step();
        // The placeholder case uses the arrow on the bow itself, which was never released.
        var arrow = miss == Miss.Placeholder ? scene.ArrowObject.GetComponent<Arrow>()! : Released(scene, Vector3.Zero);
        // Twenty units is well past both distance limits, so a miss can only come from the case
        // under test.
        var target = Target(scene, new Vector3(20f, 0f, 0f), t =>
        {
            t.isVisible = miss != Miss.Unseen;
            if (miss == Miss.Dead) t.hitPoints = 0;
        });

        arrow.HandleHit(target, target.Transform);

        Assert.False(target.isHit);
        Assert.False(arrow.isAttached);
        Assert.NotSame(target.Transform, arrow.Transform.Parent);
    }

    [Fact]
    public void A_target_that_keeps_no_arrows_takes_the_hit_and_the_arrow_vanishes()
    {
        using var scene = new BowScene();
        var arrow = Released(scene, Vector3.Zero);
        var target = Target(scene, new Vector3(5f, 0f, 0f), t => t.shouldAttachArrow = false);

        arrow.HandleHit(target, target.Transform);
        // The arrow's removal is looked for only after a frame has run.
        scene.Host.Step();

        Assert.Equal(0, target.hitPoints);
        Assert.True(arrow.IsDestroyed);
    }

    [Fact]
    public void Death_particles_show_at_the_arrow_and_may_take_the_body_and_its_arrows()
    {
        using var scene = new BowScene();
        var arrow = Released(scene, new Vector3(0f, 3f, 0f));
        var particlesObject = scene.World.CreateObject("Feathers");
        var particles = particlesObject.AddComponent<ParticleSystem>();
        var body = scene.World.CreateObject("Body");
        var target = Target(scene, new Vector3(5f, 0f, 0f), t =>
        {
            t.deathParticles = particles;
            t.shouldHideBodyOnDeathParticle = true;
            t.body = body;
        });
        body.Transform.SetParent(target.Transform);
        // The particles start hidden, so it must be the hit that shows them.
        particlesObject.SetActive(false);

        arrow.HandleHit(target, target.Transform);
        var at = particles.Transform.Position;
        scene.Host.Step();

        Assert.True(particlesObject.ActiveSelf);
        // They appear at the arrow's point, not at the target's (5, 0, 0).
        Assert.Equal(new Vector3(0f, 3f, 0f), at);
        Assert.False(body.ActiveSelf);
        // The arrow goes too, although it struck the target's own node and not the body that is
        // hidden.
        Assert.True(arrow.IsDestroyed);
    }

    [Fact]
    public void After_five_seconds_a_free_arrow_goes_and_an_attached_one_stays()
    {
        using var scene = new BowScene();
        var free = Released(scene, new Vector3(0f, 10f, 0f));
        free.GetComponent<Rigidbody>()!.UseGravity = false;
        var stuck = Released(scene, Vector3.Zero);
        // Two hit points let the target outlive the hit, so it is still there to carry the arrow.
        var target = Target(scene, new Vector3(5f, 0f, 0f), t => t.hitPoints = 2);
        stuck.HandleHit(target, target.Transform);

        scene.Host.StepSeconds(4.9);
        Assert.False(free.IsDestroyed);
        // The two steps add up to 5.1 seconds, so the lifetime is pinned between 4.9 and 5.1.
        scene.Host.StepSeconds(0.2);

        Assert.True(free.IsDestroyed);
        Assert.False(stuck.IsDestroyed);
    }

    [Fact]
    public void A_released_arrow_drops_after_a_moment_and_faces_its_flight()
    {
        using var scene = new BowScene();
        var arrow = Released(scene, Vector3.Zero);
        var body = arrow.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(10f, 0f, 0f);

        // Three frames are 0.1 seconds of level flight; by six frames, 0.2 seconds, gravity must
        // be on.
        scene.Host.Step(3);
        Assert.False(body.UseGravity);
        Assert.Equal(0f, body.Velocity.Y, 4);
        scene.Host.Step(3);
        Assert.True(body.UseGravity);
        Assert.True(body.Velocity.Y < 0f);

        // The model's length lies along its up axis, so up follows the velocity.
        var up = arrow.Transform.Up;
        var along = Vector3.Normalize(body.Velocity);
        // The dot product of two unit vectors is 1 only when they point the same way.
        Assert.Equal(1f, Vector3.Dot(up, along), 2);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Only_trigger_colliders_of_targets_are_hit_in_flight(bool targetIsTrigger, bool hit)
    {
        using var scene = new BowScene();
        var target = Target(scene, new Vector3(4f, 0f, 0f));
        // The box's near face is at x = 3.5. At 20 units a second, ten frames carry the arrow
        // about 6.7 units, so it gets there in both cases.
        target.GameObject.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = targetIsTrigger;
            c.Size = new Vector3(1f, 4f, 4f);
        });
        var arrow = Released(scene, Vector3.Zero);
        arrow.GetComponent<Rigidbody>()!.Velocity = new Vector3(20f, 0f, 0f);

        scene.Host.Step(10);

        Assert.Equal(hit, target.isHit);
        Assert.Equal(hit, arrow.isAttached);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    public void Leaving_the_screen_removes_released_arrows_flying_or_stuck(bool released, bool stuck, bool destroyed)
    {
        using var scene = new BowScene();
        var clone = scene.World.Instantiate(scene.ArrowObject, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        clone.SetActive(true);
        // The arrow on the bow has no renderer, so the clone is given one that can be in or out of
        // view.
        clone.AddComponent<ShapeRenderer>();
        var arrow = clone.GetComponent<Arrow>()!;
        if (released)
        {
            arrow.isPlaceholder = false;
            arrow.ReleaseFromBow();
        }

        var target = Target(scene, new Vector3(10f, 0f, 0f), t => t.hitPoints = 2);
        if (stuck) arrow.HandleHit(target, target.Transform);
        // The arrow spends two frames inside the view first, so that moving it away really is a
        // change from seen to unseen.
        scene.Host.Step(2);
        Assert.False(arrow.IsDestroyed);

        // Off the right of the 56-unit-wide view, with the target or on its own.
        var away = new Vector3(100f, 0f, 0f);
        // A stuck arrow is a child of its target, so moving the target carries it out of view.
        if (stuck) target.Transform.Position = away;
        else clone.Transform.Position = away;
        scene.Host.Step(2);

        Assert.Equal(destroyed, arrow.IsDestroyed);
    }
}

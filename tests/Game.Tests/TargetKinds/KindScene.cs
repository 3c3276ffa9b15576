using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.Targets;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.TargetKinds;

/// <summary>
/// The target scene (view x -7..7, y -5..5, placeholder at depth 3) with helpers that build target kinds
/// the way a template would: a visible body, an optional rigid body without gravity and an animator.
/// </summary>
internal sealed class KindScene : IDisposable
{
    public readonly TargetScene Scene = new();

    public HeadlessHost Host => Scene.Host;

    public World World => Scene.World;

    public static AnimatorController WalkerAnimations() => new AnimatorControllerBuilder("Walker")
        .Bool("isAttacking")
        .Float("Speed")
        .Trigger("Jump")
        .Trigger("Dead")
        .State("Walk", 1f, loop: true)
        .State("Attack", 1f)
        .DefaultState("Walk")
        .Build();

    public T Spawn<T>(Action<T>? configure = null, bool withBody = true, bool withAnimator = false, string name = "Kind")
        where T : Target, new()
    {
        var obj = World.CreateObject(name);
        obj.AddComponent<ShapeRenderer>();
        if (withBody) obj.AddComponent<Rigidbody>(b => b.UseGravity = false);
        if (withAnimator)
        {
            var rig = World.CreateObject("Rig", obj.Transform);
            rig.AddComponent<Animator>(a => a.Controller = WalkerAnimations());
        }

        return obj.AddComponent<T>(t => configure?.Invoke(t));
    }

    /// <summary>Spawns a target, lets it enter, then brings it on screen for a frame so it has been seen.</summary>
    public T SpawnSeen<T>(Action<T>? configure = null, bool withBody = true, bool withAnimator = false)
        where T : Target, new()
    {
        var target = Spawn(configure, withBody, withAnimator);
        Host.Step();
        target.Transform.Position = Vector3.Zero;
        Host.Step();
        Assert.True(target.isVisible);
        return target;
    }

    public void Dispose() => Scene.Dispose();
}

/// <summary>A ninja that notes the game time of every attack it is asked for.</summary>
internal sealed class TimedNinja : TargetNinja
{
    public readonly List<float> AttackTimes = new();

    public override void Attack()
    {
        AttackTimes.Add(Time.Time);
        base.Attack();
    }
}

using System.Numerics;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.Targets;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Innocents;

/// <summary>
/// The target test world (view x -7..7, y -5..5, placeholder at z 3) plus a journal of innocent hits
/// and a clean innocent counter.
/// </summary>
internal sealed class InnocentScene : IDisposable
{
    public readonly TargetScene Targets;
    public readonly List<object> InnocentHits = new();

    public InnocentScene()
    {
        GameStatics.Reset();
        Targets = new TargetScene();
        SkyfowlGameEventManager.InnocentTargetHitHandler += OnInnocentHit;
    }

    public HeadlessHost Host => Targets.Host;

    public World World => Targets.World;

    /// <summary>An innocent with a visible unit body, a trigger collider and a listener for the "HandleHit" message.</summary>
    public T Spawn<T>(Action<T>? configure = null) where T : TargetInnocent, new()
    {
        var obj = World.CreateObject(typeof(T).Name);
        obj.AddComponent<ShapeRenderer>();
        obj.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        obj.AddComponent<HitListener>();
        return obj.AddComponent<T>(t => configure?.Invoke(t));
    }

    /// <summary>Spawns an innocent and holds it on screen for a frame, so it has been seen.</summary>
    public T SpawnSeen<T>(Action<T>? configure = null) where T : TargetInnocent, new() => Targets.BringIntoView(Spawn(configure));

    public void Dispose()
    {
        try
        {
            Targets.Dispose();
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    private void OnInnocentHit(object sender) => InnocentHits.Add(sender);
}

/// <summary>Stands in for the animation player: counts the "HandleHit" messages its object receives.</summary>
internal sealed class HitListener : Behaviour
{
    public int received;

    public void HandleHit() => received++;
}

using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Targets;

/// <summary>
/// A headless world with a main camera 20 units in front of the play plane (on the default screen the
/// view spans x -7..7, y -5..5), the "TargetPlaceholder" and journals of the hunt bus's target events.
/// </summary>
internal sealed class TargetScene : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Camera Camera;
    public readonly List<object> Escaped = new();
    public readonly List<object> Hits = new();
    public readonly List<int> Scores = new();

    public TargetScene(int width = 1120, int height = 800)
    {
        ResetStatics();
        Host = new HeadlessHost(width, height);
        var cameraObject = World.CreateObject("MainCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -20f);
        Camera = cameraObject.AddComponent<Camera>();
        World.CreateObject("TargetPlaceholder").Transform.Position = new Vector3(0f, 0f, 3f);
        World.Random.Reseed(7);
        SkyfowlGameEventManager.TargetEscapedHandler += OnEscaped;
        SkyfowlGameEventManager.TargetHitHandler += OnHit;
        SkyfowlGameEventManager.AddScoreHandler += OnScore;
    }

    public World World => Host.World;

    /// <summary>A target with a unit-square body that the camera can see; stationary unless given a speed.</summary>
    public Target Spawn(Action<Target>? configure = null, string name = "Bird")
    {
        var obj = World.CreateObject(name);
        obj.AddComponent<ShapeRenderer>();
        return obj.AddComponent<Target>(t => configure?.Invoke(t));
    }

    /// <summary>Spawns a target and brings it on screen for a frame, so it has been seen.</summary>
    public Target SpawnSeen(Action<Target>? configure = null) => BringIntoView(Spawn(configure));

    /// <summary>Lets a new target take its start, then holds it on screen for a frame, so it has been seen.</summary>
    public T BringIntoView<T>(T target) where T : Target
    {
        Host.Step();
        target.Transform.Position = Vector3.Zero;
        Host.Step();
        Assert.True(target.isVisible);
        return target;
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }

    private void OnEscaped(object sender) => Escaped.Add(sender);

    private void OnHit(object sender) => Hits.Add(sender);

    private void OnScore(object points) => Scores.Add((int)points);

    private static void ResetStatics() => GameStatics.Reset();
}

/// <summary>Stands in for the archer: notes every contact it is told about.</summary>
internal sealed class ArcherContact : Behaviour, IArcherContact
{
    public readonly List<string> Calls = new();

    public void HandleHit(Target? target, Transform node) => Calls.Add("archer " + (target?.Name ?? "none") + " at " + node.Name);
}

/// <summary>Stands in for an arrow: notes every contact it is told about.</summary>
internal sealed class ArrowContact : Behaviour, IArrowContact
{
    public readonly List<string> Calls = new();

    public void HandleHit(Target? target, Transform node) => Calls.Add("arrow " + (target?.Name ?? "none") + " at " + node.Name);
}

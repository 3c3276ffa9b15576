using System.Numerics;
using Skyfowl.Autoplay;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Autoplay;

/// <summary>
/// A hunt field for the bot on the headless host: a main camera 10 units in front of the field
/// (orthographic size 20, so the view spans x -28..28 and y -20..20), a hunt controller in play, and an
/// archer set up as the game's: the arrow rides on a spine under a mount turned over about x, so the
/// arrow swings with the aim, its trigger sits ahead of its origin, and it launches at the game's speed.
/// </summary>
internal sealed class HuntField : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Camera Camera;
    public readonly Archer Archer;
    public readonly GameObject ArrowObject;
    public readonly AutoplayBot Bot;

    public HuntField(float arrowSpeed = 5f)
    {
        GameController.ResetForTests();
        SkyfowlGameEventManager.ResetForTests();
        Archer.ResetForTests();
        Target.ResetForTests();
        GUIManager.ResetForTests();

        var world = Host.World;
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent<Camera>(c => c.OrthographicSize = 20f);
        world.CreateObject("GameController").AddComponent<GameController>();
        world.CreateObject("TargetPlaceholder");

        var archerObject = world.CreateObject("Archer");
        archerObject.Transform.Position = new Vector3(-25f, -12f, 0f);
        var mount = world.CreateObject("SpineMount", archerObject.Transform);
        mount.Transform.LocalPosition = new Vector3(1f, 3f, 0f);
        mount.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        var spine = world.CreateObject("Spine", mount.Transform);
        ArrowObject = world.CreateObject("Arrow", spine.Transform);
        ArrowObject.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        ArrowObject.Transform.LocalEulerAngles = new Vector3(90f, 90f, 0f);
        ArrowObject.AddComponent<Rigidbody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        ArrowObject.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, 1.2f, 0f);
            c.Radius = 0.55f;
            c.Enabled = false;
        });
        ArrowObject.AddComponent<Arrow>();

        Archer = archerObject.AddComponent<Archer>(a =>
        {
            a.spine = spine;
            a.arrow = ArrowObject;
            a.aimingAngleOffset = -180f;
            a.arrowSpeed = arrowSpeed;
            a.minAngle = 150f;
            a.maxAngle = 272f;
        });
        Bot = AutoplayBot.Attach(world);
        Host.Step();
    }

    public World World => Host.World;

    /// <summary>Play, with the bow drawn (no animator here, so one draw signal arms it).</summary>
    public void StartArmed()
    {
        GameController.CurrentState = GameController.GameState.Playing;
        Archer.StartPlaying();
        Archer.SignalPullingBowAnimationDone();
    }

    /// <summary>A bird-sized target at <paramref name="position"/> gliding at <paramref name="velocity"/>.</summary>
    public Glider AddTarget(Vector3 position, Vector3 velocity, float radius = 1f) => Add<Glider>("Bird", position, velocity, radius);

    public GlidingInnocent AddInnocent(Vector3 position, Vector3 velocity, float radius = 1.5f) => Add<GlidingInnocent>("Crane", position, velocity, radius);

    private T Add<T>(string name, Vector3 position, Vector3 velocity, float radius) where T : Target, IGlides, new()
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<ShapeRenderer>();
        obj.AddComponent<Rigidbody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        obj.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = radius;
        });
        return obj.AddComponent<T>(t => t.Velocity = velocity);
    }

    public List<Arrow> ShotArrows()
    {
        var shots = new List<Arrow>();
        foreach (var arrow in World.FindObjectsOfType<Arrow>())
        {
            if (!arrow.isPlaceholder) shots.Add(arrow);
        }

        return shots;
    }

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="frames"/> have run; the frames used.</summary>
    public int StepUntil(Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return i;
            Host.Step();
        }

        return done() ? frames : -1;
    }

    public void Dispose()
    {
        Host.Dispose();
        GUIManager.ResetForTests();
        GameController.ResetForTests();
        SkyfowlGameEventManager.ResetForTests();
        Target.ResetForTests();
    }
}

internal interface IGlides
{
    Vector3 Velocity { get; set; }
}

/// <summary>A target that keeps its place and course: it glides at a constant velocity, moved each frame.</summary>
internal sealed class Glider : Target, IGlides
{
    public Vector3 Velocity { get; set; }

    public override void GetStartingPosition()
    {
    }

    public override void GetNextWaypoint()
    {
    }

    protected override void OnFrame()
    {
        if (!isHit) Transform.Position += Velocity * Time.DeltaTime;
    }
}

/// <summary>An innocent that glides like <see cref="Glider"/>.</summary>
internal sealed class GlidingInnocent : TargetInnocent, IGlides
{
    public Vector3 Velocity { get; set; }

    public override void GetStartingPosition()
    {
    }

    public override void GetNextWaypoint()
    {
    }

    protected override void OnFrame()
    {
        if (!isHit) Transform.Position += Velocity * Time.DeltaTime;
    }
}

using System.Numerics;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Bow;

/// <summary>
/// An archer on the headless host: a main camera 10 units behind the field (orthographic size 20, so the
/// view is 56 x 40 units), a hunt controller, the archer with its spine and the arrow on the bow at
/// (2, 1) from it, and optionally a small bow animator whose draw clip signals at half-way.
/// </summary>
internal sealed class BowScene : IDisposable
{
    public const float DrawSeconds = 1f;
    public const float ReleaseSeconds = 0.5f;

    public readonly HeadlessHost Host = new();
    public readonly Camera Camera;
    public readonly Archer Archer;
    public readonly GameObject Spine;
    public readonly GameObject ArrowObject;
    public readonly Animator? Animator;

    public BowScene(float archerZ = 0f, bool withAnimator = false)
    {
        GameStatics.Reset();

        var world = Host.World;
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent<Camera>(c => c.OrthographicSize = 20f);
        world.CreateObject("GameController").AddComponent<GameController>();

        var archerObject = world.CreateObject("Archer");
        archerObject.Transform.Position = new Vector3(0f, -5f, archerZ);
        Spine = world.CreateObject("Spine", archerObject.Transform);
        ArrowObject = world.CreateObject("Arrow", archerObject.Transform);
        ArrowObject.Transform.LocalPosition = new Vector3(2f, 1f, 0f);
        ArrowObject.AddComponent<Rigidbody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        ArrowObject.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Enabled = false;
        });
        ArrowObject.AddComponent<Arrow>();

        if (withAnimator)
        {
            var model = world.CreateObject("Model", archerObject.Transform);
            Animator = model.AddComponent<Animator>(a => a.Controller = BowController());
            model.AddComponent<ArcherAnimationEvent>(e => e.eventReceiver = archerObject);
        }

        Archer = archerObject.AddComponent<Archer>(a =>
        {
            a.spine = Spine;
            a.arrow = ArrowObject;
            a.minAngle = 0f;
            a.maxAngle = 360f;
        });
        Host.Step();
        GameController.CurrentState = GameController.GameState.Playing;
    }

    public World World => Host.World;

    /// <summary>Idle until play starts; the draw loops and signals half-way; a shot releases, then draws again.</summary>
    private static AnimatorController BowController() =>
        new AnimatorControllerBuilder("Bow")
            .Bool("isPlaying")
            .Trigger("triggerStartPlaying")
            .Trigger("triggerIdleAnimation")
            .Trigger("triggerShoot")
            .State("Idle", 1f, loop: true)
            .State("PullBow", new AnimationClip("Draw", DrawSeconds, ClipWrap.Loop).AddEvent(0.5f, "SetPullingBowAnimationDone"))
            .State("Release", new AnimationClip("Release", ReleaseSeconds).AddEvent(0.9f, "SetReleasingBowAnimationDone"))
            .DefaultState("Idle")
            .Transition("Idle", "PullBow", t => t.WhenTriggered("triggerStartPlaying"))
            .Transition("PullBow", "Release", t => t.WhenTriggered("triggerShoot"))
            .Transition("Release", "PullBow", t => t.AtExitTime(1f))
            .Build();

    /// <summary>Starts play and arms the bow by a draw signal, promoted after that frame's updates.</summary>
    public void StartArmed()
    {
        Archer.StartPlaying();
        Archer.SignalPullingBowAnimationDone();
        Host.Step();
    }

    /// <summary>The pixel under a world point on the field's plane.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses at a world point (on the camera's plane the press lands at the same x and y).</summary>
    public void PressAt(Vector3 world)
    {
        var screen = ScreenOf(world);
        Host.Press(screen.X, screen.Y);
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

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            GameStatics.Reset();
        }
    }
}

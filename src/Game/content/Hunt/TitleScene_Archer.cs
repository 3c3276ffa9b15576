using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Content;

public static partial class TitleScene
{
    public const float DrawSeconds = 0.45f;
    public const float ReleaseSeconds = 0.16f;
    public const float ArcherArrowSpeed = 5f;
    private const float ModelInset = 2.2f;

    /// <summary>
    /// Turns that make an arrow's long axis its local y, its broad side facing the camera: how the
    /// arrow faces along its flight. The sprite child lays the painted arrow into that plane.
    /// </summary>
    private static readonly Vector3 ArrowOnBowAngles = new(90f, 90f, 0f);

    private static readonly Vector3 ArrowSpriteAngles = new(0f, 90f, 90f);

    private static Archer AddArcher(World world, HuntArt art)
    {
        var root = world.CreateObject("Archer");
        root.Transform.Position = new Vector3(-27f, GroundLine, 0f);
        root.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(ModelInset + 0.3f, 3.8f, 0f);
            c.Size = new Vector3(3.4f, 7.6f, 8f);
        });

        // The layout puts the archer's origin one unit in from the edge; the figure stands a little further in.
        var model = world.CreateObject("Model", root.Transform);
        model.Transform.LocalPosition = new Vector3(ModelInset, 0f, 0f);
        Sprite(world, "Legs", art.Sprite("archer_legs"), Vector3.Zero, 40, model.Transform);

        // The spine turns the other way round from the picture: its mount is turned over so a
        // growing aiming angle lifts the bow.
        var mount = world.CreateObject("SpineMount", model.Transform);
        mount.Transform.LocalPosition = new Vector3(ArcherRig.WaistFromFeet * HuntArt.Scale, 0f);
        mount.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        var spine = world.CreateObject("Spine", mount.Transform);
        spine.AddComponent<IdleBreath>();
        Sprite(world, "UpperBody", art.Sprite("archer_spine"), Vector3.Zero, 41, spine.Transform).GetComponent<SpriteRenderer>()!.FlipY = true;
        Sprite(world, "Head", art.Sprite("archer_head"), Vector3.Zero, 45, spine.Transform).GetComponent<SpriteRenderer>()!.FlipY = true;

        var grip = ArcherRig.GripFromWaist * HuntArt.Scale;
        var gripLocal = new Vector3(grip.X, -grip.Y, 0f);
        var bow = Sprite(world, "Bow", art.Sprite("bow_0"), gripLocal, 42, spine.Transform);
        var bowView = bow.GetComponent<SpriteRenderer>()!;
        bowView.FlipY = true;

        // The arrow's pivot sits this far along the aim from the string.
        float pivotFromNock = -ArcherRig.ArrowNockFromPivot * HuntArt.Scale;
        float restPivot = ArcherRig.NockFromGrip(0f) * HuntArt.Scale + pivotFromNock;
        float drawnPivot = ArcherRig.NockFromGrip(1f) * HuntArt.Scale + pivotFromNock;

        var drawing = ArrowModel(world, art, "DrawArrow", spine.Transform, gripLocal + new Vector3(restPivot, 0f, 0f));
        var arrow = ArrowModel(world, art, "Arrow", spine.Transform, gripLocal + new Vector3(drawnPivot, 0f, 0f));
        // Every shot is a copy of the drawn arrow; dead shots are made again rather than anew.
        arrow.RecyclesCopies = true;
        arrow.AddComponent<Rigidbody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
            b.Mass = 1f;
        });
        arrow.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, ArcherRig.ArrowTipFromPivot * HuntArt.Scale - 0.3f, 0f);
            c.Radius = 0.55f;
            c.Enabled = false;
        });
        arrow.AddComponent<Arrow>();

        model.AddComponent<Animator>(a => a.Controller = ArcherController());
        model.AddComponent<ClipPlayer>(p => p.Clips.AddRange(ArcherClips()));
        model.AddComponent<ArcherAnimationEvent>(e => e.eventReceiver = root);
        model.AddComponent<BowPose>(p =>
        {
            p.bow = bowView;
            p.bowFrames = art.Frames("bow_");
            p.drawnArrow = drawing;
            p.realArrow = arrow;
            p.arrowAtRest = 0f;
            p.arrowAtFullDraw = drawnPivot - restPivot;
            p.spine = spine.Transform;
        });

        var archer = root.AddComponent<Archer>(a =>
        {
            a.spine = spine;
            a.arrow = arrow;
            a.arrowAnimPlaceholder = drawing;
            a.bowObject = bow;
            a.aimingAngleOffset = -180f;
            a.arrowSpeed = ArcherArrowSpeed;
            a.arrowReleaseSound = art.Sound(SoundNames.BowRelease);
            a.arrowClickSound = art.Sound(SoundNames.StringClick);
            a.hitSound = art.Sound(SoundNames.ArcherHurt);
            a.pullingBowAnimationName = "Draw";
            a.idleAnimationName = "Idle";
            a.hitAnimationName = "Hit";
            a.releaseBowAnimationName = "Recoil";
            // From a little below level to straight up: the archer does not shoot behind or into the ground.
            a.minAngle = 150f;
            a.maxAngle = 272f;
        });
        world.MakeCopiesAhead(arrow, ArrowsAhead);
        model.GetComponent<ClipPlayer>()!.BindAhead();
        return archer;
    }

    /// <summary>Shots made at the build: the arrows in flight, stuck in targets and just gone at the bot's fastest shooting.</summary>
    private const int ArrowsAhead = 16;

    private static GameObject ArrowModel(World world, HuntArt art, string name, Transform parent, Vector3 position)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = ArrowOnBowAngles;
        var model = Sprite(world, "ArrowModel", art.Sprite("arrow"), Vector3.Zero, 44, obj.Transform);
        model.Transform.LocalEulerAngles = ArrowSpriteAngles;
        obj.SetActive(false);
        return obj;
    }

    /// <summary>Idle in the menu; in play the draw loops until its signal arms the bow, a shot releases, then it draws again.</summary>
    public static AnimatorController ArcherController()
    {
        var idle = new AnimationClip("Idle", 1f, ClipWrap.Loop).AnimateValue(BowPose.DrawValue, ChannelCurve.Constant(0f));
        var draw = new AnimationClip("PullBow", DrawSeconds, ClipWrap.Loop)
            .AnimateValue(BowPose.DrawValue, ChannelCurve.Smooth((0f, 0f), (DrawSeconds, 1f)))
            .AddEvent(0.95f, nameof(ArcherAnimationEvent.SetPullingBowAnimationDone));
        var release = new AnimationClip("Release", ReleaseSeconds)
            .AnimateValue(BowPose.DrawValue, ChannelCurve.Linear((0f, 1f), (ReleaseSeconds * 0.4f, 0f)))
            .AddEvent(0.9f, nameof(ArcherAnimationEvent.SetReleasingBowAnimationDone));
        return new AnimatorControllerBuilder("Archer")
            .Bool("isPlaying")
            .Trigger("triggerStartPlaying")
            .Trigger("triggerIdleAnimation")
            .Trigger("triggerShoot")
            .State("Idle", idle)
            .State("PullBow", draw)
            .State("Release", release)
            .DefaultState("Idle")
            .Transition("Idle", "PullBow", t => t.WhenTriggered("triggerStartPlaying"))
            .Transition("PullBow", "Release", t => t.WhenTriggered("triggerShoot"))
            .Transition("Release", "PullBow", t => t.AtExitTime(1f))
            .Transition("PullBow", "Idle", t => t.WhenFalse("isPlaying"))
            .Transition("Release", "Idle", t => t.WhenFalse("isPlaying"))
            .Build();
    }

    /// <summary>The clip set-up beside the animator: the recoil of a shot and the reaction to an attack.</summary>
    private static IEnumerable<AnimationClip> ArcherClips()
    {
        yield return new AnimationClip("Idle", 1f);
        yield return new AnimationClip("Draw", DrawSeconds);
        yield return new AnimationClip("Recoil", 0.2f)
            .AnimateTransform("SpineMount", TransformChannel.PositionX, ChannelCurve.Smooth((0f, ArcherRig.WaistFromFeet.X * HuntArt.Scale), (0.06f, -0.35f), (0.2f, ArcherRig.WaistFromFeet.X * HuntArt.Scale)));
        yield return new AnimationClip("Hit", 0.6f)
            .AnimateTransform("", TransformChannel.PositionX, ChannelCurve.Smooth(
                (0f, ModelInset), (0.08f, ModelInset - 1.1f), (0.2f, ModelInset + 0.5f), (0.32f, ModelInset - 0.4f), (0.45f, ModelInset + 0.15f), (0.6f, ModelInset)))
            .AddEvent(1f, nameof(ArcherAnimationEvent.SetHitAnimationDone));
    }
}

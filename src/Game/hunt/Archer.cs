/*
 * Runs a draw, hold and shoot cycle driven by animation signals and pointer presses. StartPlaying
 * begins a draw; SignalPullingBowAnimationDone, sent by the clip through ArcherAnimationEvent,
 * freezes the pose and shows the arrow; OnLateFrame then arms the bow, and the next valid press in
 * OnFrame clones the arrow through Shoot. The release signal ends in EndRelease, which clears up
 * for the following draw. The animator and the clip player are separate optional backends, so
 * steps for each are guarded by their own null check. Nearly everything here waits for the static
 * GameController.CurrentState to be Playing.
 */
using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Hunt;

/// <summary>
/// The player's character at the left edge: it turns its spine toward the pointer and shoots an arrow
/// at each press while the bow is fully drawn. Animation signals pace the bow cycle; walking targets
/// that touch it count as attacks.
/// </summary>
public class Archer : Behaviour, IArcherContact
{
    private const string PullBowState = "PullBow";
    private const string IsPlayingParameter = "isPlaying";
    private const string StartPlayingTrigger = "triggerStartPlaying";
    private const string IdleTrigger = "triggerIdleAnimation";
    private const string ShootTrigger = "triggerShoot";

    /// <summary>The layout probes the screen's top-left corner this far in front of the camera.</summary>
    private const float LayoutDepth = 20f;

    /// <summary>Presses and aims nearer the archer than this are ignored.</summary>
    private const float MinPointerDistance = 10f;

    /// <summary>Beyond this distance from the bow a press launches faster, in proportion.</summary>
    private const float LaunchReach = 3f;

    /// <summary>A draw signal within this share of the draw came too early.</summary>
    private const float EarliestDrawSignal = 0.1f;

    public GameController? gameController;
    public GameObject? spine;
    public GameObject? arrow;
    public GameObject? arrowAnimPlaceholder;
    public Animator? myAnimator;
    public ClipPlayer? myAnimation;
    public float aimingAngleOffset = 90f;
    public float arrowSpeed = 100f;
    public Vector3 arrowLocalPosition;
    public Vector3 arrowLocalEulerAngles;
    public AudioClip? arrowReleaseSound;
    public AudioClip? arrowClickSound;
    /// <summary>
    /// Armed state, set only by OnLateFrame and cleared by Shoot and StartPlaying; a shot needs
    /// this and canShootAnotherArrow together.
    /// </summary>
    public bool isPullingBowAnimationDone;
    /// <summary>
    /// A finished draw waiting for OnLateFrame to turn it into isPullingBowAnimationDone.
    /// </summary>
    public bool isPullingBowAnimationJustDone;
    /// <summary>
    /// Static, so the recorded size outlives an archer; StartPlaying lays out without looking at
    /// it, and the per-instance camera size below is compared as well.
    /// </summary>
    public static float lastScreenWidth;
    public static float lastScreenHeight;
    /// <summary>
    /// Limits each draw to one arrow: cleared just before Shoot and set again by the next accepted
    /// draw signal.
    /// </summary>
    public bool canShootAnotherArrow;
    public GameObject? bowObject;
    public GameObject? bowObjectAnimationParent;
    public GameObject? bowObjectAimingParent;
    public string pullingBowAnimationName = "";
    public string idleAnimationName = "";
    public string hitAnimationName = "";
    public string releaseBowAnimationName = "";
    public AudioClip? hitSound;
    /// <summary>
    /// Upper end of the aiming window, in degrees on the 0 to 360 scale of AdjustAngle. Both ends
    /// are exclusive, so with minAngle and maxAngle left at 0 no aim is applied.
    /// </summary>
    public float maxAngle;
    public float minAngle;
    public Vector3 bowObjectAimingLocalEulerAngles;
    public Vector3 bowObjectAimingLocalPosition;
    public Vector3 bowObjectAnimationLocalEulerAngles;
    public Vector3 bowObjectAnimationLocalPosition;
    public float lastOrtographicCameraSize;
    public GameObject? bowAnimated;
    public GameObject? bowStatic;
    public bool isFirstBowPulling = true;
    private int bowPullingCount;
    private Vector3 previousMousePos;

    private Camera? mainCamera;

    /// <summary>Draw-complete signals received so far.</summary>
    internal int BowPullingCount => bowPullingCount;

    /// <summary>Pointer screen position at the last applied aim.</summary>
    internal Vector3 PreviousMousePos => previousMousePos;

    /// <summary>Start-of-run class-wide state, for tests that share the process.</summary>
    internal static void ResetForTests()
    {
        lastScreenWidth = 0f;
        lastScreenHeight = 0f;
    }

    protected override void OnCreated() => gameController = World.FindObjectOfType<GameController>();

    protected override void OnFirstFrame()
    {
        myAnimation = GetComponentInChildren<ClipPlayer>(true);
        myAnimator = GetComponentInChildren<Animator>(true);
        myAnimator?.SetBool(IsPlayingParameter, false);
        if (arrow is not null)
        {
            // The pose on the bow is recorded before any draw; SignalPullingBowAnimationDone puts
            // the arrow back to it each time.
            arrowLocalPosition = arrow.Transform.LocalPosition;
            arrowLocalEulerAngles = arrow.Transform.LocalEulerAngles;
            var template = arrow.GetComponent<Arrow>();
            if (template is not null) template.isPlaceholder = true;
            arrow.SetActive(false);
        }

        if (bowObject is not null)
        {
            bowObjectAnimationLocalEulerAngles = bowObject.Transform.LocalEulerAngles;
            bowObjectAnimationLocalPosition = bowObject.Transform.LocalPosition;
        }
    }

    public virtual void StartPlaying()
    {
        Log.Info("Archer::StartPlaying isPullingBowAnimationDone=" + isPullingBowAnimationDone);
        // A position far outside an ordinary screen stands here until AdjustAngle applies its
        // first aim.
        previousMousePos = new Vector3(90000f, 9000f, 9000f);
        AdjustPositions();

        bool isAlreadyDrawing = false;
        if (myAnimator is not null)
        {
            myAnimator.Enabled = true;
            // Must be read before RestartDraw below, which itself plays this state. When a draw is
            // already running, the bow is marked as drawn and the next OnLateFrame during play
            // arms it.
            isAlreadyDrawing = myAnimator.IsInState(PullBowState);
        }

        arrow?.SetActive(false);
        isPullingBowAnimationDone = false;
        canShootAnotherArrow = isAlreadyDrawing;
        isPullingBowAnimationJustDone = isAlreadyDrawing;

        if (myAnimator is not null)
        {
            myAnimator.SetTrigger(StartPlayingTrigger);
            myAnimator.SetBool(IsPlayingParameter, true);
            // An idle trigger still pending from earlier could otherwise pull the animator out of
            // the draw that starts here.
            myAnimator.ResetTrigger(IdleTrigger);
            arrowAnimPlaceholder?.SetActive(false);
            RestartDraw();
        }

        if (myAnimation is not null) myAnimation.Play(pullingBowAnimationName);
    }

    public virtual void StopPlaying()
    {
        // Drops a draw that finished but was not yet promoted, so OnLateFrame cannot arm the bow
        // from it later.
        isPullingBowAnimationJustDone = false;
        if (myAnimator is not null)
        {
            myAnimator.SetBool(IsPlayingParameter, false);
            isPullingBowAnimationDone = false;
            isPullingBowAnimationJustDone = false;
        }
        else
        {
            myAnimation?.Play(idleAnimationName);
        }
    }

    /// <summary>Places the archer one unit in from the left edge of the view.</summary>
    public void AdjustPositions()
    {
        var camera = MainCamera();
        if (camera is null) return;
        Util.FitAspectRatio(14, 10, camera);
        var edge = camera.ScreenToWorldPoint(new Vector3(0f, Screen.Height, LayoutDepth));
        var position = Transform.Position;
        Transform.Position = new Vector3(edge.X + 1f, position.Y, position.Z);
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
        // Read after FitAspectRatio has worked on the camera. Recording the earlier size would
        // make OnFrame see a difference and lay out again every frame whenever the fit changes it.
        lastOrtographicCameraSize = camera.OrthographicSize;
    }

    protected override void OnFrame()
    {
        var camera = MainCamera();
        if (camera is not null
            && (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight || camera.OrthographicSize != lastOrtographicCameraSize))
        {
            AdjustPositions();
        }

        // A press the HUD or a button took (its pause button, an overlay) is theirs, not a shot.
        if (!Input.PointerPressedOnField || GUIManager.isPaused || !(Time.TimeScale > 0f)) return;
        var state = GameController.CurrentState;
        Log.Debug($"Archer::Update CurrentState={state} isPullingBowAnimationDone={isPullingBowAnimationDone}");
        if (state != GameController.GameState.Playing || !isPullingBowAnimationDone || !canShootAnotherArrow) return;
        if (camera is null || arrow is null) return;

        // The last aim came from the previous frame's late step, so the spine is turned to the
        // current pointer before Shoot reads the arrow's position and rotation.
        AdjustAngle();
        var pointer = PointerWorldPoint(camera);
        if (Vector3.Distance(pointer, Transform.Position) < MinPointerDistance) return;

        // Cleared first, so a further press is refused until another draw completes.
        canShootAnotherArrow = false;
        Shoot(pointer);
    }

    protected override void OnLateFrame()
    {
        if (GameController.CurrentState != GameController.GameState.Playing) return;
        // Arming happens here and not in the signal, so a press handled in OnFrame counts only
        // from the following frame. Outside play the pending flag is kept and promoted once play
        // resumes, unless something clears it first.
        if (isPullingBowAnimationJustDone)
        {
            isPullingBowAnimationDone = true;
            isPullingBowAnimationJustDone = false;
        }

        AdjustAngle();
    }

    /// <summary>Turns the spine toward the pointer when it lies inside the aiming window and far enough off.</summary>
    public void AdjustAngle()
    {
        var camera = MainCamera();
        if (camera is null || spine is null || arrow is null) return;
        var pointer = PointerWorldPoint(camera);
        // Measured in three dimensions from the archer, so a gap in Z counts too, whereas the
        // angle below is taken in X and Y from the arrow.
        float distance = Vector3.Distance(pointer, Transform.Position);
        var from = arrow.Transform.Position;
        // Atan2 gives -180 to 180 degrees and the shift makes it 0 to 360. A pointer straight to
        // the right gives 0 + 180 = 180, and with the default offset of 90 the spine's Z becomes
        // 360 - 180 + 90 = 270; a pointer 45 degrees up gives 225 and a Z of 225.
        float angle = MathF.Atan2(pointer.Y - from.Y, pointer.X - from.X) * (180f / MathF.PI) + 180f;
        if (minAngle < angle && angle < maxAngle && distance > MinPointerDistance)
        {
            var current = spine.Transform.LocalEulerAngles;
            spine.Transform.LocalEulerAngles = new Vector3(current.X, current.Y, 360f - angle + aimingAngleOffset);
            var screen = Input.PointerPosition;
            previousMousePos = new Vector3(screen.X, screen.Y, 0f);
        }
    }

    /// <summary>An attack from a live target, accepted once per target and only during play.</summary>
    public void HandleHit(Target? target, Transform node)
    {
        Log.Info($"Archer hit by {(target is null ? "null" : target.GameObject.Name)}");
        if (GameController.CurrentState != GameController.GameState.Playing || target is null || target.IsDestroyed) return;
        if (target.hitPoints <= 0 || target.hasHitArcher) return;

        // Marked before Attack and the event, so a further touch by the same target, even one
        // raised while these run, is ignored.
        target.hasHitArcher = true;
        target.Attack();
        SkyfowlGameEventManager.TriggerTargetAttacking(target);

        if (myAnimation is not null) myAnimation.Play(hitAnimationName);
        // Only the objects are hidden; the two shooting flags stay as they are. EndRelease shows
        // the bow again when the hit or release clip signals its end.
        bowObject?.SetActive(false);
        arrow?.SetActive(false);
        SoundFxManager.GetInstance()?.PlayRandomPitch(hitSound, false, -1f);
    }

    public void SignalPullingBowAnimationDone()
    {
        bowPullingCount++;
        Log.Debug($"Archer::SignalPullingBowAnimationDone isPullingBowAnimationDone={isPullingBowAnimationDone} GameController.CurrentState={GameController.CurrentState}");

        if (myAnimator is not null)
        {
            // With an animator, the first signal this archer receives is discarded. StartPlaying
            // does not set the flag again, so later rounds lose none.
            if (isFirstBowPulling)
            {
                isFirstBowPulling = false;
                return;
            }

            // Signals from another state or from the first tenth of the draw do not count as a
            // full draw: at a normalized time of 0.05 or exactly 0.1 the draw restarts, at 0.95 it
            // is accepted.
            if (!myAnimator.IsInState(PullBowState) || myAnimator.NormalizedTime <= EarliestDrawSignal)
            {
                RestartDraw();
                return;
            }
        }

        isPullingBowAnimationJustDone = true;

        // The drawn pose stays frozen until the shot.
        if (myAnimator is not null) myAnimator.Enabled = false;
        arrowAnimPlaceholder?.SetActive(false);
        if (arrow is not null)
        {
            arrow.SetActive(true);
            arrow.Transform.LocalEulerAngles = arrowLocalEulerAngles;
            arrow.Transform.LocalPosition = arrowLocalPosition;
        }

        canShootAnotherArrow = true;
    }

    public void SignalReleasingBowAnimationDone()
    {
        Log.Debug($"Archer::SignalReleasingBowAnimationDone isPullingBowAnimationDone={isPullingBowAnimationDone}");
        EndRelease();
    }

    public void SignalHitAnimationDone() => EndRelease();

    /// <summary>
    /// Shared end of the release and hit clips. It hides the arrow and drops an unpromoted draw,
    /// but leaves isPullingBowAnimationDone alone. With a clip player it also starts the next draw,
    /// whose signal makes the bow ready again.
    /// </summary>
    private void EndRelease()
    {
        isPullingBowAnimationJustDone = false;
        arrowAnimPlaceholder?.SetActive(false);
        arrow?.SetActive(false);
        // A shoot trigger not yet consumed would otherwise release the next draw without a press.
        myAnimator?.ResetTrigger(ShootTrigger);
        if (myAnimation is not null) myAnimation.Play(pullingBowAnimationName);
        bowObject?.SetActive(true);
    }

    private void Shoot(Vector3 pointer)
    {
        // Relies on the null check in OnFrame, the only caller.
        var template = arrow!;
        var clone = World.Instantiate(template, template.Transform.Position, template.Transform.Rotation);

        // A hit hides the drawn arrow but leaves the bow armed; the shot must still fly.
        clone.SetActive(true);
        var shot = clone.GetComponent<Arrow>();
        // The template was marked as a placeholder in OnFirstFrame and the clone must not keep
        // that mark.
        if (shot is not null) shot.isPlaceholder = false;
        clone.Transform.LocalEulerAngles = template.Transform.EulerAngles;
        clone.Transform.LocalScale = Vector3.One;

        var body = clone.GetComponentInChildren<Rigidbody>(true);
        // Has to come before the velocity: it takes the body out of kinematic mode, switches
        // gravity off for the first moment and records the launch point that hit distances are
        // measured from.
        shot?.ReleaseFromBow();

        var from = clone.Transform.Position;
        var d = new Vector2(pointer.X - from.X, pointer.Y - from.Y);
        // Capping the divisor at 3 gives full unit direction up close and a longer vector farther
        // out. A pointer 2 units away yields length 1 and speed 100 with the default arrowSpeed;
        // 30 units away yields 30 / 3 = 10 and speed 1000, before the impulse is added.
        float m = MathF.Min(d.Length(), LaunchReach);

        // A press right on the arrow gives no direction; it is released without a push.
        if (body is not null && m > 0f)
        {
            var e = new Vector3(d.X / m, d.Y / m, 0f);
            body.Velocity = arrowSpeed * e;
            body.AddForce(e, ForceMode.Impulse);
        }

        if (myAnimator is not null)
        {
            // The animator was disabled to hold the drawn pose, so it must run again for the
            // trigger to play the release.
            myAnimator.Enabled = true;
            myAnimator.SetTrigger(ShootTrigger);
        }

        if (myAnimation is not null) myAnimation.Play(releaseBowAnimationName);

        isPullingBowAnimationDone = false;
        template.SetActive(false);
        arrowAnimPlaceholder?.SetActive(false);

        var sounds = SoundFxManager.GetInstance();
        sounds?.PlayRandomPitch(arrowReleaseSound, true, -1f);
        sounds?.PlayRandomPitch(arrowClickSound, true, -1f);
    }

    /// <summary>Back to the start of the draw; a draw already running restarts as well.</summary>
    private void RestartDraw()
    {
        myAnimator!.Play(PullBowState);
        myAnimator.PlaybackTime = 0f;
    }

    private Vector3 PointerWorldPoint(Camera camera)
    {
        var screen = Input.PointerPosition;
        return camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
    }

    private Camera? MainCamera()
    {
        // The cached camera is looked up again once it is destroyed or disabled, so callers should
        // fetch it through here each time and be ready for null.
        if (mainCamera is null || mainCamera.IsDestroyed || !mainCamera.Enabled) mainCamera = Camera.Main(World);
        return mainCamera;
    }
}

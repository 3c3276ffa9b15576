using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// Base of everything the player can shoot. Owns the play-area anchors, entry and waypoint choice,
/// steering, the reaction to a hit, falling, escaping, touching the archer and visibility tracking,
/// and keeps the class-wide counters the hunt controller limits creation with.
/// </summary>
public class Target : Behaviour
{
    private const string TurnOffStunMethod = nameof(TurnOffStunnedAfterHitFlag);
    private const string HideBodyMethod = nameof(HideBody);
    private const string PlaceholderName = "TargetPlaceholder";

    /// <summary>Anchors are taken this far in front of the camera.</summary>
    private const float AnchorDepth = 20f;

    /// <summary>An unhit target that leaves the screen sooner than this after creation stays in play.</summary>
    private const float MinSecondsBeforeLeaving = 2f;

    private const float GroundDestroyDelay = 0.5f;
    private const float HideBodyDelay = 0.25f;

    // Reused by DestroyAttachedArrows so removing arrows never allocates.
    private static readonly List<IArrowContact> arrowBuffer = new(32);

    public bool isStunnedAfterHit;
    public bool isVisible;
    public bool isHit;
    public float stunTimeInSecond = 0.5f;
    public bool isFlyingObject = true;
    public bool shouldAttachArrow = true;
    public Rigidbody? myRigidbody;
    public bool isReleasedFromBow;
    public bool shouldHideBodyOnDeathParticle;
    public float speed;
    public bool isFastMode;
    public Vector3 targetPosition;
    public static Vector3 topLeftPos;
    public static Vector3 bottomRightPos;
    public static Vector3 middlePos;
    public static GameObject? placeholderPosition;
    public static Camera? gameCamera;
    public AudioClip? hitSound;
    public AudioClip? hitGroundSound;
    public AudioClip? splatSound;
    public AudioClip? deathSound;
    public static float lastScreenWidth;
    public static float lastScreenHeight;
    public int scoreValue;

    /// <summary>Targets of every kind in existence, innocents included.</summary>
    public static int Target_COUNT;

    /// <summary>Birds in existence.</summary>
    public static int TargetBird_COUNT;

    /// <summary>Birds not yet shot; a level waits for this to reach 0.</summary>
    public static int TargetBird_LIVING_COUNT;

    /// <summary>Walking targets in existence.</summary>
    public static int TargetWalking_COUNT;

    /// <summary>Walking targets in existence and still alive.</summary>
    public static int TargetWalking_LIVING_COUNT;

    public bool isMovingLeft = true;
    public float minYPos;
    public int hitPoints = 1;
    public bool hasLeftGameArea;
    public bool hasHitArcher;
    public ParticleSystem? deathParticles;
    public GameObject? evaprateEffect;
    public GameObject? body;
    public float destroyDelayInSeconds = 6f;
    public float creationTime;
    public bool hasHitPlayer;

    /// <summary>Start-of-run class-wide state, for tests that share the process.</summary>
    internal static void ResetForTests()
    {
        Target_COUNT = 0;
        TargetBird_COUNT = 0;
        TargetBird_LIVING_COUNT = 0;
        TargetWalking_COUNT = 0;
        TargetWalking_LIVING_COUNT = 0;
        topLeftPos = Vector3.Zero;
        bottomRightPos = Vector3.Zero;
        middlePos = Vector3.Zero;
        placeholderPosition = null;
        gameCamera = null;
        lastScreenWidth = 0f;
        lastScreenHeight = 0f;
    }

    protected override void OnDestroyed() => Target_COUNT--;

    protected override void OnBecameInvisible()
    {
        if (!isVisible) return;
        if (Time.Time - creationTime > MinSecondsBeforeLeaving || hitPoints <= 0)
        {
            HandleBarrierHit();
            Destroy(GameObject);
        }
    }

    protected override void OnBecameVisible() => isVisible = true;

    protected override void OnCreated()
    {
        creationTime = Time.Time;
        evaprateEffect?.SetActive(false);
        deathParticles?.GameObject.SetActive(false);
        Target_COUNT++;
        AdjustPositions();
        myRigidbody = GetComponent<Rigidbody>();
        placeholderPosition = World.Find(PlaceholderName);
    }

    protected override void OnFirstFrame()
    {
        GetStartingPosition();
        GetNextWaypoint();
    }

    /// <summary>Places the target just beyond the right edge of the screen.</summary>
    public virtual void GetStartingPosition()
    {
        AdjustPositions();
        float y = World.Random.Range(topLeftPos.Y, bottomRightPos.Y);
        if (y < minYPos) y = minYPos;

        // Without the placeholder the target keeps its own depth rather than failing.
        float z = placeholderPosition is { IsDestroyed: false } placeholder
            ? placeholder.Transform.Position.Z
            : Transform.Position.Z;
        Transform.Position = new Vector3(bottomRightPos.X + 1f, y, z);
    }

    /// <summary>Chooses the next waypoint 6 to 10 units further left; dead targets keep theirs.</summary>
    public virtual void GetNextWaypoint()
    {
        if (hitPoints <= 0) return;
        var p = Transform.Position;
        var random = World.Random;
        float x = random.Range(p.X - 10f, p.X - 6f);
        float bottom = bottomRightPos.Y;
        float y = random.Range(bottom + (middlePos.Y - bottom) * 0.5f, topLeftPos.Y);

        // Later levels also use the lower part of the sky.
        int levelNumber = GameController.instance?.levelNumber ?? 1;
        if (levelNumber >= 5) y = random.Range(bottom + (middlePos.Y - bottom) * 0.25f, topLeftPos.Y);

        // Over the archer's half targets stay high.
        if (p.X < middlePos.X) y = random.Range(topLeftPos.Y, middlePos.Y);
        if (y < minYPos) y = minYPos;
        targetPosition = new Vector3(x, y, p.Z);
    }

    /// <summary>Ends a fall: the target lies still briefly, then goes.</summary>
    public virtual void HitGound()
    {
        if (myRigidbody is not null)
        {
            myRigidbody.UseGravity = false;
            myRigidbody.IsKinematic = false;
        }

        Destroy(GameObject, GroundDestroyDelay);
    }

    protected override void OnFrame()
    {
        if (isStunnedAfterHit) return;
        var p = Transform.Position;
        var t = targetPosition;
        float delta = Time.DeltaTime;
        if (isFastMode)
        {
            p = MoveTowards(p, t, speed * delta);
        }
        else
        {
            float k = Math.Clamp(delta * speed, 0f, 1f);
            p += (t - p) * k;
        }

        Transform.Position = p;
        if (Vector3.Distance(p, t) < speed && !isStunnedAfterHit) GetNextWaypoint();
    }

    /// <summary>Escape through a side: reported once, and never for a target already hit.</summary>
    public virtual void HandleBarrierHit()
    {
        if (isHit || hasLeftGameArea) return;
        Escape();
    }

    /// <summary>Escape through the bottom: reported once, hit or not.</summary>
    public virtual void HandleVanishingGround()
    {
        if (hasLeftGameArea) return;
        Escape();
    }

    public virtual void Attack()
    {
    }

    /// <summary>Takes one hit: stun, score, a tumble under gravity and the hit sounds.</summary>
    public virtual void HandleHit()
    {
        Log.Debug("Target::HandleHit ");
        if (hitPoints <= 0 || !isVisible) return;

        isStunnedAfterHit = true;
        CancelInvoke(TurnOffStunMethod);
        Invoke(TurnOffStunMethod, stunTimeInSecond);

        isHit = true;
        hitPoints--;
        SkyfowlGameEventManager.TriggerAddScore(scoreValue);

        if (myRigidbody is not null)
        {
            myRigidbody.UseGravity = true;
            var random = World.Random;
            myRigidbody.AngularVelocity = new Vector3(random.Range(-90, 90), 0f, random.Range(-180, 0));
        }

        var sounds = SoundFxManager.GetInstance();
        sounds?.PlayRandomPitch(hitSound, true, -1f);
        sounds?.PlayRandomPitch(splatSound, true, -1f);
        sounds?.PlayRandomPitch(deathSound, true, -1f);

        SkyfowlGameEventManager.TriggerTargetHit(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (hitPoints <= 0 || hasHitPlayer) return;
        var archer = other.GameObject.GetComponent<IArcherContact>();
        if (archer is null) return;
        hasHitPlayer = true;
        archer.HandleHit(this, Transform);
    }

    /// <summary>Destroys every arrow stuck in the target or its parts.</summary>
    public void DestroyAttachedArrows()
    {
        arrowBuffer.Clear();
        GameObject.GetComponentsInChildren(arrowBuffer);
        for (int i = 0; i < arrowBuffer.Count; i++)
        {
            if (arrowBuffer[i] is Component arrow) Destroy(arrow.GameObject);
        }

        arrowBuffer.Clear();
    }

    public void Evaporate()
    {
        evaprateEffect?.SetActive(true);
        Invoke(HideBodyMethod, HideBodyDelay);
        Destroy(GameObject, destroyDelayInSeconds);
    }

    public void HideBody()
    {
        DestroyAttachedArrows();
        body?.SetActive(false);
    }

    /// <summary>Recomputes the shared anchors from the current screen size.</summary>
    public void AdjustPositions()
    {
        gameCamera = Camera.OrMain(gameCamera, World);
        if (gameCamera is null) return;

        int width = Screen.Width;
        int height = Screen.Height;
        bottomRightPos = gameCamera.ScreenToWorldPoint(new Vector3(width, 0f, AnchorDepth));
        topLeftPos = gameCamera.ScreenToWorldPoint(new Vector3(0f, 0.75f * height, AnchorDepth));
        middlePos = gameCamera.ScreenToWorldPoint(new Vector3(width / 2, height / 2, AnchorDepth));
    }

    public void TurnOffStunnedAfterHitFlag() => isStunnedAfterHit = false;

    /// <summary>Lets a child's relay reach this target's own visibility handling.</summary>
    internal void RelayBecameVisible() => OnBecameVisible();

    internal void RelayBecameInvisible() => OnBecameInvisible();

    private void Escape()
    {
        hasLeftGameArea = true;
        Destroy(GameObject);
        SkyfowlGameEventManager.TriggerTargetEscaped(GameObject);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var offset = to - from;
        float distance = offset.Length();
        if (distance <= maxStep || distance == 0f) return to;
        return from + offset / distance * maxStep;
    }
}

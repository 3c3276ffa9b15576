using System.Numerics;
using Skyfowl.Consent;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Autoplay;

/// <summary>
/// Plays the hunt by itself: during play it aims at the nearest live bird or walker, leading it and
/// allowing for the arrow's drop, and presses there the moment the bow is drawn; in the menu and on the
/// game-over board it presses the play button after a short pause, so it plays game after game (a first
/// run's consent question it answers with no, then agree). Its
/// presses are written into the frame's raw input before anything reads it, so the archer, the UI and
/// the pointer routing see them exactly as a player's.
/// </summary>
public sealed partial class AutoplayBot : WorldSystem
{
    public const string PlayButtonName = "PlayButton";
    public const string PlayAgainButtonName = "PlayAgainButton";

    /// <summary>Before the physics pointer routing and the UI, which read the pointer in the same phase.</summary>
    public const int BotOrder = PointerRouter.InputOrder - 1000;

    // Shots already on their way keep their target for this long past the predicted meeting.
    private const float DoomSlackSeconds = 0.25f;

    private readonly List<Target> targets = new(32);
    private readonly List<Target> innocents = new(32);
    private readonly List<PixelRect> buttonRects = new();
    private readonly List<TargetTrack> tracks = new(32);
    private readonly PendingShot[] pendingShots = new PendingShot[8];

    private Archer? archer;
    private Camera? camera;
    private Behaviour? playButton;
    private Behaviour? waitingButton;
    private float waitingSince;

    private ScriptedPress press;
    private bool shotPressed;
    private Target? shotTarget;
    private float shotMeetsAt;
    private bool wasPlaying;
    private float playingSince;

    public override int Order => BotOrder;

    /// <summary>False leaves the player's input alone.</summary>
    public bool Active { get; set; } = true;

    /// <summary>Largest random offset, in world units along x and y, added to each aim; 0 aims true.</summary>
    public float AimError { get; set; }

    /// <summary>Real seconds a play button must have been on show before the bot presses it.</summary>
    public float ButtonDelaySeconds { get; set; } = 1.5f;

    /// <summary>Extra clearance, in world units, the arrow's path keeps from every innocent.</summary>
    public float InnocentMargin { get; set; } = 1.5f;

    /// <summary>
    /// Game seconds after which the bot stops shooting until the game is lost, or 0 to play every game
    /// out. The hunt gives a life back at every level, so a bot that never misses plays one game for
    /// ever; long runs use this to see game over and the next game too.
    /// </summary>
    public float GiveUpAfterSeconds { get; set; }

    /// <summary>Presses that released an arrow.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Times the hunt went into play while the bot watched.</summary>
    public int GamesStarted { get; private set; }

    /// <summary>Innocent animals that left the field (or the scene) without being hit.</summary>
    public int InnocentsSpared { get; private set; }

    /// <summary>Frames on which a shot was held back because its path came near an innocent.</summary>
    internal int HeldForInnocents { get; private set; }

    /// <summary>The world's bot, added on first call; later calls return the same one.</summary>
    public static AutoplayBot Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddSystem<AutoplayBot>();
    }

    protected override void OnInput()
    {
        if (!Active) return;
        var frame = World.Input.Frame;

        Scan();
        bool playing = GameController.CurrentState == GameController.GameState.Playing;
        if (playing && !wasPlaying)
        {
            GamesStarted++;
            playingSince = World.Time.Time;
        }

        if (!playing) ClearPending();
        wasPlaying = playing;

        if (press.ReleaseIfDue(frame))
        {
            ConfirmShot();
            return;
        }

        if (playing)
        {
            if (GiveUpAfterSeconds <= 0f || World.Time.Time - playingSince < GiveUpAfterSeconds) TryShoot(frame);
        }
        else
        {
            TryPressButton(frame, ConsentButton() ?? playButton);
        }
    }

    /// <summary>The consent question on a first run, answered as a careful player would: no, then agree.</summary>
    private static Behaviour? ConsentButton()
    {
        if (!GDPRDialogController.isVisible || GDPRDialogController.instance is not { IsDestroyed: false } dialog) return null;
        string? path = dialog.gdprDialog1 is { isVisible: true } ? "GDPRDialog1/NoButton"
            : dialog.gdprDialog2 is { isVisible: true } ? "GDPRDialog2/AgreeButton"
            : null;
        return path is null ? null : dialog.Transform.Find(path)?.GetComponent<UIButton>();
    }

    private void Press(InputFrame frame, Vector2 screen) => press.Press(frame, screen);

    private void TryPressButton(InputFrame frame, Behaviour? button)
    {
        if (button is null)
        {
            waitingButton = null;
            return;
        }

        float now = World.Time.RealtimeSinceStartup;
        if (!ReferenceEquals(button, waitingButton))
        {
            waitingButton = button;
            waitingSince = now;
            return;
        }

        if (now - waitingSince < ButtonDelaySeconds || !ScreenPoints.TryCentre(World, button.GameObject, out var point)) return;

        // A press that does not take is tried again after another pause.
        waitingSince = now;
        Press(frame, point);
    }

    /// <summary>The shot counts once the archer has let the arrow go; a refused press frees its target.</summary>
    private void ConfirmShot()
    {
        if (!shotPressed) return;
        shotPressed = false;
        var target = shotTarget;
        shotTarget = null;
        // Shooting clears the drawn flag, and nothing sets it again before this frame's late step.
        if (archer is null || archer.IsDestroyed || archer.isPullingBowAnimationDone) return;
        ShotsFired++;
        if (target is not null) AddPending(target, shotMeetsAt);
    }

    private void AddPending(Target target, float until)
    {
        int free = 0;
        for (int i = 0; i < pendingShots.Length; i++)
        {
            if (pendingShots[i].Target is null)
            {
                free = i;
                break;
            }

            if (pendingShots[i].Until < pendingShots[free].Until) free = i;
        }

        pendingShots[free] = new PendingShot(target, until);
    }

    private bool IsDoomed(Target target)
    {
        float now = World.Time.Time;
        for (int i = 0; i < pendingShots.Length; i++)
        {
            ref var pending = ref pendingShots[i];
            if (pending.Target is null) continue;
            if (pending.Until < now || pending.Target.IsDestroyed)
            {
                pending = default;
                continue;
            }

            if (ReferenceEquals(pending.Target, target)) return true;
        }

        return false;
    }

    private void ClearPending()
    {
        Array.Clear(pendingShots);
        shotTarget = null;
    }

    /// <summary>
    /// The frame's raw input. The engine keeps it internal; it is looked up once per world by
    /// reflection until the engine exposes it.
    /// </summary>
    /// <summary>A shot on its way to a target, and the game time until which it may still reach it.</summary>
    private record struct PendingShot(Target? Target, float Until);
}

using System.Globalization;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Core;

/// <summary>
/// The one controller of a hunt: starts a game, prepares each level, creates targets within the
/// level's limits, keeps score and lives, raises the level and ends the game when the lives are gone.
/// </summary>
public partial class GameController : SectionController
{
    public enum GameState
    {
        Menu = 0,
        Playing = 1,
        /// <summary>Never entered: pausing goes through the time scale.</summary>
        Pause = 2,
        Dead = 3,
    }

    private const string CreateTargetMethod = nameof(CreateTarget);

    /// <summary>The controller of the loaded hunt scene.</summary>
    public static GameController? instance;

    public UIText? scoreText;
    public UIText? highScoreText;

    /// <summary>Period of each self-repeating creation chain.</summary>
    public float targetInvocationTimeInSeconds = 0.5f;

    public int numOfInnocentTargetsCreated;

    private GameState state = GameState.Menu;
    private int score;

    /// <summary>A new game starts with 200 lives while set.</summary>
    public static bool CHEAT_MODE;

    public int currentMaxFlyingTargets = 1;
    public int currentMaxWalkingTargets = 1;
    public int currentMaxTargetsOnScreen = 1;

    /// <summary>Cap on flying plus walking limits, however many passes through the level set.</summary>
    public int MAX_TARGETS = 8;

    /// <summary>The level definitions, used in a cycle.</summary>
    public LevelTargets[] levelTargets = [];

    /// <summary>The scene sets it to 1 or more.</summary>
    public int startingLevelNumber;

    public AudioClip? musicAudioClip;
    public AudioClip? startGameSound;
    public AudioClip? startAppSound;
    public AudioClip? nextLevelSound;
    public AudioClip? looseSound;
    public AudioClip? standardPopupSound;
    public AudioClip? warningSound;

    /// <summary>Cleared at game over, set by <see cref="GameSuccess"/>; survives scene reloads.</summary>
    public static bool isContinuingGame;

    /// <summary>One icon per life; its length is the lives of a normal game.</summary>
    public GameObject?[] livesIndicator = [];
    public UIText? livesCountText;
    public GameObject? manyLivesIndicator;
    public GameObject? fewLivesIndicator;

    public int numberOfLives;
    public int highScore;
    public LevelTargets? currentLevelTargets;

    /// <summary>Every background; element 0 is the menu's.</summary>
    public GameObject?[] backgrounds = [];

    /// <summary>Points each level adds to the running threshold.</summary>
    public int[] scoreToLevelUp = [];

    public int levelNumber = 1;
    public float lastWalkingTargetCreationTime;

    // The screen flashes (level change, innocent hit, attack on the archer).
    public FlashTransition? levelTransition;
    public FlashTransition? bloodTransition;
    public FlashTransition? attackedTransition;

    private bool hasShownNewHighScorePopup;

    // With no hunt scene loaded the static views read as a fresh controller and ignore writes.
    public static GameState CurrentState
    {
        get => instance?.state ?? GameState.Menu;
        set
        {
            if (instance is not null) instance.state = value;
        }
    }

    public static int Score
    {
        get => instance?.score ?? 0;
        set
        {
            if (instance is not null) instance.score = value;
        }
    }

    public static int HighLevel
    {
        get => Preferences.GetInt(GlobalValue.levelHighestPrefString, 1);
        set => Preferences.SetInt(GlobalValue.levelHighestPrefString, value);
    }

    public static int NumberOfGems
    {
        get => Preferences.GetInt(GlobalValue.numberOfGemsPrefString, 0);
        set => Preferences.SetInt(GlobalValue.numberOfGemsPrefString, value);
    }

    private static PreferencesStore Preferences =>
        (World.Current ?? throw new InvalidOperationException("No world is running")).Preferences;

    // The base's creation step (remembering the hidden place) does not apply: the controller never slides.
    protected override void OnCreated()
    {
        Time.TargetFrameRate = 30;
        instance = this;
    }

    // The base's start step (its initial action) does not apply either.
    protected override void OnFirstFrame()
    {
        state = GameState.Menu;
        hasShownNewHighScorePopup = false;
        Invoke(nameof(PlayWelcomeSound), 0.25f);
        ShowMenuBackground();
    }

    /// <summary>The menu's own backdrop, as at start; a game left for the menu does not leave its level's behind it.</summary>
    public void ShowMenuBackground()
    {
        SetAll(backgrounds, false);
        if (backgrounds.Length > 0) backgrounds[0]?.SetActive(true);
    }

    protected override void OnFrame() => base.OnFrame();

    // The buses outlive the scene: a destroyed controller must not stay subscribed.
    protected override void OnDestroyed()
    {
        Unsubscribe();
        if (instance == this) instance = null;
    }

    public void PlayWelcomeSound() => PlaySound(startAppSound);

    private static void PlaySound(AudioClip? clip)
    {
        if (clip is not null) Skyfowl.Audio.SoundFxManager.GetInstance()?.Play(clip);
    }

    private static void SetAll(GameObject?[] objects, bool active)
    {
        foreach (var obj in objects) obj?.SetActive(active);
    }

    /// <summary>Start-of-run class-wide state, for tests that share the process.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        CHEAT_MODE = false;
        isContinuingGame = false;
    }

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/*
 * Sets up a complete hunt for a test and takes it down again. The constructor resets the game
 * statics, subscribes to the popup and game-over events, registers Build as the scene's builder,
 * loads the scene and runs one frame, so a test starts with a controller that is already wired up.
 * Build creates the level sets, indicators, actors and flashes first and the GameController last,
 * because the controller's fields refer to them. Tests then step Host and read the public fields,
 * Popups and Journal. Dispose must run, since the event subscriptions and statics outlive the
 * scene.
 */
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Hunt;

/// <summary>Limits of one stand-in level set.</summary>
internal readonly record struct SetLimits(int Flying, int Walking, int OnScreen, float EscapeInterval = 2f);

/// <summary>
/// A hunt scene on the headless host: the controller, stand-in level sets with one bird and one
/// walker template each, three life icons, the flashes and the actors it talks to.
/// </summary>
internal sealed class HuntScene : IDisposable
{
    /// <summary>
    /// The same name registers the scene and loads it, so a test can reload the scene through it.
    /// </summary>
    public const string SceneName = "HuntScene";

    public readonly HeadlessHost Host;
    public readonly Journal Journal = new();
    public readonly List<(string Message, float Time, AudioClip? Clip)> Popups = new();

    // The controller's sounds, each its own clip so a test can tell which one played.
    public static readonly AudioClip StartSound = AudioClip.Silent("start", 5f);
    public static readonly AudioClip WelcomeSound = AudioClip.Silent("welcome", 5f);
    public static readonly AudioClip NextLevelSound = AudioClip.Silent("next level", 5f);
    public static readonly AudioClip LoseSound = AudioClip.Silent("lose", 5f);
    public static readonly AudioClip PopupSound = AudioClip.Silent("popup", 1f);
    public static readonly AudioClip WarningSound = AudioClip.Silent("warning", 1f);
    /// <summary>
    /// Counts GameOverLost events since construction; a scene reload does not set it back.
    /// </summary>
    public int GameOverLostCount;
    /// <summary>
    /// The null! values last only until the constructor's LoadScene runs Build. After a reload,
    /// read these fields again, because a local variable still holds the old object.
    /// </summary>
    public GameController Controller = null!;
    public JournalFlash LevelFlash = null!;
    public GameObject[] Lives = [];
    public GameObject ManyLives = null!;
    public GameObject FewLives = null!;
    public UIText LivesText = null!;
    public UIText ScoreText = null!;
    public GameObject[] Backgrounds = null!;

    /// <summary>
    /// Kept as fields because Build reads them on each load, so a reloaded scene gets the same
    /// limits.
    /// </summary>
    private readonly SetLimits[] sets;
    private readonly int[] scoreToLevelUp;
    private readonly int maxTargets;

    public HuntScene(SetLimits[]? sets = null, int[]? scoreToLevelUp = null, int maxTargets = 8)
    {
        // Runs before the handlers are added and the objects built, so what an earlier test left
        // in the statics does not reach this scene.
        ResetStatics();
        this.sets = sets ?? [new SetLimits(2, 1, 3)];
        this.scoreToLevelUp = scoreToLevelUp ?? [10, 20];
        this.maxTargets = maxTargets;
        GameEventManager.ShowPopupHandler += OnPopup;
        GameEventManager.GameOverLost += OnGameOverLost;
        Host = new HeadlessHost(registerScenes: w => w.Scenes.Register(SceneName, Build));
        // Host has to be assigned before the load, because Build reaches the world through the
        // World property, which reads Host.
        Host.LoadScene(SceneName);
        Host.Step();
    }

    /// <summary>Builds the scene; a reload builds it again and these fields follow the new objects.</summary>
    private void Build(World _)
    {
        // One longer than the sets: index 0 is the menu and set i uses index i + 1, so the single
        // default set gives two backgrounds.
        Backgrounds = new GameObject[sets.Length + 1];
        Backgrounds[0] = World.CreateObject("MenuBackground");
        var levelTargets = new LevelTargets[sets.Length];
        for (int i = 0; i < sets.Length; i++)
        {
            var limits = sets[i];
            var background = Backgrounds[i + 1] = World.CreateObject("Background" + (i + 1));
            var bird = Template("Bird" + (i + 1), TargetKind.Bird);
            var walker = Template("Walker" + (i + 1), TargetKind.Walker);
            levelTargets[i] = World.CreateObject("Level" + (i + 1)).AddComponent<LevelTargets>(t =>
            {
                t.targets = [bird];
                t.walkingTargets = [walker];
                t.backgroundObject = background;
                t.maxFlyingTargetsOnScreen = limits.Flying;
                t.maxWalkingTargetsOnScreen = limits.Walking;
                t.maxOnScreen = limits.OnScreen;
                // EscapeInterval, 2 when a set leaves it out, is the value that fills
                // createTargetInterval.
                t.createTargetInterval = limits.EscapeInterval;
            });
        }

        Lives = new GameObject[3];
        for (int i = 0; i < Lives.Length; i++) Lives[i] = World.CreateObject("Life" + i);
        ManyLives = World.CreateObject("ManyLives");
        FewLives = World.CreateObject("FewLives");
        LivesText = World.CreateObject("LivesCount").AddComponent<UIText>();
        ScoreText = World.CreateObject("Score").AddComponent<UIText>();

        // Sounding depends on this object, since it dereferences SoundFxManager.GetInstance()
        // without a null check.
        World.CreateObject("SoundFxManager").AddComponent<SoundFxManager>();
        World.CreateObject("Archer").AddComponent<JournalArcher>(a => a.journal = Journal);
        World.CreateObject("Main Camera").AddComponent<JournalCameraTransition>(c => c.journal = Journal);
        World.CreateObject("ScreenController").AddComponent<ScreenControllerStandIn>(s => s.journal = Journal);
        LevelFlash = Flash("LevelFlash");
        var bloodFlash = Flash("BloodFlash");
        var attackFlash = Flash("AttackFlash");

        Controller = World.CreateObject("GameController").AddComponent<GameController>(c =>
        {
            c.levelTargets = levelTargets;
            c.scoreToLevelUp = scoreToLevelUp;
            c.MAX_TARGETS = maxTargets;
            c.startingLevelNumber = 1;
            // The spread hands over a new collection, so if the controller changes its own, the
            // Lives array the tests read stays as built. The backgrounds below are passed the same
            // way.
            c.livesIndicator = [.. Lives];
            c.manyLivesIndicator = ManyLives;
            c.fewLivesIndicator = FewLives;
            c.livesCountText = LivesText;
            c.scoreText = ScoreText;
            c.backgrounds = [.. Backgrounds];
            c.levelTransition = LevelFlash;
            c.bloodTransition = bloodFlash;
            c.attackedTransition = attackFlash;
            c.startGameSound = StartSound;
            c.startAppSound = WelcomeSound;
            c.nextLevelSound = NextLevelSound;
            c.looseSound = LoseSound;
            c.standardPopupSound = PopupSound;
            c.warningSound = WarningSound;
        });
    }

    public World World => Host.World;

    public float Now => World.Time.Time;

    /// <summary>The sound is playing now on one of the sound manager's players.</summary>
    public bool Sounding(AudioClip clip) => SoundFxManager.GetInstance()!.IsPlaying(clip);

    /// <summary>
    /// Live means present in the world, not the living flag: a bird after Kill is still listed
    /// until its object is destroyed. Templates are not returned, which lets tests expect a single
    /// bird although each set has a bird template.
    /// </summary>
    public List<StandInTarget> LiveTargets(TargetKind kind) =>
        World.FindObjectsOfType<StandInTarget>().FindAll(t => t.kind == kind);

    public int Handlers(string eventName) => SkyfowlGameEventManager.HandlerCount(eventName);

    /// <summary>
    /// HandlerCount takes names as text, so renaming an event does not break the build here; the
    /// list has to be changed by hand.
    /// </summary>
    public static readonly string[] HuntEvents =
        ["TargetHitHandler", "InnocentTargetHitHandler", "AddScoreHandler", "TargetEscapedHandler", "TargetAttackingHandler"];

    /// <summary>
    /// The counts come in the order of HuntEvents, so index 0 belongs to TargetHitHandler.
    /// </summary>
    public int[] HuntHandlerCounts() => Array.ConvertAll(HuntEvents, SkyfowlGameEventManager.HandlerCount);

    public void Dispose()
    {
        GameEventManager.ShowPopupHandler -= OnPopup;
        GameEventManager.GameOverLost -= OnGameOverLost;
        // The reset sits in finally so that a failing host teardown cannot leave statics behind
        // for the next test. It comes after the teardown because destroyed targets still change
        // the counters.
        try
        {
            Host.Dispose();
        }
        finally
        {
            ResetStatics();
        }
    }

    private static void ResetStatics() => GameStatics.Reset();

    /// <summary>
    /// Makes a template, not a live target, for the controller to copy. The copies write to the
    /// same Journal under the template's name.
    /// </summary>
    private StandInTarget Template(string name, TargetKind kind) =>
        World.CreateTemplate(name).AddComponent<StandInTarget>(t =>
        {
            t.kind = kind;
            t.journal = Journal;
        });

    private JournalFlash Flash(string name) => World.CreateObject(name).AddComponent<JournalFlash>(f =>
        {
            f.journal = Journal;
            // HuntLevelTests relies on this length: it expects the level to change 0.3 s into the
            // flash.
            f.duration = 0.6f;
        });

    /// <summary>
    /// Stamps the simulated time on arrival, which lets a test measure the delay between an event
    /// and its popup.
    /// </summary>
    private void OnPopup(string message, AudioClip? sound) => Popups.Add((message, Now, sound));

    private void OnGameOverLost() => GameOverLostCount++;
}

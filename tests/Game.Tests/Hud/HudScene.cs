/*
 * Builds the scene the HUD tests run in and gives them direct access to its objects. The
 * constructor resets the statics, registers Build under the scene name, writes stored preferences,
 * loads the scene and steps one frame. Build runs at that load and again on Reload, each time
 * assigning new objects to the public fields, while Host and Journal stay the same. BannerJournal
 * takes the screen controller's place and writes ad requests into that Journal. Dispose ends the
 * host and resets the statics for the next test.
 */
using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Hud;

/// <summary>
/// A hunt scene on the headless host around the HUD: a real hunt controller with one empty level set and
/// three life icons, the sound and music managers, a camera with its transition, a journaling screen
/// controller stand-in, and the HUD with plain panels, two images per switch, the level buttons, the
/// game-over board and the in-game popup. A reload builds it again and the fields follow the new objects.
/// </summary>
internal sealed class HudScene : IDisposable
{
    public const string SceneName = "HuntScene";
    public static readonly Vector3 MenuPosition = new(0f, 0f, -10f);
    public static readonly Vector3 PlayPosition = new(6f, 2f, -10f);

    /// <summary>
    /// The clips last 10 seconds so that they are still playing when Plays counts them after a
    /// test's short steps. Clips and sprites are static so tests and scene share the same
    /// instances, which are what the comparisons look for.
    /// </summary>
    public static readonly AudioClip Click = AudioClip.Silent("click", 10f);
    public static readonly AudioClip OpenSound = AudioClip.Silent("popupOpen", 10f);
    public static readonly AudioClip Custom = AudioClip.Silent("custom", 10f);
    public static readonly Sprite SoundOn = Sprite.Whole("soundOn", 8, 8);
    public static readonly Sprite SoundOff = Sprite.Whole("soundOff", 8, 8);
    public static readonly Sprite MusicOn = Sprite.Whole("musicOn", 8, 8);
    public static readonly Sprite MusicOff = Sprite.Whole("musicOff", 8, 8);

    public readonly HeadlessHost Host;
    /// <summary>
    /// Handed to the new BannerJournal on every build, so entries from before a Reload stay in the
    /// list until a test clears it.
    /// </summary>
    public readonly List<string> Journal = new();
    /// <summary>
    /// These fields are null only until the constructor's LoadScene has run Build. After a Reload
    /// they point to new objects, so read them again instead of keeping an earlier copy.
    /// </summary>
    public GUIManager Hud = null!;
    public GameController Controller = null!;
    public GameObject Camera = null!;
    public GameObject StartMenu = null!, UI = null!, GemUI = null!, StartGameUI = null!, CharacterSelect = null!;
    public GameObject TutorialUI = null!, GameOverUI = null!, PausedUI = null!, ExtraButtons = null!;
    public UIButton NextButton = null!, PreButton = null!;
    public UIText GemCount = null!;
    public UIImage[] SoundImages = [], MusicImages = [];
    public SkyfowlGameOverPopup Board = null!;
    public UIText BoardScore = null!, BoardHighScore = null!;
    public NuvoPopupAnimator Popup = null!;
    public UIText PopupText = null!;
    public Animator PopupAnimator = null!;

    /// <summary>
    /// Kept in a field because Build runs as a scene callback, including on Reload, when the
    /// constructor's argument is gone. It has to be set before LoadScene.
    /// </summary>
    private readonly bool withScreenController;

    /// <param name="stored">Preferences written before the scene loads, as an earlier run left them.</param>
    public HudScene(Action<PreferencesStore>? stored = null, bool withScreenController = true)
    {
        // Comes first, so that nothing an earlier test left in the statics reaches the objects
        // built below.
        ResetStatics();
        this.withScreenController = withScreenController;
        Host = new HeadlessHost(registerScenes: w => w.Scenes.Register(SceneName, Build, 0f));
        // Must run before LoadScene: the HUD and the managers read these values while the scene
        // starts.
        stored?.Invoke(Host.World.Preferences);
        Host.LoadScene(SceneName);
        // Runs the first frame, so tests start with the menu already shown.
        Host.Step();
    }

    public World World => Host.World;

    /// <summary>Loads the scene again, as the game does for a restart, and runs its first frame.</summary>
    public void Reload()
    {
        // Statics are not reset here and preferences are kept; only the scene's objects are new.
        World.Scenes.Load(SceneName);
        Host.Step();
    }

    /// <summary>How many players of the sound pool are playing the clip (each play takes its own player).</summary>
    public int Plays(AudioClip clip)
    {
        int count = 0;
        // Needs a loaded scene, since both the manager and its pool are taken as not null.
        foreach (var pooled in SoundFxManager.GetInstance()!.audioSources!)
        {
            // Entries without a player are skipped, and a player that has finished no longer
            // counts. Two clicks in quick succession give 2, but a clip that ran out gives 0.
            if (pooled.audioSource is { IsPlaying: true } player && player.Clip == clip) count++;
        }

        return count;
    }

    /// <summary>Active flags of StartMenu, UI, GemUI, startGameUI, CharacterSelect, tutorialUI, gameOverUI, pausedUI.</summary>
    public bool[] Panels() =>
        [StartMenu.ActiveSelf, UI.ActiveSelf, GemUI.ActiveSelf, StartGameUI.ActiveSelf, CharacterSelect.ActiveSelf,
         TutorialUI.ActiveSelf, GameOverUI.ActiveSelf, PausedUI.ActiveSelf];

    /// <summary>
    /// Same order as Panels: on the menu StartMenu, GemUI, StartGameUI and CharacterSelect are on,
    /// during a game only UI. Changing the order there means changing both arrays.
    /// </summary>
    public static readonly bool[] MenuPanels = [true, false, true, true, true, false, false, false];
    public static readonly bool[] PlayingPanels = [false, true, false, false, false, false, false, false];

    public void Dispose()
    {
        // The host goes first, so whatever its teardown does to the statics is covered by the
        // reset after it.
        Host.Dispose();
        ResetStatics();
    }

    private static void ResetStatics() => GameStatics.Reset();

    private void Build(World world)
    {
        world.CreateObject("SoundFxManager").AddComponent<SoundFxManager>();
        var music = world.CreateObject("MusicManager");
        // The player is put on the music object, clip included, before MusicManager is added to
        // that object.
        music.AddComponent<AudioPlayer>(p => p.Clip = AudioClip.Silent("music", 20f));
        music.AddComponent<MusicManager>();

        Camera = world.CreateObject("Main Camera");
        Camera.Tag = "MainCamera";
        // This position and the size of 5 are what the camera must return to when the HUD goes
        // back to the menu; the transition's targets are used during play.
        Camera.Transform.Position = MenuPosition;
        Camera.AddComponent<Camera>(c => c.OrthographicSize = 5f);
        Camera.AddComponent<CameraTransition>(t =>
        {
            t.targetPosition = PlayPosition;
            t.targetSize = 7f;
        });

        // Without this object the HUD has no screen controller to call, which is the case one test
        // asks for.
        if (withScreenController) world.CreateObject("ScreenController").AddComponent<BannerJournal>(j => j.journal = Journal);

        var level = world.CreateObject("Level1").AddComponent<LevelTargets>();
        var lives = new GameObject?[3];
        for (int i = 0; i < lives.Length; i++) lives[i] = world.CreateObject("Life" + i);
        Controller = world.CreateObject("GameController").AddComponent<GameController>(c =>
        {
            // One level, with one score threshold to match. The 7 points scored in the HUD tests
            // stay below 10, so no level-up gets in the way.
            c.levelTargets = [level];
            c.scoreToLevelUp = [10];
            c.startingLevelNumber = 1;
            c.livesIndicator = lives;
        });

        var hud = world.CreateObject("HUD");
        // Makes a child of the HUD object unless another parent is given, as for GemCount, which
        // sits inside GemUI.
        GameObject Panel(string name, GameObject? parent = null) => world.CreateObject(name, (parent ?? hud).Transform);
        StartMenu = Panel("StartMenu");
        UI = Panel("UI");
        GemUI = Panel("GemUI");
        StartGameUI = Panel("StartGameUI");
        CharacterSelect = Panel("CharacterSelect");
        TutorialUI = Panel("TutorialUI");
        PausedUI = Panel("PausedUI");
        // Nested, as the menu holds its buttons.
        ExtraButtons = Panel("ExtraButtons", Panel("Buttons", StartMenu));
        // Both level buttons start disabled, so a test that finds them enabled knows the HUD did
        // it.
        NextButton = Panel("NextButton", StartMenu).AddComponent<UIButton>(b => b.Interactable = false);
        PreButton = Panel("PreButton", StartMenu).AddComponent<UIButton>(b => b.Interactable = false);
        GemCount = Panel("GemCount", GemUI).AddComponent<UIText>();

        GameOverUI = Panel("GameOverUI");
        BoardScore = Panel("Score", GameOverUI).AddComponent<UIText>();
        BoardHighScore = Panel("HighScore", GameOverUI).AddComponent<UIText>();
        Board = GameOverUI.AddComponent<SkyfowlGameOverPopup>(p =>
        {
            p.scoreText = BoardScore;
            p.highScoreText = BoardHighScore;
        });

        // Two images per switch show whether the HUD changes the whole list and not just its first
        // entry.
        SoundImages = [Panel("SoundIcon").AddComponent<UIImage>(), Panel("SoundIcon2").AddComponent<UIImage>()];
        MusicImages = [Panel("MusicIcon").AddComponent<UIImage>(), Panel("MusicIcon2").AddComponent<UIImage>()];

        var popup = Panel("InGamePopup");
        PopupText = popup.AddComponent<UIText>();
        // Tests ask for the states "Open" and "Close" by name, so these names have to match what
        // the popup plays.
        PopupAnimator = popup.AddComponent<Animator>(a => a.Controller = new AnimatorControllerBuilder("Popup")
            .State("Idle", 1f)
            .State("Open", 2f)
            .State("Close", 1f)
            .Build());
        Popup = popup.AddComponent<NuvoPopupAnimator>(p => p.openSound = OpenSound);

        // Added last, because it takes references to the panels, buttons, images and popup created
        // above; any added earlier would receive null or, on a reload, the old scene's objects.
        Hud = hud.AddComponent<GUIManager>(g =>
        {
            g.StartMenu = StartMenu;
            g.NextButton = NextButton.GameObject;
            g.PreButton = PreButton.GameObject;
            g.clickSound = Click;
            // The spread fills a new collection, so the HUD does not share the array the tests
            // read; the images in it are the same objects.
            g.soundImgs = [.. SoundImages];
            g.musicImgs = [.. MusicImages];
            g.soundOn = SoundOn;
            g.soundOff = SoundOff;
            g.musicOn = MusicOn;
            g.musicOff = MusicOff;
            g.storeLink = "market://details?id=com.skyfowl.game";
            g.facebookLink = "https://example.org/skyfowl";
            g.UI = UI;
            g.GemUI = GemUI;
            g.startGameUI = StartGameUI;
            g.CharacterSelect = CharacterSelect;
            g.tutorialUI = TutorialUI;
            g.gameOverUI = GameOverUI;
            g.pausedUI = PausedUI;
            g.gemCountText = GemCount;
            g.inGamePopup = Popup;
        });
    }
}

/// <summary>A screen controller on the object named "ScreenController" that notes the ad requests it is sent and does nothing else.</summary>
internal sealed class BannerJournal : ScreenController
{
    public List<string>? journal;

    /// <summary>
    /// Neither this nor the first-frame override calls its base, so the real controller's start-up
    /// work does not run in the tests.
    /// </summary>
    protected override void OnCreated()
    {
    }

    protected override void OnFirstFrame()
    {
    }

    public override void SetupAds() => journal?.Add("SetupAds");

    public override void HideBannerAd() => journal?.Add("HideBannerAd");

    /// <summary>
    /// A bool joined to text is written "True" or "False", with a capital, and tests compare the
    /// entry in that form.
    /// </summary>
    public override void SetBannerAdWasVisibleFlag(bool wasVisible) => journal?.Add("SetBannerAdWasVisibleFlag " + wasVisible);

    /// <summary>
    /// The invariant culture keeps the entry alike on every machine: 2 gives "2", and 2.5 would
    /// give "2.5" even where a comma is the decimal sign.
    /// </summary>
    public override void InvokeShowBannerAd(float delayInSeconds) => journal?.Add("InvokeShowBannerAd " + delayInSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public override void CreateFullscreenAd() => journal?.Add("CreateFullscreenAd");
}

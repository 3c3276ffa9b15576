/*
 * Builds a playable title-screen scene on a headless host, so that tests can tap, drag and step it
 * without a display. The constructor resets the game's statics, registers Build as the scene's
 * builder, writes the stored preferences, loads the scene and runs one frame. Build fills the
 * public fields that the tests read, and Reload loads the scene again, so the fields then hold the
 * new objects. The statics are shared by the whole process and are reset again on Dispose, so two
 * instances must not be alive at the same time.
 */
using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.TitleScreen;

/// <summary>
/// A small hunt scene around the title screen on the headless host: the sound and music managers, a main
/// camera and the "GUICamera" (both 7 x 5 units each side of the origin on the 1120 x 800 screen, so one
/// unit is 80 pixels), the scene's events object with its exit dialog, a hunt controller with an empty
/// level and the HUD's panels, the title board with its icons, and the options board below the view with
/// a vibration toggle, two volume sliders and a second pair of sound and music toggles (the twins).
/// </summary>
internal sealed class TitleScreenScene : IDisposable
{
    public const string SceneName = "TitleScreenTest";
    /// <summary>
    /// A camera size of 5 is half the view's height, so 10 units cover 800 pixels: 800 / 10 = 80.
    /// </summary>
    public const float PixelsPerUnit = 80f;
    /// <summary>
    /// The view ends 5 units below the origin, so the board and its children are out of sight here.
    /// Tests also expect the board to come back to exactly this point.
    /// </summary>
    public static readonly Vector3 OptionsBoardPlace = new(0f, -20f, 0f);
    /// <summary>
    /// Local to the options board. With the board slid to the origin, the sound slider runs from x
    /// = -2 to x = 2, which is pixel 400 to pixel 720, at height 480.
    /// </summary>
    public static readonly Vector3 SliderStart = new(-2f, 1f, 0f);
    public const float SliderWidth = 4f;

    /// <summary>
    /// Tests look for these same instances in the players, so a clip made anew with the same name
    /// would not do.
    /// </summary>
    public static readonly AudioClip Click = AudioClip.Silent("click", 10f);
    public static readonly AudioClip Sliding = AudioClip.Silent("sliding", 10f);
    public static readonly AudioClip TitleMusic = AudioClip.Silent("titleMusic", 60f);
    public static readonly AudioClip HuntMusic = AudioClip.Silent("huntMusic", 60f);

    public readonly HeadlessHost Host;
    public readonly List<string> Loaded = new();

    /// <summary>
    /// The fields from here on are null only until the constructor loads the scene, which runs
    /// Build.
    /// </summary>
    public SkyfowlTitleScreenController Screen = null!;
    public TitleBoardController TitleBoard = null!;
    public OptionsBoardController OptionsBoard = null!;
    public UIEvents Events = null!;
    public ConfirmDialog ExitDialog = null!;
    public GameController Controller = null!;
    public GUIManager Hud = null!;
    public SkyfowlGameOverPopup Board = null!;
    public UIText BoardScore = null!, BoardHighScore = null!;
    public GameObject StartMenu = null!, GameOverUI = null!, BottomPlane = null!, Fader = null!;
    public GameObject QuitIcon = null!, OptionsIcon = null!, HelpIcon = null!, VersionText = null!;
    /// <summary>
    /// The first of each pair sits on the title board, the twin on the options board. Both objects
    /// of a pair have the same name in the scene, so a search by name alone cannot tell them apart.
    /// </summary>
    public SoundToggleButton SoundToggle = null!, SoundTwin = null!;
    public MusicToggleButton MusicToggle = null!, MusicTwin = null!;
    public ToggleButton Vibration = null!;
    public SliderBar SoundSlider = null!, MusicSlider = null!;
    public GameObject RestartButton = null!, QuitButton = null!, ResetGame = null!;
    public GameObject CantLoginDialog = null!, LogoutButton = null!;

    private readonly bool duringGame;

    /// <param name="stored">Preferences written before the scene loads, as an earlier run left them.</param>
    /// <param name="duringGame">Builds the options board as the one shown during a game.</param>
    /// <param name="deviceModel">The device model the platform reports (a TV box's starts with "AFTB").</param>
    public TitleScreenScene(Action<PreferencesStore>? stored = null, bool duringGame = false, string? deviceModel = null)
    {
        // Comes before the host is made, so that counters and flags left by an earlier test do not
        // reach this one; the visit count, for example, has to start from nothing.
        ResetStatics();
        // Must be set before LoadScene, because BuildOptionsBoard reads it while the scene is
        // being built.
        this.duringGame = duringGame;
        Host = new HeadlessHost(registerScenes: w =>
        {
            w.Scenes.Register(SceneName, Build, 0f);
            w.Scenes.Register("LoadingScene", _ => Loaded.Add("LoadingScene"), 0f);
        });
        // Preferences and device model go in before the load, so that components already find them
        // when they start.
        stored?.Invoke(Host.World.Preferences);
        if (deviceModel is not null) Host.World.App.DeviceModelOverride = deviceModel;
        Host.LoadScene(SceneName);
        Host.Step();
    }

    public World World => Host.World;

    /// <summary>Loads the scene again and runs its first frame.</summary>
    public void Reload()
    {
        World.Scenes.Load(SceneName);
        Host.Step();
    }

    /// <summary>The pixel point of a world point (both cameras map the same way).</summary>
    public static Vector2 ScreenPoint(Vector3 world) => new(560f + world.X * PixelsPerUnit, 400f + world.Y * PixelsPerUnit);

    /// <summary>Presses and releases the middle of an object's collider.</summary>
    public void Tap(GameObject obj)
    {
        // Takes the object's position as the middle of its collider. That holds for what Icon
        // makes, but a slider's collider lies half its width to the right. OptionsIcon at (1, 0)
        // gives pixel (640, 400).
        var p = ScreenPoint(obj.Transform.Position);
        Host.Tap(p.X, p.Y);
    }

    /// <summary>How many players of the sound pool are playing the clip.</summary>
    public int Plays(AudioClip clip)
    {
        int count = 0;
        foreach (var pooled in SoundFxManager.GetInstance()!.audioSources!)
        {
            // Skips pool entries without a player and players that have stopped. Two players on
            // the same clip count as two.
            if (pooled.audioSource is { IsPlaying: true } player && player.Clip == clip) count++;
        }

        return count;
    }

    public void Dispose()
    {
        // The statics are reset even if disposing the host throws, so one failing test does not
        // spoil the next.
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
    /// Runs on each load of the scene. The order matters where an object is handed on: the dialog
    /// comes before the events object, the texts before the popup, and GameOverUI before the HUD
    /// and the screen.
    /// </summary>
    private void Build(World world)
    {
        world.CreateObject("SoundFxManager").AddComponent<SoundFxManager>(s =>
        {
            s.buttonClickSound = Click;
            s.menuSlidingSound = Sliding;
        });
        var music = world.CreateObject("MusicManager");
        // This clip is neither TitleMusic nor HuntMusic, so finding one of those in the manager
        // shows that it was set later.
        music.AddComponent<AudioPlayer>(p => p.Clip = AudioClip.Silent("music", 20f));
        music.AddComponent<MusicManager>();

        var main = world.CreateObject("Main Camera");
        main.Tag = "MainCamera";
        main.Transform.Position = new Vector3(0f, 0f, -10f);
        main.AddComponent<Camera>(c => c.OrthographicSize = 5f);
        var gui = world.CreateObject("GUICamera");
        gui.Transform.Position = new Vector3(0f, 0f, -10f);
        // Same place and size as the main camera, which is what lets ScreenPoint serve both.
        // Change one and the other must follow.
        gui.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 5f;
            c.Depth = 1f;
        });
        BottomPlane = world.CreateObject("BottomPlane");
        BottomPlane.Transform.Position = new Vector3(3f, 0f, 2f);
        Fader = world.CreateObject("Fader");
        // Starts opaque, so an alpha of 0 in a test shows that the fader has done its work.
        Fader.AddComponent<SpriteRenderer>(r => r.Color = new Color(0f, 0f, 0f, 1f));
        Fader.AddComponent<SpriteFaderScript>(f =>
        {
            f.tweenDuration = 0.2f;
            f.delayInBetween = 0.1f;
        });
        // Neither object is passed to a component here, yet the screen is expected to hide both.
        // Keep their names exactly as spelt.
        CantLoginDialog = world.CreateObject("CantLoginToGameServiceslDialog");
        LogoutButton = world.CreateObject("LogoutGameServiceButton");

        var exit = world.CreateObject("ExitConfirmDialog");
        ExitDialog = exit.AddComponent<ConfirmDialog>();
        // The events object gets the same dialog object that ExitDialog sits on, so tests can
        // watch the dialog directly.
        Events = world.CreateObject("UIEvents").AddComponent<UIEvents>(e => e.exitConfirmDialog = exit);

        var level = world.CreateObject("Level1").AddComponent<LevelTargets>();
        // One level, one score threshold and one life. The threshold of 1000 lies above the scores
        // the tests set, which reach 120 at most.
        Controller = world.CreateObject("GameController").AddComponent<GameController>(c =>
        {
            c.levelTargets = [level];
            c.scoreToLevelUp = [1000];
            c.startingLevelNumber = 1;
            c.livesIndicator = [world.CreateObject("Life0")];
            c.musicAudioClip = HuntMusic;
        });

        var hud = world.CreateObject("HUD");
        // Makes a child of the HUD unless another parent is given, as for the two score texts
        // under GameOverUI.
        GameObject Panel(string name, GameObject? parent = null) => world.CreateObject(name, (parent ?? hud).Transform);
        StartMenu = Panel("StartMenu");
        var ui = Panel("UI");
        GameOverUI = Panel("GameOverUI");
        BoardScore = Panel("Score", GameOverUI).AddComponent<UIText>();
        BoardHighScore = Panel("HighScore", GameOverUI).AddComponent<UIText>();
        Board = GameOverUI.AddComponent<SkyfowlGameOverPopup>(p =>
        {
            p.scoreText = BoardScore;
            p.highScoreText = BoardHighScore;
        });
        Hud = hud.AddComponent<GUIManager>(g =>
        {
            g.StartMenu = StartMenu;
            g.UI = ui;
            g.GemUI = Panel("GemUI");
            g.startGameUI = Panel("StartGameUI");
            g.tutorialUI = Panel("TutorialUI");
            // The HUD, the popup and the screen all work on this one object.
            g.gameOverUI = GameOverUI;
            g.pausedUI = Panel("PausedUI");
        });

        BuildTitleBoard(world);
        BuildOptionsBoard(world);

        Screen = world.CreateObject("ScreenController").AddComponent<SkyfowlTitleScreenController>(s =>
        {
            s.musicAudioClip = TitleMusic;
            s.gameOverUI = GameOverUI;
        });
    }

    /// <summary>
    /// The collider is centred on the object, so Tap hits it. No button is added; the caller picks
    /// the component.
    /// </summary>
    private static GameObject Icon(World world, string name, Transform parent, Vector3 local, Vector2 size)
    {
        var icon = world.CreateObject(name, parent);
        icon.Transform.LocalPosition = local;
        icon.AddComponent<BoxCollider>(b => b.Size = new Vector3(size.X, size.Y, 0.1f));
        return icon;
    }

    /// <summary>
    /// Neighbouring colliders may overlap a little: QuitIcon reaches x = 0.5 while OptionsIcon
    /// begins at 0.4. Each middle is covered by its own icon only, so taps stay unambiguous. Keep
    /// that when moving or widening an icon.
    /// </summary>
    private void BuildTitleBoard(World world)
    {
        var board = world.CreateObject("TitleBoard");
        var t = board.Transform;
        QuitIcon = Icon(world, "QuitIcon", t, new Vector3(0f, 0f, -1f), new Vector2(1f, 1f));
        QuitIcon.AddComponent<GenericButton>();
        OptionsIcon = Icon(world, "OptionsIcon", t, new Vector3(1f, 0f, 0f), new Vector2(1.2f, 1f));
        OptionsIcon.AddComponent<GenericButton>();
        HelpIcon = Icon(world, "HelpIcon", t, new Vector3(2f, 0f, 0f), new Vector2(0.8f, 1f));
        HelpIcon.AddComponent<GenericButton>();
        var sound = Icon(world, "SoundToggle", t, new Vector3(3f, 0f, 0f), new Vector2(1f, 1f));
        SoundToggle = sound.AddComponent<SoundToggleButton>();
        var musicIcon = Icon(world, "MusicToggle", t, new Vector3(4f, 0f, 0f), new Vector2(1.1f, 1f));
        MusicToggle = musicIcon.AddComponent<MusicToggleButton>();
        VersionText = Icon(world, "VersionNumberText", t, new Vector3(0f, -3f, 0.5f), new Vector2(2f, 0.5f));
        // Added last, when the icons are already its children.
        TitleBoard = board.AddComponent<TitleBoardController>();
    }

    /// <summary>
    /// SliderBar is given no references here, though tests read its thumb and find "Bar" by name,
    /// so the child names have to stay. It is added after both children exist.
    /// </summary>
    private static SliderBar Slider(World world, string name, Transform parent, Vector3 local)
    {
        var slider = world.CreateObject(name, parent);
        slider.Transform.LocalPosition = local;
        // The slider's pivot is its left end: the collider lies to its right.
        slider.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(SliderWidth, 0.5f, 0.1f);
            b.Center = new Vector3(SliderWidth / 2f, 0f, 0f);
        });
        var bar = world.CreateObject("Bar", slider.Transform);
        // At full value the bar is as wide as the slider. SetValue rewrites the scale: 50 gives a
        // width of 2 and a height of 1.
        bar.Transform.LocalScale = new Vector3(SliderWidth, 0.4f, 1f);
        bar.AddComponent<SpriteRenderer>();
        var thumb = world.CreateObject("Thumb", slider.Transform);
        // Lies nearer to the camera than the slider's own collider, which it overlaps. Only 0.4
        // units wide, it leaves most of the slider free for a press beside it.
        thumb.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        thumb.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.4f, 0.8f, 0.1f));
        return slider.AddComponent<SliderBar>();
    }

    private void BuildOptionsBoard(World world)
    {
        var board = world.CreateObject("OptionsBoard");
        board.Transform.Position = OptionsBoardPlace;
        var t = board.Transform;
        Vibration = Icon(world, "VibrationButton", t, new Vector3(-3f, -2f, 0f), new Vector2(1f, 1f)).AddComponent<ToggleButton>();
        SoundTwin = Icon(world, "SoundToggle", t, new Vector3(-1f, -2f, 0f), new Vector2(1f, 1f)).AddComponent<SoundToggleButton>();
        MusicTwin = Icon(world, "MusicToggle", t, new Vector3(1f, -2f, 0f), new Vector2(1f, 1f)).AddComponent<MusicToggleButton>();
        SoundSlider = Slider(world, "SoundVolume", t, SliderStart);
        // Sits 1.5 units above the sound slider. The thumbs are 0.8 high, so the two never overlap
        // and a press reaches just one.
        MusicSlider = Slider(world, "MusicVolume", t, SliderStart + new Vector3(0f, 1.5f, 0f));
        Icon(world, "CloseOptionsDialogButton", t, new Vector3(3f, 3f, 0f), new Vector2(1f, 1f)).AddComponent<GenericButton>();
        RestartButton = Icon(world, "RestartButton", t, new Vector3(-3f, -3.5f, 0f), new Vector2(1f, 1f));
        RestartButton.AddComponent<GenericButton>();
        QuitButton = Icon(world, "QuitButton", t, new Vector3(3f, -3.5f, 0f), new Vector2(1f, 1f));
        QuitButton.AddComponent<GenericButton>();
        ResetGame = world.CreateObject("ResetGame", t);
        // The flag decides which buttons stay active: true keeps RestartButton and QuitButton,
        // false keeps ResetGame.
        OptionsBoard = board.AddComponent<OptionsBoardController>(o => o.isDuringGame = duringGame);
        // The board's own buttons are handled by the board.
        Vibration.mButtonHandler = OptionsBoard;
    }
}

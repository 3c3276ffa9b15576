/*
 * Builds the title scene's HUD on one canvas: menu texts, in-play counters, the popup, the pause
 * overlay and the game-over board. AddHud makes the GUIManager first, so that buttons can bind to
 * it, and fills in the manager's references once the panels exist. It then returns the record that
 * wires the controller. Creation order matters throughout, because later siblings are drawn over
 * earlier ones. The helpers at the end place the widgets and attach their handlers.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Hunt;
using Skyfowl.Screens;

namespace Skyfowl.Content;

public static partial class TitleScene
{
    public const string PlayButtonName = "PlayButton";
    public const string PlayAgainButtonName = "PlayAgainButton";

    private static readonly Color Ink = SceneWidgets.Ink;
    private static readonly Color Cream = SceneWidgets.Cream;
    /// <summary>
    /// At 45 % opacity the field still shows through behind the pause overlay and the board.
    /// </summary>
    private static readonly Color Shade = new(0.05f, 0.08f, 0.15f, 0.45f);

    /// <summary>What the controller needs from the panels.</summary>
    private sealed record Hud(GUIManager Manager, GameObject StartMenu, GameObject Board, UIText Score, UIText Best, GameObject[] Lives, GameObject ManyLives, GameObject FewLives, UIText LivesCount);

    private static Hud AddHud(World world, HuntArt art)
    {
        var canvas = world.CreateObject("HUD").AddComponent<Canvas>(c => c.SortingOrder = 10);
        var root = canvas.GameObject;
        // The manager sits on the canvas object itself, which is why root is passed as the handler
        // wherever a button names one of its methods.
        var hud = root.AddComponent<GUIManager>(g =>
        {
            g.clickSound = art.Sound(SoundNames.ButtonClick);
            g.soundOn = art.UiSprite("icon_sound_on");
            g.soundOff = art.UiSprite("icon_sound_off");
            g.musicOn = art.UiSprite("icon_music_on");
            g.musicOff = art.UiSprite("icon_music_off");
        });

        // The menu's texts, level choice and best score; PLAY and the title board's icons are scene
        // buttons under the GUI camera (see the title screen), inside the world object "StartMenu".
        var startGame = Group(world, "StartGameUI", root);
        Label(world, "Title", startGame, "SKYFOWL", 104f, Cream, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(900f, 120f));
        Label(world, "Subtitle", startGame, "stop the raiders - spare the animals", 26f, Cream, new Vector2(0.5f, 1f), new Vector2(0f, -208f), new Vector2(900f, 40f));
        var extra = Group(world, "ExtraButtons", startGame);
        var pre = Button(world, art, "PreButton", extra, "<", new Vector2(0.5f, 0f), new Vector2(-150f, 150f), new Vector2(84f, 60f), root, nameof(GUIManager.Pre), 34f);
        var next = Button(world, art, "NextButton", extra, ">", new Vector2(0.5f, 0f), new Vector2(150f, 150f), new Vector2(84f, 60f), root, nameof(GUIManager.Next), 34f);
        // Both arrows start out unpressable; this method does not enable them, it only hands them
        // to the manager below.
        pre.GetComponent<UIButton>()!.Interactable = false;
        next.GetComponent<UIButton>()!.Interactable = false;
        Label(world, "LevelLabel", extra, "LEVEL 1", 26f, Cream, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(200f, 50f));

        var gems = Group(world, "GemUI", root);
        var crown = Icon(world, art, "Crown", gems, "crown", new Vector2(0.5f, 1f), new Vector2(-70f, -272f), new Vector2(70f, 51f), root, nameof(GUIManager.OnCrownClicked));
        crown.GetComponent<UIButton>()!.HighlightTint = Color.White;
        Label(world, "BestLabel", gems, "BEST", 22f, Cream, new Vector2(0.5f, 1f), new Vector2(20f, -256f), new Vector2(120f, 30f));
        // This is the menu's best score, which goes to the manager as gemCountText. The one shown
        // in play is highScore below, and it goes to the controller instead.
        var best = Label(world, "BestScore", gems, " 0", 38f, Cream, new Vector2(0.5f, 1f), new Vector2(20f, -286f), new Vector2(160f, 44f));
        var startMenu = world.CreateObject("StartMenu");

        // In play: score, best, lives and the pause switch.
        var inGame = Group(world, "UI", root);
        Label(world, "ScoreLabel", inGame, "SCORE", 20f, Cream, new Vector2(0f, 1f), new Vector2(90f, -26f), new Vector2(140f, 26f));
        var score = Label(world, "Score", inGame, "0", 40f, Cream, new Vector2(0f, 1f), new Vector2(90f, -58f), new Vector2(160f, 44f));
        Label(world, "HighScoreLabel", inGame, "BEST", 20f, Cream, new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(140f, 26f));
        var highScore = Label(world, "HighScore", inGame, "0", 32f, Cream, new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(160f, 40f));
        var few = Group(world, "FewLives", inGame);
        var lives = new GameObject[3];
        // The icons step 54 units to the right, at -250, -196 and -142 from the right edge; being
        // 46 wide, they stand 8 apart.
        for (int i = 0; i < lives.Length; i++)
        {
            lives[i] = Picture(world, art, "Life" + i, few, "life", new Vector2(1f, 1f), new Vector2(-250f + i * 54f, -44f), new Vector2(46f, 42f));
        }

        // The other way to show lives, one icon and a number. It takes the same corner as
        // FewLives, so the two would overlap if both were visible; the controller receives both
        // groups.
        var many = Group(world, "ManyLives", inGame);
        Picture(world, art, "Life", many, "life", new Vector2(1f, 1f), new Vector2(-230f, -44f), new Vector2(46f, 42f));
        var livesCount = Label(world, "LivesCount", many, "3", 34f, Cream, new Vector2(1f, 1f), new Vector2(-168f, -44f), new Vector2(80f, 44f));
        // Read it from the inside out: Icon binds the press to Pause, Clicking adds the sound, and
        // Shortcut adds P and the gamepad's Start. Icon and Clicking both return the button
        // object, which is what lets the calls nest.
        Shortcut(Clicking(Icon(world, art, "PauseButton", inGame, "icon_pause", new Vector2(1f, 1f), new Vector2(-56f, -46f), new Vector2(60f, 59f), root, nameof(GUIManager.Pause)), hud), StartButton, Key.P);

        // The in-game popup: pops in, stays a moment, and goes; the overlays below cover it.
        var popupText = world.CreateObject("InGamePopup", root.Transform);
        popupText.AddComponent<UIRect>(r =>
        {
            r.AnchoredPosition = new Vector2(0f, 70f);
            r.SizeDelta = new Vector2(1000f, 200f);
        });
        popupText.AddComponent<UIText>(t =>
        {
            t.FontSize = 72f;
            t.Color = Cream;
            t.OutlineColor = Ink;
            t.OutlineWidth = 4f;
        });
        popupText.AddComponent<Animator>(a =>
        {
            a.Controller = PopupController();
            // Keeps the popup at its own pace when the game's time is slowed or stopped.
            a.UnscaledTime = true;
        });
        var inGamePopup = popupText.AddComponent<NuvoPopupAnimator>(p => p.openSound = art.Sound(SoundNames.MenuSlide));
        // The same 72 as the text's font size above; change the two together.
        popupText.AddComponent<PopupFit>(f => f.fullSize = 72f);

        // The pause overlay.
        var paused = Group(world, "PausedUI", root);
        // It has to sit on this group, because enabling the group is what triggers the refresh. It
        // redraws the images in soundImgs and musicImgs, so another switch added here must join
        // those arrays too.
        paused.AddComponent<SwitchSync>();
        Shield(world, paused, Shade);
        // Tall enough for the two switches to sit in a row of their own on the board's face, clear of its frame.
        var pausePanel = Picture(world, art, "Panel", paused, "panel", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(476f, 440f));
        Label(world, "PausedTitle", pausePanel, "PAUSED", 54f, Ink, new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(400f, 64f));
        var pauseRing = KeysRing(world, art, pausePanel);
        var resume = Clicking(Button(world, art, "ResumeButton", pausePanel, "RESUME", new Vector2(0.5f, 0.5f), new Vector2(0f, 46f), new Vector2(236f, 84f), root, nameof(GUIManager.Pause), 32f), hud);
        // No method is named here: the press is handled by the delegate added next, and the click
        // sound follows it.
        var toMenu = Button(world, art, "MenuButton", pausePanel, "MENU", new Vector2(0.5f, 0.5f), new Vector2(0f, -52f), new Vector2(236f, 84f), root, null, 32f);
        toMenu.GetComponent<UIButton>()!.AddClickHandler(hud.LeaveGameForMenu);
        Clicking(toMenu, hud);
        // The "on" picture is only a start; SwitchSync replaces it with the one that matches the
        // current setting.
        var pauseSound = Icon(world, art, "SoundButton", pausePanel, "icon_sound_on", new Vector2(0.5f, 0f), new Vector2(-56f, 70f), new Vector2(60f, 59f), root, nameof(GUIManager.Sound));
        var pauseMusic = Icon(world, art, "MusicButton", pausePanel, "icon_music_on", new Vector2(0.5f, 0f), new Vector2(56f, 70f), new Vector2(60f, 59f), root, nameof(GUIManager.Music));
        // Return (or the gamepad's first button) presses the ringed button, RESUME first; P resumes as it paused.
        paused.AddComponent<PanelKeys>(k =>
        {
            k.buttons = [resume.GetComponent<UIButton>()!, toMenu.GetComponent<UIButton>()!, pauseSound.GetComponent<UIButton>()!, pauseMusic.GetComponent<UIButton>()!];
            // Picks the two icons out of the list above by position, so reordering that list means
            // changing these indices.
            k.roundButtons = [k.buttons[2], k.buttons[3]];
            k.roundRing = art.UiSprite("icon_ring");
            k.selection = pauseRing;
        });

        // The game-over board.
        var board = Group(world, "GameOverUI", root);
        Shield(world, board, Shade);
        var boardPanel = Picture(world, art, "Board", board, "panel", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(476f, 380f));
        var popup = board.AddComponent<SkyfowlGameOverPopup>(p =>
        {
            p.AnimationSeconds = 0.3f;
            p.HiddenScale = 0.2f;
        });
        Label(world, "GameOverTitle", boardPanel, "GAME OVER", 52f, Ink, new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(440f, 60f));
        Label(world, "ScoreLabel", boardPanel, "SCORE", 22f, Ink, new Vector2(0.5f, 1f), new Vector2(-100f, -118f), new Vector2(160f, 30f));
        // The board has score and best labels of its own, held by the popup component; the
        // controller is given only the in-play pair.
        popup.scoreText = Label(world, "BoardScore", boardPanel, "0", 46f, Ink, new Vector2(0.5f, 1f), new Vector2(-100f, -156f), new Vector2(180f, 50f)).GetComponent<UIText>();
        Label(world, "BestLabel", boardPanel, "BEST", 22f, Ink, new Vector2(0.5f, 1f), new Vector2(100f, -118f), new Vector2(160f, 30f));
        popup.highScoreText = Label(world, "BoardBest", boardPanel, "0", 46f, Ink, new Vector2(0.5f, 1f), new Vector2(100f, -156f), new Vector2(180f, 50f)).GetComponent<UIText>();
        var boardRing = KeysRing(world, art, boardPanel);
        var playAgain = Clicking(Button(world, art, PlayAgainButtonName, boardPanel, "PLAY AGAIN", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(276f, 84f), root, nameof(GUIManager.Play), 30f), hud);
        // Back to the menu: the title screen ends the board's effects, the HUD shows the menu.
        var boardMenu = Button(world, art, "MenuButton", boardPanel, "MENU", new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(200f, 70f), root, null, 26f);
        // A single handler keeps the three steps in order, so this button does not go through
        // Clicking as the pause overlay's MENU does.
        boardMenu.GetComponent<UIButton>()!.AddClickHandler(() =>
        {
            // Looked up at the press and not captured, since Build makes the title screen after
            // the HUD. If none is found, only this step is skipped.
            world.FindObjectOfType<SkyfowlTitleScreenController>()?.HideGameOverBoard();
            // The pause switch stays over the board: a board paused and left must not leave the menu frozen.
            hud.LeaveGameForMenu();
            // After the board's effects were stopped, or the click would be cut off.
            hud.PlayClick();
        });
        Shortcut(boardMenu, 1, Key.Backspace);
        // Return presses the ringed button, PLAY AGAIN first; Backspace (or the second gamepad button) is MENU.
        board.AddComponent<PanelKeys>(k =>
        {
            k.buttons = [playAgain.GetComponent<UIButton>()!, boardMenu.GetComponent<UIButton>()!];
            k.selection = boardRing;
        });

        var tutorial = Group(world, "TutorialUI", root);

        // These can be set only now: the manager had to exist before the buttons that bind to it,
        // and the panels did not exist yet.
        hud.StartMenu = startMenu;
        hud.NextButton = next;
        hud.PreButton = pre;
        hud.soundImgs = [pauseSound.GetComponent<UIImage>()];
        hud.musicImgs = [pauseMusic.GetComponent<UIImage>()];
        hud.UI = inGame;
        hud.GemUI = gems;
        hud.startGameUI = startGame;
        hud.tutorialUI = tutorial;
        hud.gameOverUI = board;
        hud.pausedUI = paused;
        hud.gemCountText = best.GetComponent<UIText>();
        hud.inGamePopup = inGamePopup;
        _ = crown;

        return new Hud(hud, startMenu, board, score.GetComponent<UIText>()!, highScore.GetComponent<UIText>()!, lives, many, few, livesCount.GetComponent<UIText>()!);
    }

    /// <summary>Hidden until asked; "Open" pops the text in, holds it and takes it away again.</summary>
    public static AnimatorController PopupController()
    {
        // A scale of 0 hides the text while its object stays active, so the animator keeps running
        // and can still be sent to Open.
        var hidden = new AnimationClip("Hidden", 1f, ClipWrap.Loop)
            .AnimateTransform("", TransformChannel.ScaleX, ChannelCurve.Constant(0f))
            .AnimateTransform("", TransformChannel.ScaleY, ChannelCurve.Constant(0f));
        // Keys are (seconds, scale): the text overshoots to 1.15 at 0.16 s, settles at 1 by 0.3 s,
        // holds until 2.1 s and is gone at 2.4 s, so it stands at full size for 1.8 s. The last
        // key must fall at the clip's length, and its 0 meets the Hidden state without a jump.
        var pop = ChannelCurve.Smooth((0f, 0f), (0.16f, 1.15f), (0.3f, 1f), (2.1f, 1f), (2.4f, 0f));
        var open = new AnimationClip("Open", 2.4f)
            .AnimateTransform("", TransformChannel.ScaleX, pop)
            .AnimateTransform("", TransformChannel.ScaleY, pop);
        // Starts from the full size that Open holds and ends at 0, again to meet Hidden.
        var shrink = ChannelCurve.Smooth((0f, 1f), (0.2f, 0f));
        var close = new AnimationClip("Close", 0.2f)
            .AnimateTransform("", TransformChannel.ScaleX, shrink)
            .AnimateTransform("", TransformChannel.ScaleY, shrink);
        // No transition leads into Open or Close, so code has to play them directly; each returns
        // to Hidden when its clip has run through.
        return new AnimatorControllerBuilder("Popup")
            .State("Hidden", hidden)
            .State("Open", open)
            .State("Close", close)
            .DefaultState("Hidden")
            .Transition("Open", "Hidden", t => t.AtExitTime(1f))
            .Transition("Close", "Hidden", t => t.AtExitTime(1f))
            .Build();
    }

    /// <summary>The ring round the button the keys would press; made before the buttons, so it shows round them.</summary>
    private static UIRect KeysRing(World world, HuntArt art, GameObject panel)
    {
        var ring = Place(world, "KeysRing", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        ring.AddComponent<UIImage>(i =>
        {
            i.Sprite = art.UiSprite("button_highlight");
            // The ring is only a marker and must not catch presses.
            i.BlocksPresses = false;
        });
        return ring.GetComponent<UIRect>()!;
    }

    /// <summary>The gamepad's Start: pauses a running game and resumes it, as P does.</summary>
    private const int StartButton = 7;

    /// <summary>
    /// Adds the shortcut to the button's own object. It takes any number of keys but one gamepad
    /// button: 7 with P for the pause switch, 1 with Backspace for the board's MENU.
    /// </summary>
    private static void Shortcut(GameObject button, int joystickButton, params Key[] keys) => button.AddComponent<KeyShortcut>(k =>
    {
        k.keys = keys;
        k.joystickButton = joystickButton;
    });

    /// <summary>
    /// Stretching to the parent gives the children the full canvas to anchor in, while the group
    /// can still be switched on or off as one.
    /// </summary>
    private static GameObject Group(World world, string name, GameObject parent)
    {
        var obj = world.CreateObject(name, parent.Transform);
        obj.AddComponent<UIRect>(r => r.StretchToParent());
        return obj;
    }

    /// <summary>A full-screen veil that also keeps presses from reaching what is under it.</summary>
    private static void Shield(World world, GameObject parent, Color color)
    {
        var obj = world.CreateObject("Shade", parent.Transform);
        obj.AddComponent<UIRect>(r => r.StretchToParent());
        // Unlike Picture, this leaves BlocksPresses alone, which is what holds presses back.
        // Create the veil before the panel it backs, or it would cover that panel's buttons.
        obj.AddComponent<UIImage>(i => i.Color = color);
    }

    /// <summary>
    /// The anchor is a fraction of the parent with y pointing up, and the position is an offset
    /// from there: (1, 1) with (-56, -46) lies 56 left of the top right corner and 46 below it.
    /// </summary>
    private static GameObject Place(World world, string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
        => SceneWidgets.UiPlace(world, name, parent, anchor, position, size);

    /// <summary>
    /// Here size is the font size; box is the rectangle that the text is laid out in.
    /// </summary>
    private static GameObject Label(World world, string name, GameObject parent, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box)
        => SceneWidgets.UiLabel(world, name, parent, text, size, color, anchor, position, box);

    private static GameObject Picture(World world, HuntArt art, string name, GameObject parent, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = Place(world, name, parent, anchor, position, size);
        obj.AddComponent<UIImage>(i =>
        {
            i.Sprite = art.UiSprite(sprite);
            // Panels and life icons are decoration, so a press on them goes on to whatever lies
            // beneath.
            i.BlocksPresses = false;
        });
        return obj;
    }

    /// <summary>
    /// The method may be null when the caller adds its own click handler afterwards.
    /// </summary>
    private static GameObject Button(World world, HuntArt art, string name, GameObject parent, string label, Vector2 anchor, Vector2 position, Vector2 size,
        GameObject handler, string? method, float fontSize)
        => SceneWidgets.UiButton(world, art.Content, name, parent, label, anchor, position, size, handler, method, fontSize);

    /// <summary>The button also clicks: the HUD's own operations behind these are silent.</summary>
    private static GameObject Clicking(GameObject button, GUIManager hud)
    {
        // The sound is added beside the handlers the button already has and does not replace them.
        button.GetComponent<UIButton>()!.AddClickHandler(hud.PlayClick);
        return button;
    }

    private static GameObject Icon(World world, HuntArt art, string name, GameObject parent, string sprite, Vector2 anchor, Vector2 position, Vector2 size,
        GameObject handler, string method)
    {
        var obj = Place(world, name, parent, anchor, position, size);
        // Made before the button, which needs it as TargetImage. It keeps BlocksPresses as it is,
        // since an icon, unlike a Picture, has to receive presses.
        var image = obj.AddComponent<UIImage>(i => i.Sprite = art.UiSprite(sprite));
        obj.AddComponent<UIButton>(b =>
        {
            b.TargetImage = image;
            b.AddClickHandler(handler, method);
        });
        return obj;
    }
}

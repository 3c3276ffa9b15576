using System.Numerics;
using Skyfowl.Consent;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Content;

public static partial class TitleScene
{
    /// <summary>The layer of the title screen's scene buttons and boards, seen only by "GUICamera".</summary>
    public const int GuiLayer = 5;

    /// <summary>Half the GUI camera's view height: the design window is 14 x 10 units, 80 pixels each.</summary>
    private const float GuiSize = 5f;

    /// <summary>
    /// The title screen over the hunt: its controller on "ScreenController", the "GUICamera", PLAY and the
    /// title board's icons in the hunt's "StartMenu", the options board, the confirm dialogs and the
    /// can't-sign-in dialog, with keyboard neighbours between the buttons.
    /// </summary>
    private static void AddTitleScreen(World world, HuntArt art, Camera mainCamera, Hud hud)
    {
        mainCamera.CullingMask &= ~(1 << GuiLayer);
        // The boards show at the middle of the world, where the hunt runs: they only meet the pointer.
        var physics = world.GetOrAddSystem<PhysicsSystem>();
        for (int layer = 0; layer < 32; layer++)
        {
            if (layer != GuiLayer) physics.IgnoreLayerCollision(GuiLayer, layer);
        }

        var guiCameraObject = world.CreateObject("GUICamera");
        guiCameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        guiCameraObject.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = GuiSize;
            c.Depth = 1f;
            c.CullingMask = 1 << GuiLayer;
            c.ClearsBackground = false;
        });
        WindowFit.AddTo(guiCameraObject.GetComponent<Camera>()!, verticalAnchor: 0.5f);
        Gui(world.CreateObject("BottomPlane"));

        // PLAY rides on the title board, so it goes with the board when the options board comes.
        var board = world.CreateObject("TitleBoard", hud.StartMenu.Transform);
        var menuButtons = world.CreateObject("HuntMenuButtons").AddComponent<HuntMenuButtons>();
        var play = SceneButton<RubberButton>(world, art, TitleScene.PlayButtonName, board, "PLAY", new Vector2(0f, -0.5f), new Vector2(1.25f, 1.25f), 0.62f);
        play.mButtonHandler = menuButtons;

        var quit = IconButton<RubberButton>(world, art, "QuitIcon", board, "icon_quit");
        var options = IconButton<RubberButton>(world, art, "OptionsIcon", board, "icon_options");
        var sound = Toggle<SoundToggleButton>(world, art, "SoundToggle", board, "icon_sound_on", "icon_sound_off");
        var music = Toggle<MusicToggleButton>(world, art, "MusicToggle", board, "icon_music_on", "icon_music_off");
        board.AddComponent<TitleBoardController>();

        var optionsBoard = AddOptionsBoard(world, art, out var optionButtons);
        optionsBoard.GameObject.AddComponent<WaitBelowView>(w => w.view = guiCameraObject.GetComponent<Camera>());
        optionsBoard.GameObject.AddComponent<MenuVeil>(v =>
        {
            v.board = optionsBoard;
            v.panels = [hud.Manager.startGameUI, hud.Manager.GemUI];
        });
        var screen = world.CreateObject("ScreenController");
        screen.AddComponent<Util>();
        var title = screen.AddComponent<SkyfowlTitleScreenController>(t =>
        {
            t.musicAudioClip = art.Sound(SoundNames.MusicMenu);
            t.gameOverUI = hud.Board;
            t.optionsDialogController = optionsBoard;
            // The title keeps the banner: it follows pauses, minimising and the house ads' own pause.
            t.shouldHandlePause = true;
        });
        _ = title;
        // Tells the title when the game-over interstitial has closed.
        world.CreateObject("InterstitialAdListener").AddComponent<Ads.InterstitialAdListener>(l => l.handler = screen);

        // Arrow keys: the icon row along the top, PLAY under it; the options board's buttons among themselves.
        Neighbours(sound, right: music, down: play);
        Neighbours(music, left: sound, right: options, down: play);
        Neighbours(options, left: music, right: quit, down: play);
        Neighbours(quit, left: options, down: play);
        Neighbours(play, up: options, left: music, right: options);
        optionsBoard.screenNavigation = screen.AddComponent<ButtonController>(c =>
        {
            c.listOfButtons.AddRange([play, sound, music, options, quit, .. optionButtons]);
            c.activeButton = play;
        });

        world.CreateObject("UIEvents").AddComponent<UIEvents>();
        AddConfirmDialogs(world, art);
        AddCantSignInDialog(world, art);
        AddGameServices(world, art, board, play, screen, title);
    }

    private static OptionsBoardController AddOptionsBoard(World world, HuntArt art, out GenericButton[] buttons)
    {
        // It waits below the view; showing slides it to the middle.
        var board = Gui(world.CreateObject("OptionsBoard"));
        board.Transform.Position = new Vector3(0f, -2f * GuiSize - 4f, 0f);
        var panel = GuiSprite(world, "Panel", board, art.UiSprite("panel"), Vector3.Zero, 20);
        panel.Transform.LocalScale = new Vector3(1.45f, 1.5f, 1f);
        GuiText(world, "Title", board, "OPTIONS", new Vector3(0f, 2.05f, -0.1f), 0.62f, Ink);

        GuiText(world, "SoundLabel", board, "SOUND", new Vector3(-2.55f, 1.3f, -0.1f), 0.36f, Ink);
        var soundBar = Slider(world, art, "SoundVolume", board, new Vector3(-1.55f, 1.3f, -0.1f));
        GuiText(world, "MusicLabel", board, "MUSIC", new Vector3(-2.55f, 0.55f, -0.1f), 0.36f, Ink);
        var musicBar = Slider(world, art, "MusicVolume", board, new Vector3(-1.55f, 0.55f, -0.1f));

        var controller = board.AddComponent<OptionsBoardController>();
        var vibration = Toggle<ToggleButton>(world, art, "VibrationButton", board, null, null, "SHAKE ON", "SHAKE OFF");
        vibration.Transform.LocalPosition = new Vector3(-1.5f, -0.45f, -0.2f);
        vibration.mButtonHandler = controller;
        var resetGroup = world.CreateObject("ResetGame", board.Transform);
        var reset = SceneButton<RubberButton>(world, art, "ResetGameButton", resetGroup, "RESET", new Vector2(1.5f, -0.45f), new Vector2(0.95f, 0.8f), 0.3f);
        reset.mButtonHandler = controller;
        var help = SceneButton<RubberButton>(world, art, "HelpButton", board, "HOW TO PLAY", new Vector2(-1.5f, -1.35f), new Vector2(0.95f, 0.8f), 0.3f);
        var consent = SceneButton<RubberButton>(world, art, "GDPRButton", board, "AD CHOICES", new Vector2(1.5f, -1.35f), new Vector2(0.95f, 0.8f), 0.3f);
        var restart = SceneButton<RubberButton>(world, art, "RestartButton", board, "RESTART", new Vector2(-1.5f, -2.25f), new Vector2(0.95f, 0.8f), 0.3f);
        var quit = SceneButton<RubberButton>(world, art, "QuitButton", board, "QUIT", new Vector2(1.5f, -2.25f), new Vector2(0.95f, 0.8f), 0.3f);
        // On the title the bottom row holds the privacy policy and the store link; in a game, restart and quit.
        var links = world.CreateObject("PolicyLink", board.Transform).AddComponent<PolicyLink>();
        var privacy = SceneButton<RubberButton>(world, art, "PrivacyButton", board, "PRIVACY", new Vector2(-1.5f, -2.25f), new Vector2(0.95f, 0.8f), 0.3f);
        privacy.mButtonHandler = links;
        var rate = SceneButton<RubberButton>(world, art, "RateButton", board, "RATE US", new Vector2(1.5f, -2.25f), new Vector2(0.95f, 0.8f), 0.3f);
        rate.mButtonHandler = links;
        var close = IconButton<RubberButton>(world, art, "CloseOptionsDialogButton", board, "icon_quit");
        close.Transform.LocalPosition = new Vector3(3.05f, 2.2f, -0.2f);
        close.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1f);
        board.AddComponent<OptionsBoardShape>(s =>
        {
            s.panel = panel.Transform;
            s.lastRow = [restart.GameObject, quit.GameObject, privacy.GameObject, rate.GameObject];
            s.fullScale = new Vector2(1.45f, 1.5f);
            s.fullCentreY = 0f;
            s.shortBottom = -2.35f;
        });

        // Restart and quit show only when the board is opened during a game; on the title the first two rows hold it all.
        // The board lies over the menu's buttons.
        foreach (var renderer in board.GetComponentsInChildren<Renderer>(includeInactive: true)) renderer.SortingOrder += 100;

        // The volume bars head the board: up and down pass through them, left and right move their values.
        Neighbours(soundBar, up: close, down: musicBar);
        Neighbours(musicBar, up: soundBar, down: vibration);
        Neighbours(vibration, right: reset, down: help, up: musicBar);
        Neighbours(reset, left: vibration, down: consent, up: musicBar);
        Neighbours(help, up: vibration, right: consent);
        help.tabbingDown = [restart, privacy];
        Neighbours(consent, up: reset, left: help);
        consent.tabbingDown = [quit, rate];
        Neighbours(restart, right: quit, up: help);
        Neighbours(quit, left: restart, up: consent);
        Neighbours(privacy, right: rate, up: help);
        Neighbours(rate, left: privacy, up: consent);
        Neighbours(close, down: soundBar, left: soundBar);
        buttons = [soundBar, musicBar, vibration, reset, help, consent, restart, quit, privacy, rate, close];
        controller.activeButton = soundBar;
        return controller;
    }

    /// <summary>
    /// A volume bar: the lit bar grows from the left over a dark groove up to the knob, which the player
    /// drags; the collider covers the groove.
    /// </summary>
    private static SliderBarKeys Slider(World world, HuntArt art, string name, GameObject parent, Vector3 position)
    {
        var obj = world.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = position;
        Gui(obj);
        var track = art.UiSprite("slider_track");
        var fromLeft = new Sprite(track.Texture, track.Source, new Vector2(0f, 0.5f), track.PixelsPerUnit);
        var fill = art.UiSprite("slider_fill");
        var lit = new Sprite(fill.Texture, fill.Source, new Vector2(0f, 0.5f), fill.PixelsPerUnit);
        float length = fromLeft.WorldSize.X;
        GuiSprite(world, "Track", obj, fromLeft, Vector3.Zero, 21);
        GuiSprite(world, "Bar", obj, lit, new Vector3(0f, 0f, -0.05f), 22);
        var thumb = Gui(world.CreateObject("Thumb", obj.Transform));
        thumb.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.7f, 0.7f, 1f));
        GuiSprite(world, "Knob", thumb, art.UiSprite("slider_handle"), new Vector3(0f, 0f, -0.1f), 23);
        obj.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(length / 2f, 0f, 0f);
            c.Size = new Vector3(length + 0.4f, 0.6f, 1f);
        });
        obj.AddComponent<SliderBar>(s =>
        {
            s.messageToSend = name == "SoundVolume" ? "OnSoundVolumeChanged" : "OnMusicVolumeChanged";
            s.startColor = Color.FromHex("#8fd14f");
            s.midColor = Color.FromHex("#f6c945");
            s.endColor = Color.FromHex("#f08a4b");
        });

        // The bar's stand-in for the keys: no collider of its own, so the pointer still meets the bar.
        var keys = Gui(world.CreateObject("Keys", obj.Transform));
        var ring = Gui(world.CreateObject("Highlighter", keys.Transform));
        // Clear of the label at the left; round the knob at the right end.
        ring.Transform.LocalPosition = new Vector3(length / 2f + 0.1f, 0f, -0.15f);
        ring.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = ShapeKind.RoundedRectangle;
            r.Size = new Vector2(length + 0.7f, 0.8f);
            r.CornerRadius = 0.3f;
            r.Filled = false;
            r.OutlineWidth = 0.06f;
            r.OutlineColor = new Color(1f, 0.85f, 0.3f);
            r.SortingOrder = 34;
        });
        ring.SetActive(false);
        return keys.AddComponent<SliderBarKeys>();
    }

    private static void AddConfirmDialogs(World world, HuntArt art)
    {
        var canvas = world.CreateObject("Dialogs").AddComponent<Canvas>(c => c.SortingOrder = 20);
        // The veil follows the dialogs themselves rather than an animator of its own.
        var shade = world.CreateObject("DialogVeil", canvas.Transform);
        shade.AddComponent<UIRect>(r => r.StretchToParent());
        shade.AddComponent<UIImage>(i =>
        {
            i.Color = new Color(0f, 0f, 0f, 0f);
            i.BlocksPresses = false;
        });

        var exit = ConfirmPanel(world, art, canvas.GameObject, "ExitConfirmDialog", "Leave the hunt?", "QUIT", "STAY", (events, answer) => events.ExitConfirmDialogEvent(answer));
        var reset = ConfirmPanel(world, art, canvas.GameObject, "ResetGameConfirmDialog", "Forget the best score\\nand all progress?", "RESET", "KEEP",
            (events, answer) => events.ResetGameConfirmDialogEvent(answer));
        var done = ConfirmPanel(world, art, canvas.GameObject, "AcknowledgementDialog", "Done.", "OK", null, (events, answer) => events.AcknowledgementDialogEvent(answer));
        shade.AddComponent<DialogVeil>(v => v.dialogs = [exit, reset, done]);
    }

    private static ConfirmDialog ConfirmPanel(World world, HuntArt art, GameObject canvas, string name, string message, string yes, string? no,
        Action<UIEvents, GameObject> answer)
    {
        var dialog = world.CreateObject(name, canvas.Transform);
        dialog.AddComponent<UIRect>(r =>
        {
            // Below the menu's best score rather than across it.
            r.AnchoredPosition = new Vector2(0f, -70f);
            r.SizeDelta = new Vector2(476f, 300f);
        });
        dialog.AddComponent<UIImage>(i => i.Sprite = art.UiSprite("panel"));
        Label(world, "Text", dialog, message.Replace("\\n", "\n", StringComparison.Ordinal), 34f, Ink, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(420f, 120f));
        var ring = KeysRing(world, art, dialog);
        var yesButton = Button(world, art, "YesButton", dialog, yes, new Vector2(0.5f, 0f), new Vector2(no is null ? 0f : -110f, 62f), new Vector2(190f, 76f), dialog, null, 28f);
        yesButton.GetComponent<UIButton>()!.AddClickHandler(() =>
        {
            if (UIEvents.instance is { } events) answer(events, yesButton);
        });
        UIButton[] answers = [yesButton.GetComponent<UIButton>()!];
        if (no is not null)
        {
            var noButton = Button(world, art, "NoButton", dialog, no, new Vector2(0.5f, 0f), new Vector2(110f, 62f), new Vector2(190f, 76f), dialog, null, 28f);
            noButton.GetComponent<UIButton>()!.AddClickHandler(() =>
            {
                if (UIEvents.instance is { } events) answer(events, noButton);
            });
            answers = [answers[0], noButton.GetComponent<UIButton>()!];
        }

        // The answers are switched off while the panel is hidden; shrinking away they keep their face.
        foreach (var button in dialog.GetComponentsInChildren<UIButton>(includeInactive: true)) button.DisabledTint = button.NormalTint;
        dialog.AddComponent<Animator>(a =>
        {
            a.Controller = ConfirmController();
            a.UnscaledTime = true;
        });
        var confirm = dialog.AddComponent<ConfirmDialog>();
        // Return, keypad Enter or the gamepad's A answer with the ringed answer, yes first; the arrows move the ring.
        // Escape, Backspace or the gamepad's B say no (a lone OK is the way out too).
        dialog.AddComponent<PanelKeys>(k =>
        {
            k.buttons = answers;
            k.selection = ring;
            k.dialog = confirm;
            k.back = answers[^1];
        });
        return confirm;
    }

    private static void AddCantSignInDialog(World world, HuntArt art)
    {
        var dialog = Gui(world.CreateObject("CantLoginToGameServiceslDialog"));
        GuiSprite(world, "Panel", dialog, art.UiSprite("panel"), Vector3.Zero, 40).Transform.LocalScale = new Vector3(1f, 0.6f, 1f);
        GuiText(world, "Text", dialog, "Could not sign in\nto the game services", new Vector3(0f, 0f, -0.1f), 0.34f, Ink);
    }

    /// <summary>Shown from "On", hidden (scaled away) from "Off": the confirm dialogs' pop-in.</summary>
    internal static AnimatorController ConfirmController() => SceneWidgets.PopController("ConfirmDialog");

    private static void Neighbours(GenericButton button, GenericButton? left = null, GenericButton? right = null, GenericButton? up = null, GenericButton? down = null)
    {
        if (left is not null) button.tabbingLeft = [left];
        if (right is not null) button.tabbingRight = [right];
        if (up is not null) button.tabbingUp = [up];
        if (down is not null) button.tabbingDown = [down];
    }

    private static T SceneButton<T>(World world, HuntArt art, string name, GameObject parent, string label, Vector2 position, Vector2 scale, float textSize)
        where T : GenericButton, new()
        => SceneWidgets.Button<T>(world, art.Content, name, parent, label, new Vector3(position, -0.2f), scale, textSize, Ink, GuiLayer, 30);

    /// <summary>A round icon button with a ring that shows while it is highlighted.</summary>
    private static T IconButton<T>(World world, HuntArt art, string name, GameObject parent, string sprite) where T : GenericButton, new()
    {
        var obj = Gui(world.CreateObject(name, parent.Transform));
        var icon = art.UiSprite(sprite);
        obj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = icon;
            r.SortingOrder = 30;
        });
        obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(icon.WorldSize * 1.15f, 1f));
        Ring(world, obj, icon.WorldSize.X * 0.62f);
        return obj.AddComponent<T>();
    }

    private static T Toggle<T>(World world, HuntArt art, string name, GameObject parent, string? onSprite, string? offSprite,
        string? onText = null, string? offText = null) where T : ToggleButton, new()
    {
        var obj = Gui(world.CreateObject(name, parent.Transform));
        Vector2 size;
        if (onSprite is not null && offSprite is not null)
        {
            size = art.UiSprite(onSprite).WorldSize;
            GuiSprite(world, "On", obj, art.UiSprite(onSprite), Vector3.Zero, 30);
            GuiSprite(world, "Off", obj, art.UiSprite(offSprite), Vector3.Zero, 30);
            Ring(world, obj, size.X * 0.62f);
        }
        else
        {
            var face = art.UiSprite("button");
            size = face.WorldSize * new Vector2(0.95f, 0.8f);
            var back = GuiSprite(world, "Face", obj, face, Vector3.Zero, 30);
            back.Transform.LocalScale = new Vector3(0.95f, 0.8f, 1f);
            GuiText(world, "On", obj, onText ?? "ON", new Vector3(0f, 0.02f, -0.05f), 0.3f, Ink).GetComponent<TextMesh>()!.SortingOrder = 33;
            GuiText(world, "Off", obj, offText ?? "OFF", new Vector3(0f, 0.02f, -0.05f), 0.3f, Ink).GetComponent<TextMesh>()!.SortingOrder = 33;
            var highlight = GuiSprite(world, "Highlighter", obj, art.UiSprite("button_highlight"), new Vector3(0f, 0f, -0.01f), 31);
            highlight.Transform.LocalScale = new Vector3(0.95f, 0.8f, 1f);
            highlight.SetActive(false);
        }

        obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(size * 1.1f, 1f));
        return obj.AddComponent<T>();
    }

    private static void Ring(World world, GameObject button, float radius)
    {
        var ring = Gui(world.CreateObject("Highlighter", button.Transform));
        ring.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
        ring.AddComponent<ShapeRenderer>(s =>
        {
            s.Shape = ShapeKind.Ellipse;
            s.Size = new Vector2(2f * radius, 2f * radius);
            s.Filled = false;
            s.OutlineWidth = 0.06f;
            s.OutlineColor = new Color(1f, 0.85f, 0.3f);
            s.SortingOrder = 34;
        });
        ring.SetActive(false);
    }

    private static GameObject GuiSprite(World world, string name, GameObject parent, Sprite sprite, Vector3 position, int order)
        => SceneWidgets.Sprite(world, name, parent, sprite, position, order, GuiLayer);

    private static GameObject GuiText(World world, string name, GameObject parent, string text, Vector3 position, float height, Color color)
        => SceneWidgets.Text(world, name, parent, text, position, height, color, GuiLayer, 25);

    private static GameObject Gui(GameObject obj)
    {
        obj.Layer = GuiLayer;
        return obj;
    }
}

using System.Numerics;
using Skyfowl.Ads;
using Skyfowl.Autoplay;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Autoplay;

/// <summary>
/// A player that does anything at random through the real scenes: taps on buttons and anywhere, drags,
/// every key the game reads, the gamepad's buttons and stick. It watches for what must never happen: an
/// exception or a logged error, a quit without the exit dialog shown, a wiped store without the reset
/// dialog shown, a game started behind a shown dialog, a menu or a running game that stands still, and music
/// played twice, under a full-screen ad, or missing from a running game.
/// A quit ends a session; the next one starts from the first screen until the simulated time is spent.
/// The run has no network (the site is down, the house ads follow the frames), so a seed always plays alike.
/// Shared by the test suite and the benchmark, so it uses no test framework.
/// </summary>
public sealed class RandomInputRun
{
    private const int Fps = HeadlessHost.FramesPerSecond;
    private const string Sentinel = "randomInputSentinel";

    /// <summary>How long the menu may go without a game started, no dialog shown, before a press on PLAY must start one.</summary>
    private const float MenuProbeSeconds = 8f;

    /// <summary>A player who has not hit the close button by chance this long after it came closes the ad on purpose.</summary>
    private const float AdPatienceSeconds = 6f;

    /// <summary>A player who has left the game-over board up this long goes back to the menu on purpose.</summary>
    private const float BoardPatienceSeconds = 1.5f;

    /// <summary>
    /// A player who has just started a game plays it for this long before Escape may take it back to the menu:
    /// games left at once never reach the game-over board, and without boards no interstitial ever comes.
    /// </summary>
    private const float GamePatienceSeconds = 30f;

    /// <summary>Time standing still with no pause shown and no F1 is never meant: a short grace covers a frame between toggles.</summary>
    private const float StandstillSeconds = 2f;

    private static readonly Key[] Keys =
    [
        Key.Left, Key.Right, Key.Up, Key.Down, Key.Return, Key.KeypadEnter, Key.Escape, Key.Back, Key.Space,
        Key.Backspace, Key.P, Key.F1, Key.F2, Key.W, Key.A, Key.S, Key.D,
    ];

    private static readonly DateTime UtcStart = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private static readonly bool Tracing = Environment.GetEnvironmentVariable("RANDOM_INPUT_LOG") is not null;

    private readonly Func<HeadlessHost> newSession;
    private readonly Random random;
    private readonly int seed;
    private readonly List<(Key Key, int Frames)> heldKeys = new();

    // Frames since the game now running started.
    private int gameFrames;
    private readonly List<int> heldButtons = new();

    private HeadlessHost host = null!;
    private ManualAdClock adClock = null!;
    private DesktopAdNetwork adNetwork = null!;
    private int frame;
    private int musicUnderAdFrames;
    private int silentHuntFrames;
    private int pointerFrames;
    private Vector2 dragFrom;
    private Vector2 dragTo;
    private int dragLength;
    private int axisFrames;
    private int buttonFrames;
    private bool debugPause;
    private int menuIdleFrames;
    private int menuFrozenFrames;
    private int gameFrozenFrames;
    private int errorsSeen;
    private int adFrames;
    private int boardFrames;

    /// <param name="newSession">A host with the game's scenes, the first screen loaded; the run disposes it.</param>
    public RandomInputRun(int seed, Func<HeadlessHost> newSession)
    {
        this.seed = seed;
        this.newSession = newSession;
        random = new Random(seed);
    }

    public List<string> Faults { get; } = new();

    /// <summary>Every overlay the run had up at least once.</summary>
    public HashSet<string> OverlaysSeen { get; } = new();

    private int StackedFrames;

    public int Sessions { get; private set; }

    public int Quits { get; private set; }

    public int Wipes { get; private set; }

    public int GamesStarted { get; private set; }

    public int Probes { get; private set; }

    public int Actions { get; private set; }

    public int Frames => frame;

    /// <summary>Full-screen ads (interstitials and the like) that came up over the game.</summary>
    public int InterstitialsSeen { get; private set; }

    public void Run(double simulatedSeconds)
    {
        int total = (int)(simulatedSeconds * Fps);
        while (frame < total && Faults.Count < 20)
        {
            StartSession();
            try
            {
                while (frame < total && !host.World.App.IsQuitRequested && Faults.Count < 20) Step();
            }
            finally
            {
                EndSession();
            }
        }
    }

    private World World => host.World;

    private void StartSession()
    {
        host = newSession();
        World.Random.Reseed(seed * 1000 + Sessions);
        // No network in the run: the maker's site is down and says so at once, and the house ads keep the
        // frames' time and come one at a time, so a seed plays the same way on every run.
        Skyfowl.Consent.GDPRDialogController.StartFetch = (_, _) => Task.FromResult(new Skyfowl.Consent.ConsentFetchResult(null, "no network in this run"));
        Skyfowl.Consent.Browser.InAppBrowser.FetchPage = (uri, _, _, _) => Task.FromResult(new Skyfowl.Consent.Browser.PageResult(uri, null, "no network in this run"));
        adClock = new ManualAdClock();
        adNetwork = new DesktopAdNetwork(DesktopAdOptions.FromSettings() with { Seed = seed * 1000 + Sessions + 1 }, adClock, stepped: true);
        AdMobController.Network = adNetwork;
        var clock = adClock;
        AdMobController.UtcNow = () => UtcStart + TimeSpan.FromSeconds(clock.Now);
        Sessions++;
        errorsSeen = 0;
        heldKeys.Clear();
        heldButtons.Clear();
        pointerFrames = axisFrames = buttonFrames = 0;
        debugPause = false;
        menuIdleFrames = menuFrozenFrames = gameFrozenFrames = 0;
        adFrames = boardFrames = 0;
        World.Preferences.SetInt(Sentinel, 1);
    }

    /// <summary>Hears each session's whole log when the session ends.</summary>
    public Action<IReadOnlyList<string>>? SessionLog { get; init; }

    private void EndSession()
    {
        SessionLog?.Invoke(host.LogCapture.Messages.ToList());
        try
        {
            host.Dispose();
        }
        catch (UnexpectedErrorsException)
        {
            // The host refuses errors nobody declared; each was already reported as a fault.
        }
    }

    private void Step()
    {
        Act();
        bool exitShown = Shown(UIEvents.instance?.exitConfirmDialog);
        bool resetShown = Shown(UIEvents.instance?.resetGameConfirmDialog);
        bool anyShown = exitShown || resetShown || Shown(UIEvents.instance?.acknowledgementDialog);
        var stateBefore = GameController.CurrentState;
        bool f1 = heldKeys.Exists(k => k.Key == Key.F1);
        StepFrame();

        if (World.App.IsQuitRequested)
        {
            if (exitShown) Quits++;
            else Fault("the game quit without the exit dialog shown");
        }

        if (!World.Preferences.HasKey(Sentinel))
        {
            if (resetShown) Wipes++;
            else Fault("the store was wiped without the reset dialog shown");
            World.Preferences.SetInt(Sentinel, 1);
        }

        var state = GameController.CurrentState;
        if (state == GameController.GameState.Playing && stateBefore != state)
        {
            GamesStarted++;
            gameFrames = 0;
            if (anyShown && !World.App.IsQuitRequested) Fault("a game started behind a shown confirm dialog");
        }

        var overlays = OverlaysUp();
        if (exitShown && Shown(UIEvents.instance?.exitConfirmDialog)) overlays.Add("exit dialog");
        if (resetShown && Shown(UIEvents.instance?.resetGameConfirmDialog)) overlays.Add("reset dialog");
        // A policy page opens over the overlay that offers it (LEARN MORE, PRIVACY) and gives it back when closed.
        int stacked = overlays.Count - (overlays.Contains("browser") ? 1 : 0);
        if (stacked > 1) StackedFrames++;
        else StackedFrames = 0;
        if (StackedFrames == Fps) Fault("two overlays stacked for 1 s: " + string.Join(", ", overlays));
        OverlaysSeen.UnionWith(overlays);

        float timeScale = World.Time.TimeScale;
        bool pauseShown = GUIManager.instance?.pausedUI is { ActiveInHierarchy: true };
        if (f1 && timeScale == 0f && !pauseShown) debugPause = true;
        if (timeScale > 0f) debugPause = false;
        CheckStandstill(state, timeScale, pauseShown);
        CheckMusic(state);
        CheckAd();
        CheckBoard();
        gameFrames++;
    }

    /// <summary>
    /// An interstitial comes only when the game-over board is left for the menu, and random presses more often
    /// give Return (PLAY AGAIN) than Backspace (MENU): a player who has read the board for a while takes MENU.
    /// </summary>
    private void CheckBoard()
    {
        var board = GUIManager.instance?.gameOverUI;
        if (board is not { ActiveInHierarchy: true } || World.FindObjectOfType<HouseAdView>()?.Shown is not null)
        {
            boardFrames = 0;
            return;
        }

        if (++boardFrames < BoardPatienceSeconds * Fps) return;
        boardFrames = 0;
        var button = Util.FindInChildren(board, "MenuButton");
        if (button is null || !ScreenPoints.TryCentre(World, button, out var point)) return;
        ReleaseAll();
        Trace("leaves the game-over board for the menu");
        host.Press(point.X, point.Y);
        StepFrame();
        host.Release();
    }

    /// <summary>A full-screen ad over the game: counted, and closed by hand if chance has not closed it.</summary>
    private void CheckAd()
    {
        var view = World.FindObjectOfType<HouseAdView>();
        if (view?.Shown is null)
        {
            adFrames = 0;
            return;
        }

        if (adFrames++ == 0) InterstitialsSeen++;
        if (!view.CloseButtonShowing)
        {
            if (adFrames > 30 * Fps) Fault("a full-screen ad showed no close button for 30 s");
            return;
        }

        if (adFrames < AdPatienceSeconds * Fps) return;
        ReleaseAll();
        var rect = view.CloseButtonRect;
        host.Press(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        StepFrame();
        host.Release();
        for (int i = 0; i < Fps && view.Shown is not null; i++) StepFrame();
        if (view.Shown is not null) Fault("a full-screen ad did not close on its close button");
        adFrames = 0;
    }

    /// <summary>
    /// What the player hears: one track at most, none under a full-screen ad or its "Please wait", and with the
    /// switch on a running game is never silent for long (its own track, or the one it was left on).
    /// </summary>
    private void CheckMusic(GameController.GameState state)
    {
        int tracks = 0;
        foreach (var player in World.FindObjectsOfType<AudioPlayer>())
        {
            if (player.IsPlaying && player.Clip is { } clip && SoundKit.IsMusic(clip.Name)) tracks++;
        }

        var music = Skyfowl.Audio.MusicManager.GetInstance();
        bool playing = music?.GetComponent<AudioPlayer>() is { IsPlaying: true };
        if (tracks > 1) Fault(tracks + " music tracks at once");
        bool adUp = World.FindObjectOfType<HouseAdView>()?.Shown is not null
            || AdMobController.pleaseWaitCanvas is { IsDestroyed: false } wait && wait.GameObject.ActiveInHierarchy;
        if (adUp && playing) musicUnderAdFrames++;
        else musicUnderAdFrames = 0;
        // One frame's grace: the ad takes the music in the frame after it comes.
        if (musicUnderAdFrames == 2) Fault("music under a full-screen ad: " + music?.GetPlayingAudioClip()?.Name);
        bool huntSilent = state == GameController.GameState.Playing && World.Scenes.ActiveSceneName == TitleScene.Name
            && music is { IsDestroyed: false } && music.IsOn() && !adUp && !playing;
        silentHuntFrames = huntSilent ? silentHuntFrames + 1 : 0;
        if (silentHuntFrames == (int)(StandstillSeconds * Fps)) Fault("a running game without music for 2 s, the switch on");
    }

    private void CheckStandstill(GameController.GameState state, float timeScale, bool pauseShown)
    {
        bool menuIdle = MenuIdle();
        // F1's pause is the debug key's own: the menu may wait for F2 then.
        menuIdleFrames = menuIdle && !debugPause ? menuIdleFrames + 1 : 0;
        menuFrozenFrames = menuIdle && timeScale == 0f && !debugPause ? menuFrozenFrames + 1 : 0;
        bool running = state == GameController.GameState.Playing && World.Scenes.ActiveSceneName == TitleScene.Name;
        gameFrozenFrames = running && timeScale == 0f && !pauseShown && !debugPause ? gameFrozenFrames + 1 : 0;
        if (menuFrozenFrames == (int)(StandstillSeconds * Fps)) Fault("the menu stood still (time scale 0, no F1) for 2 s");
        if (gameFrozenFrames == (int)(StandstillSeconds * Fps)) Fault("a running game stood still (time scale 0, no pause shown, no F1) for 2 s");
        if (menuIdleFrames >= (int)(MenuProbeSeconds * Fps)) Probe();
    }

    /// <summary>The menu has gone a while without a game, no dialog in the way: a press on PLAY must start one within 2 s.</summary>
    private void Probe()
    {
        Probes++;
        menuIdleFrames = 0;
        // A click of a press just made lands up to 0.15 s after its release: let those land first.
        ReleaseAll();
        for (int i = 0; i < Fps / 2; i++) StepFrame();
        if (!MenuIdle()) return;
        var play = World.Find(TitleScene.PlayButtonName);
        if (play is null || !ScreenPoints.TryCentre(World, play, out var point))
        {
            Fault("the menu shows no PLAY with no dialog shown");
            return;
        }

        host.Press(point.X, point.Y);
        StepFrame();
        host.Release();
        for (int i = 0; i < 2 * Fps && GameController.CurrentState != GameController.GameState.Playing; i++) StepFrame();
        if (GameController.CurrentState == GameController.GameState.Playing) GamesStarted++;
        else if (MenuIdle()) Fault("the menu ignored a press on PLAY with no dialog shown");
    }

    /// <summary>
    /// The title's menu is up and nothing covers it: no confirm or consent dialog, options board, game-over
    /// board, full-screen ad or its "Please wait".
    /// </summary>
    private bool MenuIdle()
    {
        if (World.Scenes.ActiveSceneName != TitleScene.Name || GameController.CurrentState != GameController.GameState.Menu) return false;
        if (AdMobController.pleaseWaitCanvas is { IsDestroyed: false } wait && wait.GameObject.ActiveInHierarchy) return false;
        if (OverlaysUp().Count > 0) return false;
        var events = UIEvents.instance;
        if (events is null || Shown(events.exitConfirmDialog) || Shown(events.resetGameConfirmDialog) || Shown(events.acknowledgementDialog)) return false;
        if (GUIManager.instance?.gameOverUI is { ActiveInHierarchy: true }) return false;
        return World.FindObjectOfType<OptionsBoardController>() is not { } options || !options.IsVisible();
    }

    /// <summary>The overlays that came with the consent, the policy pages, the rating prompt, the game services and the full-screen ads.</summary>
    private List<string> OverlaysUp()
    {
        var up = new List<string>();
        // A panel on screen: an answered dialog is still "visible" through its second of closing (and F1 can hold that second).
        if (Skyfowl.Consent.GDPRDialogController.instance is { IsDestroyed: false } consent
            && (consent.gdprDialog1 is { isVisible: true } || consent.gdprDialog2 is { isVisible: true })) up.Add("consent");
        if (Skyfowl.Consent.Browser.InAppBrowser.Find(World) is not null) up.Add("browser");
        if (Skyfowl.Consent.RateDialogController.isVisible) up.Add("rating");
        if (Skyfowl.Services.ServicesOverlay.TakesInput(World)) up.Add("services");
        if (World.FindObjectOfType<HouseAdView>()?.Shown is not null) up.Add("full-screen ad");
        return up;
    }

    private static bool Shown(GameObject? dialog) => dialog is { IsDestroyed: false } && dialog.GetComponent<ConfirmDialog>() is { isVisible: true };

    private void StepFrame()
    {
        try
        {
            adClock.Advance(HeadlessHost.FrameSeconds);
            if (!adNetwork.Settle()) Fault("the ad network's due events were not raised in time");
            host.Step();
        }
        catch (Exception e)
        {
            Fault("exception: " + e.GetType().Name + ": " + e.Message);
        }

        frame++;
        var errors = host.LogCapture.Errors;
        for (; errorsSeen < errors.Count; errorsSeen++) Fault("logged error: " + errors[errorsSeen].Message);
    }

    private void Fault(string what)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string at = (frame / (double)Fps).ToString("0.0", inv);
        var events = UIEvents.instance;
        var exit = events?.exitConfirmDialog?.GetComponent<ConfirmDialog>();
        string state = string.Format(inv, "dialog count {0}, dialog flag {1}, time scale {2}, paused {3}, exit dialog {4}",
            events?.visibleDialogCount, GenericDialogController.isDialogVisible, World.Time.TimeScale, GUIManager.isPaused,
            exit is null ? "none" : exit.isVisible ? "shown" : "hidden");
        Faults.Add($"seed {seed}, {at} s, session {Sessions}, {World.Scenes.ActiveSceneName}, {GameController.CurrentState}: {what} ({state})");
        // With RANDOM_INPUT_LOG set, the session's log (with every random action in it) says how it came to this.
        if (!Tracing) return;
        Console.WriteLine(Faults[^1]);
        foreach (var line in host.LogCapture.Messages) Console.WriteLine("    | " + line);
    }

    // --- Input ------------------------------------------------------------------------------------

    private void Act()
    {
        AdvanceHeld();
        if (random.NextDouble() > 1.0 / 9) return;
        Actions++;
        double pick = random.NextDouble();
        if (pick < 0.30) TapButton();
        else if (pick < 0.42) StartPointer(RandomPoint(), null);
        else if (pick < 0.52) StartDrag();
        else if (pick < 0.82) PressKey();
        else if (pick < 0.92) PressGamepadButton();
        else PushStick();
    }

    private void AdvanceHeld()
    {
        for (int i = heldKeys.Count - 1; i >= 0; i--)
        {
            var (key, frames) = heldKeys[i];
            if (frames <= 1)
            {
                host.KeyUp(key);
                heldKeys.RemoveAt(i);
            }
            else
            {
                heldKeys[i] = (key, frames - 1);
            }
        }

        if (buttonFrames > 0 && --buttonFrames == 0)
        {
            foreach (int b in heldButtons) host.Platform.JoystickButtonUp(b);
            heldButtons.Clear();
        }

        if (axisFrames > 0 && --axisFrames == 0) host.Platform.Horizontal = host.Platform.Vertical = 0f;

        if (pointerFrames > 0)
        {
            pointerFrames--;
            float t = dragLength > 0 ? 1f - pointerFrames / (float)dragLength : 1f;
            host.MovePointer(dragFrom.X + (dragTo.X - dragFrom.X) * t, dragFrom.Y + (dragTo.Y - dragFrom.Y) * t);
            if (pointerFrames == 0) host.Release();
        }
    }

    private void Trace(string what)
    {
        if (Tracing) Log.Info("random input at " + World.Time.Time + ": " + what);
    }

    private void ReleaseAll()
    {
        foreach (var (key, _) in heldKeys) host.KeyUp(key);
        heldKeys.Clear();
        foreach (int b in heldButtons) host.Platform.JoystickButtonUp(b);
        heldButtons.Clear();
        buttonFrames = 0;
        host.Platform.Horizontal = host.Platform.Vertical = 0f;
        axisFrames = 0;
        if (pointerFrames > 0) host.Release();
        pointerFrames = 0;
    }

    /// <summary>A press on something that takes presses: a scene button, a kit button or a volume bar's thumb.</summary>
    private void TapButton()
    {
        var targets = new List<GameObject>();
        foreach (var button in World.FindObjectsOfType<GenericButton>()) targets.Add(button.GameObject);
        foreach (var button in World.FindObjectsOfType<UIButton>())
        {
            if (button.Interactable) targets.Add(button.GameObject);
        }

        foreach (var slider in World.FindObjectsOfType<SliderBar>())
        {
            if (slider.thumb is { ActiveInHierarchy: true } thumb) targets.Add(thumb);
        }

        if (targets.Count == 0 || !ScreenPoints.TryCentre(World, targets[random.Next(targets.Count)], out var point))
        {
            StartPointer(RandomPoint(), null);
            return;
        }

        // Now and then the press wanders off, as a sloppy thumb or a drag on a volume bar does.
        StartPointer(point, random.NextDouble() < 0.3 ? point + new Vector2(random.Next(-300, 300), random.Next(-40, 40)) : null);
    }

    private void StartDrag() => StartPointer(RandomPoint(), RandomPoint());

    private void StartPointer(Vector2 from, Vector2? to)
    {
        if (pointerFrames > 0) return;
        dragFrom = from;
        dragTo = to ?? from;
        dragLength = pointerFrames = to is null ? random.Next(1, 4) : random.Next(3, 20);
        Trace("press " + from + " to " + dragTo + " for " + pointerFrames);
        host.Press(from.X, from.Y);
    }

    private Vector2 RandomPoint() => new(random.Next(0, host.Platform.ScreenWidth), random.Next(0, host.Platform.ScreenHeight));

    private void PressKey()
    {
        var key = Keys[random.Next(Keys.Length)];
        if (heldKeys.Exists(k => k.Key == key)) return;
        if (key == Key.Escape && GameController.CurrentState == GameController.GameState.Playing && gameFrames < GamePatienceSeconds * Fps) return;
        // The sight keys are held to move; the others are tapped.
        int frames = key is Key.W or Key.A or Key.S or Key.D ? random.Next(5, 40) : random.Next(1, 4);
        host.KeyDown(key);
        Trace("key " + key + " for " + frames);
        heldKeys.Add((key, frames));
    }

    private void PressGamepadButton()
    {
        if (buttonFrames > 0) return;
        int button = random.Next(2);
        host.Platform.JoystickConnected = true;
        host.Platform.JoystickButtonDown(button);
        Trace("joystick " + button);
        heldButtons.Add(button);
        buttonFrames = random.Next(1, 4);
    }

    private void PushStick()
    {
        host.Platform.JoystickConnected = true;
        host.Platform.Horizontal = (float)(random.NextDouble() * 2 - 1);
        host.Platform.Vertical = (float)(random.NextDouble() * 2 - 1);
        axisFrames = random.Next(3, 40);
        Trace("stick " + host.Platform.Horizontal + " " + host.Platform.Vertical);
    }
}

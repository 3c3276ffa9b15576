/*
 * Passes game events from whoever triggers them to whoever subscribed, without either side knowing
 * the other. Each public event stores its handlers in its own HandlerList, and the matching
 * trigger first updates the shared static fields, then raises that list through a cached adapter
 * that unpacks the argument. A second mechanism counts down objects whose start is awaited: they
 * are put on the wait list first, each start takes one entry off, and an empty list raises the
 * all-started event. Because the state is static, it carries over from scene to scene until it is
 * removed, overwritten or reset.
 */
using Skyfowl.Engine;

namespace Skyfowl.Core;

/// <summary>
/// The game-wide event bus: static handler lists shared by every screen, kept for the whole run. A trigger
/// sets the bus state its event implies, then calls the handlers subscribed at that moment in the order
/// added. Subscribers unsubscribe before subscribing, so a handler is never registered twice.
/// </summary>
public abstract class GameEventManager
{
    public delegate void GameEvent();

    public delegate void GameMessage(string message);

    /// <summary>Receives the scene object that started, or null for "every awaited object has started".</summary>
    public delegate void MonoStartedEvent(GameObject? obj);

    /// <summary>
    /// The clip may be null: GameController passes null for its "HIGH SCORE" and "LEVEL UP" popups,
    /// so a handler must accept a popup without a sound.
    /// </summary>
    public delegate void GameEventShowPopup(string message, AudioClip? audioClip);

    /// <summary>
    /// The state field holds these texts, so compare it with the constants rather than with retyped
    /// strings, which the compiler could not check.
    /// </summary>
    public const string GameStateStartingUp = "GameStateStartingUp";
    public const string GameStateReadyToStart = "GameStateReadyToStart";
    public const string GameStateGenerating = "GameStateGenerating";
    public const string GameStatePlaying = "GameStatePlaying";
    public const string GameStatePaused = "GameStatePaused";
    public const string GameStateGameOverLost = "GameStateGameOverLost";
    public const string GameStateSolving = "GameStateSolving";
    public const string GameStateGameOverWin = "GameStateGameOverWin";

    /// <summary>
    /// Raise takes a handler-calling delegate and one argument for it. These adapters are static
    /// lambdas kept in fields, so they capture nothing and a trigger creates no new delegate. Plain
    /// events have no argument to pass; the bool only fills the slot and is ignored.
    /// </summary>
    private static readonly Action<GameEvent, bool> CallPlain = static (h, _) => h();
    private static readonly Action<GameMessage, string> CallMessage = static (h, m) => h(m);
    private static readonly Action<MonoStartedEvent, GameObject?> CallMono = static (h, o) => h(o);
    /// <summary>
    /// Two values have to travel through the single argument slot, so they are packed in a tuple
    /// and spread out again for each handler.
    /// </summary>
    private static readonly Action<GameEventShowPopup, (string Message, AudioClip? Clip)> CallPopup = static (h, a) => h(a.Message, a.Clip);

    /// <summary>
    /// The lists are filled and emptied in place and never replaced. A new list also needs its line
    /// in ResetForTests and in HandlerCount, otherwise handlers of one test stay registered for the
    /// next and its count reads -1.
    /// </summary>
    private static readonly HandlerList<GameEvent> gameStartHandlers = new();
    private static readonly HandlerList<GameEvent> gameOverLostHandlers = new();
    private static readonly HandlerList<GameEvent> gameReadyToStartHandlers = new();
    private static readonly HandlerList<GameEvent> gameDemoStartHandlers = new();
    private static readonly HandlerList<GameEvent> gameRestartHandlers = new();
    private static readonly HandlerList<GameEvent> boardCreatedHandlers = new();
    private static readonly HandlerList<GameEvent> gameStartingUpHandlers = new();
    private static readonly HandlerList<GameEvent> gameOverWinHandlers = new();
    private static readonly HandlerList<GameEvent> gameInitializeHandlers = new();
    private static readonly HandlerList<GameEvent> gamePauseHandlers = new();
    private static readonly HandlerList<GameEvent> gameUnpauseHandlers = new();
    private static readonly HandlerList<GameEvent> homeButtonClickHandlers = new();
    private static readonly HandlerList<GameEvent> backButtonClickHandlers = new();
    private static readonly HandlerList<GameMessage> gameMessageHandlers = new();
    private static readonly HandlerList<MonoStartedEvent> monoStartedHandlers = new();
    private static readonly HandlerList<MonoStartedEvent> monoAllStartedHandlers = new();
    private static readonly HandlerList<GameEventShowPopup> showPopupHandlers = new();

    /// <summary>Set by dialogs while one is shown.</summary>
    public static bool dialogIsVisible;

    /// <summary>Game time of the last dialog button press the dialogs record.</summary>
    public static float timeSinceLastClick;

    /// <summary>Game time of the last start-type trigger.</summary>
    public static float timeWhenGameActionStarted;

    /// <summary>The game-wide state, one of the GameState texts.</summary>
    public static string state = GameStateGenerating;

    /// <summary>Objects whose start is awaited; created on first use.</summary>
    public static List<GameObject>? monoStartedEventObjectsToWaitFor;

    /// <summary>
    /// Only derived types can call this constructor, and as the bus members are static, no instance
    /// carries any bus state.
    /// </summary>
    protected GameEventManager()
    {
    }

    /// <summary>
    /// With explicit accessors the event has no delegate field of its own and cannot be invoked by
    /// name, even in this class; raising it goes through the list. The events below follow the same
    /// pattern.
    /// </summary>
    public static event GameEvent? GameStart
    {
        add => gameStartHandlers.Add(value);
        remove => gameStartHandlers.Remove(value);
    }

    public static event GameEvent? GameOverLost
    {
        add => gameOverLostHandlers.Add(value);
        remove => gameOverLostHandlers.Remove(value);
    }

    public static event GameEvent? GameReadyToStart
    {
        add => gameReadyToStartHandlers.Add(value);
        remove => gameReadyToStartHandlers.Remove(value);
    }

    public static event GameEvent? GameDemoStart
    {
        add => gameDemoStartHandlers.Add(value);
        remove => gameDemoStartHandlers.Remove(value);
    }

    public static event GameEvent? GameRestart
    {
        add => gameRestartHandlers.Add(value);
        remove => gameRestartHandlers.Remove(value);
    }

    public static event GameEvent? BoardCreated
    {
        add => boardCreatedHandlers.Add(value);
        remove => boardCreatedHandlers.Remove(value);
    }

    public static event GameEvent? GameStartingUp
    {
        add => gameStartingUpHandlers.Add(value);
        remove => gameStartingUpHandlers.Remove(value);
    }

    public static event GameEvent? GameOverWin
    {
        add => gameOverWinHandlers.Add(value);
        remove => gameOverWinHandlers.Remove(value);
    }

    public static event GameEvent? GameInitialize
    {
        add => gameInitializeHandlers.Add(value);
        remove => gameInitializeHandlers.Remove(value);
    }

    public static event GameEvent? GamePause
    {
        add => gamePauseHandlers.Add(value);
        remove => gamePauseHandlers.Remove(value);
    }

    public static event GameEvent? GameUnpause
    {
        add => gameUnpauseHandlers.Add(value);
        remove => gameUnpauseHandlers.Remove(value);
    }

    public static event GameEvent? HomeButtonClick
    {
        add => homeButtonClickHandlers.Add(value);
        remove => homeButtonClickHandlers.Remove(value);
    }

    public static event GameEvent? BackButtonClick
    {
        add => backButtonClickHandlers.Add(value);
        remove => backButtonClickHandlers.Remove(value);
    }

    public static event GameMessage? GameMessageHandler
    {
        add => gameMessageHandlers.Add(value);
        remove => gameMessageHandlers.Remove(value);
    }

    public static event MonoStartedEvent? MonoStarted
    {
        add => monoStartedHandlers.Add(value);
        remove => monoStartedHandlers.Remove(value);
    }

    /// <summary>
    /// May be raised more than once: any start that finds the wait list empty afterwards raises it,
    /// so its handlers must cope with repeated calls.
    /// </summary>
    public static event MonoStartedEvent? MonoAllObjectWaitingHadBeenStarted
    {
        add => monoAllStartedHandlers.Add(value);
        remove => monoAllStartedHandlers.Remove(value);
    }

    public static event GameEventShowPopup? ShowPopupHandler
    {
        add => showPopupHandlers.Add(value);
        remove => showPopupHandlers.Remove(value);
    }

    /// <summary>
    /// GameController.Play calls this after resetting score, lives and level number but before
    /// PrepareLevel, so handlers see the new numbers while currentLevelTargets may still be the
    /// previous game's.
    /// </summary>
    public static void TriggerGameStart()
    {
        // Set before the raise, so that a handler reading the state or the start time already gets
        // the values of the new game.
        state = GameStatePlaying;
        timeWhenGameActionStarted = GameTimeNow();
        gameStartHandlers.Raise(false, CallPlain, "GameEventManager::TriggerGameStart");
    }

    /// <summary>
    /// GameController.GameOver raises this before StopGame, so the controller's own state is still
    /// Playing while the handlers run, although the text state here already says lost. The start
    /// time is left alone.
    /// </summary>
    public static void TriggerGameOverLost()
    {
        state = GameStateGameOverLost;
        gameOverLostHandlers.Raise(false, CallPlain, "GameEventManager::TriggerGameOverLost");
    }

    public static void TriggerGameReadyToStart()
    {
        state = GameStateReadyToStart;
        timeWhenGameActionStarted = GameTimeNow();
        gameReadyToStartHandlers.Raise(false, CallPlain, "GameEventManager::TriggerGameReadyToStart");
    }

    /// <summary>
    /// Sets the same state text as a real start; only the event that arrives tells a handler that
    /// it is a demo.
    /// </summary>
    public static void TriggerGameDemoStart()
    {
        state = GameStatePlaying;
        timeWhenGameActionStarted = GameTimeNow();
        gameDemoStartHandlers.Raise(false, CallPlain, "GameEventManager::TriggerGameDemoStart");
    }

    /// <summary>
    /// Separate from GameController.Restart, which reloads the scene and does not call this
    /// trigger.
    /// </summary>
    public static void TriggerGameRestart()
    {
        state = GameStatePlaying;
        timeWhenGameActionStarted = GameTimeNow();
        gameRestartHandlers.Raise(false, CallPlain, "GameEventManager::TriggerGameRestart");
    }

    public static void TriggerBoardCreated()
    {
        boardCreatedHandlers.Raise(false, CallPlain, "GameEventManager::TriggerBoardCreated");
    }

    public static void TriggerGameOverWin()
    {
        state = GameStateGameOverWin;
        gameOverWinHandlers.Raise(false, CallPlain, "GameEventManager::TriggerGameOverWin");
    }

    /// <summary>
    /// Changes no bus state, as with the board, pause and button triggers; the state text stays
    /// what it was.
    /// </summary>
    public static void TriggerGameInitialize()
    {
        gameInitializeHandlers.Raise(false, CallPlain, "GameEventManager::TriggerGameInitialize");
    }

    /// <summary>
    /// The state text is not changed, so a game paused during play still reads GameStatePlaying,
    /// and unpausing has no earlier value to restore.
    /// </summary>
    public static void TriggerGamePause()
    {
        gamePauseHandlers.Raise(false, CallPlain, "GameEventManager::TriggerGamePause");
    }

    public static void TriggerGameUnpause()
    {
        gameUnpauseHandlers.Raise(false, CallPlain, "GameEventManager::TriggerGameUnpause");
    }

    public static void TriggerHomeButtonClick()
    {
        homeButtonClickHandlers.Raise(false, CallPlain, "GameEventManager::TriggerHomeButtonClick");
    }

    public static void TriggerBackButtonClick()
    {
        backButtonClickHandlers.Raise(false, CallPlain, "GameEventManager::TriggerBackButtonClick");
    }

    public static void TriggerGameMessage(string message) => gameMessageHandlers.Raise(message, CallMessage, "GameEventManager::TriggerGameMessage");

    public static void TriggerShowPopup(string message, AudioClip? sound) => showPopupHandlers.Raise((message, sound), CallPopup, "GameEventManager::TriggerShowPopup");

    /// <summary>Adds an object whose start is awaited; the same object may be awaited more than once.</summary>
    public static void AddMonoObjectStartedToWaitFor(GameObject obj)
    {
        monoStartedEventObjectsToWaitFor ??= new List<GameObject>();
        // Duplicates count separately: an object added twice must report its start twice before
        // the list can become empty.
        monoStartedEventObjectsToWaitFor.Add(obj);
    }

    /// <summary>
    /// Tells the <see cref="MonoStarted"/> handlers that the object started, takes one entry of it off the wait
    /// list and, when that leaves the list empty, tells the <see cref="MonoAllObjectWaitingHadBeenStarted"/> handlers.
    /// </summary>
    public static void TriggerMonoStartedEvent(GameObject obj)
    {
        monoStartedHandlers.Raise(obj, CallMono, "GameEventManager::TriggerMonoStartedEvent");
        // Read after the handlers have run, so objects they add to the wait list are still
        // counted. Null means that nothing has been awaited since the start or the last reset, and
        // then the all-started event is not raised.
        var waiting = monoStartedEventObjectsToWaitFor;
        if (waiting is null) return;
        for (int i = 0; i < waiting.Count; i++)
        {
            // Compares identity, whatever equality GameObject may define. An object that is not on
            // the list removes nothing.
            if (!ReferenceEquals(waiting[i], obj)) continue;
            waiting.RemoveAt(i);
            // One start takes off one entry, and leaving here also avoids walking on over shifted
            // indexes. With A, A, B waiting, a start of A leaves A, B; B then leaves A, and the
            // second A empties the list.
            break;
        }

        if (waiting.Count == 0) monoAllStartedHandlers.Raise(null, CallMono, "GameEventManager::TriggerMonoStartedEvent");
    }

    /// <summary>Logs the handlers registered for <see cref="GameInitialize"/>.</summary>
    public static void ListDelegates()
    {
        var handlers = gameInitializeHandlers;
        Log.Info("GameEventManager::ListDelegates GameInitialize handlers=" + handlers.Count + " [" + handlers.DescribeAll() + "]");
    }

    /// <summary>Empties the game-flow lists and clears the dialog flag; the other lists and the hunt bus stay.</summary>
    public static void RemoveAllDelegates()
    {
        // Subscribers to these lists must subscribe again afterwards. The state text, the times
        // and the wait list are kept, so later starts still count down and can reach the
        // all-started handlers, which are not removed here.
        gameUnpauseHandlers.Clear();
        gamePauseHandlers.Clear();
        gameInitializeHandlers.Clear();
        gameOverWinHandlers.Clear();
        gameOverLostHandlers.Clear();
        gameStartHandlers.Clear();
        monoStartedHandlers.Clear();
        dialogIsVisible = false;
    }

    /// <summary>Start-of-run state of the whole bus, for tests that share the process.</summary>
    internal static void ResetForTests()
    {

        gameStartHandlers.Clear();
        gameOverLostHandlers.Clear();
        gameReadyToStartHandlers.Clear();
        gameDemoStartHandlers.Clear();
        gameRestartHandlers.Clear();
        boardCreatedHandlers.Clear();
        gameStartingUpHandlers.Clear();
        gameOverWinHandlers.Clear();
        gameInitializeHandlers.Clear();
        gamePauseHandlers.Clear();
        gameUnpauseHandlers.Clear();
        homeButtonClickHandlers.Clear();
        backButtonClickHandlers.Clear();
        gameMessageHandlers.Clear();
        monoStartedHandlers.Clear();
        monoAllStartedHandlers.Clear();
        showPopupHandlers.Clear();
        dialogIsVisible = false;
        timeSinceLastClick = 0f;
        timeWhenGameActionStarted = 0f;
        state = GameStateGenerating;
        // Null rather than an emptied list: with an empty one, the next start would raise the
        // all-started event although nothing was awaited.
        monoStartedEventObjectsToWaitFor = null;
    }

    /// <summary>Handler count of one game-bus list, by event name; -1 for an unknown name.</summary>
    internal static int HandlerCount(string eventName) => eventName switch
    {

        nameof(GameStart) => gameStartHandlers.Count,
        nameof(GameOverLost) => gameOverLostHandlers.Count,
        nameof(GameReadyToStart) => gameReadyToStartHandlers.Count,
        nameof(GameDemoStart) => gameDemoStartHandlers.Count,
        nameof(GameRestart) => gameRestartHandlers.Count,
        nameof(BoardCreated) => boardCreatedHandlers.Count,
        nameof(GameStartingUp) => gameStartingUpHandlers.Count,
        nameof(GameOverWin) => gameOverWinHandlers.Count,
        nameof(GameInitialize) => gameInitializeHandlers.Count,
        nameof(GamePause) => gamePauseHandlers.Count,
        nameof(GameUnpause) => gameUnpauseHandlers.Count,
        nameof(HomeButtonClick) => homeButtonClickHandlers.Count,
        nameof(BackButtonClick) => backButtonClickHandlers.Count,
        nameof(GameMessageHandler) => gameMessageHandlers.Count,
        nameof(MonoStarted) => monoStartedHandlers.Count,
        nameof(MonoAllObjectWaitingHadBeenStarted) => monoAllStartedHandlers.Count,
        nameof(ShowPopupHandler) => showPopupHandlers.Count,
        _ => -1,
    };

    /// <summary>
    /// Without a running world the time reads 0, so the triggers can also be used before a world
    /// exists, as in tests.
    /// </summary>
    private static float GameTimeNow() => World.Current?.Time.Time ?? 0f;
}

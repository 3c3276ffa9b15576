/*
 * Exercises the static event managers GameEventManager and SkyfowlGameEventManager: which handlers
 * a trigger calls, in what order, with which argument and game state, and what happens when a
 * handler throws, edits the list or belongs to a destroyed object. Handler lists and state are
 * static and outlive a test, so the class sits in a named xUnit collection, whose classes don't
 * run in parallel with one another. The table-driven tests name events by string, and Subscribe
 * and Trigger map each string to the real event.
 */
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Core;

[Collection("Game statics")]
public class EventBusTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each theory row also starts from
    /// reset statics.
    /// </summary>
    public EventBusTests() => GameStatics.Reset();

    /// <summary>
    /// Collects calls from several handlers in one list, so their order can be checked. Two
    /// delegates made from j.A are equal because they share target and method, and that equality is
    /// what lets -= find an entry.
    /// </summary>
    private sealed class Journal
    {
        public readonly List<string> Lines = new();

        public void A(object sender) => Lines.Add("A:" + sender);

        public void B(object sender) => Lines.Add("B:" + sender);

        public void C(object sender) => Lines.Add("C:" + sender);
    }

    /// <summary>
    /// A handler that lives on an engine component, so its object can be destroyed while it is
    /// still subscribed.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public int Calls;

        public void OnHit(object sender) => Calls++;

        public void Init() => Calls++;
    }

    /// <summary>
    /// AllGameEvents reads this table too, so a new row also needs a case in Subscribe and in
    /// Trigger; both throw on a name they don't know.
    /// </summary>
    public static TheoryData<string, string, bool> GameTriggers => new()
    {
        // event, state the handlers see, whether the start time is stamped
        { "GameStart", GameEventManager.GameStatePlaying, true },
        { "GameOverLost", GameEventManager.GameStateGameOverLost, false },
        { "GameReadyToStart", GameEventManager.GameStateReadyToStart, true },
        { "GameDemoStart", GameEventManager.GameStatePlaying, true },
        { "GameRestart", GameEventManager.GameStatePlaying, true },
        { "GameOverWin", GameEventManager.GameStateGameOverWin, false },
        { "BoardCreated", GameEventManager.GameStateGenerating, false },
        { "GameInitialize", GameEventManager.GameStateGenerating, false },
        { "GamePause", GameEventManager.GameStateGenerating, false },
        { "GameUnpause", GameEventManager.GameStateGenerating, false },
        { "HomeButtonClick", GameEventManager.GameStateGenerating, false },
        { "BackButtonClick", GameEventManager.GameStateGenerating, false },
    };

    [Theory]
    [MemberData(nameof(GameTriggers))]
    public void Each_game_trigger_sets_its_state_before_calling_only_its_own_handlers(string eventName, string expectedState, bool stampsTime)
    {
        using var host = new HeadlessHost();
        // Moves the world clock on from its start, so a stamp of the current time can't be
        // mistaken for a plain zero.
        host.Step(15);
        // A value the running clock doesn't give: finding it unchanged afterwards shows that the
        // trigger wrote no stamp.
        GameEventManager.timeWhenGameActionStarted = -1f;
        var seen = new List<string>();
        // Puts one handler on each event and reads the state inside the handler, at the moment of
        // the call. A single entry such as "GameStart@" plus the state then proves both that no
        // other event fired and that the state was set beforehand.
        foreach (var (name, _, _) in AllGameEvents()) Subscribe(name, () => seen.Add(name + "@" + GameEventManager.state));

        Trigger(eventName);

        Assert.Equal([eventName + "@" + expectedState], seen);
        Assert.Equal(expectedState, GameEventManager.state);
        // Exact float equality holds because the clock isn't stepped between the trigger and this
        // check.
        Assert.Equal(stampsTime ? host.World.Time.Time : -1f, GameEventManager.timeWhenGameActionStarted);
    }

    [Fact]
    public void Handlers_run_in_order_added_and_unsubscribe_removes_the_last_equal_one()
    {
        var j = new Journal();
        SkyfowlGameEventManager.TargetHitHandler += j.A;
        SkyfowlGameEventManager.TargetHitHandler += j.B;
        SkyfowlGameEventManager.TargetHitHandler += j.A;
        SkyfowlGameEventManager.TriggerTargetHit("1");

        // The list is A, B, A here. Removal takes the later A, leaving A, B; had the first gone,
        // round 2 would log B before A.
        SkyfowlGameEventManager.TargetHitHandler -= j.A;
        SkyfowlGameEventManager.TargetHitHandler -= j.C; // never added: no effect
        SkyfowlGameEventManager.TriggerTargetHit("2");

        // The unsubscribe-then-subscribe pattern keeps one registration.
        SkyfowlGameEventManager.TargetHitHandler -= j.B;
        // Adding B again puts it at the end, where it already stood, so round 3 runs A and then B
        // once.
        SkyfowlGameEventManager.TargetHitHandler += j.B;
        SkyfowlGameEventManager.TriggerTargetHit("3");

        Assert.Equal(["A:1", "B:1", "A:1", "A:2", "B:2", "A:3", "B:3"], j.Lines);
    }

    [Fact]
    public void A_trigger_walks_the_list_as_it_stood_when_it_began()
    {
        var j = new Journal();
        // Declared and set to null first because the lambda names its own variable, which C#
        // accepts only once it has a value.
        SkyfowlGameEventManager.SkyfowlGameEvent? selfRemoving = null;
        selfRemoving = sender =>
        {
            j.Lines.Add("self:" + sender);
            SkyfowlGameEventManager.TargetAttackingHandler -= selfRemoving;
            SkyfowlGameEventManager.TargetAttackingHandler -= j.B;
            SkyfowlGameEventManager.TargetAttackingHandler += j.C;
        };
        SkyfowlGameEventManager.TargetAttackingHandler += selfRemoving;
        SkyfowlGameEventManager.TargetAttackingHandler += j.B;

        // During this call the first handler removes itself and B and adds C. B is still called
        // and C is not, since the walk uses the list as it was; the second trigger finds C alone.
        SkyfowlGameEventManager.TriggerTargetAttacking("1");
        SkyfowlGameEventManager.TriggerTargetAttacking("2");

        Assert.Equal(["self:1", "B:1", "C:2"], j.Lines);
    }

    [Fact]
    public void A_failing_handler_ends_that_trigger_with_a_logged_error_and_stays_registered()
    {
        using var host = new HeadlessHost();
        // Tells the host in advance that the triggers below will log errors.
        host.ExpectError("a handler failed");
        var j = new Journal();
        SkyfowlGameEventManager.TargetEscapedHandler += j.A;
        // Stands between A and B, so B's absence from the journal shows that the walk ended at the
        // exception.
        SkyfowlGameEventManager.TargetEscapedHandler += _ => throw new InvalidOperationException("boom");
        SkyfowlGameEventManager.TargetEscapedHandler += j.B;

        // Returns normally: the handler's exception ends up in the log and doesn't reach the
        // caller, so the second trigger can run.
        SkyfowlGameEventManager.TriggerTargetEscaped("1");
        SkyfowlGameEventManager.TriggerTargetEscaped("2");

        Assert.Equal(["A:1", "A:2"], j.Lines);
        Assert.Equal(2, host.LogCapture.Errors.Count);
        Assert.StartsWith("SkyfowlGameEventManager::TriggerTargetEscaped stopped", host.LogCapture.Errors[0].Message);
        // The thrower counts among the three, and the second error in the log comes from its being
        // called again.
        Assert.Equal(3, SkyfowlGameEventManager.HandlerCount("TargetEscapedHandler"));
    }

    [Fact]
    public void Handlers_of_destroyed_objects_are_never_called_and_are_dropped()
    {
        using var host = new HeadlessHost();
        var gone = host.World.CreateObject("Gone").AddComponent<Listener>();
        var kept = host.World.CreateObject("Kept").AddComponent<Listener>();
        SkyfowlGameEventManager.InnocentTargetHitHandler += gone.OnHit;
        SkyfowlGameEventManager.InnocentTargetHitHandler += kept.OnHit;
        // Adds 100 where OnHit adds 1, so the total tells which handler ran. The lambda uses gone,
        // but the delegate's target is the closure.
        GameEventManager.GamePause += () => gone.Calls += 100;

        host.World.Destroy(gone.GameObject);
        // The step lets the destruction go through before the trigger walks the list.
        host.Step();
        SkyfowlGameEventManager.TriggerInnocentTargetHit("crane");

        Assert.Equal(0, gone.Calls);
        Assert.Equal(1, kept.Calls);
        // Two handlers were subscribed, so a count of 1 shows that the destroyed object's entry
        // was removed and not just passed over.
        Assert.Equal(1, SkyfowlGameEventManager.HandlerCount("InnocentTargetHitHandler"));
        // A closure is not an engine object: it is the owner's to remove.
        GameEventManager.TriggerGamePause();
        Assert.Equal(100, gone.Calls);
    }

    [Fact]
    public void Triggers_hand_their_arguments_to_the_handlers()
    {
        var seen = new List<string>();
        // The argument arrives as an object, and this cast succeeds only on a boxed int, so it
        // checks the type as well as the value.
        SkyfowlGameEventManager.AddScoreHandler += s => seen.Add("score " + (int)s);
        SkyfowlGameEventManager.CameraTransitionCompletedHandler += s => seen.Add("camera " + s);
        GameEventManager.GameMessageHandler += m => seen.Add("message " + m);
        // A popup may come without a clip, so handlers have to expect null here.
        GameEventManager.ShowPopupHandler += (m, clip) => seen.Add("popup " + m + " " + (clip is null ? "silent" : clip.Name));

        SkyfowlGameEventManager.TriggerAddScore(25);
        SkyfowlGameEventManager.TriggerCameraTransitionCompleted("cam");
        GameEventManager.TriggerGameMessage("hello");
        GameEventManager.TriggerShowPopup("LEVEL UP", null);
        GameEventManager.TriggerShowPopup("TAP", AudioClip.Silent("chime", 1f));

        Assert.Equal(["score 25", "camera cam", "message hello", "popup LEVEL UP silent", "popup TAP chime"], seen);
    }

    [Fact]
    public void TriggerAddScore_without_listeners_does_not_box()
    {
        // A first call outside the measurement, so one-time allocations such as those of static
        // setup don't count.
        SkyfowlGameEventManager.TriggerAddScore(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Boxing an int allocates on the heap, so a box made on even one of these calls would move
        // the thread's counter.
        for (int i = 0; i < 1000; i++) SkyfowlGameEventManager.TriggerAddScore(i);

        // Both arguments are evaluated before Assert.Equal runs, so the assertion's own
        // allocations stay out of the figure.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void The_wait_list_raises_all_started_once_the_last_awaited_object_starts()
    {
        using var host = new HeadlessHost();
        var first = host.World.CreateObject("First");
        var second = host.World.CreateObject("Second");
        var stranger = host.World.CreateObject("Stranger");
        var seen = new List<string>();
        GameEventManager.MonoStarted += o => seen.Add("started " + o?.Name);
        // The signal that all have started carries no object, so the expected text is "all null".
        GameEventManager.MonoAllObjectWaitingHadBeenStarted += o => seen.Add("all " + (o is null ? "null" : o.Name));

        // Before any wait list exists only the started signal goes out.
        GameEventManager.TriggerMonoStartedEvent(stranger);
        GameEventManager.AddMonoObjectStartedToWaitFor(first);
        GameEventManager.AddMonoObjectStartedToWaitFor(second);
        // A repeated object is waited for twice. The list is First, Second, Second; the next two
        // signals leave one Second, the stranger changes nothing, and only the second signal from
        // Second empties the list and raises the event.
        GameEventManager.AddMonoObjectStartedToWaitFor(second);
        GameEventManager.TriggerMonoStartedEvent(second);
        GameEventManager.TriggerMonoStartedEvent(first);
        GameEventManager.TriggerMonoStartedEvent(stranger);
        GameEventManager.TriggerMonoStartedEvent(second);
        // An empty list reports everyone started again.
        GameEventManager.TriggerMonoStartedEvent(stranger);

        Assert.Equal(
            ["started Stranger", "started Second", "started First", "started Stranger", "started Second", "all null", "started Stranger", "all null"],
            seen);
    }

    [Fact]
    public void RemoveAllDelegates_clears_the_game_flow_lists_and_the_dialog_flag_only()
    {
        using var host = new HeadlessHost();
        // One handler per event makes each count 1 beforehand, so a list that was cleared reads 0
        // and one left alone reads 1.
        foreach (var (name, _, _) in AllGameEvents()) Subscribe(name, static () => { });
        GameEventManager.GameMessageHandler += static _ => { };
        GameEventManager.MonoStarted += static _ => { };
        GameEventManager.MonoAllObjectWaitingHadBeenStarted += static _ => { };
        GameEventManager.ShowPopupHandler += static (_, _) => { };
        SkyfowlGameEventManager.TargetHitHandler += static _ => { };
        GameEventManager.dialogIsVisible = true;

        GameEventManager.RemoveAllDelegates();

        // Between them the two arrays name the thirteen game events and the four other
        // GameEventManager events subscribed above. An event that changes sides in
        // RemoveAllDelegates has to move here too.
        string[] cleared = ["GameUnpause", "GamePause", "GameInitialize", "GameOverWin", "GameOverLost", "GameStart", "MonoStarted"];
        string[] kept =
        [
            "GameReadyToStart", "GameDemoStart", "GameRestart", "BoardCreated", "GameStartingUp", "HomeButtonClick", "BackButtonClick",
            "GameMessageHandler", "MonoAllObjectWaitingHadBeenStarted", "ShowPopupHandler",
        ];
        // The name is paired with the count so that a failure says which event is wrong.
        foreach (var name in cleared) Assert.Equal((name, 0), (name, GameEventManager.HandlerCount(name)));
        foreach (var name in kept) Assert.Equal((name, 1), (name, GameEventManager.HandlerCount(name)));
        Assert.Equal(1, SkyfowlGameEventManager.HandlerCount("TargetHitHandler"));
        Assert.False(GameEventManager.dialogIsVisible);
    }

    [Fact]
    public void ListDelegates_names_the_GameInitialize_handlers()
    {
        using var host = new HeadlessHost();
        var listener = host.World.CreateObject("L").AddComponent<Listener>();
        GameEventManager.GameInitialize += listener.Init;
        // Belongs to the other manager, and so must not show up in the listing.
        SkyfowlGameEventManager.TargetHitHandler += listener.OnHit;

        GameEventManager.ListDelegates();

        // Assert.Single fails on no match or on several, and returns the one line for the checks
        // below.
        var line = Assert.Single(host.LogCapture.Messages, m => m.StartsWith("GameEventManager::ListDelegates", StringComparison.Ordinal));
        Assert.Contains("handlers=1", line);
        Assert.Contains("Listener.Init", line);
        Assert.DoesNotContain("OnHit", line);
    }

    private static IEnumerable<(string Name, string State, bool Stamps)> AllGameEvents()
    {
        foreach (var row in GameTriggers) yield return ((string)row[0], (string)row[1], (bool)row[2]);
        // Offered for subscribing only: it has no row in GameTriggers and no case in Trigger. The
        // callers ignore the state and the flag, so the values here are fillers.
        yield return ("GameStartingUp", "", false);
    }

    /// <summary>
    /// C# can't pick an event by a string, so each needs its own case. An unknown name throws,
    /// which keeps a mistyped table row from passing unnoticed.
    /// </summary>
    private static void Subscribe(string eventName, GameEventManager.GameEvent handler)
    {
        switch (eventName)
        {
            case "GameStart": GameEventManager.GameStart += handler; break;
            case "GameOverLost": GameEventManager.GameOverLost += handler; break;
            case "GameReadyToStart": GameEventManager.GameReadyToStart += handler; break;
            case "GameDemoStart": GameEventManager.GameDemoStart += handler; break;
            case "GameRestart": GameEventManager.GameRestart += handler; break;
            case "BoardCreated": GameEventManager.BoardCreated += handler; break;
            case "GameStartingUp": GameEventManager.GameStartingUp += handler; break;
            case "GameOverWin": GameEventManager.GameOverWin += handler; break;
            case "GameInitialize": GameEventManager.GameInitialize += handler; break;
            case "GamePause": GameEventManager.GamePause += handler; break;
            case "GameUnpause": GameEventManager.GameUnpause += handler; break;
            case "HomeButtonClick": GameEventManager.HomeButtonClick += handler; break;
            case "BackButtonClick": GameEventManager.BackButtonClick += handler; break;
            default: throw new ArgumentException(eventName);
        }
    }

    /// <summary>
    /// The counterpart of Subscribe for raising events; GameStartingUp has no case, so passing that
    /// name throws ArgumentException.
    /// </summary>
    private static void Trigger(string eventName)
    {
        switch (eventName)
        {
            case "GameStart": GameEventManager.TriggerGameStart(); break;
            case "GameOverLost": GameEventManager.TriggerGameOverLost(); break;
            case "GameReadyToStart": GameEventManager.TriggerGameReadyToStart(); break;
            case "GameDemoStart": GameEventManager.TriggerGameDemoStart(); break;
            case "GameRestart": GameEventManager.TriggerGameRestart(); break;
            case "BoardCreated": GameEventManager.TriggerBoardCreated(); break;
            case "GameOverWin": GameEventManager.TriggerGameOverWin(); break;
            case "GameInitialize": GameEventManager.TriggerGameInitialize(); break;
            case "GamePause": GameEventManager.TriggerGamePause(); break;
            case "GameUnpause": GameEventManager.TriggerGameUnpause(); break;
            case "HomeButtonClick": GameEventManager.TriggerHomeButtonClick(); break;
            case "BackButtonClick": GameEventManager.TriggerBackButtonClick(); break;
            default: throw new ArgumentException(eventName);
        }
    }
}

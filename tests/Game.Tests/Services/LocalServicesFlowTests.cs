/*
 * Plays the local game services through the real title scene: signing in, submitting scores,
 * counting birds, unlocking achievements and opening the store. Requests go to a worker thread and
 * their answers come back during frames on the main thread, so a test must let the worker drain
 * and then step the host before it looks at a result. ServicesTitle.Settle does both. The last two
 * tests build the host themselves, because the store they start with is locked or corrupt and
 * ServicesTitle expects a working proxy. They also reset the game's statics before and after.
 */
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.Title;
using Skyfowl.Services;

namespace Skyfowl.Game.Tests.Services;

[Collection("Game statics")]
public sealed class LocalServicesFlowTests
{
    /// <summary>
    /// Sends the keys one after another in the order given, so a closing Return confirms what was
    /// typed before it.
    /// </summary>
    private static void Type(HeadlessHost host, params Key[] keys)
    {
        foreach (var key in keys) host.PressKey(key);
    }

    [Fact]
    public void Scores_asks_for_a_name_signs_in_off_the_main_thread_and_opens_the_board_with_the_answer_on_the_main_thread()
    {
        using var s = new ServicesTitle();
        var (title, manager, proxy) = (s.Title, s.Manager, s.Proxy);
        // The test's own thread steps the frames, so its id stands for the main thread.
        int mainThread = Environment.CurrentManagedThreadId;
        var answeredOn = new List<int>();
        manager.OnSignInSucceededEvent += () => answeredOn.Add(Environment.CurrentManagedThreadId);
        title.Host.StepSeconds(1.5);

        // Signed out, the board shows the sign-in button; asking for the scores signs in first.
        Assert.True(title.World.Find(GameServicesManager.LoginButtonName)!.ActiveSelf);
        // The player is signed out, so this one call has to lead through the name dialog and the
        // sign-in to the board, with no second click.
        title.World.FindObjectOfType<Skyfowl.Screens.SkyfowlTitleScreenController>()!.OnLeaderboardButtonClicked();
        s.Settle();
        Assert.True(proxy.nameDialog!.IsOpen);
        Type(title.Host, Key.A, Key.N, Key.N, Key.Return);
        s.Settle();
        Assert.True(proxy.leaderboardPanel!.IsOpen);

        // Comparing the whole list checks two things: the event was raised exactly once, and on
        // the thread that runs the frames.
        Assert.Equal([mainThread], answeredOn);
        Assert.NotEqual(mainThread, proxy.Worker!.ThreadId);
        Assert.Equal("ANN", proxy.PlayerName);
        Assert.True(title.World.Find(GameServicesManager.LeaderboardButtonName)!.ActiveSelf);
        // Remembered in the preferences. The corrupt store test sets the same key to act as a
        // returning player.
        Assert.Equal(1, title.World.Preferences.GetInt(GameServicesManager.HasSignedInKey));

        // The panel takes presses: PLAY beneath it does not start a game.
        title.Click(TitleScene.PlayButtonName);
        title.Host.StepSeconds(0.5);
        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);

        // The back key closes the panel and does not also ask to quit.
        title.Host.PressKey(Key.Escape);
        title.Host.StepSeconds(0.6);
        Assert.False(proxy.leaderboardPanel!.IsOpen);
        // Escape must be used up by the panel. If it also reached the title, a quit dialog would
        // be counted here.
        Assert.Equal(0, UIEventsVisible());
        Assert.Equal(0, Skyfowl.Screens.UIEvents.instance!.quitButtonClickCount);
    }

    [Fact]
    public void Cancelling_the_name_dialog_brings_the_sign_in_button_back_without_the_cannot_sign_in_message()
    {
        using var s = new ServicesTitle();
        var (title, manager, proxy) = (s.Title, s.Manager, s.Proxy);
        int failures = 0;
        // Counts failures separately, because cancelling is not a failed sign-in and must not
        // raise this event.
        manager.OnSignInFailedEvent += () => failures++;
        title.Host.StepSeconds(1);
        title.Click(GameServicesManager.LoginButtonName);
        title.Host.StepSeconds(0.5);
        s.Settle();
        Assert.True(proxy.nameDialog!.IsOpen);
        // Accepts a button that is missing from the world as well as one that is there but
        // inactive.
        Assert.False(title.World.Find(GameServicesManager.LoginButtonName)?.ActiveSelf ?? false);

        title.Host.PressKey(Key.Escape);
        s.Settle();
        Assert.False(proxy.nameDialog.IsOpen);
        Assert.Equal((false, 0), (manager.IsSignedIn(), failures));
        Assert.True(title.World.Find(GameServicesManager.LoginButtonName)!.ActiveSelf);
        Assert.False(title.World.Find(Skyfowl.Screens.TitleScreenController.CantLoginDialogName)?.ActiveSelf ?? false);
        Assert.Equal(0, Skyfowl.Screens.UIEvents.instance!.quitButtonClickCount);
    }

    [Fact]
    public void A_lost_game_submits_the_best_score_records_the_game_and_unlocks_the_score_achievements()
    {
        using var s = new ServicesTitle();
        var (title, manager, proxy) = (s.Title, s.Manager, s.Proxy);
        s.SignIn("Ann");
        // The stored best of 70 is higher than the 25 scored below, so the board and the history
        // must show different numbers.
        LevelManager.SaveIfBestScore(1, 70);

        title.StartGame();
        title.Controller.AddScore(25);
        title.Controller.GameOver();
        // The game over only queues work. Draining finishes the writes, and the two frames then
        // deliver what came back.
        Assert.True(proxy.Worker!.Drain(TimeSpan.FromSeconds(5)));
        title.Host.Step(2);

        BoardView? board = null;
        IReadOnlyList<(long Score, DateTime At)>? history = null;
        IReadOnlyDictionary<string, DateTime>? won = null;
        proxy.LoadBoard(GameSettings.ServicesLeaderboardId, today: false, v => board = v);
        proxy.LoadHistory(GameSettings.ServicesLeaderboardId, h => history = h);
        proxy.LoadAchievements(a => won = a);
        s.Settle();
        // The callbacks fill these variables during Settle. Checking them first gives a clear
        // failure if an answer never arrived.
        Assert.True(board is not null && history is not null && won is not null);
        // The board carries the best score, 70, while the history below holds the game just
        // played, 25.
        Assert.Equal(("Ann", 70L, 1), (board!.Entries[0].Player, board.Entries[0].Score, board.Player!.Value.Rank));
        Assert.Equal([25L], history!.Select(h => h.Score));
        // Sorted because a dictionary promises no order. The expected ids must therefore be listed
        // in sorted order too.
        Assert.Equal([GameServiceIds.ScoreAchievementId(0), GameServiceIds.ScoreAchievementId(1)], won!.Keys.Order());
    }

    [Fact]
    public void Birds_shot_in_play_are_counted_and_the_five_hundredth_wins_the_first_bird_achievement_with_a_popup()
    {
        using var s = new ServicesTitle();
        var (title, manager, proxy) = (s.Title, s.Manager, s.Proxy);
        s.SignIn("Ann");
        // Two short of 500: the first bird makes 499 and must win nothing, the second makes 500.
        title.World.Preferences.SetInt(HuntServicesReporter.BirdsShotKey, 498);

        title.StartGame();
        title.ClearField();
        var duck = title.Place<Skyfowl.Hunt.TargetBird>("duck", new System.Numerics.Vector3(4f, 2f, 0f));
        duck.HandleHit();
        // The hit's points float up over the bird.
        var number = Assert.Single(title.World.FindObjectsOfType<Skyfowl.Popups.ScorePopupItem>());
        Assert.Equal(duck.scoreValue.ToString(System.Globalization.CultureInfo.InvariantCulture), number.myTextMesh!.Text);
        // The bird was placed at height 2, so the number has to be above that.
        Assert.True(number.Transform.Position.Y > 2f);
        s.Settle();
        Assert.Equal(499, title.World.Preferences.GetInt(HuntServicesReporter.BirdsShotKey));
        IReadOnlyDictionary<string, DateTime>? won = null;
        proxy.LoadAchievements(a => won = a);
        s.Settle();
        Assert.Empty(won!);

        title.Place<Skyfowl.Hunt.TargetBird>("duck", new System.Numerics.Vector3(6f, 2f, 0f)).HandleHit();
        s.Settle();
        // The same variable is filled again. It held an empty set until now, so the achievement
        // can only come from this second answer.
        proxy.LoadAchievements(a => won = a);
        s.Settle();
        Assert.Equal([GameServiceIds.DuckAchievementId(0)], won!.Keys);
        var popup = title.World.Find("AchievementPopup");
        Assert.NotNull(popup);
        Assert.Equal("ACHIEVEMENT: 500 BIRDS", popup.GetComponentInChildren<UIText>()!.Text);
    }

    [Fact]
    public void A_gamepad_spells_a_name_and_signs_in_with_its_first_button()
    {
        using var s = new ServicesTitle();
        var (title, manager, proxy) = (s.Title, s.Manager, s.Proxy);
        manager.OnLoginButtonClicked();
        s.Settle();
        var dialog = proxy.nameDialog!;
        Assert.True(dialog.IsOpen);
        var pad = title.Host.Platform;

        // One push is one frame of deflection, then the stick is centred for 0.3 s so that the
        // next push counts as a new move and not as a held one.
        void Stick(float h, float v)
        {
            pad.Horizontal = h;
            pad.Vertical = v;
            title.Host.Step();
            pad.Horizontal = pad.Vertical = 0f;
            title.Host.StepSeconds(0.3);
        }

        Stick(0f, 1f);  // A
        Stick(0f, 1f);  // B
        Stick(1f, 0f);  // BA
        Stick(0f, -1f); // down from A wraps round to the alphabet's last sign, the space
        Assert.Equal("B ", dialog.TypedName);
        // Button 2 takes away the last sign, here the space, which turns "B " into "B".
        pad.JoystickButtonDown(2);
        title.Host.Step();
        pad.JoystickButtonUp(2);
        title.Host.Step();
        Assert.Equal("B", dialog.TypedName);
        // Button 0 confirms the name, as Return does on the keyboard.
        pad.JoystickButtonDown(0);
        title.Host.Step();
        pad.JoystickButtonUp(0);
        s.Settle();
        Assert.Equal(("B", true), (proxy.PlayerName, manager.IsSignedIn()));
    }

    /// <summary>
    /// The store opens on the services' worker. While another copy of the game holds the file, the title is
    /// built and runs its frames without waiting for it, as a menu without game services; once the file is
    /// free the services come, and their buttons with them.
    /// </summary>
    [Fact]
    public void The_title_runs_while_the_store_is_still_opening_and_shows_the_services_once_it_is_open()
    {
        using var folder = new TempFolder();
        string path = folder.File(ServicesDatabase.FileName);
        // Creates a complete store and closes it again, so that the table used by the INSERT below
        // exists.
        using (var first = ServicesDatabase.Open(path)!) first.PlayerId("Ann");
        // Without pooling, disposing the connection really closes the file and so gives up its
        // lock.
        var holder = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=False");
        holder.Open();
        using (var cmd = holder.CreateCommand())
        {
            // The transaction is never committed. It keeps the file locked until the connection is
            // disposed, and the inserted row is then rolled back.
            cmd.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO meta(key, value) VALUES ('held', '1');";
            cmd.ExecuteNonQuery();
        }

        GameStatics.Reset();
        // Set after the reset and before the host is built, since the title scene takes its store
        // folder from this static.
        ServicesScene.StoreFolder = () => folder.Path;
        try
        {
            using var host = TitleFixture.NewHost(TitleScene.Name);
            host.Step(10);
            var manager = GameServicesManager.GetInstance()!;
            Assert.NotNull(host.World.Find(TitleScene.PlayButtonName));
            // The manager exists but must not offer its services yet. The play button above shows
            // that the title did not wait for them.
            Assert.False(manager.IsAvailable());
            Assert.Null(host.World.Find("ButtonsSetWithLeaderboard"));

            holder.Dispose();
            // The proxy is already there while the store is opening. With the lock gone, its
            // worker can finish the open within the ten seconds.
            Assert.True(((LocalGameServices)manager.gameServiceProxy!).Worker!.Drain(TimeSpan.FromSeconds(10)));
            host.Step(2);
            Assert.True(manager.IsAvailable());
            Assert.NotNull(host.World.Find(GameServicesManager.LoginButtonName));
            // A store that is merely slow to open must not be reported as a problem.
            Assert.DoesNotContain(host.LogCapture.Messages, m => m.StartsWith("GameServices:", StringComparison.Ordinal));
        }
        finally
        {
            // Also disposed here in case an assertion failed while the lock was still held. A
            // second Dispose does nothing, and the folder cannot be deleted reliably while the
            // file is open.
            holder.Dispose();
            GameStatics.Reset();
        }
    }

    /// <summary>
    /// A corrupt store found on the worker: one log line, the file set aside, and the run goes on without game
    /// services. A returning player's automatic sign-in then asks nothing and shows no "cannot sign in".
    /// </summary>
    [Fact]
    public void A_corrupt_store_is_set_aside_with_one_line_and_a_returning_player_is_not_told_the_sign_in_failed()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(ServicesDatabase.FileName), "arrows, feathers, string");
        GameStatics.Reset();
        ServicesScene.StoreFolder = () => folder.Path;
        try
        {
            using var host = TitleFixture.NewHost(TitleScene.Name);
            // Marks the player as returning before the first frame is stepped, so the automatic
            // sign-in has a reason to run.
            host.World.Preferences.SetInt(GameServicesManager.HasSignedInKey, 1);
            host.StepSeconds(3);

            var manager = GameServicesManager.GetInstance()!;
            Assert.False(manager.IsAvailable());
            // The proxy is dropped altogether, unlike with a locked store, where it stays and
            // waits.
            Assert.Null(manager.gameServiceProxy);
            Assert.Null(host.World.Find("GameServicesCanvas"));
            Assert.Null(host.World.Find("ButtonsSetWithLeaderboard"));
            Assert.Null(host.World.Find(Skyfowl.Screens.TitleScreenController.CantLoginDialogName));
            var line = Assert.Single(host.LogCapture.Entries, e => e.Message.StartsWith("GameServices:", StringComparison.Ordinal));
            Assert.Contains("set aside", line.Message);
            Assert.Single(Directory.GetFiles(folder.Path, ServicesDatabase.FileName + ".corrupt-*"));
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    /// <summary>
    /// Counts a missing events object as no open dialog.
    /// </summary>
    private static int UIEventsVisible() => Skyfowl.Screens.UIEvents.instance?.visibleDialogCount ?? 0;
}

/*
 * Tests the SQLite store behind the local game services, mostly by calling ServicesDatabase
 * directly with fixed times, and holds the helpers that the title-scene tests use as well.
 * TempFolder gives a test its own place on disk. ServicesTitle runs the title scene over such a
 * folder and lets the worker and the frames catch up through Settle. The store tests cover
 * ranking, history, achievements and what Open does with a corrupt or locked file, where it
 * returns null and logs a single line.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Skyfowl.Engine;
using Skyfowl.Services;

namespace Skyfowl.Game.Tests.Services;

internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The Guid keeps runs apart, so a folder left behind by one never meets another.
    /// System.IO.Path is written in full because this field hides the class name.
    /// </summary>
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skyfowl-services-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// Only builds the path. The file does not exist until a test or the database creates it.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // Pooled SQLite connections keep their files open after they are disposed, which would
        // block the delete on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A file that is still in use leaves the folder behind but does not fail a test that has
        // already passed.
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The game's title scene with game services over a store of its own in a temporary folder.</summary>
internal sealed class ServicesTitle : IDisposable
{
    public readonly TempFolder Folder = new();
    public readonly Title.TitleFixture Title;

    public ServicesTitle(IEnumerable<(string Key, string Value)>? settings = null)
    {
        // The title has to be built first: it creates the manager and the proxy read on the next
        // lines. A store that cannot be used would leave no proxy, so such tests use TitleFixture
        // directly.
        Title = new Title.TitleFixture(servicesFolder: Folder.Path, settings: settings);
        Manager = GameServicesManager.GetInstance()!;
        Proxy = (LocalGameServices)Manager.gameServiceProxy!;
    }

    public GameServicesManager Manager { get; }

    public LocalGameServices Proxy { get; }

    public HeadlessHost Host => Title.Host;

    public World World => Title.World;

    /// <summary>Lets the worker finish what it was given, then the frames deliver the answers.</summary>
    public void Settle()
    {
        // One round is not always enough, because an answer delivered in a frame can hand the
        // worker new work. A sign-in that leads on to the leaderboard is such a chain.
        for (int i = 0; i < 3; i++)
        {
            // Drain reports false when the time runs out, so a stuck worker fails here and not in
            // a later, less clear assert.
            Assert.True(Proxy.Worker!.Drain(TimeSpan.FromSeconds(10)));
            Host.Step();
        }
    }

    /// <summary>
    /// Chooses the player directly, without the name dialog, for tests that are about what happens
    /// after signing in.
    /// </summary>
    public void SignIn(string name)
    {
        Proxy.ChoosePlayer(name);
        Settle();
        Assert.True(Manager.IsSignedIn());
    }

    public void Dispose()
    {
        // The title goes first, as its store keeps a file open in the folder that is deleted next.
        Title.Dispose();
        Folder.Dispose();
    }
}

[Collection("Game statics")]
public sealed class LocalStoreTests
{
    /// <summary>
    /// A fixed UTC time, so that order, ties and day limits do not depend on the clock of the
    /// machine.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void The_all_time_board_ranks_each_players_best_and_finds_the_players_own_place()
    {
        using var folder = new TempFolder();
        using var db = ServicesDatabase.Open(folder.File("s.db"))!;
        long ann = db.PlayerId("Ann"), bob = db.PlayerId("bob"), cy = db.PlayerId("Cy");
        // Spaces around a name and its case do not matter: this finds Ann again and does not add a
        // player.
        Assert.Equal(ann, db.PlayerId("  ANN "));
        db.SubmitScore(ann, "b", 30, Noon);
        // Lower than Ann's 30, so her best and its time must both stay as they were.
        db.SubmitScore(ann, "b", 10, Noon.AddMinutes(1));
        db.SubmitScore(bob, "b", 30, Noon.AddMinutes(2));
        db.SubmitScore(cy, "b", 50, Noon.AddMinutes(3));
        // Belongs to another board. If boards were mixed, Cy would show 999 in place of 50.
        db.SubmitScore(cy, "other", 999, Noon);

        var view = db.AllTime("b", 10, bob);
        Assert.Equal([("Cy", 50L), ("Ann", 30L), ("bob", 30L)], view.Entries.Select(e => (e.Player, e.Score)));
        // A tie is listed earlier score first, and shares its rank.
        Assert.Equal([1, 2, 2], view.Entries.Select(e => e.Rank));
        Assert.Equal((2, 30L), (view.Player!.Value.Rank, view.Player.Value.Score));
        Assert.Equal(0, db.MismatchedBests());
        // A player who is known but has no score on this board gets no row of their own.
        Assert.Null(db.AllTime("b", 10, db.PlayerId("New")).Player);
    }

    [Fact]
    public void Every_players_rank_matches_a_plain_count_after_many_improving_and_worse_scores()
    {
        using var folder = new TempFolder();
        using var db = ServicesDatabase.Open(folder.File("s.db"))!;
        // The fixed seed gives the same scores on every run, so a failure can be repeated.
        var random = new Random(3);
        var ids = Enumerable.Range(0, 60).Select(i => db.PlayerId("P" + i)).ToArray();
        var best = new Dictionary<long, (long Score, DateTime At)>();
        for (int i = 0; i < 600; i++)
        {
            long id = ids[random.Next(ids.Length)];
            // Only 40 different scores for 60 players, which makes ties certain once more than 40
            // of them have played.
            long score = random.Next(0, 40);
            var at = Noon.AddSeconds(i);
            db.SubmitScore(id, "b", score, at);
            // The plain model to compare with. Only a strictly higher score replaces the old one,
            // so an equal score keeps its earlier time.
            if (!best.TryGetValue(id, out var old) || score > old.Score) best[id] = (score, at);
        }

        Assert.Equal(0, db.MismatchedBests());
        foreach (var (id, mine) in best)
        {
            // A rank is one more than the number of strictly better players, so bests of 50, 30
            // and 30 rank 1, 2 and 2.
            int expected = 1 + best.Values.Count(o => o.Score > mine.Score);
            // Asks for no listed rows at all: the player's own rank must not depend on being on
            // the visible page.
            Assert.Equal(expected, db.AllTime("b", 0, id).Player!.Value.Rank);
        }
    }

    /// <summary>
    /// Tied hunters share a rank, so the player's own row is found by place, not by rank: twelve hunters on
    /// the same score, and the player the twelfth, still closes the list; the third is marked in place.
    /// </summary>
    [Theory]
    [InlineData(11, 9, "P11")]
    [InlineData(2, 2, "P9")]
    public void The_players_own_row_shows_among_tied_hunters_however_many_stand_before(int ownPlace, int markedRow, string lastRow)
    {
        using var s = new ServicesTitle();
        var panel = s.Proxy.leaderboardPanel!;
        // Twelve entries with rank 1 and 50 points differ only in name and time, so the rank
        // cannot tell the panel which row is the player's.
        var entries = Enumerable.Range(0, 12).Select(i => new BoardEntry(1, "P" + i, 50, Noon.AddMinutes(i))).ToList();
        // The list is cut to the visible rows and the own entry is passed beside it. With place 11
        // the player is not in the list, so P11 takes the last row, index 9. With place 2 the row
        // is marked where it stands and P9 stays last.
        panel.FillBoard(new BoardView("b", entries.Take(LocalGameServices.BoardRows).ToList(), entries[ownPlace], false));

        int rows = panel.rowBacks.Length;
        Assert.Equal(LocalGameServices.BoardRows, rows);
        var marked = Enumerable.Range(0, rows).Where(i => panel.rowBacks[i].Color == LeaderboardPanel.OwnRowColor);
        Assert.Equal([markedRow], marked);
        Assert.Equal("P" + ownPlace, panel.nameTexts[markedRow].Text);
        Assert.Equal(("P0", lastRow, "1."), (panel.nameTexts[0].Text, panel.nameTexts[rows - 1].Text, panel.rankTexts[rows - 1].Text));
    }

    [Fact]
    public void Today_counts_only_games_since_the_day_began_and_the_history_is_oldest_first()
    {
        using var folder = new TempFolder();
        using var db = ServicesDatabase.Open(folder.File("s.db"))!;
        long ann = db.PlayerId("Ann"), bob = db.PlayerId("Bob");
        // The day before. If it were counted, Ann would lead today's board with 90.
        db.RecordGame(ann, "b", 90, Noon.AddDays(-1));
        db.RecordGame(ann, "b", 20, Noon);
        db.RecordGame(bob, "b", 40, Noon.AddMinutes(5));
        // Noon less twelve hours is midnight, the start of the day.
        var today = db.Since("b", Noon.AddHours(-12), 10, ann);
        Assert.Equal([("Bob", 40L), ("Ann", 20L)], today.Entries.Select(e => (e.Player, e.Score)));
        Assert.Equal(2, today.Player!.Value.Rank);

        // Bob now has 61 games: the one with 40 points and these, scored 0 to 59 in order of time.
        for (int i = 0; i < 60; i++) db.RecordGame(bob, "b", i, Noon.AddMinutes(10 + i));
        var history = db.History(bob, "b", 50);
        Assert.Equal(50, history.Count);
        // The limit keeps the newest 50 games, 10 to 59, and still returns them oldest first.
        Assert.Equal(Enumerable.Range(10, 50).Select(i => (long)i), history.Select(h => h.Score));
    }

    [Fact]
    public void An_achievement_keeps_the_time_it_was_first_unlocked()
    {
        using var folder = new TempFolder();
        using var db = ServicesDatabase.Open(folder.File("s.db"))!;
        long ann = db.PlayerId("Ann");
        // The result tells whether the unlock is new. The repeat a day later returns false and
        // must not move the stored time.
        Assert.True(db.Unlock(ann, "a1", Noon));
        Assert.False(db.Unlock(ann, "a1", Noon.AddDays(1)));
        Assert.Equal(Noon, db.Achievements(ann)["a1"]);
        Assert.Empty(db.Achievements(db.PlayerId("Bob")));
    }

    [Fact]
    public void A_corrupt_database_is_set_aside_with_one_log_line_and_the_next_start_is_fresh()
    {
        using var folder = new TempFolder();
        string path = folder.File(ServicesDatabase.FileName);
        File.WriteAllText(path, "this is not a database, it is a shopping list: arrows, feathers");
        // Capturing starts before the open, since that is when the line is logged.
        using var capture = Log.Capture();
        Assert.Null(ServicesDatabase.Open(path));
        var line = Assert.Single(capture.Entries, e => e.Message.StartsWith("GameServices:", StringComparison.Ordinal));
        Assert.Contains("set aside", line.Message);
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, ServicesDatabase.FileName + ".corrupt-*"));
        // The file is moved with its content intact, so nothing in it is lost.
        Assert.StartsWith("this is not", File.ReadAllText(aside));

        // The path is free again, so the same call that returned null now creates an empty store.
        using var fresh = ServicesDatabase.Open(path);
        Assert.NotNull(fresh);
        Assert.Equal("ok", fresh.IntegrityCheck());
    }

    [Fact]
    public void A_store_held_locked_by_another_copy_of_the_game_is_left_where_it_is()
    {
        using var folder = new TempFolder();
        string path = folder.File(ServicesDatabase.FileName);
        // Makes a real store with its tables first. The lock below needs the meta table, and the
        // file must be a valid one to show that it is not taken for corrupt.
        using (var first = ServicesDatabase.Open(path)!) first.SubmitScore(first.PlayerId("Ann"), "b", 5, Noon);
        // Declared after the folder, so it is disposed before it and the file is closed by the
        // time the folder is deleted.
        using var holder = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=False");
        holder.Open();
        using (var cmd = holder.CreateCommand())
        {
            // The open exclusive transaction keeps other connections out for the rest of the test.
            cmd.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO meta(key, value) VALUES ('held', '1');";
            cmd.ExecuteNonQuery();
        }

        using var capture = Log.Capture();
        // Null as for a corrupt file, but here the file has to stay in place, because another copy
        // of the game is using it.
        Assert.Null(ServicesDatabase.Open(path));
        Assert.Contains("is locked", Assert.Single(capture.Entries, e => e.Message.StartsWith("GameServices:", StringComparison.Ordinal)).Message);
        Assert.True(File.Exists(path));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void Without_a_usable_store_the_title_runs_without_game_services()
    {
        using var folder = new TempFolder();
        // 4096 zero bytes have the size of a database page but lack the header that SQLite looks
        // for.
        File.WriteAllBytes(folder.File(ServicesDatabase.FileName), new byte[4096]);
        using var title = new Title.TitleFixture(servicesFolder: folder.Path);
        Assert.False(GameServicesManager.GetInstance()!.IsAvailable());
        Assert.False(title.World.Find("ButtonsSetWithLeaderboard")?.ActiveSelf ?? false);
        // Losing the store is not logged as an error, because the game is meant to go on without
        // it.
        Assert.Empty(title.Host.LogCapture.Errors);
    }
}

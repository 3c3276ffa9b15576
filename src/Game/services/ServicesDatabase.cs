using System.Globalization;
using Microsoft.Data.Sqlite;
using Skyfowl.Engine;

namespace Skyfowl.Services;

/// <summary>One row of a leaderboard.</summary>
public readonly record struct BoardEntry(int Rank, string Player, long Score, DateTime At);

/// <summary>A board as shown: the top entries, and the player's own place (null when not on the board).</summary>
public sealed record BoardView(string Board, IReadOnlyList<BoardEntry> Entries, BoardEntry? Player, bool Shared);

/// <summary>A submitted score not yet on the maker's site.</summary>
public readonly record struct PendingScore(long Id, string Board, string Player, long Score, DateTime At);

/// <summary>
/// The local game-services store: players by name, every submitted score with its time, each player's best
/// per board, the games played (for the history) and the unlocked achievements with their times. Every
/// write is one transaction, so a killed process leaves either all of a write or none of it. Not thread
/// safe: one thread uses it at a time (the services worker).
/// </summary>
public sealed class ServicesDatabase : IDisposable
{
    public const string FileName = "services.db";

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection connection;

    private ServicesDatabase(SqliteConnection connection, string path)
    {
        this.connection = connection;
        Path = path;
    }

    public string Path { get; }

    /// <summary>
    /// Opens (or creates) the store. A corrupt file is set aside beside it and a locked one is left alone;
    /// either way one log line says so and the result is null: the game goes on without game services.
    /// </summary>
    public static ServicesDatabase? Open(string path)
    {
        SqliteConnection? connection = null;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = 2,
            }.ToString());
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = 2000;");
            string check = Convert.ToString(Scalar(connection, "PRAGMA quick_check;"), CultureInfo.InvariantCulture) ?? "";
            if (check != "ok") throw new InvalidDataException("integrity check: " + check);
            // WAL with normal syncing: a killed process loses no committed write.
            Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;");
            CreateSchema(connection);
            return new ServicesDatabase(connection, path);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            connection?.Dispose();
            // Another running copy of the game holds it: its data is fine, so it stays where it is.
            Log.Warning("GameServices: " + path + " is locked (" + e.Message + "); playing without game services");
            return null;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            connection?.Dispose();
            SqliteConnection.ClearAllPools();
            string aside = SetAside(path);
            Log.Warning("GameServices: " + path + " is not a usable database (" + e.Message + "); set aside as " + aside + "; playing without game services");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            connection?.Dispose();
            Log.Warning("GameServices: cannot open " + path + " (" + e.Message + "); playing without game services");
            return null;
        }
    }

    private static string SetAside(string path)
    {
        string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
            }

            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(could not move it: " + e.Message + ")";
        }
    }

    private static void CreateSchema(SqliteConnection c)
    {
        using var tx = c.BeginTransaction();
        Execute(c, """
            CREATE TABLE IF NOT EXISTS players (
                id INTEGER PRIMARY KEY,
                name TEXT NOT NULL UNIQUE COLLATE NOCASE,
                created_at TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS scores (
                id INTEGER PRIMARY KEY,
                player_id INTEGER NOT NULL REFERENCES players(id),
                board TEXT NOT NULL,
                score INTEGER NOT NULL,
                at TEXT NOT NULL,
                uploaded INTEGER NOT NULL DEFAULT 0);
            CREATE INDEX IF NOT EXISTS scores_pending ON scores(uploaded) WHERE uploaded = 0;
            CREATE TABLE IF NOT EXISTS bests (
                board TEXT NOT NULL,
                player_id INTEGER NOT NULL REFERENCES players(id),
                best INTEGER NOT NULL,
                at TEXT NOT NULL,
                PRIMARY KEY (board, player_id));
            CREATE INDEX IF NOT EXISTS bests_rank ON bests(board, best DESC, at);
            -- How many players hold each best: a rank sums the counts above a score instead of
            -- walking every better player. Kept by triggers, so in the same transaction as the best.
            CREATE TABLE IF NOT EXISTS best_counts (
                board TEXT NOT NULL,
                best INTEGER NOT NULL,
                players INTEGER NOT NULL,
                PRIMARY KEY (board, best)) WITHOUT ROWID;
            CREATE TRIGGER IF NOT EXISTS bests_counted_on_insert AFTER INSERT ON bests BEGIN
                INSERT INTO best_counts(board, best, players) VALUES (NEW.board, NEW.best, 1)
                ON CONFLICT(board, best) DO UPDATE SET players = players + 1;
            END;
            CREATE TRIGGER IF NOT EXISTS bests_counted_on_update AFTER UPDATE OF best ON bests WHEN NEW.best <> OLD.best BEGIN
                UPDATE best_counts SET players = players - 1 WHERE board = OLD.board AND best = OLD.best;
                DELETE FROM best_counts WHERE board = OLD.board AND best = OLD.best AND players <= 0;
                INSERT INTO best_counts(board, best, players) VALUES (NEW.board, NEW.best, 1)
                ON CONFLICT(board, best) DO UPDATE SET players = players + 1;
            END;
            CREATE TABLE IF NOT EXISTS games (
                id INTEGER PRIMARY KEY,
                player_id INTEGER NOT NULL REFERENCES players(id),
                board TEXT NOT NULL,
                score INTEGER NOT NULL,
                at TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS games_by_player ON games(player_id, board, at);
            CREATE INDEX IF NOT EXISTS games_by_time ON games(board, at);
            CREATE TABLE IF NOT EXISTS achievements (
                player_id INTEGER NOT NULL REFERENCES players(id),
                achievement TEXT NOT NULL,
                unlocked_at TEXT NOT NULL,
                PRIMARY KEY (player_id, achievement));
            CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
            """, tx);
        // A store from before the counts gets them from its bests once.
        if ((long)Scalar(c, "SELECT COUNT(*) FROM best_counts;", tx)! == 0)
        {
            Execute(c, "INSERT INTO best_counts(board, best, players) SELECT board, best, COUNT(*) FROM bests GROUP BY board, best;", tx);
        }

        tx.Commit();
    }

    // --- Players --------------------------------------------------------------------------------------

    /// <summary>The player of that name, made when new; names are trimmed and compared without case.</summary>
    public long PlayerId(string name)
    {
        name = CleanName(name);
        using var tx = connection.BeginTransaction();
        var existing = Scalar(connection, "SELECT id FROM players WHERE name = $name;", tx, ("$name", name));
        long id = existing is long found
            ? found
            : (long)Scalar(connection, "INSERT INTO players(name, created_at) VALUES ($name, $at) RETURNING id;", tx, ("$name", name), ("$at", Stamp(DateTime.UtcNow)))!;
        tx.Commit();
        return id;
    }

    /// <summary>The stored spelling of a player's name.</summary>
    public string PlayerName(long playerId) => Convert.ToString(Scalar(connection, "SELECT name FROM players WHERE id = $id;", null, ("$id", playerId)), CultureInfo.InvariantCulture) ?? "";

    public IReadOnlyList<string> PlayerNames()
    {
        var names = new List<string>();
        using var cmd = Command(connection, "SELECT name FROM players ORDER BY created_at, id;", null);
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }

    /// <summary>The player signed in when the game last ran, or null.</summary>
    public string? CurrentPlayer => Scalar(connection, "SELECT value FROM meta WHERE key = 'current_player';") as string;

    public void SetCurrentPlayer(string? name)
    {
        using var tx = connection.BeginTransaction();
        if (name is null) Execute(connection, "DELETE FROM meta WHERE key = 'current_player';", tx);
        else Execute(connection, "INSERT INTO meta(key, value) VALUES ('current_player', $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value;", tx, ("$v", CleanName(name)));
        tx.Commit();
    }

    public const int MaxNameLength = 12;

    public static string CleanName(string name)
    {
        name = (name ?? "").Trim();
        if (name.Length > MaxNameLength) name = name[..MaxNameLength].TrimEnd();
        return name.Length == 0 ? "PLAYER" : name;
    }

    // --- Scores ---------------------------------------------------------------------------------------

    /// <summary>Stores a submitted score and raises the player's best when it is better; one transaction.</summary>
    public void SubmitScore(long playerId, string board, long score, DateTime atUtc)
    {
        string at = Stamp(atUtc);
        using var tx = connection.BeginTransaction();
        Execute(connection, "INSERT INTO scores(player_id, board, score, at) VALUES ($p, $b, $s, $at);", tx, ("$p", playerId), ("$b", board), ("$s", score), ("$at", at));
        Execute(connection, """
            INSERT INTO bests(board, player_id, best, at) VALUES ($b, $p, $s, $at)
            ON CONFLICT(board, player_id) DO UPDATE SET best = excluded.best, at = excluded.at WHERE excluded.best > bests.best;
            """, tx, ("$p", playerId), ("$b", board), ("$s", score), ("$at", at));
        tx.Commit();
    }

    /// <summary>Many scores in one transaction (the benchmark's fill).</summary>
    public void SubmitScores(IEnumerable<(long PlayerId, string Board, long Score, DateTime At)> scores)
    {
        using var tx = connection.BeginTransaction();
        using var insert = Command(connection, "INSERT INTO scores(player_id, board, score, at) VALUES ($p, $b, $s, $at);", tx);
        using var best = Command(connection, """
            INSERT INTO bests(board, player_id, best, at) VALUES ($b, $p, $s, $at)
            ON CONFLICT(board, player_id) DO UPDATE SET best = excluded.best, at = excluded.at WHERE excluded.best > bests.best;
            """, tx);
        foreach (var cmd in new[] { insert, best })
        {
            cmd.Parameters.Add("$p", SqliteType.Integer);
            cmd.Parameters.Add("$b", SqliteType.Text);
            cmd.Parameters.Add("$s", SqliteType.Integer);
            cmd.Parameters.Add("$at", SqliteType.Text);
        }

        foreach (var (playerId, board, score, at) in scores)
        {
            foreach (var cmd in new[] { insert, best })
            {
                cmd.Parameters["$p"].Value = playerId;
                cmd.Parameters["$b"].Value = board;
                cmd.Parameters["$s"].Value = score;
                cmd.Parameters["$at"].Value = Stamp(at);
                cmd.ExecuteNonQuery();
            }
        }

        tx.Commit();
    }

    /// <summary>A finished game, for the player's history and today's board.</summary>
    public void RecordGame(long playerId, string board, long score, DateTime atUtc)
    {
        using var tx = connection.BeginTransaction();
        Execute(connection, "INSERT INTO games(player_id, board, score, at) VALUES ($p, $b, $s, $at);", tx, ("$p", playerId), ("$b", board), ("$s", score), ("$at", Stamp(atUtc)));
        tx.Commit();
    }

    /// <summary>
    /// The best score of each player, best first (ties: the earlier first). Ranks are as on the maker's
    /// site: equal scores share a rank, and the next rank counts everyone above (1, 2, 2, 4).
    /// </summary>
    public BoardView AllTime(string board, int top, long? playerId)
    {
        var entries = new List<BoardEntry>(top);
        using (var cmd = Command(connection, """
            SELECT p.name, b.best, b.at FROM bests b JOIN players p ON p.id = b.player_id
            WHERE b.board = $b ORDER BY b.best DESC, b.at ASC LIMIT $n;
            """, null, ("$b", board), ("$n", top)))
        using (var reader = cmd.ExecuteReader())
        {
            while (reader.Read()) entries.Add(Ranked(entries, reader.GetString(0), reader.GetInt64(1), Parse(reader.GetString(2))));
        }

        BoardEntry? own = null;
        if (playerId is { } id)
        {
            // One more than the players with a better best (from the counts).
            using var cmd = Command(connection, """
                SELECT p.name, b.best, b.at,
                       (SELECT COALESCE(SUM(c.players), 0) FROM best_counts c WHERE c.board = b.board AND c.best > b.best) + 1
                FROM bests b JOIN players p ON p.id = b.player_id WHERE b.board = $b AND b.player_id = $p;
                """, null, ("$b", board), ("$p", id));
            using var reader = cmd.ExecuteReader();
            if (reader.Read()) own = new BoardEntry(reader.GetInt32(3), reader.GetString(0), reader.GetInt64(1), Parse(reader.GetString(2)));
        }

        return new BoardView(board, entries, own, false);
    }

    /// <summary>The best game of each player since <paramref name="sinceUtc"/> (the start of the local day).</summary>
    public BoardView Since(string board, DateTime sinceUtc, int top, long? playerId)
    {
        var all = new List<(long Player, string Name, long Score, string At)>();
        using (var cmd = Command(connection, """
            SELECT g.player_id, p.name, MAX(g.score) AS best, MIN(g.at) FROM games g JOIN players p ON p.id = g.player_id
            WHERE g.board = $b AND g.at >= $since GROUP BY g.player_id ORDER BY best DESC, MIN(g.at) ASC;
            """, null, ("$b", board), ("$since", Stamp(sinceUtc))))
        using (var reader = cmd.ExecuteReader())
        {
            while (reader.Read()) all.Add((reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetString(3)));
        }

        var ranked = new List<BoardEntry>(all.Count);
        BoardEntry? own = null;
        for (int i = 0; i < all.Count; i++)
        {
            var e = Ranked(ranked, all[i].Name, all[i].Score, Parse(all[i].At));
            ranked.Add(e);
            if (all[i].Player == playerId) own = e;
        }

        return new BoardView(board, ranked.Count > top ? ranked.GetRange(0, top) : ranked, own, false);
    }

    /// <summary>The next entry of a board in order: the rank of the one above when the score is the same, else its place.</summary>
    private static BoardEntry Ranked(List<BoardEntry> above, string player, long score, DateTime at)
    {
        int rank = above.Count > 0 && above[^1].Score == score ? above[^1].Rank : above.Count + 1;
        return new BoardEntry(rank, player, score, at);
    }

    /// <summary>The player's last games, oldest first.</summary>
    public IReadOnlyList<(long Score, DateTime At)> History(long playerId, string board, int count)
    {
        var games = new List<(long, DateTime)>();
        using var cmd = Command(connection, "SELECT score, at FROM games WHERE player_id = $p AND board = $b ORDER BY at DESC, id DESC LIMIT $n;", null,
            ("$p", playerId), ("$b", board), ("$n", count));
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) games.Add((reader.GetInt64(0), Parse(reader.GetString(1))));
        games.Reverse();
        return games;
    }

    public IReadOnlyList<PendingScore> PendingUploads(int limit)
    {
        var pending = new List<PendingScore>();
        using var cmd = Command(connection, """
            SELECT s.id, s.board, p.name, s.score, s.at FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.uploaded = 0 ORDER BY s.id LIMIT $n;
            """, null, ("$n", limit));
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) pending.Add(new PendingScore(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), Parse(reader.GetString(4))));
        return pending;
    }

    public void MarkUploaded(long scoreId)
    {
        using var tx = connection.BeginTransaction();
        Execute(connection, "UPDATE scores SET uploaded = 1 WHERE id = $id;", tx, ("$id", scoreId));
        tx.Commit();
    }

    // --- Achievements ---------------------------------------------------------------------------------

    /// <summary>True when newly unlocked; an unlocked achievement keeps its first time.</summary>
    public bool Unlock(long playerId, string achievementId, DateTime atUtc)
    {
        using var tx = connection.BeginTransaction();
        int added = Execute(connection, "INSERT OR IGNORE INTO achievements(player_id, achievement, unlocked_at) VALUES ($p, $a, $at);", tx,
            ("$p", playerId), ("$a", achievementId), ("$at", Stamp(atUtc)));
        tx.Commit();
        return added > 0;
    }

    public IReadOnlyDictionary<string, DateTime> Achievements(long playerId)
    {
        var unlocked = new Dictionary<string, DateTime>(StringComparer.Ordinal);
        using var cmd = Command(connection, "SELECT achievement, unlocked_at FROM achievements WHERE player_id = $p;", null, ("$p", playerId));
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) unlocked[reader.GetString(0)] = Parse(reader.GetString(1));
        return unlocked;
    }

    // --- Checks (tests and the crash benchmark) -------------------------------------------------------

    public string IntegrityCheck() => Convert.ToString(Scalar(connection, "PRAGMA integrity_check;"), CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// Players whose stored best differs from the best of their stored scores, and best values whose count
    /// of players is wrong: a torn write would show here.
    /// </summary>
    public long MismatchedBests() => (long)Scalar(connection, """
        SELECT (SELECT COUNT(*) FROM (SELECT board, player_id, MAX(score) AS m FROM scores GROUP BY board, player_id) s
                LEFT JOIN bests b ON b.board = s.board AND b.player_id = s.player_id WHERE b.best IS NULL OR b.best <> s.m)
             + (SELECT COUNT(*) FROM (SELECT board, best, COUNT(*) AS n FROM bests GROUP BY board, best) g
                FULL JOIN best_counts c ON c.board = g.board AND c.best = g.best WHERE g.n IS NULL OR c.players IS NULL OR g.n <> c.players);
        """)!;

    public long ScoreCount() => (long)Scalar(connection, "SELECT COUNT(*) FROM scores;")!;

    public void Dispose() => connection.Dispose();

    // --- Helpers --------------------------------------------------------------------------------------

    /// <summary>UTC with milliseconds, in a form that sorts as text.</summary>
    public static string Stamp(DateTime utc) => utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public static DateTime Parse(string stamp) =>
        DateTime.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.MinValue;

    private static SqliteCommand Command(SqliteConnection c, string sql, SqliteTransaction? tx, params (string Name, object Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in parameters) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    private static int Execute(SqliteConnection c, string sql, SqliteTransaction? tx = null, params (string Name, object Value)[] parameters)
    {
        using var cmd = Command(c, sql, tx, parameters);
        return cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql, SqliteTransaction? tx = null, params (string Name, object Value)[] parameters)
    {
        using var cmd = Command(c, sql, tx, parameters);
        var value = cmd.ExecuteScalar();
        return value is DBNull ? null : value;
    }
}

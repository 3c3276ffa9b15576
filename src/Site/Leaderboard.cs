using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Skyfowl.Site;

/// <summary>
/// The shared leaderboard in the site's own SQLite file: each player's best score per board, with the
/// time it was made. Every statement is parameterised; a connection per call, so requests never share one.
/// </summary>
public sealed class Leaderboard
{
    private readonly string connectionString;

    public Leaderboard(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            DefaultTimeout = 5,
        }.ToString();
    }

    public void EnsureCreated()
    {
        using var connection = Open();
        Execute(connection, "PRAGMA journal_mode = WAL;");
        Execute(connection, """
            CREATE TABLE IF NOT EXISTS best (
                board  TEXT    NOT NULL,
                player TEXT    NOT NULL,
                score  INTEGER NOT NULL,
                at     TEXT    NOT NULL,
                PRIMARY KEY (board, player)
            );
            CREATE INDEX IF NOT EXISTS best_rank ON best (board, score DESC, at ASC);
            """);
    }

    /// <summary>Keeps the score when it beats the player's best on that board; the stored best either way.</summary>
    public Entry Submit(string board, string player, long score, DateTimeOffset at)
    {
        using var connection = Open();
        using (var upsert = connection.CreateCommand())
        {
            // An equal score keeps its first time: whoever got there first stays ahead.
            upsert.CommandText = """
                INSERT INTO best (board, player, score, at) VALUES ($board, $player, $score, $at)
                ON CONFLICT (board, player) DO UPDATE SET score = excluded.score, at = excluded.at
                WHERE excluded.score > best.score;
                """;
            upsert.Parameters.AddWithValue("$board", board);
            upsert.Parameters.AddWithValue("$player", player);
            upsert.Parameters.AddWithValue("$score", score);
            upsert.Parameters.AddWithValue("$at", Stamp(at));
            upsert.ExecuteNonQuery();
        }

        return Find(connection, board, player)!;
    }

    /// <summary>The best <paramref name="top"/> players of the board, highest first (ties: earlier first).</summary>
    public List<Entry> Top(string board, int top)
    {
        using var connection = Open();
        using var query = connection.CreateCommand();
        query.CommandText = """
            SELECT player, score, at,
                   (SELECT COUNT(*) FROM best AS higher WHERE higher.board = b.board AND higher.score > b.score) + 1 AS rank
            FROM best AS b
            WHERE b.board = $board
            ORDER BY b.score DESC, b.at ASC, b.player ASC
            LIMIT $top;
            """;
        query.Parameters.AddWithValue("$board", board);
        query.Parameters.AddWithValue("$top", top);
        var entries = new List<Entry>();
        using var reader = query.ExecuteReader();
        while (reader.Read()) entries.Add(new Entry(reader.GetInt32(3), reader.GetString(0), reader.GetInt64(1), reader.GetString(2)));
        return entries;
    }

    /// <summary>The player's best on the board with its rank, or null when the player has none there.</summary>
    public Entry? Find(string board, string player)
    {
        using var connection = Open();
        return Find(connection, board, player);
    }

    public bool IsHealthy()
    {
        try
        {
            using var connection = Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM best;";
            command.ExecuteScalar();
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>Times are kept as UTC text that sorts in time order.</summary>
    public static string Stamp(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private static Entry? Find(SqliteConnection connection, string board, string player)
    {
        using var query = connection.CreateCommand();
        query.CommandText = """
            SELECT score, at,
                   (SELECT COUNT(*) FROM best AS higher WHERE higher.board = b.board AND higher.score > b.score) + 1 AS rank
            FROM best AS b
            WHERE b.board = $board AND b.player = $player;
            """;
        query.Parameters.AddWithValue("$board", board);
        query.Parameters.AddWithValue("$player", player);
        using var reader = query.ExecuteReader();
        return reader.Read() ? new Entry(reader.GetInt32(2), player, reader.GetInt64(0), reader.GetString(1)) : null;
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public sealed record Entry(int Rank, string Player, long Score, string At);
}

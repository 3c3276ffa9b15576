/*
 * Puts the leaderboard behind two HTTP routes, one that stores a score and one that reads a board.
 * Each handler takes its input through the Try methods, which return false with an error text, and
 * the first failure ends the request through Bad before the database is touched. Both handlers
 * share TryBoard and TryPlayer, so a name is trimmed and limited alike when it is stored and when
 * it is looked up. The class holds no state: the Leaderboard arrives as a handler argument, and
 * answers are serialised with the metadata in SiteJson.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Skyfowl.Site;

/// <summary>
/// The shared leaderboard over JSON:
/// <c>POST /api/scores</c> with <c>{"board","player","score","at"}</c> answers 201 and the player's stored best;
/// <c>GET /api/leaderboard?board=ID&amp;top=N&amp;player=NAME</c> answers the board's best players and, when
/// asked, that player's place. Bad input answers 400 with <c>{"error": ...}</c>.
/// </summary>
internal static partial class LeaderboardApi
{
    /// <summary>
    /// Counted in text elements, not in chars; see TryPlayer.
    /// </summary>
    public const int MaxPlayerLength = 24;
    public const int MaxBoardLength = 64;
    public const long MaxScore = 1_000_000_000;
    public const int DefaultTop = 10;
    /// <summary>
    /// A larger request is cut to this rather than refused.
    /// </summary>
    public const int MaxTop = 100;

    [GeneratedRegex("^[A-Za-z0-9_.-]+$", RegexOptions.CultureInvariant)]
    private static partial Regex BoardId();

    public static void Map(WebApplication app)
    {
        app.MapPost("/api/scores", Submit);
        app.MapGet("/api/leaderboard", Read);
    }

    private static async Task<IResult> Submit(HttpRequest request, Leaderboard board)
    {
        // The one refusal that answers 415 instead of 400, made before the body is read.
        if (!request.HasJsonContentType()) return Results.Json(new ApiError("expected a JSON body"), SiteJson.Default.ApiError, statusCode: 415);
        JsonDocument document;
        try
        {
            document = await JsonDocument.ParseAsync(request.Body, default, request.HttpContext.RequestAborted);
        }
        catch (JsonException)
        {
            return Bad("the body is not JSON");
        }

        // JsonDocument works on pooled buffers, so it is disposed on each way out, the early
        // returns included.
        using (document)
        {
            var root = document.RootElement;
            // TryGetProperty throws on anything but an object, so Text and TryScore depend on this
            // check.
            if (root.ValueKind != JsonValueKind.Object) return Bad("the body must be a JSON object");
            if (!TryBoard(Text(root, "board"), out var boardId, out var error)) return Bad(error);
            if (!TryPlayer(Text(root, "player"), out var player, out error)) return Bad(error);
            if (!TryScore(root, out long score, out error)) return Bad(error);
            if (!TryTime(Text(root, "at"), out var at, out error)) return Bad(error);

            // The answer carries the stored best, not the posted score: posting 300 over a stored
            // 500 still answers 201, with 500 and its older time.
            var best = board.Submit(boardId, player, score, at);
            // Player names may hold spaces and '&', so "Ann & Bo" has to become "Ann%20%26%20Bo"
            // to stay one query value.
            var location = "/api/leaderboard?board=" + Uri.EscapeDataString(boardId) + "&player=" + Uri.EscapeDataString(player);
            return new Created(Results.Json(new Stored(boardId, best.Player, best.Score, best.At, best.Rank), SiteJson.Default.Stored, statusCode: 201), location);
        }
    }

    private static IResult Read(HttpRequest request, Leaderboard board)
    {
        var query = request.Query;
        if (!TryBoard(query["board"].FirstOrDefault(), out var boardId, out var error)) return Bad(error);
        int top = DefaultTop;
        if (query["top"].FirstOrDefault() is { } topText)
        {
            // NumberStyles.None takes digits only, so "+5", " 5" and an empty value are refused,
            // as are 0 and numbers too big for an int; 500 passes and becomes 100.
            if (!int.TryParse(topText, NumberStyles.None, CultureInfo.InvariantCulture, out top) || top < 1) return Bad("top must be a whole number from 1");
            top = Math.Min(top, MaxTop);
        }

        PlayerPlace? place = null;
        if (query["player"].FirstOrDefault() is { } playerText)
        {
            if (!TryPlayer(playerText, out var player, out error)) return Bad(error);
            // Looked up apart from the top list, so a player ranked below it still gets a place.
            // One without a score leaves place null, which is not an error.
            if (board.Find(boardId, player) is { } mine) place = new PlayerPlace(mine.Rank, mine.Score);
        }

        var entries = board.Top(boardId, top).Select(e => new BoardEntry(e.Rank, e.Player, e.Score, e.At)).ToList();
        return Results.Json(new BoardPage(boardId, entries, place), SiteJson.Default.BoardPage);
    }

    internal static bool TryBoard(string? text, out string board, out string error)
    {
        board = text ?? "";
        error = "";
        if (board.Length is 0 or > MaxBoardLength || !BoardId().IsMatch(board))
        {
            error = $"board must be 1 to {MaxBoardLength} characters of A-Z, a-z, 0-9, '_', '.' and '-'";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Trims first, so a name of spaces only counts as empty. Text elements are what a reader sees
    /// as one character: a flag emoji is four chars but counts as one.
    /// </summary>
    internal static bool TryPlayer(string? text, out string player, out string error)
    {
        player = (text ?? "").Trim();
        error = "";
        int length = new StringInfo(player).LengthInTextElements;
        if (length is 0 or > MaxPlayerLength || player.Any(char.IsControl))
        {
            error = $"player must be 1 to {MaxPlayerLength} characters, without control characters";
            return false;
        }

        return true;
    }

    /// <summary>
    /// The kind is checked first because TryGetInt64 throws on a non-number; it returns false for
    /// 1.5. The error text is set even on success, so it means something only when the result is
    /// false.
    /// </summary>
    private static bool TryScore(JsonElement root, out long score, out string error)
    {
        score = 0;
        error = $"score must be a whole number from 0 to {MaxScore}";
        return root.TryGetProperty("score", out var value) && value.ValueKind == JsonValueKind.Number
            && value.TryGetInt64(out score) && score is >= 0 and <= MaxScore;
    }

    /// <summary>ISO-8601 with an explicit UTC mark ("Z" or +00:00): a local time would sort wrongly against others.</summary>
    internal static bool TryTime(string? text, out DateTimeOffset at, out string error)
    {
        error = "at must be an ISO-8601 UTC time, such as 2026-12-24T10:00:00Z";
        at = default;
        if (string.IsNullOrEmpty(text) || text.Length > 40) return false;
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out at)) return false;
        // Text without an offset is parsed as local time, which on a machine running in UTC also
        // has offset zero; only the written mark tells the two apart.
        bool marked = text.EndsWith('Z') || text.EndsWith('z') || text.EndsWith("+00:00", StringComparison.Ordinal);
        return marked && at.Offset == TimeSpan.Zero && text.Contains('T', StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Null stands for both a missing property and one that is not a string; the Try methods turn
    /// it into their own error.
    /// </summary>
    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static IResult Bad(string error) => Results.Json(new ApiError(error), SiteJson.Default.ApiError, statusCode: 400);

    /// <summary>A JSON result with the Location of the entry it made.</summary>
    private sealed class Created(IResult inner, string location) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            // Set before the inner result runs, because headers can no longer change once the body
            // has started.
            context.Response.Headers.Location = location;
            return inner.ExecuteAsync(context);
        }
    }
}

internal sealed record ApiError(string Error);

internal sealed record Stored(string Board, string Player, long Score, string At, int Rank);

internal sealed record BoardEntry(int Rank, string Player, long Score, string At);

internal sealed record PlayerPlace(int Rank, long Score);

/// <summary>
/// Player is written as null when absent, since SiteJson ignores no values. BoardEntry and
/// PlayerPlace get their metadata by being reachable from here.
/// </summary>
internal sealed record BoardPage(string Board, List<BoardEntry> Entries, PlayerPlace? Player);

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(ApiError))]
[JsonSerializable(typeof(Stored))]
[JsonSerializable(typeof(BoardPage))]
[JsonSerializable(typeof(Health))]
internal sealed partial class SiteJson : JsonSerializerContext;

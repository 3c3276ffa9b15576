/*
 * Sends scores to a web leaderboard and reads its standings, without letting network trouble reach
 * the caller as an exception. TryPost and TryGetBoard first ask Resting, then make one blocking
 * request, and report the outcome through Up or Down. Down starts a pause in which both return at
 * once without touching the network, and Up ends the outage in the log. These fields are shared
 * without a lock, so calls belong on one thread.
 */
using System.Buffers;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Skyfowl.Engine;

namespace Skyfowl.Services;

/// <summary>
/// The maker's site's shared leaderboard: <c>POST /api/scores</c> with one score, <c>GET /api/leaderboard</c>
/// for the top and the player's place. Calls block (they run on the services worker) for at most the
/// time-out; after a failure the site is left alone for a while, so a board that is down costs one wait.
/// </summary>
public sealed class SharedBoardClient : IDisposable
{
    private static readonly TimeSpan RestAfterFailure = TimeSpan.FromSeconds(30);

    private readonly HttpClient http;
    private readonly Func<DateTime> clock;
    /// <summary>
    /// Starting at the earliest date means the first call is not held back.
    /// </summary>
    private DateTime restUntil = DateTime.MinValue;
    private bool reportedDown;

    public SharedBoardClient(string siteAddress, TimeSpan timeout, HttpMessageHandler? handler = null, Func<DateTime>? clock = null)
    {
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        // The closing slash matters: a relative address replaces everything after the base's last
        // slash. A base path of /game/ gives /game/api/scores, while /game would give /api/scores.
        http.BaseAddress = new Uri(siteAddress.TrimEnd('/') + "/");
        http.Timeout = timeout;
        // A clock passed in lets a test step past the rest period without waiting.
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    /// <summary>True when the site took the score.</summary>
    public bool TryPost(PendingScore score)
    {
        // False means "not taken", so the caller still has the score to send later.
        if (Resting()) return false;
        var body = Body(score);
        try
        {
            using var content = new StringContent(body, Encoding.UTF8, "application/json");
            using var response = http.PostAsync("api/scores", content).GetAwaiter().GetResult();
            if (response.StatusCode is HttpStatusCode.Created or HttpStatusCode.OK) return Up();
            // A refused score (a bad request) will never be taken: count it as sent, or it blocks the rest.
            if ((int)response.StatusCode is >= 400 and < 500)
            {
                Log.Warning("GameServices: the shared board refused a score (" + (int)response.StatusCode + "); not sent again");
                return true;
            }

            // Reached by server errors such as 503: the score is not counted as sent, and the rest
            // period begins.
            return Down("answered " + (int)response.StatusCode);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            // HttpClient reports its time-out as a cancelled task, so a slow site ends here just
            // like one that cannot be reached.
            return Down(e.Message);
        }
    }

    /// <summary>The shared board, or null when the site does not answer in time or answers nonsense.</summary>
    public BoardView? TryGetBoard(string board, int top, string? player)
    {
        if (Resting()) return null;
        // Names are escaped, so a space or an ampersand in one cannot break the query. Without a
        // player the parameter is left out.
        string query = "api/leaderboard?board=" + Uri.EscapeDataString(board) + "&top=" + top.ToString(CultureInfo.InvariantCulture)
            + (string.IsNullOrEmpty(player) ? "" : "&player=" + Uri.EscapeDataString(player));
        try
        {
            using var response = http.GetAsync(query).GetAwaiter().GetResult();
            if (!response.IsSuccessStatusCode)
            {
                // Any status outside the 200s starts the rest here, a 4xx included, unlike in
                // TryPost.
                Down("answered " + (int)response.StatusCode);
                return null;
            }

            var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            var view = ParseBoard(board, text, player);
            if (view is null) Log.Warning("GameServices: the shared board's answer is not a board; the local one is shown");
            else Up();
            return view;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            Down(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Strict about the shape, lenient about the values. No "entries" array, or an entry that is
    /// not an object, gives null; an empty array gives a board without rows.
    /// </summary>
    internal static BoardView? ParseBoard(string board, string json, string? player)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array) return null;
            var entries = new List<BoardEntry>();
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) return null;
                // Missing fields get defaults: the third entry without a rank becomes rank 3, a
                // missing name "?", a missing score 0.
                entries.Add(new BoardEntry(
                    e.TryGetProperty("rank", out var r) && r.TryGetInt32(out var rank) ? rank : entries.Count + 1,
                    e.TryGetProperty("player", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "?",
                    e.TryGetProperty("score", out var s) && s.TryGetInt64(out var score) ? score : 0,
                    e.TryGetProperty("at", out var a) && a.ValueKind == JsonValueKind.String ? ServicesDatabase.Parse(a.GetString()!) : DateTime.MinValue));
            }

            BoardEntry? own = null;
            // The player's own place needs both rank and score, otherwise it stays null. The name
            // comes from the caller, and no date is read.
            if (root.TryGetProperty("player", out var mine) && mine.ValueKind == JsonValueKind.Object
                && mine.TryGetProperty("rank", out var mr) && mr.TryGetInt32(out var myRank)
                && mine.TryGetProperty("score", out var ms) && ms.TryGetInt64(out var myScore))
            {
                own = new BoardEntry(myRank, player ?? "", myScore, DateTime.MinValue);
            }

            return new BoardView(board, entries, own, true);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private bool Resting() => clock() < restUntil;

    // Written field by field: reflection-based serialising is not there in the native executable.
    internal static string Body(PendingScore score)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        // The inner block disposes the writer before the buffer is read; that flushes it, and
        // without the flush the text could be incomplete.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("board", score.Board);
            json.WriteString("player", score.Player);
            json.WriteNumber("score", score.Score);
            json.WriteString("at", ServicesDatabase.Stamp(score.At));
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Returns true so that TryPost can end with it, as Down returns false.
    /// </summary>
    private bool Up()
    {
        if (reportedDown) Log.Info("GameServices: the shared board answers again");
        reportedDown = false;
        return true;
    }

    private bool Down(string why)
    {
        // Each failure sets the pause anew: one at 12:00:00 holds calls back until 12:00:30. The
        // warning is logged only for the first failure of an outage.
        restUntil = clock() + RestAfterFailure;
        if (!reportedDown) Log.Warning("GameServices: the shared board cannot be reached (" + why + "); using the local board, scores wait");
        reportedDown = true;
        return false;
    }

    public void Dispose() => http.Dispose();
}

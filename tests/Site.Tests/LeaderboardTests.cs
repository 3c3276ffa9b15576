/*
 * Exercises the leaderboard over HTTP: scores go in through POST /api/scores and are read back
 * through GET /api/leaderboard. Each test starts its own site with its own database file, so
 * boards begin empty and tests can reuse board names. The helpers build the requests and parse the
 * answers, and the tests then check ranking, the limits on what is accepted, simultaneous posts
 * and refusals by status code.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Skyfowl.Site.Tests;

public sealed class LeaderboardTests
{
    /// <summary>
    /// Takes the body as raw text, so a test can send JSON that is malformed or has wrong types,
    /// which a serializer would not produce.
    /// </summary>
    private static Task<HttpResponseMessage> Post(RunningSite site, string json) =>
        site.Client.PostAsync("/api/scores", new StringContent(json, Encoding.UTF8, "application/json"));

    /// <summary>
    /// The parameter names become the JSON property names as they stand, so renaming one here
    /// changes the request.
    /// </summary>
    private static Task<HttpResponseMessage> Post(RunningSite site, string board, string player, long score, string at) =>
        Post(site, JsonSerializer.Serialize(new { board, player, score, at }));

    /// <summary>
    /// Expects a 200, so a refused query fails here and not later in the caller. The JsonDocument
    /// is left undisposed because the returned element reads from its memory and would throw once
    /// the document was disposed.
    /// </summary>
    private static async Task<JsonElement> Board(RunningSite site, string query)
    {
        using var response = await site.Client.GetAsync("/api/leaderboard?" + query);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
    }

    [Fact]
    public async Task Keeps_each_players_best_and_ranks_highest_first()
    {
        await using var site = await RunningSite.StartAsync();
        using var first = await Post(site, "hunt.best", "Ann", 120, "2026-12-24T10:00:00Z");
        Assert.Equal(HttpStatusCode.Created, first.StatusCode);
        // The Location header names the board and the player, so following it leads to that
        // player's own place.
        Assert.Equal("/api/leaderboard?board=hunt.best&player=Ann", first.Headers.Location?.OriginalString);
        (await Post(site, "hunt.best", "Bob", 300, "2026-12-24T10:01:00Z")).Dispose();
        // A worse score later changes nothing; an equal score later does not take the earlier time's place.
        using var worse = await Post(site, "hunt.best", "Bob", 50, "2026-12-24T10:02:00Z");
        (await Post(site, "hunt.best", "Cy", 120, "2026-12-24T10:03:00Z")).Dispose();
        (await Post(site, "other", "Dee", 9999, "2026-12-24T10:04:00Z")).Dispose();

        // The answer to Bob's 50 describes what is stored, not what was sent: still 300 from
        // 10:01, at rank 1.
        var stored = JsonDocument.Parse(await worse.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal((300L, "2026-12-24T10:01:00.000Z", 1), (stored.GetProperty("score").GetInt64(), stored.GetProperty("at").GetString(), stored.GetProperty("rank").GetInt32()));

        var board = await Board(site, "board=hunt.best&top=10&player=Cy");
        Assert.Equal("hunt.best", board.GetProperty("board").GetString());
        var rows = board.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("rank").GetInt32(), e.GetProperty("player").GetString(), e.GetProperty("score").GetInt64(), e.GetProperty("at").GetString()))
            .ToArray();
        // Ann and Cy share rank 2 with 120 each, and Ann is listed first because her score is a
        // minute older. Dee's 9999 is absent because it belongs to another board. Times come back
        // with milliseconds even though they were sent without.
        Assert.Equal(
            [(1, "Bob", 300L, "2026-12-24T10:01:00.000Z"), (2, "Ann", 120L, "2026-12-24T10:00:00.000Z"), (2, "Cy", 120L, "2026-12-24T10:03:00.000Z")],
            rows);
        Assert.Equal((2, 120L), (board.GetProperty("player").GetProperty("rank").GetInt32(), board.GetProperty("player").GetProperty("score").GetInt64()));

        // Three players are on the board, so a single row shows that top limits the list.
        var top1 = await Board(site, "board=hunt.best&top=1&player=Nobody");
        Assert.Single(top1.GetProperty("entries").EnumerateArray());
        // GetProperty throws on a missing name, so an unknown player must give a property that is
        // present and null, not an error or an omission.
        Assert.Equal(JsonValueKind.Null, top1.GetProperty("player").ValueKind);
        Assert.Empty((await Board(site, "board=empty.board")).GetProperty("entries").EnumerateArray());
    }

    /// <summary>
    /// The cases go field by field: a player name that is empty, blank, 25 characters long or
    /// holding a control character; a score below 0, above 1000000000, fractional or quoted; a
    /// board name that is empty or has characters outside the permitted set; a time with a non-zero
    /// offset, without seconds and zone, in words or missing. The last two are an array in place of
    /// an object and JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{"board":"b","player":"","score":1,"at":"2026-12-24T10:00:00Z"}""")]
    [InlineData("""{"board":"b","player":"   ","score":1,"at":"2026-12-24T10:00:00Z"}""")]
    [InlineData("""{"board":"b","player":"abcdefghijklmnopqrstuvwxy","score":1,"at":"2026-12-24T10:00:00Z"}""")]
    [InlineData("""{"board":"b","player":"a\u0007b","score":1,"at":"2026-12-24T10:00:00Z"}""")]
    [InlineData("""{"board":"b","player":"Ann","score":-1,"at":"2026-12-24T10:00:00Z"}""")]
    [InlineData("""{"board":"b","player":"Ann","score":1000000001,"at":"2026-12-24T10:00:00Z"}""")]
    [InlineData("""{"board":"b","player":"Ann","score":1.5,"at":"2026-12-24T10:00:00Z"}""")]
    [InlineData("""{"board":"b","player":"Ann","score":"5","at":"2026-12-24T10:00:00Z"}""")]
    [InlineData("""{"board":"b; DROP TABLE best;--","player":"Ann","score":1,"at":"2026-12-24T10:00:00Z"}""")]
    [InlineData("""{"board":"","player":"Ann","score":1,"at":"2026-12-24T10:00:00Z"}""")]
    [InlineData("""{"board":"b/c","player":"Ann","score":1,"at":"2026-12-24T10:00:00Z"}""")]
    [InlineData("""{"board":"b","player":"Ann","score":1,"at":"2026-12-24T10:00:00+02:00"}""")]
    [InlineData("""{"board":"b","player":"Ann","score":1,"at":"2026-12-24 10:00"}""")]
    [InlineData("""{"board":"b","player":"Ann","score":1,"at":"yesterday"}""")]
    [InlineData("""{"board":"b","player":"Ann","score":1}""")]
    [InlineData("""[1,2,3]""")]
    [InlineData("""{"board":""")]
    public async Task Refuses_a_bad_score_and_stores_nothing(string json)
    {
        await using var site = await RunningSite.StartAsync();
        using var response = await Post(site, json);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        using var error = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.False(string.IsNullOrEmpty(error.RootElement.GetProperty("error").GetString()));
        // Reading the board afterwards also shows that the table still answers after the case that
        // carries SQL.
        Assert.Empty((await Board(site, "board=b")).GetProperty("entries").EnumerateArray());
    }

    /// <summary>
    /// These sit just inside the limits refused above: scores of 0 and 1000000000, and a name of
    /// exactly 24 characters. The other two names must come back unchanged, one with an accent and
    /// an emoji, one with a quote and SQL text.
    /// </summary>
    [Theory]
    [InlineData("Ann", 0L)]
    [InlineData("abcdefghijklmnopqrstuvwx", 1_000_000_000L)]
    [InlineData("Zoë 🦆", 7L)]
    [InlineData("Bo'); DROP TABLE best;--", 5L)]
    public async Task Takes_the_edges_of_what_is_allowed(string player, long score)
    {
        await using var site = await RunningSite.StartAsync();
        // The board name uses each permitted kind of character: letters of both cases, hyphen,
        // underscore, digit and dot. An offset of +00:00 is accepted as UTC and returned as Z,
        // while +02:00 is refused above.
        using var response = await Post(site, "a-Z_0.9", player, score, "2026-12-24T10:00:00.123+00:00");
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        // Names here contain spaces, quotes and semicolons, so the player has to be escaped to
        // survive as one query value.
        var board = await Board(site, "board=a-Z_0.9&player=" + Uri.EscapeDataString(player));
        var entry = Assert.Single(board.GetProperty("entries").EnumerateArray());
        Assert.Equal((player, score, "2026-12-24T10:00:00.123Z"), (entry.GetProperty("player").GetString(), entry.GetProperty("score").GetInt64(), entry.GetProperty("at").GetString()));
    }

    /// <summary>
    /// A board is required, but player and top may be left out. When given they must be valid, so
    /// an empty player is refused and not treated as absent.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("board=")]
    [InlineData("board=a%20b")]
    [InlineData("board=b&top=0")]
    [InlineData("board=b&top=ten")]
    [InlineData("board=b&player=")]
    public async Task Refuses_a_bad_query(string query)
    {
        await using var site = await RunningSite.StartAsync();
        using var response = await site.Client.GetAsync("/api/leaderboard?" + query);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Scores_posted_at_once_are_all_kept_and_the_best_wins()
    {
        await using var site = await RunningSite.StartAsync();
        // ToArray starts all forty posts before any is awaited, so they overlap. Each of the eight
        // players gets five scores; P0, for example, sends 0, 80, 160, 240 and 320.
        var posts = Enumerable.Range(0, 40).Select(i => Post(site, "rush", "P" + (i % 8), i * 10, "2026-12-24T10:00:00Z")).ToArray();
        var answers = await Task.WhenAll(posts);
        // A post that does not beat the player's best is still answered with Created, so the
        // arrival order does not affect this check.
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.Created, a.StatusCode));
        foreach (var a in answers) a.Dispose();

        var board = await Board(site, "board=rush&top=100");
        var best = board.GetProperty("entries").EnumerateArray().Select(e => (e.GetProperty("player").GetString()!, e.GetProperty("score").GetInt64())).ToArray();
        // Each player's best comes from the last eight posts, so the expected list runs from P7
        // with 390 down to P0 with 320. No two bests are equal, which keeps the order fixed
        // whichever post lands first.
        Assert.Equal(Enumerable.Range(32, 8).Reverse().Select(i => ("P" + (i % 8), i * 10L)), best);
    }

    [Fact]
    public async Task A_body_that_is_not_json_is_refused()
    {
        await using var site = await RunningSite.StartAsync();
        // The media type alone decides this case: broken JSON sent as application/json gets 400,
        // while a form body gets 415.
        using var response = await site.Client.PostAsync("/api/scores", new StringContent("board=b&score=1", Encoding.UTF8, "application/x-www-form-urlencoded"));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
    }
}

/*
 * Tests SharedBoardClient against a real HTTP listener on the loopback address. FakeSite answers
 * one request at a time on its own thread, records what it was sent and can be told to refuse. The
 * first two tests call the client directly, one of them with a clock it can move, and the third
 * goes through the whole title with the shared board switched on. The last covers an address where
 * nobody listens and a reply of the wrong shape.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Skyfowl.Services;

namespace Skyfowl.Game.Tests.Services;

/// <summary>A loopback stand-in for the maker's site that speaks the shared board's two calls.</summary>
internal sealed class FakeSite : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Thread thread;
    public readonly List<JsonElement> Posted = new();
    public readonly List<string> Queries = new();
    /// <summary>
    /// Written by the test thread and read by the serving thread, hence volatile.
    /// </summary>
    public volatile bool Refuse;

    public FakeSite()
    {
        // A free port: bind a socket to port 0 and give it back.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Address = "http://127.0.0.1:" + port;
        listener.Prefixes.Add(Address + "/");
        listener.Start();
        // A background thread cannot keep the test process alive if it fails to end.
        thread = new Thread(Serve) { IsBackground = true };
        thread.Start();
    }

    public string Address { get; }

    private void Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // GetContext blocks until a request comes. Stopping the listener makes it throw, and
            // that is the normal way out of this loop.
            try
            {
                context = listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            var request = context.Request;
            var response = context.Response;
            // Checked before the path, so a refusal covers both calls and leaves nothing in Posted
            // or Queries.
            if (Refuse)
            {
                response.StatusCode = 503;
            }
            else if (request.HttpMethod == "POST" && request.Url!.AbsolutePath == "/api/scores")
            {
                using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
                var body = JsonDocument.Parse(reader.ReadToEnd()).RootElement.Clone();
                // Recorded before the response is closed, so a client that has its answer can rely
                // on the entry being in the list.
                lock (Posted) Posted.Add(body);
                response.StatusCode = 201;
            }
            else if (request.HttpMethod == "GET" && request.Url!.AbsolutePath == "/api/leaderboard")
            {
                lock (Queries) Queries.Add(request.Url.Query);
                // The reply is the same whatever the query asks for; the tests check the query
                // separately through Queries.
                var json = """
                    {"board":"leaderboard_high_scores","entries":[
                      {"rank":1,"player":"Zed","score":900,"at":"2026-12-24T10:00:00.000Z"},
                      {"rank":2,"player":"Ann","score":70,"at":"2026-12-24T11:00:00.000Z"}],
                     "player":{"rank":2,"score":70}}
                    """;
                var bytes = Encoding.UTF8.GetBytes(json);
                response.ContentType = "application/json";
                response.OutputStream.Write(bytes);
            }
            else
            {
                response.StatusCode = 404;
            }

            response.Close();
        }
    }

    private bool disposed;

    public void Dispose()
    {
        // Dispose can run twice: one test closes the site early and its using statement does so
        // again at the end.
        if (disposed) return;
        disposed = true;
        // Stopping comes before the join, because it is what releases the thread from GetContext.
        // The join waits two seconds at most.
        listener.Stop();
        listener.Close();
        thread.Join(TimeSpan.FromSeconds(2));
    }
}

[Collection("Game statics")]
public sealed class SharedBoardTests
{
    /// <summary>
    /// A fixed UTC time, so that the posted timestamp can be compared as exact text, down to the
    /// milliseconds and the Z.
    /// </summary>
    private static readonly DateTime At = new(2026, 12, 24, 11, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Scores_go_to_the_site_as_the_contract_says_and_the_board_comes_back_with_the_players_place()
    {
        using var site = new FakeSite();
        using var client = new SharedBoardClient(site.Address, TimeSpan.FromSeconds(2));
        Assert.True(client.TryPost(new PendingScore(1, "leaderboard_high_scores", "Ann & Co", 70, At)));
        var posted = Assert.Single(site.Posted);
        Assert.Equal(("leaderboard_high_scores", "Ann & Co", 70L, "2026-12-24T11:00:00.000Z"),
            (posted.GetProperty("board").GetString(), posted.GetProperty("player").GetString(), posted.GetProperty("score").GetInt64(), posted.GetProperty("at").GetString()));

        var board = client.TryGetBoard("leaderboard_high_scores", 10, "Ann & Co")!;
        Assert.True(board.Shared);
        Assert.Equal([("Zed", 900L), ("Ann", 70L)], board.Entries.Select(e => (e.Player, e.Score)));
        Assert.Equal(2, board.Player!.Value.Rank);
        // The name must be escaped: a bare & in "Ann & Co" would end the player parameter after
        // "Ann ", so it travels as %26 and the spaces as %20.
        Assert.Equal("?board=leaderboard_high_scores&top=10&player=Ann%20%26%20Co", Assert.Single(site.Queries));
    }

    [Fact]
    public void While_the_site_is_down_scores_wait_in_the_store_and_go_up_once_it_answers_again()
    {
        using var folder = new TempFolder();
        using var db = ServicesDatabase.Open(folder.File("s.db"))!;
        long ann = db.PlayerId("Ann");
        db.SubmitScore(ann, "b", 10, At);
        db.SubmitScore(ann, "b", 20, At.AddMinutes(1));
        using var site = new FakeSite { Refuse = true };
        var now = At;
        // The clock reads the local variable, so assigning to now moves the client's time without
        // any waiting.
        using var client = new SharedBoardClient(site.Address, TimeSpan.FromSeconds(2), clock: () => now);

        // This refused post is what starts the client's rest. Both scores must still be pending
        // afterwards, since only MarkUploaded takes them off the list.
        Assert.False(client.TryPost(db.PendingUploads(10)[0]));
        Assert.Null(client.TryGetBoard("b", 10, "Ann"));
        Assert.Equal(2, db.PendingUploads(10).Count);

        site.Refuse = false;
        // Resting after the failure: the site is not asked again at once.
        Assert.False(client.TryPost(db.PendingUploads(10)[0]));
        Assert.Empty(site.Posted);
        // One minute is enough to end the rest, and the scores then go up oldest first, 10 before
        // 20.
        now = now.AddMinutes(1);
        foreach (var score in db.PendingUploads(10))
        {
            Assert.True(client.TryPost(score));
            db.MarkUploaded(score.Id);
        }

        Assert.Equal([10L, 20L], site.Posted.Select(p => p.GetProperty("score").GetInt64()));
        Assert.Empty(db.PendingUploads(10));
    }

    [Fact]
    public void With_the_shared_board_on_the_game_posts_its_scores_and_shows_the_sites_board_or_its_own_when_the_site_fails()
    {
        using var site = new FakeSite();
        // The two settings switch the shared board on and point the title at the fake site.
        using var s = new ServicesTitle([("services.sharedBoard", "true"), ("site.address", site.Address)]);
        var (title, manager, proxy) = (s.Title, s.Manager, s.Proxy);
        s.SignIn("Ann");
        manager.SubmitScore(70f);
        s.Settle();
        Assert.Equal(70L, Assert.Single(site.Posted).GetProperty("score").GetInt64());

        BoardView? board = null;
        proxy.LoadBoard(Skyfowl.Content.GameSettings.ServicesLeaderboardId, today: false, v => board = v);
        s.Settle();
        Assert.True(board!.Shared);
        Assert.Equal("Zed", board.Entries[0].Player);

        // From here the site refuses everything. The new score of 90 must still appear on the
        // local board, while the site keeps only the 70 it took earlier.
        site.Refuse = true;
        manager.SubmitScore(90f);
        proxy.LoadBoard(Skyfowl.Content.GameSettings.ServicesLeaderboardId, today: false, v => board = v);
        s.Settle();
        Assert.False(board!.Shared);
        Assert.Equal(("Ann", 90L), (board.Entries[0].Player, board.Entries[0].Score));
        Assert.Single(site.Posted);
    }

    [Fact]
    public void A_site_that_is_not_listening_gives_the_local_board()
    {
        using var site = new FakeSite();
        string address = site.Address;
        // Closing the site first leaves a well-formed loopback address with no listener behind it.
        site.Dispose();
        using var client = new SharedBoardClient(address, TimeSpan.FromSeconds(1));
        Assert.Null(client.TryGetBoard("b", 10, null));
        // This is valid JSON, but entries is a number where a list is needed, so the parser gives
        // null instead of throwing.
        Assert.Null(SharedBoardClient.ParseBoard("b", "{\"entries\": 3}", null));
    }
}

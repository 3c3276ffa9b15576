using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Skyfowl.Consent;

namespace Skyfowl.Game.Tests.Consent;

[Collection("Loopback timing")]
public sealed class ConsentFetchTests
{
    public const string Good = """
        <?xml version="1.0" encoding="utf-8"?>
        <doc>
          <titleText>
             Ads, please?  </titleText>
          <text1>	First text
          </text1>
          <text2> Second text </text2>
          <yesText> SURE </yesText>
          <noText>NOPE </noText>
          <enableCheck>yes</enableCheck>
        </doc>
        """;

    [Fact]
    public async Task Gets_the_document_with_the_agreed_headers()
    {
        await using var server = LoopbackServer.Document(Good);
        var result = await ConsentFetch.GetAsync(server.Url("/gdpr/cst.xml"), CancellationToken.None, TimeSpan.FromSeconds(30));

        Assert.Null(result.Error);
        Assert.Equal(Good, Encoding.UTF8.GetString(result.Body!));
        var head = Assert.Single(server.Requests);
        Assert.StartsWith("GET /gdpr/cst.xml HTTP/1.1\r\n", head, StringComparison.Ordinal);
        Assert.Contains("\r\nAccept: */*\r\n", head, StringComparison.Ordinal);
        Assert.Contains("\r\nUser-Agent: orrin/0.1\r\n", head, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "404", "404" },
        { "500", "500" },
        { "silent", "timed out" },
        { "trickle", "timed out" },
        { "flood announced", "more than" },
        { "flood chunked", "more than" },
    };

    /// <summary>
    /// Every way of not getting a document ends as an error soon after the time-out. The 2.2 s bound is the
    /// dialog's (its own test); here the await also waits for a pool thread, which other tests keep busy.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_bad_answer_fails_in_time(string kind, string error)
    {
        await using var server = kind switch
        {
            "404" => LoopbackServer.Document("<html>not here</html>", 404, "text/html"),
            "500" => LoopbackServer.Document("oops", 500, "text/plain"),
            "silent" => LoopbackServer.Silent(),
            "trickle" => LoopbackServer.Trickle(),
            "flood announced" => LoopbackServer.Flood(10 * 1024 * 1024, announced: true),
            _ => LoopbackServer.Flood(10 * 1024 * 1024, announced: false),
        };
        // An answer that comes gets a time-out a loaded machine cannot reach, so it is judged by what it says.
        TimeSpan? timeOut = error == "timed out" ? null : TimeSpan.FromSeconds(30);
        var clock = Stopwatch.StartNew();
        var result = await ConsentFetch.GetAsync(server.Url("/gdpr/cst.xml"), CancellationToken.None, timeOut);

        // Without the time-out the silent and trickling servers hold the fetch for minutes; the margin over
        // the 2 s time-out is for a loaded machine.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), kind + " took " + clock.Elapsed);
        Assert.Null(result.Body);
        Assert.Contains(error, result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_refused_connection_fails_at_once()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var clock = Stopwatch.StartNew();
        var result = await ConsentFetch.GetAsync("http://127.0.0.1:" + port + "/gdpr/cst.xml", CancellationToken.None);

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), "took " + clock.Elapsed);
        Assert.NotNull(result.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    public async Task Only_web_addresses_are_fetched(string url)
    {
        var result = await ConsentFetch.GetAsync(url, CancellationToken.None);
        Assert.StartsWith("not an http(s) address", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Cancelling_drops_the_connection()
    {
        await using var server = LoopbackServer.Silent();
        using var cancel = new CancellationTokenSource();
        var fetch = ConsentFetch.GetAsync(server.Url("/gdpr/cst.xml"), cancel.Token);
        while (server.Requests.IsEmpty) await Task.Delay(5);
        cancel.Cancel();

        var result = await fetch;
        Assert.Equal("cancelled", result.Error);
        await server.ClientLeft.Task.WaitAsync(TimeSpan.FromSeconds(1));
    }
}

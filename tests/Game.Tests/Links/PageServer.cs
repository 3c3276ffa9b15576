using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Skyfowl.Game.Tests.Links;

/// <summary>
/// A loopback web server on a free port, for the browser's tests: each path answers as a test sets it
/// (a page, an error status, a body that never comes, a huge page), and every request is counted.
/// </summary>
internal sealed class PageServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Func<NetworkStream, CancellationToken, Task>> routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;

    public PageServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        accepting = Task.Run(Accept);
    }

    public int Port { get; }

    public string Address => "http://127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Request targets (path and query) in the order they came.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public int RequestsFor(string path) => Requests.Count(r => r == path || r.StartsWith(path + "?", StringComparison.Ordinal));

    public void Page(string path, string html, string type = "text/html; charset=utf-8", int status = 200) =>
        routes[path] = (s, c) => Respond(s, status, type, Encoding.UTF8.GetBytes(html), c);

    /// <summary>Headers at once, then a body that never finishes.</summary>
    public void Hang(string path) => routes[path] = async (s, c) =>
    {
        await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: 100000\r\nConnection: close\r\n\r\n<html><body><p>slow"), c);
        await Task.Delay(Timeout.Infinite, c);
    };

    /// <summary>A page of <paramref name="bytes"/> bytes sent without a length, so only reading shows its size.</summary>
    public void Huge(string path, int bytes) => routes[path] = async (s, c) =>
    {
        await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nConnection: close\r\n\r\n"), c);
        var chunk = Encoding.ASCII.GetBytes("<p>" + new string('x', 1017) + "</p>\n");
        for (int sent = 0; sent < bytes; sent += chunk.Length) await s.WriteAsync(chunk, c);
    };

    private static async Task Respond(NetworkStream stream, int status, string type, byte[] body, CancellationToken cancel)
    {
        string reason = status == 200 ? "OK" : status == 404 ? "Not Found" : "Error";
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
        await stream.WriteAsync(body, cancel);
    }

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }

            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string target = await ReadTarget(stream);
                Requests.Enqueue(target);
                string path = target.Split('?')[0];
                if (routes.TryGetValue(path, out var route)) await route(stream, stop.Token);
                else await Respond(stream, 404, "text/html", Encoding.UTF8.GetBytes("<h1>Not here</h1>"), stop.Token);
            }
            catch (Exception)
            {
                // The client gave up (a time-out, a cap): nothing to answer.
            }
        }
    }

    /// <summary>Reads the request head and gives its target, "/path?query".</summary>
    private async Task<string> ReadTarget(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16384)
        {
            if (await stream.ReadAsync(one, stop.Token) == 0) break;
            head.Append((char)one[0]);
        }

        var first = head.ToString().Split("\r\n")[0].Split(' ');
        return first.Length > 1 ? first[1] : "";
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            accepting.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }

        stop.Dispose();
    }
}

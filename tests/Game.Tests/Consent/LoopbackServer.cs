/*
 * Answers HTTP over a bare TCP listener, so that a test can put a client through good, failing and
 * endless answers. The constructor binds the port and starts an accept loop, which hands each
 * connection to a task of its own. That task reads the request head, queues it, then runs the
 * answer delegate, which the static factories supply ready made. A token linked to the shared stop
 * source ends the answer when the client hangs up or the server is disposed. Disposal waits for
 * the accept loop, not for connections still being served.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Skyfowl.Game.Tests.Consent;

/// <summary>
/// A raw HTTP server on a loopback port the system picks, answering every request as the test says:
/// a document, an error status, silence, a trickle, a flood. It records the request heads it read.
/// </summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<NetworkStream, CancellationToken, Task> answer;
    private readonly Task accepting;

    public LoopbackServer(Func<NetworkStream, CancellationToken, Task> answer)
    {
        this.answer = answer;
        listener.Start();
        // Read after Start: the listener asks for port 0, and its endpoint shows the port really
        // bound only once it is listening.
        Address = new Uri("http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/");
        // Started last because the loop needs the running listener and the answer delegate. The
        // task is kept so that DisposeAsync can wait for it.
        accepting = Task.Run(AcceptAsync);
    }

    public Uri Address { get; }

    public string Url(string path) => new Uri(Address, path).ToString();

    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Set once a client has closed a connection before the answer ended.</summary>
    public TaskCompletionSource ClientLeft { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// The length is counted in UTF-8 bytes, not characters: "é" is one character but two bytes,
    /// and too small a count would cut the body short for the client.
    /// </summary>
    public static LoopbackServer Document(string body, int status = 200, string contentType = "application/xml") =>
        new(async (stream, cancel) => await WriteAsync(stream, Head(status, contentType, Encoding.UTF8.GetByteCount(body)) + body, cancel));

    /// <summary>Accepts, reads the request and never answers.</summary>
    public static LoopbackServer Silent() => new(static async (stream, cancel) => await Task.Delay(Timeout.Infinite, cancel));

    /// <summary>Answers the head at once, then one byte of a long body every 100 ms.</summary>
    public static LoopbackServer Trickle() => new(static async (stream, cancel) =>
    {
        // With 4000 bytes announced and ten sent a second, the body would take over six minutes,
        // so the client's own time limit is what ends it. The loop stops when the token is
        // cancelled or a write fails.
        await WriteAsync(stream, Head(200, "application/xml", 4000) + "<", cancel);
        while (true)
        {
            await Task.Delay(100, cancel);
            await stream.WriteAsync("a"u8.ToArray(), cancel);
        }
    });

    /// <summary>A body of <paramref name="bytes"/> bytes, announced or (chunked) not.</summary>
    public static LoopbackServer Flood(int bytes, bool announced) => new(async (stream, cancel) =>
    {
        var block = Encoding.ASCII.GetBytes(new string('x', 8192));
        if (announced)
        {
            await WriteAsync(stream, Head(200, "application/xml", bytes) + "<consent><titleText>", cancel);
            for (int sent = 0; sent < bytes; sent += block.Length) await stream.WriteAsync(block, cancel);
            return;
        }

        await WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/xml\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n", cancel);
        // Whole blocks are sent, so the size is rounded up: 10,000 bytes asked for gives two
        // chunks, 16,384 bytes. Each chunk is led by its length in hexadecimal, "2000" for 8192.
        for (int sent = 0; sent < bytes; sent += block.Length)
        {
            await WriteAsync(stream, block.Length.ToString("x") + "\r\n", cancel);
            await stream.WriteAsync(block, cancel);
            await WriteAsync(stream, "\r\n", cancel);
        }

        // The chunk of length zero marks the end of the body; without it the client would take the
        // answer as broken off.
        await WriteAsync(stream, "0\r\n\r\n", cancel);
    });

    private static string Head(int status, string contentType, long length) =>
        $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Type: {contentType}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";

    private static Task WriteAsync(NetworkStream stream, string text, CancellationToken cancel) => stream.WriteAsync(Encoding.UTF8.GetBytes(text), cancel).AsTask();

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a connection that stays silent does not keep the next one from being
            // accepted.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            try
            {
                // Queued before the answer begins, so a test that has received any part of an
                // answer finds its request already recorded.
                Requests.Enqueue(await ReadHeadAsync(stream, stop.Token));
                using var gone = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                // A client that hangs up ends the answer: the read sees the end of its stream.
                _ = Task.Run(async () =>
                {
                    try
                    {
                        var one = new byte[1];
                        // A read of zero bytes means the client closed its side. If a further byte
                        // arrives instead, the read returns 1 and the watch ends without
                        // cancelling the answer.
                        if (await stream.ReadAsync(one, gone.Token) == 0)
                        {
                            ClientLeft.TrySetResult();
                            gone.Cancel();
                        }
                    }
                    catch (Exception)
                    {
                        // A connection that is reset shows up as an exception rather than a zero
                        // read, and counts as leaving too.
                        ClientLeft.TrySetResult();
                        gone.Cancel();
                    }
                });
                await answer(stream, gone.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The client went away or the test ended.
            }
        }
    }

    private static async Task<string> ReadHeadAsync(NetworkStream stream, CancellationToken cancel)
    {
        var head = new StringBuilder();
        var buffer = new byte[1];
        // Reading byte by byte takes nothing beyond the blank line that ends the head. The loop
        // also stops at 16,384 characters or at the end of the stream, and then returns what it
        // has.
        while (head.Length < 16 * 1024 && !head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(buffer, cancel) == 0) break;
            head.Append((char)buffer[0]);
        }

        return head.ToString();
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling and stopping come before the wait, since either one ends the pending accept;
        // awaiting the loop first would hang.
        stop.Cancel();
        listener.Stop();
        try
        {
            await accepting;
        }
        catch (Exception)
        {
            // Stopping is all that matters here.
        }

        stop.Dispose();
    }
}

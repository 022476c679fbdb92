/*
 * Answers HTTP requests over a loopback socket, with replies the tests set up beforehand. The
 * constructor starts listening and leaves Accept running in the background; Accept gives each
 * connection its own Serve task, which reads one request, looks its path up in routes, writes the
 * answer and closes. Tests fill routes and read Requested while those tasks run, so both
 * collections are concurrent. Dispose cancels the stop token, which ends the waits.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Shadeborn.Tests.Ads;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for the tests: each path answers with a status and a body,
/// streams a body without a length, or never answers at all. It records the paths asked for.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    public abstract record Answer;
    public sealed record Body(int Status, string ContentType, byte[] Bytes) : Answer;
    /// <summary>Reads the request and then says nothing until the server stops.</summary>
    public sealed record Silence : Answer;
    /// <summary>Streams this many bytes with no declared length, then closes.</summary>
    public sealed record Stream(int Bytes) : Answer;

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers running side by side do not collide. Url
    /// can name the port only because the constructor has already called Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Answer> routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Filled by Accept on a pool thread and walked by Dispose on another, hence the lock on both
    /// sides.
    /// </summary>
    private readonly List<TcpClient> open = new();

    public LoopbackServer()
    {
        listener.Start();
        // Nobody awaits this task. Cancelling the token or stopping the listener makes the pending
        // accept throw, and Accept returns on that.
        _ = Task.Run(Accept);
    }

    public ConcurrentQueue<string> Requested { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public void Text(string path, string body, int status = 200, string type = "application/json") =>
        routes[path] = new Body(status, type, Encoding.UTF8.GetBytes(body));

    public void Bytes(string path, byte[] body, string type = "image/png") => routes[path] = new Body(200, type, body);

    public void Route(string path, Answer answer) => routes[path] = answer;

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            lock (open) open.Add(client);
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var net = client.GetStream();
            var head = new StringBuilder();
            var one = new byte[1];
            // Reads one byte at a time up to the blank line after the headers; a request body
            // would stay unread. Zero bytes means the client closed early, and nothing is
            // recorded.
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                if (await net.ReadAsync(one, stop.Token) == 0) return;
                head.Append((char)one[0]);
            }
            // In "GET /a?b=1 HTTP/1.1" the second piece is "/a?b=1", so a query string is part of
            // the route key.
            var path = head.ToString().Split(' ')[1];
            // Recorded before the lookup, so unknown and silent paths are listed too.
            Requested.Enqueue(path);
            var answer = routes.TryGetValue(path, out var a) ? a : new Body(404, "text/html", Encoding.UTF8.GetBytes("<html><body>Not found</body></html>"));
            switch (answer)
            {
                case Silence:
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    break;
                case Stream s:
                    await Write(net, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n");
                    var chunk = Encoding.ASCII.GetBytes(new string(' ', 8192));
                    // Sends whole chunks, so the total rounds up: 10000 bytes asked for become
                    // 16384.
                    for (int sent = 0; sent < s.Bytes; sent += chunk.Length) await net.WriteAsync(chunk, stop.Token);
                    break;
                case Body b:
                    await Write(net, $"HTTP/1.1 {b.Status} {(b.Status == 200 ? "OK" : "Error")}\r\nContent-Type: {b.ContentType}\r\nContent-Length: {b.Bytes.Length}\r\nConnection: close\r\n\r\n");
                    await net.WriteAsync(b.Bytes, stop.Token);
                    break;
            }
        }
        catch (Exception) { }
        finally { client.Dispose(); }

        async Task Write(NetworkStream net, string text) => await net.WriteAsync(Encoding.ASCII.GetBytes(text), stop.Token);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (open) foreach (var c in open) c.Dispose();
    }
}

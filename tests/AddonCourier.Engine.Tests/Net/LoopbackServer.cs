/*
 * Serves canned HTTP answers over real loopback sockets, so client code can meet normal, missing,
 * unsized, delayed and never-ending responses. The constructor fills the route table, starts the
 * listener, reads its port and leaves AcceptLoop running. Each accepted connection gets its own
 * Serve task, which reads the request head, looks up the path and lets the handler write raw bytes
 * to the stream. The one stop token is passed to the accept, the reads and the handlers, so
 * Dispose ends them all.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace AddonCourier.Engine.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, built on a TcpListener so that it can also
/// answer slowly, endlessly or with more than it should. One request per connection.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Keys are compared with case and exactly as they stand in the request line, so a query string
    /// is part of the path to match.
    /// </summary>
    private readonly Dictionary<string, Func<Stream, CancellationToken, Task>> routes = new(StringComparer.Ordinal);

    public LoopbackServer()
    {
        Route("/ok", (s, t) => Answer(s, "200 OK", Encoding.UTF8.GetBytes("hello, wörld"), t));
        Route("/missing", (s, t) => Answer(s, "404 Not Found", Encoding.UTF8.GetBytes("no such page"), t));
        Route("/empty", (s, t) => Answer(s, "200 OK", [], t));
        Route("/big", (s, t) => Answer(s, "200 OK", new byte[4096], t));
        Route("/big-unsized", (s, t) => Answer(s, "200 OK", new byte[4096], t, sendLength: false));
        Route("/slow", async (s, t) =>
        {
            await Task.Delay(TimeSpan.FromSeconds(20), t);
            await Answer(s, "200 OK", [1], t);
        });
        Route("/endless-trickle", (s, t) => Endless(s, TimeSpan.FromMilliseconds(5), t));
        Route("/endless-flood", (s, t) => Endless(s, TimeSpan.Zero, t));
        listener.Start();
        // The listener asked for port 0, which lets the system pick a free one; the real number is
        // known only after Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// A path registered again replaces its earlier handler, the built-in ones included.
    /// </summary>
    public void Route(string path, Func<Stream, CancellationToken, Task> handler) => routes[path] = handler;

    /// <summary>A port on which nothing listens, so a connection to it is refused.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private static async Task Answer(Stream stream, string status, byte[] body, CancellationToken token, bool sendLength = true)
    {
        // Content-Length counts bytes, not characters: "hello, wörld" has 12 characters but 13
        // bytes in UTF-8. Without the length, the client learns the end of the body only from the
        // connection closing.
        var head = $"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=utf-8\r\n{(sendLength ? $"Content-Length: {body.Length}\r\n" : "")}Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await stream.WriteAsync(body, token);
    }

    private static async Task Endless(Stream stream, TimeSpan pause, CancellationToken token)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), token);
        var chunk = new byte[1024];
        while (!token.IsCancellationRequested)
        {
            await stream.WriteAsync(chunk, token);
            // With a pause of 5 ms the client gets at most 1024 bytes per pause; with zero, only
            // the socket's own back pressure slows the writes.
            if (pause > TimeSpan.Zero)
            {
                await Task.Delay(pause, token);
            }
        }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a slow or endless answer does not keep the next connection from
            // being accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream, stop.Token);
                if (path is not null && routes.TryGetValue(path, out var handler))
                {
                    await handler(stream, stop.Token);
                }
                else
                {
                    await Answer(stream, "404 Not Found", [], stop.Token);
                }
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    private static async Task<string?> ReadRequestPath(Stream stream, CancellationToken token)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        // The blank line that ends the head can be split between two reads, so the whole text so
        // far is searched each time.
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer, token);
            if (read == 0)
            {
                return null;
            }

            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        // "GET /ok HTTP/1.1" splits into "GET", "/ok" and the rest, so the path is the second
        // part.
        var parts = head.ToString().Split(' ', 3);
        return parts.Length >= 2 ? parts[1] : null;
    }
}

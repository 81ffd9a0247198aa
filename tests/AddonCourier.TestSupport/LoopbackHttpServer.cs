using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace AddonCourier.TestSupport;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, for tests, built on a TcpListener so that it
/// can also answer slowly, endlessly or with more than it should. A request for a path given a
/// <see cref="Route(string, Answer)"/> gets that route's answer; every other request gets the answer
/// that <see cref="Respond"/> gives. One request per connection; it counts the requests it received
/// and stops when disposed.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<string, Func<Stream, CancellationToken, Task>> routes = new(StringComparer.Ordinal);
    private int requests;

    public LoopbackHttpServer(Answer? answer = null)
    {
        Respond = answer ?? new Answer(200, "OK");
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    /// <summary>What the next requests get, on paths without a route.</summary>
    public Answer Respond { get; set; }

    public int Port { get; }

    /// <summary>The server's base address, ending with a slash.</summary>
    public string Address => $"http://127.0.0.1:{Port}/";

    public int Requests => Volatile.Read(ref requests);

    /// <summary>A port on 127.0.0.1 where nothing listens (bound, then released).</summary>
    public static int RefusingPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Requests for <paramref name="path"/> (as in the request line, e.g. "/ok") get <paramref name="answer"/>.</summary>
    public void Route(string path, Answer answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        Route(path, (stream, token) => Write(stream, answer, token));
    }

    /// <summary>Requests for <paramref name="path"/> are answered by <paramref name="handler"/>, which writes the whole response.</summary>
    public void Route(string path, Func<Stream, CancellationToken, Task> handler) => routes[path] = handler;

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }

    private static string ReasonPhrase(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        503 => "Service Unavailable",
        < 400 => "OK",
        _ => "Error",
    };

    [SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The test server delays its answers in real time; that is what the delays are for.")]
    private static async Task Write(Stream stream, Answer answer, CancellationToken token)
    {
        if (answer.Delay > TimeSpan.Zero)
        {
            await Task.Delay(answer.Delay, token).ConfigureAwait(false);
        }

        var body = Encoding.UTF8.GetBytes(answer.Body);
        var length = answer.Endless || answer.Unsized ? string.Empty : $"Content-Length: {body.Length}\r\n";
        var head = $"HTTP/1.1 {answer.Status} {ReasonPhrase(answer.Status)}\r\n{length}Content-Type: text/plain; charset=utf-8\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token).ConfigureAwait(false);
        await stream.WriteAsync(body, token).ConfigureAwait(false);
        var chunk = new byte[4096];
        while (answer.Endless && !token.IsCancellationRequested)
        {
            await stream.WriteAsync(chunk, token).ConfigureAwait(false);
            if (answer.Pause > TimeSpan.Zero)
            {
                await Task.Delay(answer.Pause, token).ConfigureAwait(false);
            }
        }
    }

    private static async Task<string?> ReadRequestPath(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[4096];
        var seen = new StringBuilder();
        while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        var parts = seen.ToString().Split(' ', 3);
        return parts.Length >= 2 ? parts[1] : null;
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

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
                var path = await ReadRequestPath(stream, stop.Token).ConfigureAwait(false);
                Interlocked.Increment(ref requests);
                if (path is not null && routes.TryGetValue(path, out var handler))
                {
                    await handler(stream, stop.Token).ConfigureAwait(false);
                }
                else
                {
                    await Write(stream, Respond, stop.Token).ConfigureAwait(false);
                }
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // The client went away or the server stops: nothing to answer.
            }
        }
    }

    /// <summary>
    /// An answer: status and body, an optional delay before it, or a body that never ends (chunks of
    /// zero bytes after the body, <see cref="Pause"/> apart).
    /// </summary>
    public sealed record Answer(int Status, string Body, TimeSpan Delay = default, bool Endless = false)
    {
        /// <summary>Sent without a Content-Length, so the body ends only when the connection closes.</summary>
        public bool Unsized { get; init; }

        /// <summary>The pause between the chunks of an endless body; zero floods.</summary>
        public TimeSpan Pause { get; init; } = TimeSpan.FromMilliseconds(5);
    }
}

using System.Net;
using System.Net.Sockets;
using System.Text;

namespace AddonCourier.TestSupport;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, for tests. Every request gets the answer
/// that <see cref="Respond"/> gives (a status, a body, a delay before answering, or a body that
/// never ends). It counts the requests it received and stops when disposed.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private int requests;

    public LoopbackHttpServer(Answer? answer = null)
    {
        Respond = answer ?? new Answer(200, "OK");
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    /// <summary>What the next requests get.</summary>
    public Answer Respond { get; set; }

    public int Port { get; }

    /// <summary>The server's base address, ending with a slash.</summary>
    public string Address => $"http://127.0.0.1:{Port}/";

    public int Requests => Volatile.Read(ref requests);

    /// <summary>A port on 127.0.0.1 where nothing listens (bound, then released).</summary>
    public static int RefusingPort()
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
        stop.Dispose();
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
                await ReadHead(stream).ConfigureAwait(false);
                Interlocked.Increment(ref requests);
                var answer = Respond;
                if (answer.Delay > TimeSpan.Zero)
                {
                    await Task.Delay(answer.Delay, stop.Token).ConfigureAwait(false);
                }

                var body = Encoding.UTF8.GetBytes(answer.Body);
                var length = answer.Endless ? string.Empty : $"Content-Length: {body.Length}\r\n";
                var head = $"HTTP/1.1 {answer.Status} {(answer.Status < 400 ? "OK" : "Error")}\r\n{length}Content-Type: text/plain; charset=utf-8\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token).ConfigureAwait(false);
                await stream.WriteAsync(body, stop.Token).ConfigureAwait(false);
                while (answer.Endless && !stop.IsCancellationRequested)
                {
                    await stream.WriteAsync(new byte[4096], stop.Token).ConfigureAwait(false);
                    await Task.Delay(5, stop.Token).ConfigureAwait(false);
                }
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // The client went away or the server stops: nothing to answer.
            }
        }
    }

    private static async Task ReadHead(NetworkStream stream)
    {
        var buffer = new byte[4096];
        var seen = new StringBuilder();
        while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer).ConfigureAwait(false);
            if (read == 0)
            {
                return;
            }

            seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
    }

    /// <summary>An answer: status and body, an optional delay before it, or a body that never ends.</summary>
    public sealed record Answer(int Status, string Body, TimeSpan Delay = default, bool Endless = false);
}

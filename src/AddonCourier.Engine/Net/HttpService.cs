using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Net;

/// <summary>
/// HTTP GET for the world, also able to read files: an http(s) address goes to the network, a
/// <c>file:</c> address to that file, and a plain path to the package content folder (relative to
/// it, or absolute inside it). Requests run in the background and report through the world's
/// main-thread queue; each ends within its <see cref="HttpOptions"/>, never by an exception. A small
/// file is read at once instead: its request is done when <see cref="Get"/> returns.
/// </summary>
public sealed class HttpService : IDisposable
{
    private const int ChunkSize = 81920;

    // Files up to this size are read on the calling thread, so a document of the content folder is
    // there in the frame that asks for it; larger ones stream in the background with progress.
    private const long ReadAtOnceLimit = 256 * 1024;

    private static readonly HttpRequestOptionsKey<TimeSpan> connectTimeoutKey = new("AddonCourier.ConnectTimeout");

    private readonly MainThreadQueue mainThread;
    private readonly HttpClient client;

    public HttpService(MainThreadQueue mainThread, string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentException.ThrowIfNullOrEmpty(contentFolder);
        this.mainThread = mainThread;
        ContentFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentFolder));
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = ConnectAsync,
            AutomaticDecompression = DecompressionMethods.All,
            MaxAutomaticRedirections = 10,
            UseCookies = false,
        };
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("AddonCourier", "1.0"));
    }

    /// <summary>The limits of a request that names none: the platform's network time-outs and body cap.</summary>
    public HttpOptions DefaultOptions { get; init; } = HttpOptions.Default;

    /// <summary>The folder that plain paths are read from.</summary>
    public string ContentFolder { get; }

    /// <summary>Starts a GET of <paramref name="url"/>. Returns at once; poll the request or wait for it.</summary>
    public HttpRequest Get(string url, HttpOptions? options = null)
    {
        options ??= DefaultOptions;
        var request = new HttpRequest(url ?? string.Empty, options, mainThread);
        if (options.Timeout <= TimeSpan.Zero || options.ConnectTimeout <= TimeSpan.Zero || options.MaxBodyBytes < 0)
        {
            request.Finish(HttpOutcome.Fail(HttpResult.ConnectionError, "The request's limits must be positive."));
            return request;
        }

        if (string.IsNullOrWhiteSpace(url))
        {
            request.Finish(HttpOutcome.Fail(HttpResult.ConnectionError, "The address is empty."));
            return request;
        }

        if (HasScheme(url))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            {
                request.Finish(HttpOutcome.Fail(HttpResult.ConnectionError, $"\"{url}\" is not a valid address."));
            }
            else if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            {
                Start(request, token => FetchAsync(request, uri, token));
            }
            else if (uri.IsFile)
            {
                ReadFile(request, uri.LocalPath);
            }
            else
            {
                request.Finish(HttpOutcome.Fail(HttpResult.ConnectionError, $"The address scheme \"{uri.Scheme}\" is not supported: \"{url}\"."));
            }

            return request;
        }

        var contentPath = ResolveContentPath(url);
        if (contentPath is null)
        {
            request.Finish(HttpOutcome.Fail(HttpResult.ConnectionError, $"\"{url}\" lies outside the content folder \"{ContentFolder}\"."));
        }
        else
        {
            ReadFile(request, contentPath);
        }

        return request;
    }

    public void Dispose() => client.Dispose();

    /// <summary>The full path of a content-folder path, or null when it leads outside the folder.</summary>
    internal string? ResolveContentPath(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(Path.IsPathFullyQualified(path) ? path : Path.Combine(ContentFolder, path));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }

        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        var root = ContentFolder + Path.DirectorySeparatorChar;
        return full.StartsWith(root, comparison) ? full : null;
    }

    /// <summary>Whether the text starts with a URI scheme; one letter before a colon is a drive, not a scheme.</summary>
    private static bool HasScheme(string url)
    {
        var colon = url.IndexOf(':', StringComparison.Ordinal);
        if (colon < 2 || !char.IsAsciiLetter(url[0]))
        {
            return false;
        }

        for (var i = 1; i < colon; i++)
        {
            var c = url[i];
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('+' or '-' or '.'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Runs the work on the thread pool under the request's time-out. The time-out ends the request
    /// by itself, so even work stuck in a call that ignores cancellation cannot hold it up.
    /// </summary>
    private static void Start(HttpRequest request, Func<CancellationToken, Task> work)
    {
        var timeout = request.Options.Timeout;
        _ = Task.Run(async () =>
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(request.AbortToken);
            using var onTimeout = limit.Token.Register(() =>
            {
                if (!request.AbortToken.IsCancellationRequested)
                {
                    request.Finish(HttpOutcome.Fail(HttpResult.ConnectionError, $"The request timed out after {Seconds(timeout)} s."));
                }
            });
            limit.CancelAfter(timeout);
            try
            {
                await work(limit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (limit.IsCancellationRequested)
            {
                // The time-out or an abort has already ended the request.
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException or SocketException or UnauthorizedAccessException or TimeoutException or OperationCanceledException)
            {
                request.Finish(HttpOutcome.Fail(HttpResult.ConnectionError, Describe(ex)));
            }
            catch (Exception ex)
            {
                request.Finish(HttpOutcome.Fail(HttpResult.DataProcessingError, Describe(ex)));
            }
        });
    }

    private async Task FetchAsync(HttpRequest request, Uri uri, CancellationToken token)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, uri);
        message.Options.Set(connectTimeoutKey, request.Options.ConnectTimeout);
        using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var status = (int)response.StatusCode;
        var length = response.Content.Headers.ContentLength;
        var cap = request.Options.MaxBodyBytes;
        if (length > cap)
        {
            request.Finish(HttpOutcome.Fail(HttpResult.DataProcessingError, TooLarge(length.Value.ToString(CultureInfo.InvariantCulture) + " bytes", cap), status));
            return;
        }

        var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var body = await ReadBoundedAsync(stream, length, cap, request, token).ConfigureAwait(false);
            if (body is null)
            {
                request.Finish(HttpOutcome.Fail(HttpResult.DataProcessingError, TooLarge("more bytes", cap), status));
            }
            else if (response.IsSuccessStatusCode)
            {
                request.Finish(new HttpOutcome(HttpResult.Success, null, status, body));
            }
            else
            {
                var line = string.Create(CultureInfo.InvariantCulture, $"HTTP/{response.Version} {status} {response.ReasonPhrase}").TrimEnd();
                request.Finish(HttpOutcome.Fail(HttpResult.ProtocolError, line, status, body));
            }
        }
    }

    private static void ReadFile(HttpRequest request, string path)
    {
        if (!TryReadAtOnce(request, path))
        {
            Start(request, token => ReadFileAsync(request, path, token));
        }
    }

    /// <summary>Ends the request now with a small regular file's body; false leaves the file to the background read.</summary>
    private static bool TryReadAtOnce(HttpRequest request, string path)
    {
        try
        {
            var info = new FileInfo(path);
            // Devices and pipes report no length, and a missing file has its own message below.
            if (!info.Exists || info.Length is 0 or > ReadAtOnceLimit || info.Length > request.Options.MaxBodyBytes)
            {
                return false;
            }

            var body = File.ReadAllBytes(path);
            request.Complete(body.Length > request.Options.MaxBodyBytes
                ? HttpOutcome.Fail(HttpResult.DataProcessingError, TooLarge("more bytes", request.Options.MaxBodyBytes))
                : new HttpOutcome(HttpResult.Success, null, 0, body));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            request.Complete(HttpOutcome.Fail(HttpResult.ConnectionError, Describe(ex)));
        }

        return true;
    }

    private static async Task ReadFileAsync(HttpRequest request, string path, CancellationToken token)
    {
        if (!File.Exists(path))
        {
            request.Finish(HttpOutcome.Fail(HttpResult.ConnectionError, $"Cannot read \"{path}\": there is no such file."));
            return;
        }

        var cap = request.Options.MaxBodyBytes;
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, useAsync: true);
        await using (stream.ConfigureAwait(false))
        {
            // Devices and pipes report no length; the bounded read still stops them.
            long? length = stream.CanSeek && stream.Length > 0 ? stream.Length : null;
            if (length > cap)
            {
                request.Finish(HttpOutcome.Fail(HttpResult.DataProcessingError, TooLarge(length.Value.ToString(CultureInfo.InvariantCulture) + " bytes", cap)));
                return;
            }

            var body = await ReadBoundedAsync(stream, length, cap, request, token).ConfigureAwait(false);
            request.Finish(body is null
                ? HttpOutcome.Fail(HttpResult.DataProcessingError, TooLarge("more bytes", cap))
                : new HttpOutcome(HttpResult.Success, null, 0, body));
        }
    }

    /// <summary>Reads the whole stream, or returns null as soon as it passes <paramref name="cap"/> bytes.</summary>
    private static async Task<byte[]?> ReadBoundedAsync(Stream stream, long? length, long cap, HttpRequest request, CancellationToken token)
    {
        request.ReportProgress(length is null ? 0.5f : 0f);
        using var body = new MemoryStream();
        if (length is > 0 and <= int.MaxValue)
        {
            // The usual case: read straight into an array of the announced size, with no copies.
            var exact = new byte[length.Value];
            var filled = 0;
            while (filled < exact.Length)
            {
                var got = await stream.ReadAsync(exact.AsMemory(filled), token).ConfigureAwait(false);
                if (got == 0)
                {
                    return exact[..filled];
                }

                filled += got;
                request.ReportProgress((float)filled / exact.Length);
            }

            // A file may have grown since its length was taken; go on below if it did.
            var probe = new byte[1];
            if (await stream.ReadAsync(probe, token).ConfigureAwait(false) == 0)
            {
                return exact;
            }

            if (exact.Length + 1L > cap)
            {
                return null;
            }

            body.Write(exact);
            body.Write(probe);
        }

        var chunk = new byte[ChunkSize];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                return body.ToArray();
            }

            if (body.Length + read > cap)
            {
                return null;
            }

            body.Write(chunk.AsSpan(0, read));
        }
    }

    /// <summary>Connects with the request's own connect time-out.</summary>
    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var limit = context.InitialRequestMessage.Options.TryGetValue(connectTimeoutKey, out var value) ? value : HttpOptions.Default.ConnectTimeout;
        using var connect = CancellationTokenSource.CreateLinkedTokenSource(token);
        connect.CancelAfter(limit);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, connect.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            socket.Dispose();
            throw new TimeoutException($"Could not connect to {context.DnsEndPoint.Host}:{context.DnsEndPoint.Port} within {Seconds(limit)} s.");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static string Describe(Exception ex)
    {
        // The handler wraps our own connect time-out; its text says more than the wrapper's.
        for (var inner = ex; inner is not null; inner = inner.InnerException)
        {
            if (inner is TimeoutException)
            {
                return inner.Message;
            }
        }

        return ex.Message;
    }

    private static string TooLarge(string size, long cap) =>
        string.Create(CultureInfo.InvariantCulture, $"The body ({size}) is larger than the limit of {cap} bytes.");

    private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);
}

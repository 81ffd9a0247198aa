/*
 * Sends requests through HttpService to a loopback server and to files in a temporary content
 * folder, and checks how each one ends: result kind, status, text, error and progress. Network
 * transfers run in the background, but their end is applied to the request on the main thread, by
 * a frame of the headless host or by WaitForCompletion. Most tests therefore step the host in real
 * time until IsDone is true. The constructor sets up the routes, the files and the service that
 * all tests share.
 */
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using System.Text;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Net;
using AddonCourier.Engine.Tasks;
using AddonCourier.Engine.Tests.Core;
using AddonCourier.TestSupport;
using Answer = AddonCourier.TestSupport.LoopbackHttpServer.Answer;

namespace AddonCourier.Engine.Tests.Net;

public sealed class HttpServiceTests : IDisposable
{
    /// <summary>
    /// Its world supplies the main thread on which the service applies results; unless a test steps
    /// the host, no frame runs.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly LoopbackHttpServer server = new();
    private readonly TempFolder temp = new();
    private readonly HttpService http;

    public HttpServiceTests()
    {
        server.Route("/ok", new Answer(200, "hello, wörld"));
        server.Route("/missing", new Answer(404, "no such page"));
        server.Route("/empty", new Answer(200, ""));
        server.Route("/big", new Answer(200, new string('\0', 4096)));
        server.Route("/big-unsized", new Answer(200, new string('\0', 4096)) { Unsized = true });
        server.Route("/slow", new Answer(200, "\u0001", Delay: TimeSpan.FromSeconds(20)));
        server.Route("/endless-trickle", new Answer(200, "", Endless: true));
        // The two endless routes end for different reasons: the trickle is stopped by the
        // time-out, while this one sends without a pause and reaches the body cap first.
        server.Route("/endless-flood", new Answer(200, "", Endless: true) { Pause = TimeSpan.Zero });
        Directory.CreateDirectory(temp.Combine("assets", "addons"));
        File.WriteAllText(temp.Combine("assets", "addons", "pack.mcaddon"), "packed addon");
        // Lies beside the content folder, not in it, so one file serves both the test that reads
        // it by file address and the one that is refused for "../outside.txt".
        File.WriteAllText(temp.Combine("outside.txt"), "secret");
        http = new HttpService(host.World.MainThread, temp.Combine("assets"));
        // Registered so that code in the world can look the service up, as AFrameTaskSeesTheAnswer
        // does.
        host.World.SetService(http);
    }

    /// <summary>
    /// The service goes first because its requests use the server and the files in the folder.
    /// </summary>
    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
        temp.Dispose();
    }

    private string Url(string path) => $"http://127.0.0.1:{server.Port}{path}";

    /// <summary>
    /// Steps the host until the request is done and fails the test if that takes more than
    /// realSeconds, so a request that hangs cannot stall the run.
    /// </summary>
    private HttpRequest Run(string url, HttpOptions? options = null, double realSeconds = 10)
    {
        var request = http.Get(url, options);
        Assert.True(host.RunUntilReal(() => request.IsDone, realSeconds), $"{url} did not end within {realSeconds} s");
        return request;
    }

    public static TheoryData<string, long, double, HttpResult, int, string> ServerCases => new()
    {
        // path, body cap (0: default), time-out in seconds (0: default), result, status, body text
        { "/ok", 0, 0, HttpResult.Success, 200, "hello, wörld" },
        { "/empty", 0, 0, HttpResult.Success, 200, "" },
        { "/missing", 0, 0, HttpResult.ProtocolError, 404, "no such page" },
        { "/big", 4096, 0, HttpResult.Success, 200, new string('\0', 4096) },
        { "/big", 4095, 0, HttpResult.DataProcessingError, 200, "" },
        { "/big-unsized", 4095, 0, HttpResult.DataProcessingError, 200, "" },
        { "/endless-flood", 256 * 1024, 0, HttpResult.DataProcessingError, 200, "" },
        { "/slow", 0, 0.3, HttpResult.ConnectionError, 0, "" },
        { "/endless-trickle", 0, 0.5, HttpResult.ConnectionError, 0, "" },
    };

    /// <summary>
    /// The cap is inclusive: 4096 bytes pass a cap of 4096 and fail one of 4095. A body over the
    /// cap keeps status 200 but loses its text, a time-out reports status 0, and a 404 keeps both
    /// its status and its body.
    /// </summary>
    [Theory]
    [MemberData(nameof(ServerCases))]
    public void EveryAnswerEndsWithItsResultKind(string path, long cap, double timeout, HttpResult result, int status, string text)
    {
        var options = HttpOptions.Default;
        // Zero in the table leaves the default in place, so each row changes only the limit it is
        // about.
        if (cap > 0)
        {
            options = options with { MaxBodyBytes = cap };
        }

        if (timeout > 0)
        {
            options = options with { Timeout = TimeSpan.FromSeconds(timeout) };
        }

        var request = Run(Url(path), options);

        Assert.Equal(result, request.Result);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(text, request.Text);
        // Progress reaches 1 at the end of failed requests too, so it tells that a request is
        // over, not that it succeeded.
        Assert.Equal(1f, request.Progress);
        // Error is null for a success and set for every other result in the table.
        Assert.Equal(result == HttpResult.Success, request.Error is null);
        if (result == HttpResult.ProtocolError)
        {
            Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        }
        else if (timeout > 0)
        {
            Assert.Contains("timed out", request.Error, StringComparison.Ordinal);
        }
        else if (result == HttpResult.DataProcessingError)
        {
            Assert.Contains("larger than the limit", request.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ARefusedConnectionIsAConnectionError()
    {
        var request = Run($"http://127.0.0.1:{LoopbackHttpServer.RefusingPort()}/ok");
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        // Only the presence of a message is checked, since the wording for a refused connection
        // can differ between systems.
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void AConnectionThatIsNotTakenUpEndsAtTheConnectTimeOut()
    {
        // On Linux a listener whose accept queue is full drops new connection attempts, so they hang.
        using var full = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        full.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Nothing accepts from this listener, so connections that get in stay in its queue and
        // keep it full.
        full.Listen(0);
        var port = ((IPEndPoint)full.LocalEndPoint!).Port;
        var fillers = new List<Socket>();
        var connecting = new List<Task>();
        // More attempts than the queue is expected to hold; those left over stay pending, so the
        // tasks are never awaited as a group.
        for (var i = 0; i < 4; i++)
        {
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            fillers.Add(filler);
            connecting.Add(filler.ConnectAsync(IPAddress.Loopback, port));
        }

        try
        {
            // The queue is full once a filler got in; the rest wait as the request will.
            Assert.True(SpinWait.SpinUntil(() => connecting.Any(c => c.IsCompleted), TimeSpan.FromSeconds(5)), "no filler connected");
            // The order of the limits matters: 0.3 s to connect, 4 s for the test, 5 s for the
            // whole request. If the connect limit did not work, Run would fail at 4 s, before the
            // overall time-out could produce the same result kind.
            var request = Run($"http://127.0.0.1:{port}/", HttpOptions.Default with { ConnectTimeout = TimeSpan.FromSeconds(0.3), Timeout = TimeSpan.FromSeconds(5) }, realSeconds: 4);
            Assert.Equal(HttpResult.ConnectionError, request.Result);
            if (OperatingSystem.IsLinux())
            {
                // Elsewhere a full queue may refuse at once instead of dropping the attempt.
                Assert.Equal("Could not connect to 127.0.0.1:" + port + " within 0.3 s.", request.Error);
            }
        }
        finally
        {
            // Disposing the sockets also ends the attempts that are still pending.
            fillers.ForEach(f => f.Dispose());
        }
    }

    [Fact]
    [SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The loopback server sends its answer slowly, in real time.")]
    public void ProgressIsReportedOnlyAtFrameBoundariesAndNeverGoesBack()
    {
        // Writes the raw answer itself to control its pace: a declared length of 4000, then four
        // parts of 1000 bytes with 60 ms after each, so that frames fall between the parts.
        server.Route("/paced", async (stream, token) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 4000\r\nConnection: close\r\n\r\n"), token);
            for (var i = 0; i < 4; i++)
            {
                await stream.WriteAsync(new byte[1000], token);
                await stream.FlushAsync(token);
                await Task.Delay(60, token);
            }
        });
        var request = http.Get(Url("/paced"));
        var seen = new List<float>();
        // The condition doubles as a probe: each time the host evaluates it, the current progress
        // is recorded.
        Assert.True(host.RunUntilReal(() =>
        {
            seen.Add(request.Progress);
            return request.IsDone;
        }));
        Assert.Equal(HttpResult.Success, request.Result);
        Assert.Equal(4000, request.Bytes.Length);
        // A sequence equal to its own sorted copy never decreases.
        Assert.Equal(seen.Order(), seen);
        // At least one value must lie strictly between 0 and 1; a jump from 0 straight to 1 would
        // pass the order check above.
        Assert.Contains(seen, p => p is > 0 and < 1);
    }

    [Fact]
    public void TheEndIsAppliedOnTheNextFrameNotByTheBackgroundThread()
    {
        var request = http.Get(Url("/ok"));
        var finishedEvents = 0;
        request.Completed += _ => finishedEvents++;
        // Waits without stepping the host, so the outcome can only have come from the background
        // thread.
        Assert.True(SpinWait.SpinUntil(() => request.HasOutcome, TimeSpan.FromSeconds(10)));
        // No frame runs during these 20 ms either, so IsDone has to stay false although the
        // outcome is there.
        Assert.False(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromMilliseconds(20)), "the background thread applied the end");
        Assert.Equal(HttpResult.InProgress, request.Result);
        Assert.Equal("", request.Text);
        // One frame applies the outcome: it fills in the text, sets IsDone and raises Completed
        // once.
        host.Step();
        Assert.True(request.IsDone);
        Assert.Equal("hello, wörld", request.Text);
        Assert.Equal(1, finishedEvents);
    }

    [Fact]
    public void WaitForCompletionBlocksAndAppliesWithoutAFrame()
    {
        var request = http.Get("addons/pack.mcaddon");
        request.WaitForCompletion();
        Assert.True(request.IsDone);
        Assert.Equal("packed addon", request.Text);
        // A frame after the request has ended must leave its result as it was.
        host.Step();
        Assert.Equal(HttpResult.Success, request.Result);
    }

    [Fact]
    [SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "Gives a real answer on the loopback socket time to arrive after the abort.")]
    public void AbortEndsTheRequestAtOnceAndLaterAnswersAreDropped()
    {
        var request = http.Get(Url("/endless-trickle"));
        // Gives the answer up to two seconds to begin, so that the abort meets a transfer under
        // way.
        host.RunUntilReal(() => request.Progress > 0, 2);
        request.Abort();
        // No frame has run since the abort: Abort itself ends the request.
        Assert.True(request.IsDone);
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        // Lets more of the endless answer arrive; the frames that follow must not replace the
        // aborted result with it.
        Thread.Sleep(50);
        host.RunFrames(3);
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Contains("aborted", request.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A file address may point outside the content folder, while a plain path is taken relative to
    /// that folder or, if absolute, has to lie inside it.
    /// </summary>
    [Fact]
    public void FileAddressesAndContentFolderPathsAreRead()
    {
        var file = temp.Combine("outside.txt");
        var inContent = temp.Combine("assets", "addons", "pack.mcaddon");
        foreach (var (url, text) in new[]
        {
            (new Uri(file).AbsoluteUri, "secret"),
            ("addons/pack.mcaddon", "packed addon"),
            (inContent, "packed addon"),
            (http.ContentFolder + "/addons/pack.mcaddon", "packed addon"),
        })
        {
            var request = Run(url);
            // Files have no HTTP status, so StatusCode stays 0 even on success.
            Assert.Equal((HttpResult.Success, text, 0), (request.Result, request.Text, request.StatusCode));
        }
    }

    [Fact]
    public void ASmallFileIsDoneWhenGetReturnsAndALargeOneStreamsOnLaterFrames()
    {
        var small = http.Get("addons/pack.mcaddon");
        // Read within Get itself, as no frame has run yet.
        Assert.True(small.IsDone);
        Assert.Equal((HttpResult.Success, "packed addon"), (small.Result, small.Text));
        var completions = 0;
        // Subscribing after the request is done still works, because Completed is raised on a
        // later frame, and only once over the two frames.
        small.Completed += _ => completions++;
        host.RunFrames(2);
        Assert.Equal(1, completions);

        // 1 MiB is too large to be read within Get, so this request is still open when Get
        // returns.
        File.WriteAllBytes(temp.Combine("assets", "addons", "large.bin"), new byte[1024 * 1024]);
        var large = http.Get("addons/large.bin");
        Assert.False(large.IsDone);
        large.Completed += _ => completions++;
        Assert.True(host.RunUntilReal(() => large.IsDone));
        // The count of 2 is one completion from each request, so the small one was not raised
        // again.
        Assert.Equal((HttpResult.Success, 1024 * 1024, 2), (large.Result, large.Bytes.Length, completions));
    }

    /// <summary>
    /// Get does not throw for a bad address. It returns a request that is still open and fails on a
    /// later frame, so a caller has time to subscribe and handles it like any other connection
    /// error.
    /// </summary>
    [Theory]
    [InlineData("addons/absent.mcaddon", "no such file")]
    [InlineData("file:///nonexistent/absent.bin", "no such file")]
    [InlineData("../outside.txt", "outside the content folder")]
    [InlineData("/etc/hostname", "outside the content folder")]
    [InlineData("ftp://127.0.0.1/x", "not supported")]
    [InlineData("mailto:someone@example.com", "not supported")]
    [InlineData("", "empty")]
    public void UnreadableAddressesFailWithAClearErrorOnALaterFrame(string url, string error)
    {
        var request = http.Get(url);
        Assert.False(request.IsDone);
        Assert.True(host.RunUntilReal(() => request.IsDone));
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Contains(error, request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileLargerThanItsCapIsADataProcessingError()
    {
        // The file holds 12 bytes against a cap of 4; none of them are handed over, not even the
        // first four.
        var request = Run("addons/pack.mcaddon", HttpOptions.Default with { MaxBodyBytes = 4 });
        Assert.Equal(HttpResult.DataProcessingError, request.Result);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void AFrameTaskSeesTheAnswer()
    {
        // Any component can own a frame task; the probe serves here only as the owner.
        var owner = host.World.CreateObject("downloader").AddComponent<Probe>();
        string? received = null;
        owner.StartTask(Download());
        Assert.True(host.RunUntilReal(() => received is not null));
        Assert.Equal("hello, wörld", received);

        IEnumerator<Wait> Download()
        {
            var request = host.World.RequireService<HttpService>().Get(Url("/ok"));
            // The task is resumed by the host's frames, so the request's text is already applied
            // when it is read below.
            yield return Wait.Until(() => request.IsDone);
            received = request.Text;
        }
    }
}

/*
 * Checks the connection test and the text download against a loopback server, with frames pumped
 * by a headless host until the answer arrives. The constructor resets the static state, registers
 * an HTTP service with the world and points InternetHelper at the server, so each test only sets
 * the answer it needs. After an answer, several tests run more frames to catch a second callback.
 */
using AddonCourier.Core;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Net;
using AddonCourier.Net;
using AddonCourier.TestSupport;

namespace AddonCourier.Tests.Net;

public sealed class InternetHelperTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LoopbackHttpServer server = new();
    private readonly HttpService http;

    public InternetHelperTests()
    {
        // Static state outlives a test instance, so it is reset first; CheckHost is static as well
        // and is set after the reset so that its value stands.
        AppStatics.Reset();
        http = new HttpService(host.World.MainThread, Path.GetTempPath());
        host.World.SetService(http);
        InternetHelper.CheckHost = server.Address;
    }

    public void Dispose()
    {
        server.Dispose();
        http.Dispose();
    }

    [Theory]
    [InlineData(200, true, "CheckConnection:\nReceived hello")]
    [InlineData(204, true, "CheckConnection:\nReceived ")]
    [InlineData(404, false, "CheckConnection: HTTP Error: ")]
    [InlineData(503, false, "CheckConnection: HTTP Error: ")]
    [InlineData(0, false, "CheckConnection: Error: ")]
    public void TheAnswerFollowsTheResultKind(int status, bool online, string logStart)
    {
        // Status 0 stands for no HTTP answer at all: the check is sent to a port that refuses
        // connections, which gives the plain error and not the HTTP one.
        if (status == 0)
        {
            InternetHelper.CheckHost = $"http://127.0.0.1:{LoopbackHttpServer.RefusingPort()}/";
        }
        else
        {
            server.Respond = new LoopbackHttpServer.Answer(status, status == 200 ? "hello" : string.Empty);
        }

        var answers = new List<bool>();
        InternetHelper.Instance.CheckInternetConnection(answers.Add);
        Assert.True(host.RunUntilReal(() => answers.Count > 0));
        // The wait ends at the first answer; these extra frames would bring out a repeated
        // callback, which the list comparison then catches.
        host.RunFrames(3);
        Assert.Equal([online], answers);
        var line = Assert.Single(host.LogSink.Entries, e => e.Text.StartsWith("CheckConnection", StringComparison.Ordinal));
        Assert.StartsWith(logStart, line.Text, StringComparison.Ordinal);
        Assert.Equal(online ? Engine.Logging.LogLevel.Info : Engine.Logging.LogLevel.Error, line.Level);
    }

    [Fact]
    public void TwoChecksRunSideBySideAndEachCallsItsOwnCallbackOnce()
    {
        var first = 0;
        var second = 0;
        InternetHelper.Instance.CheckInternetConnection(_ => first++);
        InternetHelper.Instance.CheckInternetConnection(_ => second++);
        Assert.True(host.RunUntilReal(() => first + second == 2));
        host.RunFrames(5);
        // A sum of 2 could also be one callback called twice, so the two counters are compared
        // separately.
        Assert.Equal((1, 1), (first, second));
        // Two requests reached the server, so the second check did not share the first one's
        // answer.
        Assert.Equal(2, server.Requests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAnswerThatComesAfterItsSetIsUnloadedStillCallsBackOnce(bool download)
    {
        host.World.Sets.Register("boot", _ => { });
        host.World.Sets.Open("boot");
        // The delay keeps the answer pending while the set is unloaded and the following frames
        // run.
        server.Respond = new LoopbackHttpServer.Answer(200, "late", Delay: TimeSpan.FromMilliseconds(300));
        var answers = new List<string>();
        // Fetched while "boot" is open, so a helper that belonged to that set would be destroyed
        // along with it.
        Engine.Core.Component helper = download ? TextDownloader.Instance : InternetHelper.Instance;
        if (download)
        {
            TextDownloader.Instance.DownloadConfig(server.Address + "keys.json", text => answers.Add(text ?? "null"));
        }
        else
        {
            InternetHelper.Instance.CheckInternetConnection(online => answers.Add(online.ToString()));
        }

        host.World.Sets.Unload("boot");
        host.RunFrames(3);
        Assert.Null(host.World.Sets.Find("boot"));
        // Confirms the order the test depends on: the set is already gone and the answer has not
        // come yet.
        Assert.Empty(answers);
        Assert.True(host.RunUntilReal(() => answers.Count > 0));
        host.RunFrames(10);
        Assert.Equal([download ? "late" : "True"], answers);
        Assert.False(helper.GameObject.IsDestroyed);
        Assert.Same(helper, download ? TextDownloader.Instance : InternetHelper.Instance);
    }

    [Theory]
    [InlineData("www.example.org", "https://www.example.org/")]
    [InlineData("http://127.0.0.1:8080/ping", "http://127.0.0.1:8080/ping")]
    public void ABareHostIsAskedForOverHttps(string host, string address)
    {
        // A bare host gains the https scheme and a closing slash, while a full address is passed
        // on unchanged, including plain http.
        InternetHelper.CheckHost = host;
        Assert.Equal(address, InternetHelper.CheckAddress);
    }

    [Theory]
    [InlineData(200, "{\"a\":1}", "{\"a\":1}")]
    [InlineData(200, "", "")]
    [InlineData(404, "missing", null)]
    public void TheTextDownloaderHandsOverTheBodyOrNull(int status, string body, string? expected)
    {
        server.Respond = new LoopbackHttpServer.Answer(status, body);
        var done = false;
        // The starting value differs from each expected result, so a null really came from the
        // callback.
        string? received = "untouched";
        TextDownloader.Instance.DownloadConfig(server.Address + "keys.json", text =>
        {
            received = text;
            done = true;
        });
        Assert.True(host.RunUntilReal(() => done));
        Assert.Equal(expected, received);
        // Holds for the 404 row too: a failed text download is reported by null and logs no
        // warning or error.
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level != Engine.Logging.LogLevel.Info);
    }
}

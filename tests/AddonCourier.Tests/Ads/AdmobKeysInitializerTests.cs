/*
 * Tests how the ad keys are put together from three layers, field by field: the fetched document
 * over the cached text over the built-in defaults. Each test gets a fresh headless host, loopback
 * server and temporary settings folder from the constructor; CreateLoader then activates a
 * configured loader and CheckKeys starts the work. An enabled check delivers its keys only while
 * the host runs frames, so the tests pump the host until the callback fires. What was cached is
 * judged by reading the settings folder again with a separate store.
 */
using AddonCourier.Ads;
using AddonCourier.Core;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Net;
using AddonCourier.Engine.Settings;
using AddonCourier.TestSupport;

namespace AddonCourier.Tests.Ads;

public sealed class AdmobKeysInitializerTests : IDisposable
{
    /// <summary>
    /// How the defaults set in CreateLoader print: Version, AppId, BannerId, InterstitialAdId,
    /// RewardedAdId and NativeAdId, joined by spaces. The two must change together.
    /// </summary>
    private const string Defaults = "d dapp dban dint drew dnat";
    private const string Cached = """{"Version":"c","BannerId":"cban"}""";

    private readonly HeadlessHost host = new();
    private readonly LoopbackHttpServer server = new();
    private readonly TempFolder folder = new();
    private readonly HttpService http;

    public AdmobKeysInitializerTests()
    {
        // The loader's Instance is static and would outlive a test, so statics are reset before
        // anything is built.
        AppStatics.Reset();
        http = new HttpService(host.World.MainThread, Path.Combine(AppContext.BaseDirectory, "assets"))
        {
            // An endless answer ends at the body cap, a stuck one at the time-out.
            DefaultOptions = new HttpOptions { MaxBodyBytes = 4 * 1024 * 1024, Timeout = TimeSpan.FromSeconds(5) },
        };
        host.World.SetService(http);
        // The store lives in the temporary folder, which CacheOnDisk opens again by the same path.
        host.World.SetService(new SettingsStore(folder.Path, host.World.Log));
    }

    public enum Serve
    {
        Refused,
        Ok,
        NotFound,
        Endless,
    }

    /// <summary>
    /// With Cached and a served {"BannerId":"new"}, Version c comes from the cache, BannerId from
    /// the document and the rest from the defaults, giving "c dapp new dint drew dnat"; the cache
    /// then holds the document alone, so c is gone from it. Unknown or wrongly cased members are
    /// dropped, the last duplicate wins, and an explicit null overrides, printing as nothing
    /// between two spaces. A document with one bad field is rejected whole: AppId x is not taken
    /// when BannerId is 5. The 256 KiB padding is refused without a warning, the 64 KiB one
    /// accepted.
    /// </summary>
    public static TheoryData<string?, Serve, string, string, string?, int> Rows => new()
    {
        // cached text, what the server does, its body, the keys delivered, the cache afterwards, warnings
        { null, Serve.Refused, "", Defaults, null, 0 },
        { null, Serve.Ok, """{"BannerId":"new"}""", "d dapp new dint drew dnat", """{"BannerId":"new"}""", 0 },
        { Cached, Serve.Refused, "", "c dapp cban dint drew dnat", Cached, 0 },
        { Cached, Serve.Ok, """{"BannerId":"new"}""", "c dapp new dint drew dnat", """{"BannerId":"new"}""", 0 },
        { null, Serve.Ok, "{}", Defaults, "{}", 0 },
        { null, Serve.Ok, """{"Extra":"x","bannerid":"lower","BannerId":"b2"}""", "d dapp b2 dint drew dnat", """{"BannerId":"b2"}""", 0 },
        { null, Serve.Ok, "{\"AppId\":\"a\",\"Pad\":\"" + new string('x', 64 * 1024) + "\",\"AppId\":\"a2\"}", "d a2 dban dint drew dnat", """{"AppId":"a2"}""", 0 },
        { Cached, Serve.Ok, "{\"AppId\":\"big\",\"Pad\":\"" + new string('x', 256 * 1024) + "\"}", "c dapp cban dint drew dnat", Cached, 0 },
        { Cached, Serve.Ok, """{"\uD800":1}""", "c dapp cban dint drew dnat", Cached, 1 },
        { Cached, Serve.Ok, """{"AppId":"x","BannerId":"\uDC00"}""", "c dapp cban dint drew dnat", Cached, 1 },
        { null, Serve.Ok, """{"BannerId":null}""", "d dapp  dint drew dnat", """{"BannerId":null}""", 0 },
        { null, Serve.Ok, "hello, not JSON", Defaults, null, 1 },
        { null, Serve.Ok, "", Defaults, null, 1 },
        { null, Serve.Ok, """["BannerId","new"]""", Defaults, null, 1 },
        { Cached, Serve.Ok, """{"AppId":"x","BannerId":5}""", "c dapp cban dint drew dnat", Cached, 1 },
        { null, Serve.NotFound, """{"BannerId":"404"}""", Defaults, null, 0 },
        { null, Serve.Endless, "{", Defaults, null, 0 },
        { "{broken", Serve.Refused, "", Defaults, "{broken", 1 },
        { "[1]", Serve.Ok, """{"NativeAdId":"n2"}""", "d dapp dban dint drew n2", """{"NativeAdId":"n2"}""", 1 },
    };

    public void Dispose()
    {
        server.Dispose();
        http.Dispose();
        folder.Dispose();
    }

    private AdmobKeysInitializer CreateLoader(string url, bool isEnabled = true)
    {
        var holder = host.World.CreateObject("Keys");
        // The object stays inactive until the fields are set, so nothing the loader does on
        // activation can see them unset.
        holder.SetActive(false);
        var loader = holder.AddComponent<AdmobKeysInitializer>();
        loader.configUrl = url;
        loader.isEnabled = isEnabled;
        loader.defaultAppKeys = new AdmobKeysConfigModel
        {
            Version = "d",
            AppId = "dapp",
            BannerId = "dban",
            InterstitialAdId = "dint",
            RewardedAdId = "drew",
            NativeAdId = "dnat",
        };
        holder.SetActive(true);
        return loader;
    }

    /// <summary>
    /// Null leaves the key absent, which differs from an empty text. The save matters because
    /// CacheOnDisk sees only what reached the disk.
    /// </summary>
    private void Cache(string? text)
    {
        if (text is not null)
        {
            var store = host.World.GetService<SettingsStore>()!;
            store.SetString(AdmobKeysInitializer.SettingsKey, text);
            Assert.True(store.Save());
        }
    }

    /// <summary>
    /// A new store reads the files afresh, so a value merely held in the host's store does not
    /// count. Its own logger keeps its messages out of the warnings counted in the host's log.
    /// </summary>
    private string? CacheOnDisk()
    {
        var store = new SettingsStore(folder.Path, new Logger());
        return store.HasKey(AdmobKeysInitializer.SettingsKey) ? store.GetString(AdmobKeysInitializer.SettingsKey) : null;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachFieldTakesTheFirstValueFoundInTheDocumentTheCacheAndTheDefaults(string? cached, Serve serve, string body, string expected, string? cacheAfter, int warnings)
    {
        Cache(cached);
        server.Respond = serve switch
        {
            Serve.NotFound => new LoopbackHttpServer.Answer(404, body),
            Serve.Endless => new LoopbackHttpServer.Answer(200, body, Endless: true),
            _ => new LoopbackHttpServer.Answer(200, body),
        };
        // A refused request goes to a port without a listener, so the answer set on the server
        // above is not used in that case.
        var url = serve == Serve.Refused ? $"http://127.0.0.1:{LoopbackHttpServer.RefusingPort()}/keys.json" : server.Address + "keys.json";
        var loader = CreateLoader(url);

        var delivered = new List<(AdmobKeysConfigModel Keys, string? OnDisk)>();
        // The disk is read inside the callback, which proves the cache was already saved when the
        // keys were delivered.
        loader.CheckKeys(keys => delivered.Add((keys, CacheOnDisk())));
        // An enabled check must not call back before CheckKeys returns.
        Assert.Empty(delivered);
        Assert.True(host.RunUntilReal(() => delivered.Count > 0, 10));
        // Extra frames give a wrongly repeated delivery time to show up before Assert.Single.
        host.RunFrames(3);

        var (keys, onDisk) = Assert.Single(delivered);
        Assert.Same(loader.ActualAppKeys, keys);
        Assert.Equal(expected, keys.ToString());
        Assert.Equal(cacheAfter, onDisk);
        Assert.Equal(warnings, host.LogSink.Entries.Count(e => e.Level == LogLevel.Warning));
        // Merging must work on a copy: the loader's defaults still print as they were set.
        Assert.Equal("d dapp dban dint drew dnat", loader.defaultAppKeys.ToString());
    }

    /// <summary>
    /// The cache still overlays the defaults when the loader is off; only the fetch is skipped. The
    /// frames run afterwards would reveal a late request.
    /// </summary>
    [Fact]
    public void SwitchedOffTheCallbackRunsAtOnceWithoutARequest()
    {
        Cache(Cached);
        var loader = CreateLoader(server.Address + "keys.json", isEnabled: false);
        string? delivered = null;
        loader.CheckKeys(keys => delivered = keys.ToString());

        Assert.Equal("c dapp cban dint drew dnat", delivered);
        host.RunFrames(5);
        Assert.Equal(0, server.Requests);
        Assert.Equal(Cached, CacheOnDisk());
    }

    /// <summary>
    /// The second callback is dropped, not queued: it stays silent even after the first has been
    /// served.
    /// </summary>
    [Fact]
    public void OnlyTheFirstCheckOfTheRunHasAnEffect()
    {
        server.Respond = new LoopbackHttpServer.Answer(200, """{"AppId":"a2"}""");
        var loader = CreateLoader(server.Address + "keys.json");
        var calls = new List<string>();
        loader.CheckKeys(_ => calls.Add("first"));
        loader.CheckKeys(_ => calls.Add("second"));
        Assert.True(host.RunUntilReal(() => calls.Count > 0, 10));
        host.RunFrames(5);

        Assert.Equal(["first"], calls);
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void ASecondLoaderDestroysItselfAndTheFirstStaysInForce()
    {
        var first = CreateLoader("none.json", isEnabled: false);
        var second = CreateLoader("none.json", isEnabled: false);
        // The step lets the second loader's destruction take effect before it is checked.
        host.Step();

        Assert.Same(first, AdmobKeysInitializer.Instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.True(host.World.Sets.IsKeptAlive(first.GameObject));
    }

    [Fact]
    public void TheConfiguredDocumentIsReadFromTheContentFolderWithoutANetwork()
    {
        var ads = AdsConfig.From(ConfigDocument.Load(Path.Combine(AppContext.BaseDirectory, "assets", "app.json")));
        var loader = CreateLoader(ads.Admob.ConfigUrl);
        loader.defaultAppKeys = ads.Admob.DefaultAppKeys;
        AdmobKeysConfigModel? delivered = null;
        loader.CheckKeys(keys => delivered = keys);
        Assert.True(host.RunUntilReal(() => delivered is not null, 10));

        // The expected keys are computed from the shipped file, so changing its values needs no
        // change here. They start from an empty model, so a field missing from the file would fail
        // the test if app.json gives it a default.
        var file = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", ads.Admob.ConfigUrl));
        var expected = new AdmobKeysConfigModel();
        Assert.True(Engine.Json.JsonFill.TryOverwrite(file, expected, AdmobKeysConfigModel.Json, out _, out var read));
        Assert.Equal(expected.ToString(), delivered!.ToString());
        Assert.Equal(read, CacheOnDisk());
    }

    [Fact]
    public void TheRecordCopiesPrintsAndRoundTrips()
    {
        var keys = new AdmobKeysConfigModel { Version = "1", AppId = "a", BannerId = null, InterstitialAdId = "i", RewardedAdId = "r", NativeAdId = null };
        var copy = keys.Clone();
        Assert.NotSame(keys, copy);
        // Null fields print as empty but keep their separators: BannerId leaves two spaces,
        // NativeAdId a trailing one, and six empty fields print as five spaces.
        Assert.Equal("1 a  i r ", copy.ToString());
        Assert.Equal("     ", new AdmobKeysConfigModel().ToString());

        // The preset "kept" must be overwritten by null, which proves that ToJson writes null
        // fields instead of leaving them out.
        var back = new AdmobKeysConfigModel { BannerId = "kept" };
        Assert.True(Engine.Json.JsonFill.TryOverwrite(keys.ToJson(), back, AdmobKeysConfigModel.Json));
        Assert.Equal(keys.ToString(), back.ToString());
    }
}

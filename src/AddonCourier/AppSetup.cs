using System.Text.Json.Nodes;
using AddonCourier.Ads;
using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.IO;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Settings;
using AddonCourier.Engine.Ui;
using AddonCourier.Install;
using AddonCourier.Net;
using AddonCourier.Platform;
using AddonCourier.Platform.Ads.AdMob;
using AddonCourier.Platform.Ads.Demo;
using AddonCourier.Platform.Ads.Vireo;
using AddonCourier.Platform.Games;
using AddonCourier.Platform.Native;
using AddonCourier.Scenes;

namespace AddonCourier;

/// <summary>
/// The composition root: gives a world the services, the device stand-ins and the configured
/// values the app needs, and registers its two screen sets. The window run and the behaviour
/// tests both start the app through here; only the devices differ.
/// </summary>
public static class AppSetup
{
    /// <summary>The file of configured values in the package content folder.</summary>
    public const string ConfigFileName = "app.json";

    public static void Install(World world, ConfigDocument config, AppFolders folders, AppDevices devices)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(folders);
        ArgumentNullException.ThrowIfNull(devices);

        world.SetService(config);
        DamagedPackage.RequireReadable(Path.Combine(folders.ContentFolder, "addons", config.Get<string>("mod.modFileName")), "its addon");

        // Tests give a finder over a home of their own.
        if (world.GetService<GameFolderFinder>() is null)
        {
            world.SetService(new GameFolderFinder(GameFolders.Locations(config)));
        }

        LeftoverFiles.Remove(folders, world.Log, world.RequireService<GameFolderFinder>().Find().Select(f => f.Path));
        PreloadContentPictures(world, config, folders);
        EngineServices.Register(world, folders);
        UiSetup.Install(world);
        var settings = world.RequireService<SettingsStore>();
        var localization = new LocalizationManager(LoadPhrases(world, folders), new SettingsLanguageMemory(settings), world.Log);
        world.SetService(localization);
        localization.ChooseStartLanguage();

        world.SetService(new DeviceActivity(world, folders.DataFolder, folders.DownloadsFolder, "AddonCourier"));
        world.SetService(devices.NativeClasses);
        world.SetService(devices.AdMob);
        world.SetService(devices.Vireo);

        InternetHelper.CheckHost = config.Get<string>("connectivityHost");
        InternetHelper.TimeoutSeconds = config.Get<double>("connectivityTimeoutSeconds");
        MinecraftPlugin.PluginClassName = config.Get<string>("plugins.installerClass");
        AndroidContentOpenerWrapper.OpenerClassName = config.Get<string>("plugins.openerClass");

        BootSceneBuilder.Register(world, AdsConfig.From(config), MainSceneBuilder.SetName);
        MainSceneBuilder.Register(world, config);
    }

    /// <summary>Opens the boot set: the program starts.</summary>
    public static void Start(World world) => world.Sets.Open(BootSceneBuilder.SetName);

    /// <summary>
    /// The demo ad networks and the desktop plugins, for the program's own window; the networks pick
    /// their ads with <paramref name="random"/>, a fresh one each run unless a run that must draw the
    /// same pictures every time (the screen tour) gives a seeded one.
    /// </summary>
    public static AppDevices CreateDesktopDevices(World world, ConfigDocument config, AppFolders folders, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(folders);
        var settings = DemoAdSettings.FromConfig(config.Root["demoAds"], config.Root["admob"]?["defaults"], config.Root["vireo"]);
        var creativesPath = Path.Combine(folders.ContentFolder, config.Get<string>("demoAds.creatives"));
        var textures = world.GetService<ITextureLoader>();
        var creatives = DemoCreativeCatalog.Load(creativesPath, path => textures?.LoadFile(path), world.Log, folders.ContentFolder);
        var network = new DemoAdNetwork(world, settings, creatives, random ?? new Random(), new DemoAdOverlay(world));

        // Minecraft counts as installed when the system has an application for addon files, or this command is on PATH.
        var minecraft = config.Get<string>("plugins.minecraftCommand");
        var classes = DesktopNativeClasses.Register(
            new NativeClassRegistry(),
            config.Get<string>("plugins.installerClass"),
            config.Get<string>("plugins.openerClass"),
            folders.DownloadsFolder,
            new DesktopPluginOptions { MinecraftLauncherCommand = minecraft.Length > 0 ? minecraft : null });
        return new AppDevices(new DemoAdMobSdk(network), new DemoVireoSdk(network), classes);
    }

    // The main set's pictures are decoded while the loading screen shows, not in the frame that builds it.
    // The description's screenshots are drawn only once it opens, and those after the first only if
    // the user pages to them: they are only checked now, and the page view has their pixels made on
    // the thread pool as it opens and as it nears them (the first one's 2 MB are not held meanwhile).
    private static void PreloadContentPictures(World world, ConfigDocument config, AppFolders folders)
    {
        if (world.GetService<ITextureLoader>() is not { } loader || config.Root["content"] is not { } content)
        {
            return;
        }

        var screenshots = content["screenshots"] is JsonArray shots ? shots.SelectMany(s => s is null ? [] : PictureNames(s)).ToHashSet(StringComparer.Ordinal) : [];
        var inside = Path.GetFullPath(folders.ContentFolder) + Path.DirectorySeparatorChar;
        foreach (var relative in PictureNames(content))
        {
            var full = Path.GetFullPath(Path.Combine(folders.ContentFolder, relative));
            if (full.StartsWith(inside, StringComparison.Ordinal))
            {
                loader.Preload(full, keepPixels: !screenshots.Contains(relative));
            }
        }
    }

    private static IEnumerable<string> PictureNames(JsonNode node) => node switch
    {
        JsonObject members => members.SelectMany(m => m.Value is null ? [] : PictureNames(m.Value)),
        JsonArray items => items.SelectMany(i => i is null ? [] : PictureNames(i)),
        JsonValue value when value.TryGetValue<string>(out var text)
            && Path.GetExtension(text).ToUpperInvariant() is ".PNG" or ".JPG" or ".JPEG" => [text],
        _ => [],
    };

    // The phrase table is part of the package: without it the screens would show phrase names.
    private static PhraseTable LoadPhrases(World world, AppFolders folders)
    {
        var path = Path.Combine(folders.ContentFolder, PhraseTable.RelativePath.Replace('/', Path.DirectorySeparatorChar));
        DamagedPackage.RequireReadable(path, "its phrase table");
        PhraseTable table;
        try
        {
            table = PhraseTable.Load(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            throw new ConfigException(DamagedPackage.Message($"its phrase table \"{path}\" cannot be read ({ex.Message})"), ex);
        }

        if (table.PhraseCount == 0)
        {
            throw new ConfigException(DamagedPackage.Message($"its phrase table \"{path}\" has no phrases"));
        }

        foreach (var problem in table.Problems)
        {
            world.Log.Warning(problem);
        }

        return table;
    }
}

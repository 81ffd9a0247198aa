using System.Text.Json;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>
/// The demo networks' creatives, read from a JSON file of the form
/// <c>{ "creatives": [ { "format": "banner" | "interstitial" | "rewarded" | "native", "headline": "…",
/// "body": "…", "advertiser": "…", "store": "…", "callToAction": "…", "starRating": 4.5,
/// "icon": "ads/icons/a.png", "image": "ads/native/a.png" } ] }</c>, pictures named relative to the
/// pictures folder (the content folder; the file's own folder when none is given), other members
/// ignored. A missing or broken file, or a format with no creative, falls back to the built-in ones.
/// </summary>
public sealed class DemoCreativeCatalog
{
    private readonly List<DemoCreative> creatives;

    public DemoCreativeCatalog(IEnumerable<DemoCreative> creatives)
    {
        this.creatives = [.. creatives];
    }

    public IReadOnlyList<DemoCreative> Creatives => creatives;

    /// <summary>One made-up creative of each format, with pictures drawn in code.</summary>
    public static DemoCreativeCatalog BuiltIn { get; } = new(
    [
        Make(DemoAdFormat.Banner, "Pixel Garden", "Grow a blocky world, one seed at a time.", new Color(0.25f, 0.6f, 0.3f)),
        Make(DemoAdFormat.Interstitial, "Sky Miners", "Dig through floating islands with your friends.", new Color(0.2f, 0.45f, 0.85f)),
        Make(DemoAdFormat.Rewarded, "Brick Racer", "Build your kart from bricks and race it.", new Color(0.85f, 0.35f, 0.2f)),
        Make(DemoAdFormat.Native, "Cube Chef", "Cook square dishes for hungry villagers.", new Color(0.9f, 0.7f, 0.2f)),
    ]);

    /// <summary>
    /// Reads <paramref name="path"/>; <paramref name="loadPicture"/> turns a picture file into a texture
    /// (null when it cannot), and pictures it cannot load are drawn in code. Pictures are decoded when
    /// a creative's ad loads (<see cref="DemoCreative.Prepare"/>) or its picture is first asked for.
    /// </summary>
    public static DemoCreativeCatalog Load(string path, Func<string, Texture?>? loadPicture, Logger? log = null, string? picturesFolder = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path))
        {
            log?.Info($"Demo ads: no creatives at \"{path}\", using the built-in ones.");
            return BuiltIn;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = document.RootElement;
            var list = root.ValueKind == JsonValueKind.Array ? root : root.TryGetProperty("creatives", out var inner) ? inner : default;
            if (list.ValueKind != JsonValueKind.Array)
            {
                log?.Warning($"Demo ads: \"{path}\" has no \"creatives\" list, using the built-in ones.");
                return BuiltIn;
            }

            var folder = picturesFolder ?? Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
            var decode = DecodeOnce(loadPicture);
            var read = new List<DemoCreative>();
            foreach (var item in list.EnumerateArray())
            {
                if (Read(item, folder, decode, log) is { } creative)
                {
                    read.Add(creative);
                }
            }

            return new DemoCreativeCatalog(read);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Demo ads: cannot read \"{path}\" ({ex.Message}), using the built-in ones.");
            return BuiltIn;
        }
    }

    /// <summary>A creative of <paramref name="format"/>, chosen by <paramref name="random"/>; a built-in one when the file had none.</summary>
    public DemoCreative Pick(DemoAdFormat format, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var matching = creatives.Where(c => c.Format == format).ToArray();
        if (matching.Length == 0)
        {
            return this == BuiltIn ? BuiltIn.creatives.First(c => c.Format == format) : BuiltIn.Pick(format, random);
        }

        return matching[random.Next(matching.Length)];
    }

    private static DemoCreative? Read(JsonElement item, string folder, Func<string, Texture?>? loadPicture, Logger? log)
    {
        if (item.ValueKind != JsonValueKind.Object || Text(item, "format") is not { } formatName || !Enum.TryParse<DemoAdFormat>(formatName, ignoreCase: true, out var format))
        {
            log?.Warning("Demo ads: a creative without a known format (banner, interstitial, rewarded, native) was left out.");
            return null;
        }

        var headline = Text(item, "headline") ?? string.Empty;
        var colour = ColourFor(headline);
        double? rating = item.TryGetProperty("starRating", out var star) && star.ValueKind == JsonValueKind.Number ? star.GetDouble() : null;
        return new DemoCreative
        {
            Format = format,
            Headline = headline,
            Body = Text(item, "body"),
            Advertiser = Text(item, "advertiser"),
            Store = Text(item, "store"),
            CallToAction = Text(item, "callToAction"),
            StarRating = rating,
            IconPicture = Picture(item, "icon", folder, loadPicture, log, () => DemoPictures.Icon(colour)),
            ImagePicture = Picture(item, "image", folder, loadPicture, log, () => DemoPictures.Scene(colour, new Color(0.95f, 0.95f, 1f))),
        };
    }

    private static string? Text(JsonElement item, string name) =>
        item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static DemoPicture Picture(JsonElement item, string name, string folder, Func<string, Texture?>? loadPicture, Logger? log, Func<Texture> drawn)
    {
        if (Text(item, name) is not { Length: > 0 } relative || loadPicture is null)
        {
            return new DemoPicture(() => null, drawn);
        }

        var full = FullPath(folder, relative);
        if (!File.Exists(full))
        {
            log?.Warning($"Demo ads: cannot load the picture \"{full}\", drawing one instead.");
            return new DemoPicture(() => null, drawn);
        }

        return new DemoPicture(
            () =>
            {
                var texture = loadPicture(full);
                if (texture is null)
                {
                    log?.Warning($"Demo ads: cannot load the picture \"{full}\", drawing one instead.");
                }

                return texture;
            },
            drawn);
    }

    private static string FullPath(string folder, string relative) => Path.GetFullPath(Path.Combine(folder, relative));

    // A picture named twice is decoded once, when the first ad that shows it loads, and shared.
    private static Func<string, Texture?>? DecodeOnce(Func<string, Texture?>? loadPicture)
    {
        if (loadPicture is null)
        {
            return null;
        }

        var byPath = new Dictionary<string, Lazy<Texture?>>(StringComparer.Ordinal);
        return full =>
        {
            Lazy<Texture?>? decoded;
            lock (byPath)
            {
                if (!byPath.TryGetValue(full, out decoded))
                {
                    byPath[full] = decoded = new Lazy<Texture?>(() => loadPicture(full), LazyThreadSafetyMode.ExecutionAndPublication);
                }
            }

            return decoded.Value;
        };
    }

    private static Color ColourFor(string text)
    {
        var hash = 17;
        foreach (var c in text)
        {
            hash = (hash * 31) + c;
        }

        var hue = (hash & 0xFF) / 255f;
        return new Color(0.3f + (0.6f * hue), 0.4f + (0.4f * (1 - hue)), 0.5f + (0.3f * MathF.Sin(hue * 6)));
    }

    private static DemoCreative Make(DemoAdFormat format, string headline, string body, Color colour) => new()
    {
        Format = format,
        Headline = headline,
        Body = body,
        Advertiser = "Demo Games",
        Store = "Demo Store",
        CallToAction = "Install",
        StarRating = 4.5,
        Icon = DemoPictures.Icon(colour),
        Image = DemoPictures.Scene(colour, new Color(0.95f, 0.95f, 1f)),
    };
}

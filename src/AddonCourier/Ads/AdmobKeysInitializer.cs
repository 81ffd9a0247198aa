using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Json;
using AddonCourier.Engine.Settings;
using AddonCourier.Net;

namespace AddonCourier.Ads;

/// <summary>
/// The key loader: holds the AdMob ids in force. They start from the configured defaults, are
/// overwritten by the copy cached under "AdmobKeys", and then once per run by the document fetched
/// from <see cref="configUrl"/>. A text that cannot be read as the record (not a JSON object, a
/// member of the wrong type, a name or text that is no Unicode text) changes nothing, is not cached
/// and is logged as one warning. A document larger than <see cref="MaxDocumentBytes"/> is not taken
/// (the download stops there, as a failed one); the cache keeps only the record's members that the
/// document named, so it stays as small as the ids it holds.
/// </summary>
public class AdmobKeysInitializer : Component
{
    /// <summary>The settings key of the last document received, exactly as received.</summary>
    public const string SettingsKey = "AdmobKeys";

    /// <summary>The largest document taken: six ids take a few hundred bytes, so this is far above any real one.</summary>
    public const int MaxDocumentBytes = 256 * 1024;

    private static readonly AppStatic<AdmobKeysInitializer?> instance = new(null);

    /// <summary>Configured: the address of the remote document (a content-folder file works offline).</summary>
    internal string configUrl = "";

    /// <summary>Configured: the defaults; never modified, the run works on a clone.</summary>
    internal AdmobKeysConfigModel defaultAppKeys = new();

    /// <summary>Configured: whether the remote document is fetched at all.</summary>
    internal bool isEnabled = true;

    private bool isFirstCall = true;
    private Action<AdmobKeysConfigModel>? readyCallback;

    /// <summary>The single key loader; null until the first one has been created.</summary>
    public static AdmobKeysInitializer? Instance
    {
        get => instance.Value;
        protected set => instance.Value = value;
    }

    /// <summary>The keys in force: one record for the whole run, filled in place.</summary>
    public AdmobKeysConfigModel ActualAppKeys { get; private set; } = new();

    protected override void Awake()
    {
        if (instance.Value is null)
        {
            Instance = this;
            World.Sets.KeepAlive(GameObject);
        }
        else
        {
            GameObject.Destroy();
        }

        ActualAppKeys = defaultAppKeys.Clone();
        var settings = World.GetService<SettingsStore>();
        if (settings is not null && settings.HasKey(SettingsKey))
        {
            Fill(settings.GetString(SettingsKey), "cached");
        }
    }

    /// <summary>
    /// Asks for the keys; only the first call of the run has an effect. The callback runs once the
    /// download has ended (at once for a file of the content folder, on a later frame for a download),
    /// or at once when fetching is switched off.
    /// </summary>
    public void CheckKeys(Action<AdmobKeysConfigModel>? callback)
    {
        if (!isFirstCall)
        {
            return;
        }

        isFirstCall = false;
        if (isEnabled)
        {
            readyCallback = callback;
            TextDownloader.Instance.DownloadConfig(configUrl, HandleInternetConnectionCallback, MaxDocumentBytes);
            return;
        }

        callback?.Invoke(ActualAppKeys);
    }

    private void HandleInternetConnectionCallback(string? resultJson)
    {
        // Fill, store, save, callback: the record reaches the ads manager with the document on disk.
        if (resultJson is not null && Fill(resultJson, "downloaded") is { } read)
        {
            var settings = World.GetService<SettingsStore>();
            if (settings is not null)
            {
                settings.SetString(SettingsKey, read);
                settings.Save();
            }
        }

        readyCallback?.Invoke(ActualAppKeys);
    }

    // What was read from the text (the record's members it named), or null when it was ignored.
    private string? Fill(string json, string origin)
    {
        // A cache written before the cap, or by hand, is held to it as a download is.
        if (json.Length > MaxDocumentBytes)
        {
            World.Log.Warning($"The {origin} AdMob keys were ignored: the text is longer than {MaxDocumentBytes / 1024} KiB.");
            return null;
        }

        if (JsonFill.TryOverwrite(json, ActualAppKeys, AdmobKeysConfigModel.Json, out var error, out var read))
        {
            return read;
        }

        World.Log.Warning($"The {origin} AdMob keys were ignored: {error}");
        return null;
    }
}

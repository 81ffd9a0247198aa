using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.IO;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Net;
using AddonCourier.Engine.Settings;
using AddonCourier.Engine.Tasks;
using AddonCourier.Platform;
using AddonCourier.Platform.Native;

namespace AddonCourier.Install;

public delegate void DownloadProgressDelegate(float progress);

public delegate void DownloadCompletedDelegate(bool status);

/// <summary>
/// The bridge to the native installer plugin. It owns the addon's working copy under the data
/// folder's "/addons/" and offers the install's steps: make the copy, ask whether an application
/// imports addons, open the copy with it, or have the plugin save it where the user can find it.
/// It returns what each step came to and shows nothing; <see cref="InstallFlow"/> runs the steps.
/// </summary>
public sealed class MinecraftPlugin : Component
{
    private static readonly AppStatic<MinecraftPlugin?> instance = new(null);
    private static readonly AppStatic<bool> isDestroying = new(false);
    private static readonly AppStatic<string> pluginClassName = new("com.addoncourier.plugin.PluginMinecraft");

    private IPluginMinecraft minecraftPlugin = null!;
    private string persistPath = string.Empty;
    private string contentFolder = string.Empty;
    private string addonsPath = string.Empty;

    public event DownloadProgressDelegate OnDownloadProgress = _ => { };

    public event DownloadCompletedDelegate OnDownloadCompleted = _ => { };

    /// <summary>Configured: the installer plugin's class name in the native class registry.</summary>
    public static string PluginClassName
    {
        get => pluginClassName.Value;
        set => pluginClassName.Value = value;
    }

    /// <summary>The bridge, made on first use; once its object has been destroyed, the old reference.</summary>
    public static MinecraftPlugin Instance
    {
        get
        {
            if (!isDestroying.Value && (instance.Value is null || instance.Value.GameObject.IsDestroyed))
            {
                var owner = World.Current.CreateObject("AddonInstaller");
                instance.Value = owner.AddComponent<MinecraftPlugin>();
                World.Current.Sets.KeepAlive(owner);
            }

            return instance.Value!;
        }
    }

    /// <summary>The folder that holds the working copies; ends with a slash.</summary>
    public string AddonsPath => addonsPath;

    protected override void Awake()
    {
        var folders = World.RequireService<AppFolders>();
        persistPath = folders.DataFolder;
        contentFolder = folders.ContentFolder;
        addonsPath = persistPath + "/addons/";
        var activity = World.RequireService<DeviceActivity>();
        minecraftPlugin = World.RequireService<NativeClassRegistry>().Create<IPluginMinecraft>(PluginClassName);
        minecraftPlugin.Init(activity);
        World.Log.Info("PLUGIN INIT");
    }

    protected override void OnDestroy() => isDestroying.Value = true;

    /// <summary>Registers the save-result handlers with the native plugin, on a fresh callback object.</summary>
    public void SetCallbacks(Action? OnSuccess, Action<string>? OnError) => SetCallbacks(OnSuccess, OnError, null, null);

    /// <summary>
    /// As <see cref="SetCallbacks(Action?, Action{string}?)"/>, with the handlers that learn the saved
    /// file and the cause of a failure, which take the place of the plain ones when set.
    /// </summary>
    public void SetCallbacks(Action? OnSuccess, Action<string>? OnError, Action<string>? onSaved, Action<InstallFailure>? onFailed)
    {
        var callback = new McPluginCallback { OnOperationSaved = onSaved, OnOperationFailed = onFailed };
        if (OnSuccess is not null)
        {
            callback.OnOperationSuccess = OnSuccess;
        }

        if (OnError is not null)
        {
            callback.OnOperationError = OnError;
        }

        World.Log.Info($"Set callbacks: {callback} {OnSuccess} {OnError}");
        minecraftPlugin.SetCallbacks(callback);
    }

    /// <summary>Where the working copy of <paramref name="modName"/> goes.</summary>
    public string WorkingCopy(string modName) => addonsPath + modName;

    /// <summary>
    /// Opens the working copy with the application that imports addons. Returns null once it is
    /// handed over, or why it was refused at once; a later refusal of the system goes to <paramref name="refused"/>.
    /// Main thread.
    /// </summary>
    public InstallFailure? OpenWorkingCopy(string modName, Action<InstallFailure> refused)
    {
        ArgumentNullException.ThrowIfNull(refused);
        return AndroidContentOpenerWrapper.OpenContent(addonsPath + modName, reason => refused(OpenRefused(reason)))
            ? null
            : OpenRefused("the copy of the addon cannot be read.");
    }

    /// <summary>Fetches the addon from <paramref name="url"/> into the working copy unless it is there, then has the plugin apply it.</summary>
    public void AddModFromNetwork(string url, string modName)
    {
        if (!IsSafeName(modName))
        {
            OnDownloadCompleted(false);
            return;
        }

        CheckDirectory();
        if (File.Exists(addonsPath + modName))
        {
            CallAddModNative(modName, string.Empty);
            return;
        }

        DownloadMod(url, modName, status =>
        {
            OnDownloadCompleted(status);
            if (status)
            {
                var settings = World.RequireService<SettingsStore>();
                settings.SetString("lastModName", modName);
                CallAddModNative(modName, string.Empty);
            }
        });
    }

    public bool CheckAppInstalled(string packageName) => minecraftPlugin.IsAppInstalled(packageName);

    /// <summary>Whether an application imports addons here: a system query, so any thread but the main one.</summary>
    public bool CheckMcpeInstalled() => minecraftPlugin.IsMcpeInstalled();

    public void OpenApp(string packageName) => minecraftPlugin.OpenAppByName(packageName);

    /// <summary>Has the native plugin save the working copy under <paramref name="saveFileName"/>; it reports later, through the callback object.</summary>
    public void CallAddModNative(string modName, string saveFileName)
    {
        World.Log.Info("->>>> CAMN");
        var authority = World.RequireService<AppFolders>().PackageId + ".provider";
        minecraftPlugin.ApplyMod(addonsPath + modName, saveFileName, authority);
    }

    // The name is joined to the addons folder: one that is not a plain file name would reach outside it.
    private bool IsSafeName(string modName)
    {
        if (FileNames.IsPlain(modName))
        {
            return true;
        }

        World.Log.Error($"The addon name \"{modName}\" is not a plain file name; nothing was installed.");
        return false;
    }

    private void CheckDirectory()
    {
        if (!Directory.Exists(addonsPath))
        {
            Directory.CreateDirectory(addonsPath);
        }
    }

    /// <summary>
    /// Makes the working copy of the packed addon <paramref name="modName"/>: deletes the old one,
    /// then copies the packed file under a temporary name and renames it once whole, so that a failed
    /// or cancelled copy leaves nothing under the final name. (It copies; the name is the system's own.)
    /// Blocking, for a thread of its own: returns null when the copy is whole, or the cause, with the
    /// lines for the log in <paramref name="logged"/> (errors, or the cancellation's information line).
    /// </summary>
    public InstallFailure? MoveModToPersistFolder(string modName, List<LogEntry> logged, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(logged);

        // The name is joined to the addons folder: one that is not a plain file name would reach outside it.
        if (!FileNames.IsPlain(modName))
        {
            var refusal = InstallFailure.Other($"The addon name \"{modName}\" is not a plain file name; nothing was installed.");
            logged.Add(new LogEntry(LogLevel.Error, refusal.Message));
            return refusal;
        }

        var source = contentFolder + "/addons/" + modName;
        var target = addonsPath + modName;
        DeleteWorkingCopy(target, logged);
        if (!File.Exists(source))
        {
            var missing = new InstallFailure(InstallFailureKind.AddonMissing, source, "the file does not exist", $"The packed addon \"{source}\" does not exist.");
            logged.Add(new LogEntry(LogLevel.Error, missing.Message));
            return missing;
        }

        try
        {
            CheckDirectory();
            AtomicFile.Copy(source, target, cancel);
            return null;
        }
        catch (OperationCanceledException)
        {
            const string Cancelled = "The copy of the addon was cancelled: the program is ending.";
            logged.Add(new LogEntry(LogLevel.Info, Cancelled));
            return InstallFailure.Other(Cancelled);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logged.Add(new LogEntry(LogLevel.Error, $"Cannot copy the addon to \"{target}\": {ex.Message}"));

            // A packed addon that vanished or cannot be read is the package's fault, not the data folder's.
            return ex is FileNotFoundException || !AndroidContentOpenerWrapper.IsReadableFile(source)
                ? new InstallFailure(InstallFailureKind.AddonMissing, source, ex.Message, $"The packed addon \"{source}\" cannot be read: {ex.Message}")
                : InstallFailure.Writing(addonsPath.TrimEnd('/'), modName, ex);
        }
    }

    private static void DeleteWorkingCopy(string path, List<LogEntry> logged)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logged.Add(new LogEntry(LogLevel.Error, $"Cannot delete the old working copy \"{path}\": {ex.Message}"));
        }
    }

    // The system would not open the working copy: the result says so, and offers the save instead.
    private InstallFailure OpenRefused(string reason) =>
        new(InstallFailureKind.MinecraftNotOpened, addonsPath, reason, $"Minecraft could not be opened with the addon: {reason}");

    private void DownloadMod(string url, string modName, Action<bool> onComplete) =>
        StartTask(FileDownloader(url, addonsPath + modName, onComplete));

    private IEnumerator<Wait> FileDownloader(string url, string path, Action<bool> onComplete)
    {
        var request = World.RequireService<HttpService>().Get(url);
        while (!request.IsDone)
        {
            OnDownloadProgress(request.Progress);
            yield return Wait.Seconds(0.1);
        }

        using (request)
        {
            // Only a whole body counts: a body over the size cap ends as a data-processing error with nothing in it.
            if (request.Result != HttpResult.Success)
            {
                World.Log.Info(request.Error ?? string.Empty);
                onComplete(false);
                yield break;
            }

            // Written under a temporary name and renamed once whole; a copy that cannot be written
            // is a failed download, not a success with nothing to apply.
            bool written;
            try
            {
                CheckDirectory();
                AtomicFile.WriteAllBytes(path, request.Bytes);
                written = true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                World.Log.Error($"Cannot write the downloaded addon to \"{path}\": {ex.Message}");
                written = false;
            }

            onComplete(written);
        }
    }
}

using System.Diagnostics.CodeAnalysis;
using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.IO;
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
/// folder's "/addons/": an install copies the packed addon there, then opens it with the
/// application that imports addons, or has the plugin save it where the user can find it.
/// </summary>
public sealed class MinecraftPlugin : Component
{
    private static readonly AppStatic<MinecraftPlugin?> instance = new(null);
    private static readonly AppStatic<bool> isDestroying = new(false);
    private static readonly AppStatic<string> pluginClassName = new("com.addoncourier.plugin.PluginMinecraft");

    private IPluginMinecraft minecraftPlugin = null!;
    private McPluginCallback? lastCallback;
    private string persistPath = string.Empty;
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
        persistPath = World.RequireService<AppFolders>().DataFolder;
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
        lastCallback = callback;
        minecraftPlugin.SetCallbacks(callback);
    }

    /// <summary>Copies the packed addon into the data folder and opens the copy with the application that imports it.</summary>
    public void AddModFromApp(string modName)
    {
        if (!IsSafeName(modName))
        {
            return;
        }

        DeleteWorkingCopy(modName);
        if (!MoveModToPersistFolder(modName, out var failure))
        {
            // Next frame, as the prompt below, so the result is the only screen that takes touches.
            World.MainThread.Post(() => AppCore.Instance?.WindowsManager.ShowInstallFailure(failure, true));
            return;
        }

        // With nothing to import it, the copy waits and the user is asked to install Minecraft.
        if (!CheckMcpeInstalled())
        {
            World.Log.Warning("Minecraft is not installed; the addon waits at " + addonsPath + modName);

            // Next frame, after the caller has given the menu its touches back, so the prompt is the only screen that takes them.
            World.MainThread.Post(() => AppCore.Instance?.WindowsManager.ShowInstallMinecraftPopup());
            return;
        }

        if (AndroidContentOpenerWrapper.OpenContent(addonsPath + modName, OnOpenRefused))
        {
            AppCore.Instance?.WindowsManager.ShowOpeningNotice();
        }
        else
        {
            World.MainThread.Post(() => OnOpenRefused("the copy of the addon cannot be read."));
        }
    }

    /// <summary>Copies the packed addon into the data folder and has the native plugin save it under <paramref name="saveFileName"/>.</summary>
    public void AddModFromAppManually(string modName, string saveFileName)
    {
        var safe = IsSafeName(modName);
        if (safe)
        {
            DeleteWorkingCopy(modName);
        }

        InstallFailure? failure = null;
        if (safe && MoveModToPersistFolder(modName, out failure))
        {
            CallAddModNative(modName, saveFileName);
        }
        else
        {
            // No copy means no save: report the failure as the plugin would, so the saving popup
            // gives way to the failure result instead of staying up.
            var callback = lastCallback;
            failure ??= InstallFailure.Other($"The addon name \"{modName}\" is not a plain file name.");
            World.MainThread.Post(() => callback?.OnFailed(failure));
        }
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

    public bool CheckMcpeInstalled() => minecraftPlugin.IsMcpeInstalled();

    public void OpenApp(string packageName) => minecraftPlugin.OpenAppByName(packageName);

    private void CallAddModNative(string modName, string saveFileName)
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

    private void DeleteWorkingCopy(string modName)
    {
        try
        {
            if (File.Exists(addonsPath + modName))
            {
                File.Delete(addonsPath + modName);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"Cannot delete the old working copy \"{addonsPath + modName}\": {ex.Message}");
        }
    }

    /// <summary>
    /// Copies the packed addon to its working copy: under a temporary name first, renamed once whole,
    /// so that a failed copy leaves nothing under the final name. Returns false, after an error line
    /// and with the cause in <paramref name="failure"/>, when the packed addon cannot be read or the
    /// data folder cannot be written.
    /// </summary>
    private bool MoveModToPersistFolder(string modName, [NotNullWhen(false)] out InstallFailure? failure)
    {
        var source = World.RequireService<AppFolders>().ContentFolder + "/addons/" + modName;
        var target = addonsPath + modName;
        failure = null;
        if (!File.Exists(source))
        {
            failure = new InstallFailure(InstallFailureKind.AddonMissing, source, "the file does not exist", $"The packed addon \"{source}\" does not exist.");
        }
        else
        {
            try
            {
                CheckDirectory();
                AtomicFile.Copy(source, target, World.Shutdown.Token);
                return true;
            }
            catch (OperationCanceledException)
            {
                World.Log.Info("The copy of the addon was cancelled: the program is ending.");
                failure = InstallFailure.Other("The copy of the addon was cancelled: the program is ending.");
                return false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A packed addon that vanished or cannot be read is the package's fault, not the data folder's.
                failure = ex is FileNotFoundException || !AndroidContentOpenerWrapper.IsReadableFile(source)
                    ? new InstallFailure(InstallFailureKind.AddonMissing, source, ex.Message, $"The packed addon \"{source}\" cannot be read: {ex.Message}")
                    : InstallFailure.Writing(addonsPath.TrimEnd('/'), modName, ex);
                World.Log.Error($"Cannot copy the addon to \"{target}\": {ex.Message}");
                return false;
            }
        }

        World.Log.Error(failure.Message);
        return false;
    }

    // The system would not open the working copy: say so, and offer the save instead.
    private void OnOpenRefused(string reason)
    {
        var failure = new InstallFailure(InstallFailureKind.MinecraftNotOpened, addonsPath, reason, $"Minecraft could not be opened with the addon: {reason}");
        World.Log.Error(failure.Message);
        AppCore.Instance?.WindowsManager.ShowInstallFailure(failure, true);
    }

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

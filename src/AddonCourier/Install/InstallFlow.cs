using AddonCourier.Ads;
using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Logging;
using AddonCourier.Net;
using AddonCourier.Platform.Games;
using AddonCourier.Platform.Native;
using AddonCourier.Platform.Worlds;

namespace AddonCourier.Install;

/// <summary>
/// One press of an install button, from the connectivity check to the result. It holds the
/// request and runs the steps in order: check the connection; online, offer the rewarded ad and
/// wait for it; copy the addon out of the package; then hand the copy to Minecraft, or where
/// nothing imports addons offer the game folders and install into the chosen one; or, on the
/// manual path, have the native plugin save it. Each step's outcome goes to the screens; the
/// blocking steps (the copy, the system queries, the folder probe, the install) run off the frame.
/// </summary>
public sealed class InstallFlow
{
    /// <summary>Between the saving popup and the save on the manual path after an ad.</summary>
    public const float ManualSaveDelay = 0.5f;

    private readonly Component owner;
    private readonly AdsManager? ads;
    private readonly IInstallScreens screens;
    private int working;

    /// <param name="owner">Owns the flow's waits; they end with its object.</param>
    public InstallFlow(InstallRequest request, Component owner, AdsManager? ads, IInstallScreens screens)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(screens);
        Request = request;
        this.owner = owner;
        this.ads = ads;
        this.screens = screens;
    }

    public InstallRequest Request { get; }

    /// <summary>True while a step of its own runs (the check, the copy, an install); false while it waits for the user or an ad.</summary>
    public bool IsWorking => working > 0;

    /// <summary>The world time of the press that started it; negative infinity until <see cref="Start"/>.</summary>
    public double StartedAt { get; private set; } = double.NegativeInfinity;

    private World World => owner.World;

    private static MinecraftPlugin Bridge => MinecraftPlugin.Instance;

    /// <summary>Starts the flow with the connectivity check.</summary>
    public void Start()
    {
        StartedAt = World.Time;
        BeginWork();
        Show(new InstallOutcome.Checking());
        InternetHelper.Instance.CheckInternetConnection(OnConnectionChecked);
    }

    /// <summary>The user accepted the ad: the rewarded ad flow runs, and the install follows when it reports back.</summary>
    public void AcceptAd()
    {
        if (ads is null)
        {
            ShowRewardedAdsCallback();
            return;
        }

        ads.ShowRewardedAdsCombined(ShowRewardedAdsCallback);
    }

    /// <summary>
    /// The install without an ad, as offline: the copy, then the hand-over to Minecraft, or on the
    /// manual path the saving popup, the copy and the save (also the save offered in place of an
    /// install that Minecraft would not take).
    /// </summary>
    public void InstallNow()
    {
        if (!Request.Manual)
        {
            Copy(HandOverToMinecraft);
            return;
        }

        Show(new InstallOutcome.Saving());
        Copy(HandOverToSave);
    }

    /// <summary>Installs the working copy into the chosen game folder, off the frame.</summary>
    public void InstallInto(GameFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        BeginWork();
        Show(new InstallOutcome.Saving());
        GameFolderInstall.Start(World, Bridge.WorkingCopy(Request.AddonFile), folder, outcome =>
        {
            EndWork();
            Show(new InstallOutcome.GameInstalled(outcome));
        });
    }

    /// <summary>Turns the addon installed in <paramref name="folder"/> on in its world <paramref name="world"/>, off the frame.</summary>
    public void ActivateIn(GameFolder folder, GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(world);
        var addon = Bridge.WorkingCopy(Request.AddonFile);
        var watch = MinecraftWatch.For(World);
        RunWorldStep(_ => WorldSteps.Activate(addon, folder, world, watch), world.Name);
    }

    /// <summary>Takes the addon out of <paramref name="folder"/> and off its worlds, off the frame.</summary>
    public void RemoveFrom(GameFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var addon = Bridge.WorkingCopy(Request.AddonFile);
        var watch = MinecraftWatch.For(World);
        RunWorldStep(_ => WorldSteps.Remove(addon, folder, watch), folder.Label, removal: true);
    }

    private void RunWorldStep(Func<CancellationToken, InstallOutcome> step, string name, bool removal = false)
    {
        BeginWork();
        Show(new InstallOutcome.Saving());
        BackgroundWork.Run(World, step, finished =>
        {
            EndWork();
            if (World.Shutdown.IsRequested)
            {
                return;
            }

            if (!finished.IsCompletedSuccessfully)
            {
                // The saving popup waits for an outcome: a fault of ours still ends it.
                World.Log.Error($"A world step stopped on a fault: {finished.Exception?.GetBaseException()}");
            }

            var outcome = finished.IsCompletedSuccessfully
                ? finished.Result
                : new InstallOutcome.WorldStepRefused(name, false, finished.Exception?.GetBaseException().Message ?? "the step stopped.", removal);
            World.Log.Info(Describe(outcome));
            Show(outcome);
        });
    }

    // One plain line for the log file: what a world step did, where.
    private static string Describe(InstallOutcome outcome) => outcome switch
    {
        InstallOutcome.WorldActivated on => on.Report.AlreadyOn
            ? $"The addon is already on in the world \"{on.Report.World.Name}\" ({on.Report.World.Folder}); nothing was written"
            : $"Turned the addon on in the world \"{on.Report.World.Name}\" ({on.Report.World.Folder})",
        InstallOutcome.AddonRemoved removed => removed.Report.NothingFound
            ? $"The addon is not installed in \"{removed.Folder.Path}\"; nothing was removed"
            : $"Removed {removed.Report.Packs.Count} packs of the addon from \"{removed.Folder.Path}\" and took it off {removed.Report.Worlds.Count} worlds",
        InstallOutcome.WorldStepRefused refused => $"Nothing was written for \"{refused.Name}\": {refused.Reason}",
        _ => outcome.GetType().Name,
    };

    // Online, the ad comes first; offline, the install runs at once.
    private void OnConnectionChecked(bool online)
    {
        EndWork();
        Show(new InstallOutcome.Checked(online));
        if (online)
        {
            Show(new InstallOutcome.AdOffered(!Request.Manual));
        }
        else
        {
            InstallNow();
        }
    }

    // Run by the ads manager when the rewarded ad flow ends (at once when no ad was ready).
    private void ShowRewardedAdsCallback()
    {
        World.Log.Info("ShowRewardedAdsCallback");
        if (!Request.Manual)
        {
            Copy(HandOverToMinecraft);
            return;
        }

        // The copy runs while the saving popup stands; the save starts when both are done.
        Show(new InstallOutcome.Saving());
        WorkingCopy? copied = null;
        var waited = false;
        void SaveWhenBothAreDone()
        {
            if (copied is not null && waited)
            {
                HandOverToSave(copied);
            }
        }

        Copy(done =>
        {
            copied = done;
            SaveWhenBothAreDone();
        });
        owner.DoWithDelay(ManualSaveDelay, () =>
        {
            waited = true;
            SaveWhenBothAreDone();
        });
    }

    // The working copy, made off the frame; on the automatic path, also whether anything imports
    // addons and, where nothing does, which game folders are there (system queries, as slow as the copy).
    private void Copy(Action<WorkingCopy> then)
    {
        BeginWork();
        var bridge = Bridge;
        var automatic = !Request.Manual;
        var finder = World.GetService<GameFolderFinder>();
        BackgroundWork.Run(
            World,
            cancel =>
            {
                var logged = new List<LogEntry>();
                var failure = bridge.MoveModToPersistFolder(Request.AddonFile, logged, cancel);
                var importer = failure is null && automatic && bridge.CheckMcpeInstalled();
                IReadOnlyList<GameFolder> folders = failure is null && automatic && !importer ? finder?.Find() ?? [] : [];
                return new WorkingCopy(failure, logged, importer, folders);
            },
            finished =>
            {
                EndWork();
                var copy = finished.IsCompletedSuccessfully
                    ? finished.Result
                    : new WorkingCopy(InstallFailure.Other("The copy of the addon failed: " + (finished.Exception?.GetBaseException().Message ?? "the program is ending.")), [], false, []);
                foreach (var line in copy.Logged)
                {
                    World.Log.Write(line.Level, line.Text);
                }

                // The program is ending: nothing more is shown or handed over.
                if (World.Shutdown.IsRequested)
                {
                    return;
                }

                then(copy);
            });
    }

    private void HandOverToMinecraft(WorkingCopy copy)
    {
        if (copy.Failure is { } failure)
        {
            Show(new InstallOutcome.Failed(failure, true));
            return;
        }

        // With nothing to import it, the copy waits and the user is offered the game's folders, or told to install Minecraft.
        if (!copy.MinecraftInstalled)
        {
            World.Log.Warning("Minecraft is not installed; the addon waits at " + Bridge.WorkingCopy(Request.AddonFile));
            Show(new InstallOutcome.GameFoldersOffered(copy.GameFolders));
            return;
        }

        if (Bridge.OpenWorkingCopy(Request.AddonFile, OnOpenRefused) is { } refused)
        {
            OnOpenRefused(refused);
            return;
        }

        Show(new InstallOutcome.Opened());
    }

    private void HandOverToSave(WorkingCopy copy)
    {
        if (copy.Failure is { } failure)
        {
            Show(new InstallOutcome.Failed(failure, false));
            return;
        }

        // The plugin reports the save later, through the core's result handlers.
        Bridge.CallAddModNative(Request.AddonFile, Request.SaveName);
    }

    // The system would not open the working copy.
    private void OnOpenRefused(InstallFailure failure)
    {
        World.Log.Error(failure.Message);
        Show(new InstallOutcome.Failed(failure, true));
    }

    private void Show(InstallOutcome outcome) => screens.Show(this, outcome);

    private void BeginWork() => working++;

    private void EndWork() => working--;

    private sealed record WorkingCopy(InstallFailure? Failure, IReadOnlyList<LogEntry> Logged, bool MinecraftInstalled, IReadOnlyList<GameFolder> GameFolders);
}

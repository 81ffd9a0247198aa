using AddonCourier.Ads;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Scenes;
using AddonCourier.Engine.Tasks;
using AddonCourier.Engine.Ui;
using AddonCourier.Net;

namespace AddonCourier.Core;

/// <summary>
/// Drives the boot set: a timer fills the bar to 80% while the ads manager deals with the first
/// interstitial; once it reports, the main set loads alongside (80% to 100%), becomes active, and
/// the boot set unloads, taking the loader with it.
/// </summary>
public sealed class LoaderScript : Component
{
    /// <summary>Configured: the name of the main set.</summary>
    internal string mainSetName = "Main";

    /// <summary>Configured: the bar, range 0 to 1.</summary>
    internal ProgressBar? progressBar;

    /// <summary>Configured: the percentage text.</summary>
    internal Label? progressText;

    /// <summary>Configured: the ads manager, which outlives the boot set.</summary>
    internal AdsManager? adsManager;

    private float currentProgress;
    private float currentTime;
    private float targetTime;
    private FrameTask? timerTask;
    private LoadOperation? asyncLoad;

    /// <summary>The value shown, 0 to 1.</summary>
    internal float CurrentProgress => currentProgress;

    /// <summary>The text the bar shows for <paramref name="value"/>: whole percent, a half going to the even neighbour.</summary>
    internal static string PercentText(float value) => (int)MathF.Round(value * 100f, MidpointRounding.ToEven) + "%";

    protected override void Start()
    {
        InternetHelper.Instance.CheckInternetConnection(InternetAvailableHandler);
        targetTime = adsManager!.GetPopupDelay() * 2;
        timerTask = StartTask(TimerPhase());
        adsManager.LoadAdmobInterstitial(false, OnFinish);
    }

    // The boot check's answer; the install buttons make checks of their own and leave it as it is.
    private static void InternetAvailableHandler(bool result) => AppStates.IsInternetConnected = result;

    private void OnFinish()
    {
        timerTask?.Stop();
        StartTask(LoadPhase());
    }

    private IEnumerator<Wait> TimerPhase()
    {
        while (currentTime < targetTime)
        {
            currentTime += (float)World.DeltaTime;
            currentProgress = currentTime * 0.8f / targetTime;
            UpdateProgressInfo(currentProgress);
            yield return Wait.NextFrame;
        }
    }

    private IEnumerator<Wait> LoadPhase()
    {
        var bootSet = World.Sets.Active?.Name ?? GameObject.Set.Name;
        asyncLoad = World.Sets.LoadAlongside(mainSetName);
        asyncLoad.AllowActivation = false;
        while (true)
        {
            if (asyncLoad.IsDone)
            {
                // The loader belongs to the set it unloads and ends with it.
                var unload = World.Sets.Unload(bootSet);
                World.Log.Info(unload + " " + bootSet);
                while (unload is { IsDone: false })
                {
                    yield return Wait.NextFrame;
                }

                yield break;
            }

            var p = asyncLoad.Progress;
            currentProgress = 0.8f + (p / 0.9f * 0.2f);
            World.Log.Info("->>> PROGRESS: " + (p * 100) + " " + (int)MathF.Round(currentProgress * 100f, MidpointRounding.ToEven));
            UpdateProgressInfo(currentProgress);
            if (p >= 0.9f)
            {
                asyncLoad.AllowActivation = true;
            }

            yield return Wait.NextFrame;
        }
    }

    private void UpdateProgressInfo(float value)
    {
        if (progressBar is not null)
        {
            progressBar.Value = value;
        }

        if (progressText is not null)
        {
            progressText.Text = PercentText(value);
        }
    }
}

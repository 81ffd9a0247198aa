using AddonCourier.Engine.Core;
using AddonCourier.Platform.Ads.Vireo;

namespace AddonCourier.Platform.Ads.Scripted;

/// <summary>
/// A Vireo SDK for tests: it records every call in <see cref="Calls"/>; the test says which
/// placements are ready, how each showing ends and whether the banner loads. Every callback is
/// delivered through the world's main-thread queue (the next frame).
/// </summary>
public sealed class ScriptedVireoSdk : VireoSdkBase
{
    private readonly List<AdCall> calls = [];
    private readonly HashSet<string> ready = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShowResult> showResults = new(StringComparer.Ordinal);

    public ScriptedVireoSdk(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
    }

    public World World { get; }

    public IReadOnlyList<AdCall> Calls => calls;

    public string? GameId { get; private set; }

    /// <summary>Whether <see cref="Initialize"/> completes (in the next frame).</summary>
    public bool InitializeCompletes { get; set; } = true;

    /// <summary>How a showing ends when no result is set for its placement; <c>null</c> keeps it on screen until <see cref="FinishShowing"/>.</summary>
    public ShowResult? DefaultShowResult { get; set; } = ShowResult.Finished;

    /// <summary>Whether a placement stops being ready once it is shown.</summary>
    public bool ConsumeOnShow { get; set; }

    /// <summary>The banner's load error, or null for a load that succeeds.</summary>
    public string? BannerLoadError { get; set; }

    public VireoBannerPosition? BannerPosition { get; private set; }

    public IReadOnlyList<AdCall> CallsOf(string operation) => calls.Where(c => c.Operation == operation).ToArray();

    /// <summary>Makes a placement ready (listeners hear of it in the next frame) or not ready.</summary>
    public void SetReady(string placementId, bool isReady = true)
    {
        if (!isReady)
        {
            ready.Remove(placementId);
            return;
        }

        if (ready.Add(placementId))
        {
            Deliver(() => Each(l => l.OnPlacementReady(placementId)));
        }
    }

    public void SetShowResult(string placementId, ShowResult result) => showResults[placementId] = result;

    /// <summary>Ends a showing that was left on screen.</summary>
    public void FinishShowing(string placementId, ShowResult result) => Deliver(() => Each(l => l.OnPlacementFinished(placementId, result)));

    /// <summary>Reports an error to the listeners.</summary>
    public void RaiseError(string message) => Deliver(() => Each(l => l.OnError(message)));

    public override void Initialize(string gameId, bool testMode)
    {
        Record("Initialize", $"{gameId}, {testMode}");
        GameId = gameId;
        TestMode = testMode;
        if (InitializeCompletes)
        {
            Deliver(() => IsInitialized = true);
        }
    }

    public override void AddListener(IVireoListener listener)
    {
        Record("AddListener");
        base.AddListener(listener);
    }

    public override void RemoveListener(IVireoListener listener)
    {
        Record("RemoveListener");
        base.RemoveListener(listener);
    }

    public override bool IsReady(string placementId)
    {
        Record("IsReady", placementId);
        return IsInitialized && ready.Contains(placementId);
    }

    public override void Show(string placementId)
    {
        Record("Show", placementId);
        if (!IsInitialized || !ready.Contains(placementId))
        {
            FailShowing(placementId);
            return;
        }

        if (ConsumeOnShow)
        {
            ready.Remove(placementId);
        }

        ShowResult? result = showResults.TryGetValue(placementId, out var set) ? set : DefaultShowResult;
        Deliver(() =>
        {
            Each(l => l.OnPlacementStarted(placementId));
            if (result is { } end)
            {
                Each(l => l.OnPlacementFinished(placementId, end));
            }
        });
    }

    public override void SetBannerPosition(VireoBannerPosition position)
    {
        Record("SetBannerPosition", position.ToString());
        BannerPosition = position;
    }

    public override void LoadBanner(string placementId, Action? onLoaded, Action<string>? onError)
    {
        Record("LoadBanner", placementId);
        var error = BannerLoadError;
        Deliver(() =>
        {
            if (error is null)
            {
                onLoaded?.Invoke();
            }
            else
            {
                onError?.Invoke(error);
            }
        });
    }

    public override void ShowBanner(string placementId, Action? onShow, Action? onHide)
    {
        Record("ShowBanner", placementId);
        Deliver(() =>
        {
            MarkBannerShown(onHide);
            onShow?.Invoke();
        });
    }

    public override void HideBanner()
    {
        Record("HideBanner");
        Deliver(() => MarkBannerHidden()?.Invoke());
    }

    private void Record(string operation, string? argument = null) => calls.Add(new AdCall("Vireo", operation, argument));

    private protected override void Raise(Action action) => Deliver(action);

    private void Deliver(Action action) => World.MainThread.Post(action);
}

/*
 * Turns each callback into one line of text, such as "finished Rewarded_Android Skipped", in order
 * of arrival, so tests can compare whole sequences and clear them between steps.
 */
using AddonCourier.Platform.Ads.Vireo;

namespace AddonCourier.Platform.Tests.Ads;

internal sealed class RecordingVireoListener : IVireoListener
{
    public List<string> Events { get; } = [];

    public void OnPlacementReady(string placementId) => Events.Add($"ready {placementId}");

    public void OnError(string message) => Events.Add($"error {message}");

    public void OnPlacementStarted(string placementId) => Events.Add($"started {placementId}");

    public void OnPlacementFinished(string placementId, ShowResult result) => Events.Add($"finished {placementId} {result}");
}

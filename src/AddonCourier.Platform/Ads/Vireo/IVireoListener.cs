namespace AddonCourier.Platform.Ads.Vireo;

/// <summary>The four callbacks through which the Vireo SDK reports its placements.</summary>
public interface IVireoListener
{
    void OnPlacementReady(string placementId);

    void OnError(string message);

    void OnPlacementStarted(string placementId);

    void OnPlacementFinished(string placementId, ShowResult result);
}

namespace AddonCourier.Install;

/// <summary>Shows what an install flow reports; the screens that answer (the ad offer, the game folders) talk back to the flow.</summary>
public interface IInstallScreens
{
    void Show(InstallFlow flow, InstallOutcome outcome);
}

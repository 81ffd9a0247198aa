using AddonCourier.Platform.Games;
using AddonCourier.Platform.Native;

namespace AddonCourier.Install;

/// <summary>What a step of an <see cref="InstallFlow"/> came to, for the screens to show.</summary>
public abstract record InstallOutcome
{
    private InstallOutcome()
    {
    }

    /// <summary>The connectivity check runs; nothing but its notice takes touches.</summary>
    public sealed record Checking : InstallOutcome;

    /// <summary>The check answered; its notice goes.</summary>
    public sealed record Checked(bool Online) : InstallOutcome;

    /// <summary>Online: the user is asked to watch a rewarded ad first (the automatic path when <paramref name="IsAuto"/>).</summary>
    public sealed record AdOffered(bool IsAuto) : InstallOutcome;

    /// <summary>A save, or an install into a game folder, is under way.</summary>
    public sealed record Saving : InstallOutcome;

    /// <summary>The working copy was handed to the application that imports addons.</summary>
    public sealed record Opened : InstallOutcome;

    /// <summary>The install (or, unless <paramref name="OfInstall"/>, the save) failed.</summary>
    public sealed record Failed(InstallFailure Failure, bool OfInstall) : InstallOutcome;

    /// <summary>Nothing imports addons here: the game folders found are offered instead (none: the advice to install Minecraft).</summary>
    public sealed record GameFoldersOffered(IReadOnlyList<GameFolder> Folders) : InstallOutcome;

    /// <summary>The install into a game folder ended.</summary>
    public sealed record GameInstalled(GameInstallOutcome Outcome) : InstallOutcome;
}

namespace AddonCourier.Platform.Games;

/// <summary>What installing one pack did.</summary>
public enum PackInstallStatus
{
    /// <summary>The pack was not there; it is now.</summary>
    Installed,

    /// <summary>An older version of the pack was there; it was replaced.</summary>
    Replaced,

    /// <summary>This version of the pack was there already; nothing was written.</summary>
    AlreadyInstalled,

    /// <summary>A newer version of the pack was there; it was kept and nothing was written.</summary>
    NewerKept,
}

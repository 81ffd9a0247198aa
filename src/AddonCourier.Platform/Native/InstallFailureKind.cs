namespace AddonCourier.Platform.Native;

/// <summary>Why an install or a save failed, as far as the user can do something about it.</summary>
public enum InstallFailureKind
{
    /// <summary>The addon file the program ships with is not in its content folder: the program must be reinstalled.</summary>
    AddonMissing = 0,

    /// <summary>A folder the addon must be written to cannot be written (permissions, a file in the way, a read-only disk).</summary>
    FolderNotWritable = 1,

    /// <summary>The disk of that folder is full.</summary>
    DiskFull = 2,

    /// <summary>The system refused to open the addon with Minecraft.</summary>
    MinecraftNotOpened = 3,

    /// <summary>Anything else.</summary>
    Other = 4,
}

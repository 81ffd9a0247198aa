namespace AddonCourier.Platform.Tests.Native;

// Mounting a small file system takes root; CI and the developers' machines run as root.
internal sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!Environment.IsPrivilegedProcess || !OperatingSystem.IsLinux())
        {
            Skip = "Mounting a small file system to fill up takes root on Linux.";
        }
    }
}

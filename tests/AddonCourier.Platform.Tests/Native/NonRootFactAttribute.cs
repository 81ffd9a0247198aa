namespace AddonCourier.Platform.Tests.Native;

/// <summary>A fact about file permissions, skipped where they do not hold: as root, who ignores them, and on Windows.</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class NonRootFactAttribute : FactAttribute
{
    public NonRootFactAttribute()
    {
        if (Environment.IsPrivilegedProcess || OperatingSystem.IsWindows())
        {
            Skip = "File permissions do not bind root (or this is Windows); the folder-under-a-file case covers the refusal.";
        }
    }
}

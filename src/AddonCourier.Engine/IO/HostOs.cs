namespace AddonCourier.Engine.IO;

/// <summary>The desktop family whose folder conventions apply.</summary>
public enum HostOs
{
    Linux,
    Windows,
    MacOS,
}

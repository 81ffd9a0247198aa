namespace AddonCourier.Engine.Devices;

/// <summary>Opens an address with the system (the browser, the mail program), or a folder with its file manager.</summary>
public interface IUrlLauncher
{
    /// <summary>Returns false, after an error line, when the address is refused or cannot be opened.</summary>
    bool Open(string address);

    /// <summary>Shows a folder in the system's file manager; false, after an error line, when it cannot.</summary>
    bool OpenFolder(string folder);
}

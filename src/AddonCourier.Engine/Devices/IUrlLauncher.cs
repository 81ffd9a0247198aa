namespace AddonCourier.Engine.Devices;

/// <summary>Opens an address with the system (the browser, the mail program).</summary>
public interface IUrlLauncher
{
    /// <summary>Returns false, after an error line, when the address is refused or cannot be opened.</summary>
    bool Open(string address);
}

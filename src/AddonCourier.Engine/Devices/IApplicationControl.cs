namespace AddonCourier.Engine.Devices;

/// <summary>The program's own life: quitting.</summary>
public interface IApplicationControl
{
    /// <summary>Asks the host to end the program after the current frame.</summary>
    void Quit();

    bool IsQuitRequested { get; }
}

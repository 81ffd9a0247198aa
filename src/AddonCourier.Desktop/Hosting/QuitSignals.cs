using System.Runtime.InteropServices;

namespace AddonCourier.Desktop.Hosting;

/// <summary>
/// SIGTERM and SIGINT, while the window host runs: each ends the run as closing the window does,
/// so what the program does at exit (reports, saved state) is done then too.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration terminate, interrupt;

    public QuitSignals(Action quit)
    {
        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            quit();
        }

        terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    }

    public void Dispose()
    {
        terminate.Dispose();
        interrupt.Dispose();
    }
}

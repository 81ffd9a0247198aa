using System.Diagnostics;
using System.Runtime.InteropServices;

namespace AddonCourier.Desktop.Tests.Support;

/// <summary>Signals to child processes, which <see cref="Process"/> has no way to send but SIGKILL.</summary>
public static partial class ProcessSignals
{
    private const int SigTerm = 15;

    /// <summary>Asks the process to end (SIGTERM), as a session's end or <c>kill</c> does; false when it could not be sent.</summary>
    public static bool Terminate(Process process) => process.HasExited || Kill(process.Id, SigTerm) == 0;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}

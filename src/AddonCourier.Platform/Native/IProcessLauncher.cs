namespace AddonCourier.Platform.Native;

/// <summary>
/// Starts programs directly, each argument passed as it stands: no shell ever reads them.
/// </summary>
public interface IProcessLauncher
{
    /// <summary>
    /// Starts <paramref name="fileName"/> and returns at once, without waiting for it to end.
    /// <paramref name="onExit"/>, when given, receives the exit code later, on another thread.
    /// Returns null on success, or why the program could not be started.
    /// </summary>
    string? Start(string fileName, IReadOnlyList<string> arguments, Action<int>? onExit = null);

    /// <summary>Runs a short query program to its end (or the time-out) and returns what it printed.</summary>
    ProcessResult Run(string fileName, IReadOnlyList<string> arguments, TimeSpan timeout);
}

using System.Diagnostics;

namespace AddonCourier.TestSupport;

/// <summary>
/// An fcntl lock on a file held by another process, as the game's database holds <c>db/LOCK</c>
/// while a world is open (a lock of this process's own would not stand in its way). Let go on dispose.
/// </summary>
public sealed class ForeignLock : IDisposable
{
    private const string Holder = "import fcntl, sys\nf = open(sys.argv[1], 'a+')\nfcntl.lockf(f, fcntl.LOCK_EX)\nprint('locked', flush=True)\nsys.stdin.read()\n";

    private readonly Process process;

    public ForeignLock(string path)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(Holder);
        start.ArgumentList.Add(path);
        process = Process.Start(start) ?? throw new InvalidOperationException("python3 did not start");
        if (process.StandardOutput.ReadLine() != "locked")
        {
            throw new InvalidOperationException($"python3 could not lock {path}");
        }
    }

    public void Dispose()
    {
        process.StandardInput.Close();
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
        }

        process.Dispose();
    }
}

using System.Diagnostics.CodeAnalysis;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>
/// Watches the UI dump on a thread of its own, reading it every few milliseconds, for an object
/// that may be on screen for a frame or two only (a popup that a fast save takes away at once).
/// </summary>
public sealed class DumpSighting : IDisposable
{
    private readonly Thread thread;
    private volatile bool stop;
    private volatile bool seen;

    [SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "Polls, in real time, for the file a real child process writes.")]
    internal DumpSighting(string dumpPath, string path)
    {
        // Paths stand in the dump as JSON strings; the object or any of its children shows it.
        var needle = "/" + path;
        thread = new Thread(() =>
        {
            while (!stop && !seen)
            {
                try
                {
                    if (File.ReadAllText(dumpPath).Contains(needle, StringComparison.Ordinal))
                    {
                        seen = true;
                    }
                }
                catch (IOException)
                {
                    // Not written yet.
                }

                Thread.Sleep(2);
            }
        })
        { IsBackground = true, Name = "dump sighting" };
        thread.Start();
    }

    public bool Seen => seen;

    public void Dispose()
    {
        stop = true;
        thread.Join();
    }
}

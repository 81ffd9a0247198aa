using AddonCourier.Desktop.Hosting;
using AddonCourier.Engine.Logging;

namespace AddonCourier.Desktop.Tests.Support;

/// <summary>A window host created and run on a thread of its own, as the program's main thread would.</summary>
public sealed class HostThread : IDisposable
{
    private readonly Thread thread;
    private readonly TaskCompletionSource<WindowHost> created = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<int> finished = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public HostThread(HostOptions options, Action<WindowHost> setUp)
    {
        thread = new Thread(() =>
        {
            try
            {
                using var host = TestWindow.Open(options, new Logger(Log));
                setUp(host);
                created.SetResult(host);
                finished.SetResult(host.Run());
            }
            catch (Exception ex)
            {
                created.TrySetException(ex);
                finished.TrySetException(ex);
            }
        })
        { IsBackground = true, Name = "window host" };
        thread.Start();
    }

    public MemoryLogSink Log { get; } = new();

    public WindowHost Host => created.Task.WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();

    public int WaitForExit() => finished.Task.WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();

    public void Dispose()
    {
        if (created.Task.IsCompletedSuccessfully && !finished.Task.IsCompleted)
        {
            created.Task.Result.Quit();
        }

        // The thread closes the window and quits SDL after Run returned: the next test's window must wait for that.
        thread.Join(TimeSpan.FromSeconds(10));
    }
}

using System.Text;
using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Net;

/// <summary>
/// One GET made by <see cref="HttpService"/>, polled by frame tasks. Its state changes only on the
/// main thread: the background work posts them to the world's main-thread queue, so a frame task
/// sees them at a frame boundary. <see cref="WaitForCompletion()"/> lets a caller block for it instead.
/// A request that ended on the main thread (a small file, read at once) is done when it is handed out.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    private readonly Lock gate = new();
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly MainThreadQueue mainThread;
    private readonly CancellationTokenSource abort = new();
    private HttpOutcome? outcome;
    private bool applied;
    private float latestProgress;
    private int progressPosted;
    private string? text;

    internal HttpRequest(string url, HttpOptions options, MainThreadQueue mainThread)
    {
        Url = url;
        Options = options;
        this.mainThread = mainThread;
    }

    private Action<HttpRequest>? completed;

    /// <summary>
    /// Raised on the main thread when the request is done, whatever the result; a handler added to
    /// a request that is already done runs at once.
    /// </summary>
    public event Action<HttpRequest>? Completed
    {
        add
        {
            if (IsDone)
            {
                value?.Invoke(this);
                return;
            }

            completed += value;
        }

        remove => completed -= value;
    }

    public string Url { get; }

    public HttpOptions Options { get; }

    public bool IsDone { get; private set; }

    public HttpResult Result { get; private set; } = HttpResult.InProgress;

    /// <summary>What went wrong, or null while in progress and after a success.</summary>
    public string? Error { get; private set; }

    /// <summary>The answer's status (200, 404...); 0 when no server answered, and for file reads.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Download progress from 0 to 1; 0.5 while a body of unknown length comes in, 1 when done.</summary>
    public float Progress { get; private set; }

    /// <summary>The body: the whole of it after a success, the error page after an HTTP error, else empty.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body as UTF-8 text, without a byte-order mark.</summary>
    public string Text => text ??= DecodeText(Bytes);

    internal CancellationToken AbortToken => abort.Token;

    internal bool HasOutcome
    {
        get
        {
            lock (gate)
            {
                return outcome is not null;
            }
        }
    }

    /// <summary>Ends the request at once with a connection error; later answers are dropped. Main thread.</summary>
    public void Abort()
    {
        lock (gate)
        {
            if (applied)
            {
                return;
            }

            outcome = HttpOutcome.Fail(HttpResult.ConnectionError, "The request was aborted.");
        }

        abort.Cancel();
        finished.TrySetResult();
        Apply();
    }

    /// <summary>Releases the request: one still running is aborted. Main thread.</summary>
    public void Dispose()
    {
        // The abort source has no timer, so leaving it to the collector costs nothing, and the
        // background work may still look at its token.
        if (!IsDone)
        {
            Abort();
        }
    }

    /// <summary>
    /// Blocks until the request is done and applies its end at once. Main thread. The request's own
    /// time-out bounds the wait.
    /// </summary>
    public void WaitForCompletion() => WaitForCompletion(Timeout.InfiniteTimeSpan);

    /// <summary>Blocks for at most <paramref name="limit"/>; returns whether the request is done.</summary>
    public bool WaitForCompletion(TimeSpan limit)
    {
        if (!IsDone && finished.Task.Wait(limit))
        {
            Apply();
        }

        return IsDone;
    }

    /// <summary>Background side: the newest progress value; at most one update waits in the queue.</summary>
    internal void ReportProgress(float value)
    {
        Volatile.Write(ref latestProgress, value);
        if (Interlocked.Exchange(ref progressPosted, 1) == 0)
        {
            mainThread.Post(ApplyProgress);
        }
    }

    /// <summary>Background side: the request's end. The first end wins.</summary>
    internal void Finish(HttpOutcome end)
    {
        if (TryEnd(end))
        {
            mainThread.Post(Apply);
        }
    }

    /// <summary>Main-thread side: ends the request and applies the end at once, on the same path as a posted end.</summary>
    internal void Complete(HttpOutcome end)
    {
        if (TryEnd(end))
        {
            Apply();
        }
    }

    // Records the end unless one was recorded first; true when this one won.
    private bool TryEnd(HttpOutcome end)
    {
        lock (gate)
        {
            if (outcome is not null)
            {
                return false;
            }

            outcome = end;
        }

        finished.TrySetResult();
        return true;
    }

    private void ApplyProgress()
    {
        Volatile.Write(ref progressPosted, 0);
        if (!IsDone)
        {
            Progress = Volatile.Read(ref latestProgress);
        }
    }

    private void Apply()
    {
        HttpOutcome end;
        lock (gate)
        {
            if (applied || outcome is null)
            {
                return;
            }

            applied = true;
            end = outcome;
        }

        Result = end.Result;
        Error = end.Error;
        StatusCode = end.StatusCode;
        Bytes = end.Bytes;
        text = null;
        Progress = 1;
        IsDone = true;
        var handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }

    private static string DecodeText(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        var bom = Encoding.UTF8.Preamble;
        return Encoding.UTF8.GetString(span.StartsWith(bom) ? span[bom.Length..] : span);
    }
}

/*
 * Checks how work reaches the frame thread and when the world asks for its next frame, by driving
 * a HeadlessHost by hand. Each test posts actions or input, calls Step for one frame, then reads
 * what ran. Nothing posted runs until a Step, so assertions before and after a Step are the test
 * itself.
 */
using AddonCourier.Engine.Hosting;

namespace AddonCourier.Engine.Tests.Core;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void ActionsPostedFromOtherThreadsRunOnTheFrameThreadAtTheNextFrame()
    {
        var host = new HeadlessHost();
        var frameThread = Environment.CurrentManagedThreadId;
        var ran = new List<int>();
        var threads = new HashSet<int>();
        var wakeups = 0;
        host.World.MainThread.Posted += () => Interlocked.Increment(ref wakeups);

        Parallel.For(0, 200, i => host.World.MainThread.Post(() =>
        {
            ran.Add(i);
            threads.Add(Environment.CurrentManagedThreadId);
        }));

        // Parallel.For has returned, so the 200 posts are done, yet none may have run, not even
        // those made by this thread.
        Assert.Empty(ran);
        host.Step();
        Assert.Equal(200, ran.Count);
        // Posting order across threads is not fixed, so the numbers are sorted before comparing.
        Assert.Equal(Enumerable.Range(0, 200), ran.Order());
        Assert.Equal([frameThread], threads);
        Assert.Equal(200, wakeups);
    }

    [Fact]
    public void AnActionPostedWhileTheQueueDrainsWaitsForTheNextFrame()
    {
        var host = new HeadlessHost();
        var frames = new List<long>();
        host.World.MainThread.Post(() =>
        {
            frames.Add(host.World.FrameCount);
            host.World.MainThread.Post(() => frames.Add(host.World.FrameCount));
        });
        host.Step();
        // The inner post came during frame 1's drain and must not show up until frame 2.
        Assert.Equal([1L], frames);
        host.Step();
        Assert.Equal([1L, 2], frames);
    }
}

public sealed class NextDueTimeTests
{
    [Fact]
    public void PendingInputMakesTheNextFrameDueAtOnce()
    {
        var host = new HeadlessHost();
        var input = new Input.InputQueue();
        host.World.SetService(input);
        host.Step();
        Assert.Null(host.World.NextDueTime());
        input.PointerDown(10, 10);
        Assert.Equal(host.World.Time, host.World.NextDueTime());

        // With no system to take it, the input is dropped after its frame instead of keeping frames coming.
        host.Step();
        Assert.False(input.HasPending);
        Assert.Null(host.World.NextDueTime());
    }
}

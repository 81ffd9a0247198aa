/*
 * Records the order in which a component's hooks run, using a Probe that writes its tag and the
 * hook's name into a shared journal. Tests create objects in a headless host's world, step it
 * frame by frame and compare the journal with the expected order. The rules covered are when a
 * component wakes and starts, when destruction takes effect, and what an exception in a hook does
 * to the loop.
 */
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Hosting;

namespace AddonCourier.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Adding a component to an active object wakes it at once, before its journal could be set.
    /// The object is therefore switched off for the setup, and Awake and OnEnable run only when its
    /// former state is put back. On an object that was inactive the probe stays asleep.
    /// </summary>
    private Probe Add(GameObject target, List<string> journal, string tag = "p")
    {
        // Configure before the object wakes: add to an inactive object, then activate.
        var wasActive = target.ActiveSelf;
        target.SetActive(false);
        var probe = target.AddComponent<Probe>();
        probe.Journal = journal;
        probe.Tag = tag;
        target.SetActive(wasActive);
        return probe;
    }

    [Fact]
    public void HooksRunInOrderAndDestructionWaitsForTheEndOfTheFrame()
    {
        var journal = new List<string>();
        var target = host.World.CreateObject("a");
        var probe = Add(target, journal);
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);

        host.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update"], journal);

        probe.OnUpdate = p =>
        {
            p.GameObject.Destroy();
            // An exception in a hook is logged and does not reach the test. If this assert failed,
            // it would show up as the missing "destroy requested" entry in the journal.
            Assert.False(p.GameObject.IsDestroyed);
            journal.Add("destroy requested");
        };
        host.Step();
        Assert.True(target.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        Assert.Equal(["p.Update", "destroy requested", "p.OnDisable", "p.OnDestroy"], journal.Skip(4));

        host.RunFrames(3);
        // Four entries from the first frame and four from the second; a destroyed probe adds
        // nothing more.
        Assert.Equal(8, journal.Count);
    }

    [Fact]
    public void AComponentDestroyedBeforeItsFirstFrameNeverStarts()
    {
        var journal = new List<string>();
        var target = host.World.CreateObject("a");
        Add(target, journal);
        // Awake and OnEnable have already run by now, so their counterparts still follow, but
        // Start waits for a frame that the component does not live to see.
        target.Destroy();
        host.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable", "p.OnDestroy"], journal);
    }

    [Fact]
    public void AComponentOnAnInactiveObjectWakesWhenTheObjectFirstBecomesActive()
    {
        var journal = new List<string>();
        var parent = host.World.CreateObject("parent");
        var child = new GameObject("child", parent);
        parent.SetActive(false);
        // Added directly and not through Add, because the inactive parent already keeps the probe
        // asleep while its journal is set.
        var probe = child.AddComponent<Probe>();
        probe.Journal = journal;
        host.RunFrames(2);
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        host.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update"], journal);

        parent.SetActive(false);
        host.Step();
        Assert.Equal("p.OnDisable", journal[^1]);
        // The step after the parent was switched off added no update, so the count stays at the
        // one from the frame before.
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void ComponentsMadeInStartStartInTheSameFrameBeforeAnyUpdate()
    {
        var journal = new List<string>();
        var first = Add(host.World.CreateObject("a"), journal, "a");
        // The callback runs inside a's Start, so b wakes there and then. Its Start still comes
        // before a's first Update, which shows that the frame deals with new starts before it
        // begins updating.
        first.OnStart = _ => Add(host.World.CreateObject("b"), journal, "b");
        host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "b.Awake", "b.OnEnable", "b.Start", "a.Update", "b.Update"], journal);
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedAndTheLoopGoesOn()
    {
        var journal = new List<string>();
        var failing = Add(host.World.CreateObject("a"), journal, "a");
        var healthy = Add(host.World.CreateObject("b"), journal, "b");
        // The failing probe is made first, so if its exception ended the frame the healthy one
        // would miss its updates. It is called again in each of the three frames, which gives
        // three log entries.
        failing.OnUpdate = _ => throw new InvalidOperationException("boom");
        host.RunFrames(3);
        Assert.Equal(3, healthy.Updates);
        Assert.Equal(3, failing.Updates);
        Assert.Equal(3, host.LogSink.Entries.Count(e => e.Level == Logging.LogLevel.Error && e.Text.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void DisablingAComponentStopsItsUpdatesAndEnablingStartsItOnce()
    {
        var journal = new List<string>();
        var probe = Add(host.World.CreateObject("a"), journal);
        // Disabled before its first frame, the probe gets OnDisable at once and no Start. Start is
        // kept for the first frame after it is enabled, and the second frame brings only an
        // Update.
        probe.Enabled = false;
        host.RunFrames(2);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable"], journal);
        probe.Enabled = true;
        host.RunFrames(2);
        Assert.Equal(["p.OnEnable", "p.Start", "p.Update", "p.Update"], journal.Skip(3));
    }

    [Fact]
    public void DestroyingOneComponentLeavesItsObject()
    {
        var journal = new List<string>();
        var target = host.World.CreateObject("a");
        var probe = Add(target, journal);
        host.Step();
        probe.Destroy();
        // Destroying a component also waits for the end of the frame, so it can still be found on
        // its object until the next step.
        Assert.Same(probe, target.GetComponent<Probe>());
        host.Step();
        Assert.Null(target.GetComponent<Probe>());
        Assert.False(target.IsDestroyed);
        Assert.True(probe.IsDestroyed);
    }
}

/*
 * Drives a world's screen sets through a headless host and checks when their objects are built,
 * woken, found and destroyed. The constructor registers "boot" and "main" for each test, and their
 * probes write tagged events into one shared journal. xUnit makes a new instance per test, so host
 * and journal start fresh. Registering builds nothing by itself: a test opens or loads a set by
 * name, then steps frames by hand, because loading, building ahead and unloading advance with the
 * frames.
 */
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Scenes;
using AddonCourier.Engine.Tests.Core;

namespace AddonCourier.Engine.Tests.Scenes;

public sealed class ScreenSetTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];

    public ScreenSetTests()
    {
        host.World.Sets.Register("boot", set =>
        {
            var probe = set.CreateObject("loader").AddComponent<Probe>();
            probe.Journal = journal;
            probe.Tag = "boot";
            var kept = set.CreateObject("ads");
            // Tag is left unset here, so this probe shows up under its default "p" in the searches
            // below.
            kept.AddComponent<Probe>().Journal = journal;
            // Moves the object into the set named KeepAliveSetName, which is why it outlives an
            // unload of "boot".
            set.World.Sets.KeepAlive(kept);
        });
        host.World.Sets.Register(
            "main",
            set =>
            {
                var probe = set.CreateObject("core").AddComponent<Probe>();
                probe.Journal = journal;
                probe.Tag = "main";
            },
            PrepareInFourSteps);
    }

    /// <summary>
    /// Each value is one frame of preparation. The load scales it by 0.9, so 0.25 is reported as
    /// 0.225, and the fourth frame, which finds no further value, brings it to 0.9.
    /// </summary>
    private static IEnumerable<float> PrepareInFourSteps()
    {
        yield return 0.25f;
        yield return 0.5f;
        yield return 0.75f;
    }

    [Fact]
    public void ComponentsOfASetWakeOnlyOnceTheWholeSetIsBuilt()
    {
        Probe? seen = null;
        host.World.Sets.Register("late", set =>
        {
            var probe = set.CreateObject("a").AddComponent<Probe>();
            // The callback is attached after AddComponent has returned. Had the probe woken inside
            // that call, seen would still be null at the end.
            probe.OnAwake = p => seen = p;
            probe.Tag = "configured";
        });
        host.World.Sets.Open("late");
        Assert.Equal("configured", seen?.Tag);
    }

    [Fact]
    public void ALoadAlongsideRisesToNinetyPercentWaitsForActivationThenBuilds()
    {
        host.World.Sets.Open("boot");
        host.Step();
        var load = host.World.Sets.LoadAlongside("main");
        var progress = new List<float>();
        // Four steps use up the preparation; the two extra ones show that progress holds at 0.9
        // while activation is not allowed.
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            progress.Add(load.Progress);
        }

        Assert.Equal([0.225, 0.45, 0.675, 0.9, 0.9, 0.9], progress.Select(p => Math.Round(p, 3)));
        Assert.False(load.IsDone);
        Assert.Null(host.World.Sets.Find("main"));
        Assert.DoesNotContain("main.Awake", journal);

        // "main" has not been built so far. This load needs one more frame after the permission
        // before it is done, so the step must come before the checks.
        load.AllowActivation = true;
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Contains("main.Awake", journal);
        // Loading alongside adds a set without taking the active role from the one already open.
        Assert.Equal("boot", host.World.Sets.Active?.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALoadWithoutPreparationStepsIsReadyAtOnceAndActivatesWhenAllowed(bool buildAhead)
    {
        var builds = 0;
        host.World.Sets.Register(
            "plain",
            set =>
            {
                builds++;
                var probe = set.CreateObject("plainRoot").AddComponent<Probe>();
                probe.Journal = journal;
                probe.Tag = "plain";
            },
            buildAhead: buildAhead);
        host.World.Sets.Open("boot");
        host.Step();
        Assert.Equal(0, builds); // nothing is made ahead before the first frame is out
        // Frames beyond the first give the ahead build its chance. With buildAhead false the same
        // frames must leave the count at 0.
        host.RunFrames(3);

        // Made ahead, one frame after the first, but asleep and out of every search.
        Assert.Equal(buildAhead ? 1 : 0, builds);
        Assert.DoesNotContain("plain.Awake", journal);
        Assert.Null(host.World.Sets.Find("plain"));
        Assert.Null(host.World.Sets.FindObject("plainRoot"));
        // The probe of "plain" may already exist here, yet a search must not return it before
        // activation.
        Assert.Equal(["boot", "p"], host.World.Sets.FindAll<Probe>().Select(p => p.Tag).Order());

        var load = host.World.Sets.LoadAlongside("plain");
        // With no preparation to run, the load stands at 0.9 before any frame has passed.
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        host.Step();
        Assert.False(load.IsDone);
        Assert.DoesNotContain("plain.Awake", journal);

        // Here the assignment itself activates the set: the checks that follow pass without a step
        // in between.
        load.AllowActivation = true;
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Contains("plain.Awake", journal);
        // One build in both cases: a set made ahead is put to use instead of being built a second
        // time.
        Assert.Equal(1, builds);
        Assert.Same(load.Set, host.World.Sets.Find("plain"));
        Assert.NotNull(host.World.Sets.FindObject("plainRoot"));
    }

    [Fact]
    public void ASetOpenedBeforeItsAheadBuildIsBuiltOnceOnly()
    {
        var builds = 0;
        host.World.Sets.Register("first", _ => builds++, buildAhead: true);
        host.World.Sets.Open("first");
        // Enough frames for a pending ahead build to run; the count would reach 2 if opening the
        // set had not cancelled it.
        host.RunFrames(4);
        Assert.Equal(1, builds);
    }

    [Fact]
    public void UnloadingDestroysTheSetButKeepsKeptAliveObjects()
    {
        var boot = host.World.Sets.Open("boot");
        var ads = host.World.Sets.Find(ScreenSetManager.KeepAliveSetName)!.Roots.Single(r => r.Name == "ads");
        var loader = boot.Roots.Single(r => r.Name == "loader");
        var load = host.World.Sets.LoadAlongside("main");
        load.AllowActivation = true;
        host.RunUntil(() => load.IsDone);

        // Unloading is deferred. The handle comes back unfinished and the objects live on until
        // the next step, so callers must not expect them gone at once.
        var unload = host.World.Sets.Unload("boot")!;
        Assert.False(unload.IsDone);
        Assert.False(loader.IsDestroyed);
        host.Step();
        Assert.True(unload.IsDone);
        Assert.True(loader.IsDestroyed);
        Assert.False(ads.IsDestroyed);
        Assert.True(host.World.Sets.IsKeptAlive(ads));
        // With "boot" gone the active role has passed to "main", without a call that asks for it.
        Assert.Equal("main", host.World.Sets.Active?.Name);
        Assert.Contains("boot.OnDestroy", journal);
        Assert.Equal(["main", ScreenSetManager.KeepAliveSetName], host.World.Sets.Loaded.Select(s => s.Name));

        // Runtime objects go to the active set now.
        Assert.Equal("main", host.World.CreateObject("later").Set.Name);
    }

    [Fact]
    public void FindSearchesEveryLoadedSetForLiveComponentsOnActiveObjects()
    {
        host.World.Sets.Open("boot");
        var load = host.World.Sets.LoadAlongside("main");
        load.AllowActivation = true;
        host.RunUntil(() => load.IsDone);

        Assert.Equal(["boot", "main", "p"], host.World.Sets.FindAll<Probe>().Select(p => p.Tag).Order());
        Assert.Equal("boot", host.World.Sets.FindFirst<Probe>()?.Tag);

        // Of the three probes, "boot" drops out because its object is inactive, which leaves
        // "main" and "p".
        host.World.Sets.Find("boot")!.Roots.Single(r => r.Name == "loader").SetActive(false);
        Assert.Equal(2, host.World.Sets.FindAll<Probe>().Count);

        host.World.Sets.Unload("main");
        host.Step();
        Assert.DoesNotContain(host.World.Sets.FindAll<Probe>(), p => p.Tag == "main");
    }

    [Fact]
    public void AnUnknownSetNameIsAClearError()
    {
        // The error comes from the call itself, not from a later frame, and its message carries
        // the name that was asked for.
        var error = Assert.Throws<InvalidOperationException>(() => host.World.Sets.LoadAlongside("nowhere"));
        Assert.Contains("nowhere", error.Message, StringComparison.Ordinal);
    }
}

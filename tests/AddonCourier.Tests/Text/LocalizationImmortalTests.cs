/*
 * Runs LocalizationImmortal in a headless host to pin two rules: the first live instance stays
 * while a later one's object goes, and a destroyed instance no longer holds the place. The
 * instance is static, so each test calls AppStatics.Reset before it builds its host.
 */
using AddonCourier.Core;
using AddonCourier.Engine.Hosting;
using AddonCourier.Text;

namespace AddonCourier.Tests.Text;

public sealed class LocalizationImmortalTests
{
    [Fact]
    public void OnlyTheFirstLocalizationObjectLivesAndOutlivesItsSet()
    {
        AppStatics.Reset();
        var host = new HeadlessHost();
        var sets = host.World.Sets;
        sets.Register("A", set => set.CreateObject("Localization").AddComponent<LocalizationImmortal>());
        sets.Register("B", set => set.CreateObject("Localization").AddComponent<LocalizationImmortal>());

        sets.Open("A");
        var first = LocalizationImmortal.Instance!.GameObject;
        var load = sets.LoadAlongside("B");
        load.AllowActivation = true;
        host.RunUntil(() => load.IsDone, 5);
        // One more step after the load, so that the destruction of B's duplicate shows when its
        // roots are read.
        host.Step();

        // The duplicate may still be listed as destroyed or already be gone from the roots; both
        // pass.
        Assert.True(load.Set!.Roots.All(r => r.IsDestroyed) || load.Set.Roots.Count == 0);
        Assert.Same(first, LocalizationImmortal.Instance!.GameObject);

        sets.Unload("A");
        host.RunFrames(2);
        Assert.False(first.IsDestroyed);
        Assert.True(sets.IsKeptAlive(first));
    }

    [Fact]
    public void ADestroyedInstanceCountsAsNone()
    {
        AppStatics.Reset();
        var host = new HeadlessHost();
        var gone = host.World.CreateObject("Localization").AddComponent<LocalizationImmortal>();
        gone.GameObject.Destroy();
        host.Step();

        var next = host.World.CreateObject("Localization").AddComponent<LocalizationImmortal>();
        host.Step();

        Assert.Same(next, LocalizationImmortal.Instance);
        Assert.False(next.GameObject.IsDestroyed);
    }
}

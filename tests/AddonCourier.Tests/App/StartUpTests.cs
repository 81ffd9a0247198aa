/*
 * Checks the state the app reaches by itself after starting, before or just after the first press.
 * The tests build their own rigs because they need different starts: the main set alone, the whole
 * program with a recording texture loader, or the real boot set. They cover the first screen, the
 * preloaded pictures, what the core holds, and the rule that one core serves for the whole run.
 */
using AddonCourier.Core;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using AddonCourier.Ui;

namespace AddonCourier.Tests.App;

public sealed class StartUpTests
{
    [Fact]
    public void ThePolicyComesFirstAndAloneTakesTouches()
    {
        using var app = new AppRig(RigStart.MainSet);

        Assert.Equal(["privacyPolicyScreen"], app.Touchable());
        // The main menu keeps its configured alpha; the six other hidden groups stay hidden.
        Assert.Equal(["privacyPolicyScreen", "mainMenuScreen"], app.Visible());
        Assert.True(app.Find("privacyPolicyScreen/okBtn").ActiveInHierarchy);
        Assert.True(app.Find("privacyPolicyScreen/cancelBtn").ActiveInHierarchy);
        Assert.Equal(1f, app.Component<ScrollView>("PolicyScroll").VerticalNormalizedPosition);
        // The first policy has a stored close action from the start, though it is not on the
        // second layer.
        Assert.NotNull(app.Windows.OnPolicyScreenClose);
        Assert.False(app.Windows.IsSecondLayer);
        Assert.Equal(1, app.Host.LogSink.Count("Show policy screen"));
        // The plugin gets its callbacks once. The test with a second core relies on this count
        // staying at one.
        Assert.Equal(1, app.Plugin.CallbacksSet);
        Assert.Equal(0, app.Clicks);
        Assert.Empty(app.Errors());
        Assert.Equal("Privacy Policy", app.Component<Engine.Ui.Label>("privacyPolicyScreen/Title").Text);
    }

    [Fact]
    public void PicturesAreDecodedAheadWithTheirPixelsButTheScreenshotsAreOnlyChecked()
    {
        var preloads = new List<(string Name, bool KeepPixels)>();
        // The recorder is put in place by the Before hook, ahead of the start, since preloading
        // happens while the program starts.
        using var app = new AppRig(new AppRigOptions { Start = RigStart.Program, Before = rig => rig.World.SetService<ITextureLoader>(new PreloadRecorder(preloads)) });

        // The whole list is compared in call order, so a fifth picture preloaded without its
        // pixels would fail here as well.
        Assert.Equal(["shot1.png", "shot2.png", "shot3.png", "shot4.png"], preloads.Where(p => !p.KeepPixels).Select(p => p.Name));
        Assert.Contains(("icon.png", true), preloads);
    }

    [Fact]
    public void TheCoreHoldsTheManagersAndTheConfiguredNames()
    {
        using var app = new AppRig(RigStart.MainSet);

        Assert.Same(app.Component<WindowsManager>("Managers"), app.Core.WindowsManager);
        Assert.Same(app.Component<TweenController>("Managers"), app.Core.TweenController);
        Assert.Same(app.Component<SoundsManager>("Managers"), app.Core.SoundsManager);
        Assert.NotNull(app.Core.AdsManager);
        // Two calls give the same object, so what one caller changes in the description is seen by
        // the others.
        Assert.Same(app.Core.GetModDescription(), app.Core.GetModDescription());
        Assert.Equal("courier_satchel.mcaddon", app.Core.GetModDescription().modFileName);
        // The core is marked to outlive a change of sets.
        Assert.True(app.World.Sets.IsKeptAlive(app.Core.GameObject));
    }

    [Fact]
    public void TheSavingPopupStartsHiddenBelowEverything()
    {
        using var app = new AppRig(RigStart.MainSet);

        var canvas = app.Component<Canvas>("savingScreen");
        // The canvas waits at -1 and is raised only while a save is running.
        Assert.Equal(-1, canvas.SortingOrder);
        Assert.Equal(0f, app.Group("savingScreen").Alpha);
    }

    [Fact]
    public void ASecondCoreRemovesItselfAndTheFirstKeepsServing()
    {
        using var app = new AppRig(RigStart.MainSet);
        var first = app.Core;

        var second = app.World.CreateObject("AppCore2");
        // Kept inactive while it is put together, so managersGo is set before the second core
        // wakes at SetActive(true).
        second.SetActive(false);
        var core = second.AddComponent<AppCore>();
        core.managersGo = app.Find("Managers");
        second.SetActive(true);
        // Gives the core's start and its removal frames to run in.
        app.Host.RunFrames(2);

        Assert.True(second.IsDestroyed);
        Assert.Same(first, AppCore.Instance);
        // Still one callback registration and one policy line: the second core withdrew before it
        // did any of the first one's start-up work.
        Assert.Equal(1, app.Plugin.CallbacksSet);
        Assert.Equal(1, app.Host.LogSink.Count("Show policy screen"));

        // The first core goes on routing results.
        app.SaveFailed("disk full");
        Assert.Equal(1f, app.Group("savingResult").Alpha);
    }

    [Fact]
    public void FromTheRealBootSetThePolicyComesFirstAndTheAdsManagerOutlivesTheBootSet()
    {
        using var app = new AppRig(RigStart.Boot);
        // Lets the change from the boot set to the main set finish before anything is checked.
        app.Host.RunFrames(3);

        // The boot set has to be gone first; only then does a living ads manager show that it
        // survived the unloading.
        Assert.Null(app.World.Sets.Find("Boot"));
        Assert.False(app.Core.AdsManager.IsDestroyed);
        // The launch value is true, so false shows that the boot steps ran.
        Assert.False(AppStates.IsFirstAdRun);
        Assert.Equal(["privacyPolicyScreen"], app.Touchable());

        // No connection was found at boot: the interstitial step continues at once.
        app.Click("privacyPolicyScreen/okBtn");
        app.WaitAnimation();
        Assert.Equal(["mainMenuScreen"], app.Touchable());
        // The only error is the boot check's own report of the refused connection.
        Assert.All(app.Errors(), e => Assert.StartsWith("CheckConnection: Error: ", e, StringComparison.Ordinal));
    }

    /// <summary>
    /// Notes the preload requests without carrying them out, and passes real loads to a headless
    /// loader so that the app still gets its textures.
    /// </summary>
    private sealed class PreloadRecorder(List<(string Name, bool KeepPixels)> preloads) : ITextureLoader
    {
        private readonly HeadlessTextureLoader loader = new();

        public Texture? Load(byte[] data, string? name = null) => loader.Load(data, name);

        public Texture? LoadFile(string path) => loader.LoadFile(path);

        /// <summary>
        /// Keeps only the file name, so the expected lists do not depend on where the assets lie.
        /// </summary>
        public void Preload(string path, bool keepPixels) => preloads.Add((Path.GetFileName(path), keepPixels));
    }
}

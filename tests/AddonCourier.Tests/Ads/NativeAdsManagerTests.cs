/*
 * Checks how a native ad panel is filled from a delivered ad, and when panels send their requests.
 * Setup leaves native loads pending, so a test hands an ad or a failure to the newest loader
 * itself and then steps a frame, because the panel is filled on the frame after the delivery and
 * not inside it. Results are read from the active flags of the named parts, the assets registered
 * with the ad, and the static OnNativePanelLoaded event.
 */
using System.Numerics;
using AddonCourier.Ads;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using AddonCourier.Platform.Ads.Scripted;

namespace AddonCourier.Tests.Ads;

public sealed class NativeAdsManagerTests
{
    /// <summary>
    /// The order matters: VisibleParts filters this list, and the expected arrays are compared
    /// element by element, so they must name their parts in the same order.
    /// </summary>
    private static readonly string[] parts = ["AppIcon", "Headline", "Store", "Body", "StarRating", "BigImage", "ButtonText", "ButtonBack"];

    public enum AdShape
    {
        AllParts,
        NoIconNoCallToAction,
        RatingZero,
        RatingBelowZero,
        RatingNotANumber,
        NoTextsNoImage,
    }

    /// <summary>
    /// The columns are the shape, the visible parts, the assets registered with the ad, and the
    /// star image's fill. A rating of zero is a real rating: the stars stay visible with fill 0. A
    /// rating below zero or NaN hides both StarRating and Store, although Store is still
    /// registered. BigImage and StarRating have no registration of their own.
    /// </summary>
    public static TheoryData<AdShape, string[], string[], float> FillCases => new()
    {
        { AdShape.AllParts, parts, ["Icon", "Headline", "Store", "Body", "CallToAction"], 0.9f },
        { AdShape.NoIconNoCallToAction, ["Headline", "Store", "Body", "StarRating", "BigImage"], ["Headline", "Store", "Body"], 0.9f },
        { AdShape.RatingZero, parts, ["Icon", "Headline", "Store", "Body", "CallToAction"], 0f },
        { AdShape.RatingBelowZero, ["AppIcon", "Headline", "Body", "BigImage", "ButtonText", "ButtonBack"], ["Icon", "Headline", "Store", "Body", "CallToAction"], 1f },
        { AdShape.RatingNotANumber, ["AppIcon", "Headline", "Body", "BigImage", "ButtonText", "ButtonBack"], ["Icon", "Headline", "Store", "Body", "CallToAction"], 1f },
        { AdShape.NoTextsNoImage, ["AppIcon", "StarRating", "ButtonText", "ButtonBack"], ["Icon", "CallToAction"], 0.9f },
    };

    /// <summary>
    /// AllParts has no branch because it keeps the scripted ad's own values. The other shapes
    /// change just the fields they are named for.
    /// </summary>
    private static ScriptedNativeAd Make(ScriptedAdMobSdk sdk, AdShape shape)
    {
        var ad = new ScriptedNativeAd(sdk);
        switch (shape)
        {
            case AdShape.NoIconNoCallToAction:
                ad.IconTexture = null;
                ad.CallToAction = null;
                break;
            case AdShape.RatingZero:
                ad.StarRating = 0;
                break;
            case AdShape.RatingBelowZero:
                ad.StarRating = -1;
                break;
            case AdShape.RatingNotANumber:
                ad.StarRating = double.NaN;
                break;
            case AdShape.NoTextsNoImage:
                ad.Headline = null;
                ad.Store = null;
                ad.Body = null;
                ad.ImageTextures = [];
                break;
        }

        return ad;
    }

    private static (AppRig Rig, NativeAdsManager Panel) Setup()
    {
        var rig = new AppRig(RigStart.Ads);
        // Pending keeps the script from answering a request by itself, so the test decides what
        // arrives and in which frame.
        rig.AdMob.NativeLoad = ScriptedLoad.Pending;
        var canvas = rig.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = NativeAdPanelBuilder.Build(canvas, new Vector2(900, 620));
        return (rig, panel);
    }

    /// <summary>
    /// Reads a part's own flag, not whether its parents are active, so a part counts as visible
    /// even while the panel around it is hidden.
    /// </summary>
    private static string[] VisibleParts(NativeAdsManager panel) =>
        parts.Where(p => panel.GameObject.Find(p)!.ActiveSelf).ToArray();

    [Theory]
    [MemberData(nameof(FillCases))]
    public void TheFillingFollowsTheAd(AdShape shape, string[] visible, string[] registered, float fill)
    {
        var (rig, panel) = Setup();
        var loaded = 0;
        NativeAdsManager.OnNativePanelLoaded += () => loaded++;
        var ad = Make(rig.AdMob, shape);
        panel.RequestNativeAd();
        Assert.Equal("native-1", rig.AdMob.NativeLoaders[^1].UnitId);
        rig.AdMob.NativeLoaders[^1].DeliverLoaded(ad);
        rig.Host.Step();

        Assert.True(panel.NativeAdPanelReady);
        Assert.True(panel.GameObject.Find("Panel")!.ActiveSelf);
        Assert.Equal(1, loaded);
        Assert.Equal(visible, VisibleParts(panel));
        // Compares the order as well as the names. Asset names differ from part names in places:
        // the AppIcon part is registered as Icon.
        Assert.Equal(registered, ad.Registrations.Select(r => r.Asset));
        Assert.Equal(fill, panel.GameObject.Find("StarRating")!.GetComponent<Image>()!.FillAmount);
        if (ad.Headline is not null)
        {
            Assert.Equal(ad.Headline, panel.GameObject.Find("Headline")!.GetComponent<Label>()!.Text);
        }

        if (ad.ImageTextures.Count > 0)
        {
            Assert.Same(ad.ImageTextures[0], panel.GameObject.Find("BigImage")!.GetComponent<Image>()!.Texture);
        }
    }

    [Fact]
    public void ARefusedRegistrationOnlyLogs()
    {
        var (rig, panel) = Setup();
        var ad = new ScriptedNativeAd(rig.AdMob);
        ad.RefusedAssets.Add("Store");
        ad.RefusedAssets.Add("CallToAction");
        panel.RequestNativeAd();
        rig.AdMob.NativeLoaders[^1].DeliverLoaded(ad);
        rig.Host.Step();

        Assert.Equal(1, rig.Count("RegisterStoreGameObject Unsuccessfull"));
        Assert.Equal(1, rig.Count("RegisterCallToActionGameObject Unsuccessfull"));
        // A refused registration does not hide its part: Store and the button stay visible next to
        // the two log lines.
        Assert.Equal(parts, VisibleParts(panel));
    }

    [Fact]
    public void TwoAdsBeforeOneFrameFillThePanelOnceWithTheLater()
    {
        var (rig, panel) = Setup();
        var first = new ScriptedNativeAd(rig.AdMob) { Headline = "first" };
        var second = new ScriptedNativeAd(rig.AdMob) { Headline = "second", IconTexture = null };
        panel.RequestNativeAd();
        rig.AdMob.NativeLoaders[^1].DeliverLoaded(first);
        rig.AdMob.NativeLoaders[^1].DeliverLoaded(second);
        rig.Host.RunFrames(3);

        // The later ad replaced the waiting one before a frame could use it, so the first ad was
        // never registered. The second has no icon, which leaves AppIcon hidden and gives the
        // third ad below something to restore.
        Assert.Empty(first.Registrations);
        Assert.Equal(["Headline", "Store", "Body", "CallToAction"], second.Registrations.Select(r => r.Asset));
        Assert.Equal("second", panel.GameObject.Find("Headline")!.GetComponent<Label>()!.Text);

        // A new ad refills every part, starting from all parts visible.
        var third = new ScriptedNativeAd(rig.AdMob);
        rig.AdMob.NativeLoaders[^1].DeliverLoaded(third);
        rig.Host.Step();
        Assert.Equal(parts, VisibleParts(panel));
    }

    [Fact]
    public void AFailureHidesOnlyAPanelThatShowedAnAd()
    {
        var (rig, panel) = Setup();
        var loaded = 0;
        NativeAdsManager.OnNativePanelLoaded += () => loaded++;
        var shown = panel.GameObject.Find("Panel")!;

        // Enabling has no visible effect while no ad has been loaded: the panel stays hidden.
        panel.EnableDisableNativeAd(true);
        Assert.False(shown.ActiveSelf);
        panel.RequestNativeAd();
        rig.AdMob.NativeLoaders[^1].DeliverFailed("no fill");
        rig.Host.Step();
        Assert.False(panel.NativeAdPanelReady);
        Assert.False(shown.ActiveSelf);
        Assert.Equal(1, loaded);

        panel.RequestNativeAd();
        rig.AdMob.NativeLoaders[^1].DeliverLoaded(new ScriptedNativeAd(rig.AdMob));
        rig.Host.Step();
        Assert.True(shown.ActiveSelf);
        rig.AdMob.NativeLoaders[^1].DeliverFailed("no fill");
        rig.Host.Step();
        Assert.False(shown.ActiveSelf);
        Assert.False(panel.NativeAdPanelReady);
        // The load and both failures each raised the event, so a listener learns that a request
        // has ended and has to read NativeAdPanelReady for the result.
        Assert.Equal(3, loaded);
    }

    [Fact]
    public void TheRequestSequenceSkipsInactivePanelsWithoutWaiting()
    {
        var (rig, a) = Setup();
        rig.Host.Advance(5);
        var canvas = a.GameObject.Parent!;
        var b = NativeAdPanelBuilder.Build(canvas, name: "B");
        var c = NativeAdPanelBuilder.Build(canvas, name: "C");
        // Called after the new panels are built, so that the list holds all three. Later reads
        // return the same list object, as the Same check shows.
        rig.Ads.UpdateNativeInitializers();
        Assert.Equal([a, b, c], rig.Ads.GetNativeAdsManagers());
        Assert.Same(rig.Ads.GetNativeAdsManagers(), rig.Ads.GetNativeAdsManagers());
        b.GameObject.SetActive(false);
        var before = rig.AdMob.NativeLoaders.Count;
        var start = rig.World.Time;

        rig.Ads.RequestNativeAds(1.0f);
        // The first panel is asked inside the call, without a delay.
        Assert.Equal(before + 1, rig.AdMob.NativeLoaders.Count);
        Assert.True(rig.Host.RunUntil(() => rig.AdMob.NativeLoaders.Count == before + 2, 3));
        // The third panel follows after one interval of 1.0 s. If the inactive second panel used
        // up an interval too, this would be 2.0 s.
        Assert.Equal(1.0, rig.World.Time - start, 6);
        rig.Host.Advance(3);
        // Three more seconds bring no further request, so the sequence ends after one pass and the
        // skipped panel is not asked later.
        Assert.Equal(before + 2, rig.AdMob.NativeLoaders.Count);
    }

    [Fact]
    public void APanelAskedBeforeTheKeysArriveMakesNoRequest()
    {
        using var rig = new AppRig(new AppRigOptions { Start = RigStart.Ads, BuildAds = false });
        var holder = rig.World.CreateObject("Keys");
        // Inactive until the address is set, so that the component wakes with it already in place.
        holder.SetActive(false);
        var keys = holder.AddComponent<AdmobKeysInitializer>();
        keys.configUrl = "never.json";
        holder.SetActive(true);
        rig.World.CreateObject("Ads").AddComponent<AdsManager>();
        var canvas = rig.World.CreateObject("Canvas");
        var panel = NativeAdPanelBuilder.Build(canvas);

        // No frame has run and no keys have arrived, so there is no unit id to ask with. The
        // request is dropped with a log line, and no loader is created.
        panel.RequestNativeAd();
        Assert.Empty(rig.AdMob.NativeLoaders);
        Assert.Equal(1, rig.Count("NATIVE AD: no ad unit id yet, request skipped"));
    }

    [Fact]
    public void TheBuiltPanelHasCollidersOnItsClickableParts()
    {
        using var rig = new AppRig(new AppRigOptions { Start = RigStart.Ads, BuildAds = false });
        var canvas = rig.World.CreateObject("Canvas");
        var panel = NativeAdPanelBuilder.Build(canvas);
        // Inactive children have to be included because the built panel starts hidden, as the last
        // check shows.
        var withColliders = panel.GameObject.GetComponentsInChildren<BoxCollider>(includeInactive: true).Select(c => c.GameObject.Name).ToArray();
        // These five match the five assets registered for a complete ad, with ButtonText standing
        // for the call to action. ButtonBack, BigImage and StarRating get no collider.
        Assert.Equal(["AppIcon", "Headline", "Store", "Body", "ButtonText"], withColliders);
        Assert.False(panel.GameObject.Find("Panel")!.ActiveSelf);
    }
}

using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using AddonCourier.Engine.Ui.Text;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>
/// Draws the demo ads in the window, on a canvas of its own above every screen that lives across
/// screen sets: full-screen ads cover the whole window (letterbox included) and take all touches;
/// banners are a strip at the bottom. Every ad carries a "Demo ad" mark.
/// </summary>
public sealed class DemoAdOverlay : IDemoAdPresenter
{
    /// <summary>Above any canvas the app's screens use.</summary>
    public const int OverlaySortingOrder = 30000;

    private static readonly Color ink = new(0.13f, 0.13f, 0.16f);
    private static readonly Color accent = new(0.1f, 0.55f, 0.3f);
    private static readonly Color badge = new(0.98f, 0.78f, 0.2f);

    private readonly World world;
    private readonly Dictionary<DemoFullScreenSession, GameObject> fullScreen = [];
    private readonly List<(object Owner, GameObject View)> banners = [];
    private Canvas? canvas;

    public DemoAdOverlay(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
    }

    /// <summary>The overlay's root object, made on first use.</summary>
    public GameObject Root => EnsureCanvas().GameObject;

    public void ShowFullScreen(DemoFullScreenSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var view = BuildFullScreen(session);
        fullScreen[session] = view;
    }

    public void HideFullScreen(DemoFullScreenSession session)
    {
        if (fullScreen.Remove(session, out var view))
        {
            view.Destroy();

            // The next showing decodes the picture again on a worker while its overlay is built:
            // the renderer's copy, a whole screen's worth of pixels, need not wait for it.
            if (session.Creative.Image is { } picture)
            {
                picture.IsLetGo = true;
            }
        }
    }

    public void ShowBanner(object owner, DemoCreative creative, string networkName)
    {
        HideBanner(owner);
        foreach (var (_, older) in banners)
        {
            older.SetActive(false);
        }

        banners.Add((owner, BuildBanner(creative, networkName)));
    }

    public void HideBanner(object owner)
    {
        var index = banners.FindIndex(b => b.Owner == owner);
        if (index < 0)
        {
            return;
        }

        banners[index].View.Destroy();
        banners.RemoveAt(index);
        if (banners.Count > 0)
        {
            banners[^1].View.SetActive(true);
        }
    }

    private Canvas EnsureCanvas()
    {
        if (canvas is { IsDestroyed: false })
        {
            return canvas;
        }

        UiSetup.Install(world);
        var root = world.CreateObject("DemoAds");
        world.Sets.KeepAlive(root);
        canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = OverlaySortingOrder;
        return canvas;
    }

    private GameObject BuildFullScreen(DemoFullScreenSession session)
    {
        var creative = session.Creative;

        // A full-screen picture is decoded afresh for each showing: on a worker while the overlay is built.
        creative.Image?.Prefetch();
        var group = Widgets.Screen(Root, session.Kind == DemoFullScreenKind.Rewarded ? "RewardedAd" : "InterstitialAd");

        // Far past the canvas, so the letterbox bars are covered and take touches too.
        Widgets.Image(group.GameObject, "Backdrop", new Color(0.04f, 0.04f, 0.06f)).Stretched(-4000, -4000, -4000, -4000);
        var picture = Widgets.Image(group.GameObject, "Picture", Color.White, creative.Image).At(0, 260, 1000, 1000);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;

        var card = Widgets.Panel(group.GameObject, "Card", Color.White);
        card.Rect.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(-80, 560));
        Widgets.Image(card, "Icon", Color.White, creative.Icon).Anchored(new Vector2(0, 1), 40, -40, 180, 180);
        Widgets.Label(card, "Headline", creative.Headline, 60, TextAlignment.TopLeft, ink).Anchored(new Vector2(0, 1), 250, -40, 700, 90);
        Widgets.Label(card, "Advertiser", creative.Advertiser ?? string.Empty, 38, TextAlignment.TopLeft, new Color(0.4f, 0.4f, 0.45f)).Anchored(new Vector2(0, 1), 250, -140, 700, 60);
        Widgets.Label(card, "Body", creative.Body ?? string.Empty, 40, TextAlignment.TopLeft, ink).Anchored(new Vector2(0, 1), 40, -250, 920, 140);
        Widgets.Button(card, "CallToAction", creative.CallToAction ?? "Learn more", () => world.Log.Info("Demo ads: this is where the advertiser's page would open."), accent)
            .Anchored(new Vector2(0.5f, 0), 0, 40, 920, 120);

        var mark = Widgets.Image(group.GameObject, "DemoMark", badge).Anchored(new Vector2(0, 1), 30, -30, 420, 80);
        Widgets.Label(mark.GameObject, "Label", $"Demo ad · {session.NetworkName}", 38, TextAlignment.MiddleCenter, ink).Stretched();

        var countdown = Widgets.Label(group.GameObject, "Countdown", string.Empty, 44, TextAlignment.MiddleRight, Color.White).Anchored(new Vector2(1, 1), -170, -30, 440, 120);
        var progress = Widgets.ProgressBar(group.GameObject, "VideoProgress", 0, new Color(1, 1, 1, 0.25f), badge);
        progress.Rect.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(-80, 16));
        progress.GameObject.SetActive(session.Kind == DemoFullScreenKind.Rewarded);

        var close = Widgets.Button(group.GameObject, "CloseButton", "X", () => session.Close(), new Color(0, 0, 0, 0.6f), Color.White, 56)
            .Anchored(new Vector2(1, 1), -30, -30, 120, 120);
        close.GameObject.SetActive(false);

        var view = group.GameObject.AddComponent<DemoFullScreenView>();
        view.Session = session;
        view.CloseButton = close.GameObject;
        view.Countdown = countdown;
        view.Progress = progress;
        view.Picture = picture;
        return group.GameObject;
    }

    private GameObject BuildBanner(DemoCreative creative, string networkName)
    {
        // The standard 320 x 50 banner, scaled to the canvas width.
        const float height = Canvas.DefaultReferenceWidth * 50 / 320;
        var strip = Widgets.Panel(Root, "Banner", Color.White);

        // Behind any full-screen ad, which covers the whole screen as it does on a phone.
        strip.SetSiblingIndex(0);
        strip.Rect.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, height));
        Widgets.Image(strip, "Icon", Color.White, creative.Icon).Anchored(new Vector2(0, 0.5f), 20, 0, 130, 130);
        Widgets.Label(strip, "Headline", creative.Headline, 44, TextAlignment.MiddleLeft, ink).Anchored(new Vector2(0, 1), 170, -10, 560, 80);
        Widgets.Label(strip, "DemoMark", $"Demo ad · {networkName}", 30, TextAlignment.MiddleLeft, new Color(0.45f, 0.45f, 0.5f)).Anchored(new Vector2(0, 0), 170, 10, 560, 60);
        Widgets.Button(strip, "CallToAction", creative.CallToAction ?? "Open", () => world.Log.Info("Demo ads: this is where the advertiser's page would open."), accent, fontSize: 38)
            .Anchored(new Vector2(1, 0.5f), -20, 0, 280, 110);
        return strip;
    }
}

using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>
/// Draws the desktop network's house ads with the UI kit: a banner strip at the top (or bottom) of the
/// screen, and the full-screen interstitial and rewarded panels. While a full-screen ad is up the game
/// hears application pause, and resume when it closes; the window keeps drawing meanwhile. A full-screen
/// ad closes by its close button, Escape, or the gamepad's back button. Main thread only, like every
/// behaviour; it reads the network's state each frame.
/// </summary>
public sealed class HouseAdView : Behaviour
{
    public const string ObjectName = "HouseAds";
    public const int SortingOrder = 900;
    public const float BannerHeight = 72f;

    /// <summary>The gamepad's back button (east face).</summary>
    public const int BackButton = 1;

    public DesktopAdNetwork? network;
    public HouseAdArt art = new();

    private GameObject? bannerStrip;
    private GameObject? fullscreen;
    private UIRect? bannerRect;
    private UIText? bannerText;
    private UIText? kindText;
    private UIText? headline;
    private UIText? countdown;
    private UIText? closeLabel;
    private GameObject? closeButton;
    private UIText? testBadge;
    private DesktopFullscreenAd? shown;
    private bool pausedByAd;
    private int lastCountdown = -1;

    /// <summary>The full-screen ad drawn this frame, if any.</summary>
    public DesktopFullscreenAd? Shown => shown;

    public bool BannerShowing => bannerStrip is { ActiveSelf: true };

    public bool CloseButtonShowing => closeButton is { ActiveSelf: true } && fullscreen is { ActiveSelf: true };

    /// <summary>The close button's rectangle in screen pixels (from the bottom-left), as last laid out.</summary>
    public PixelRect CloseButtonRect => closeButton?.GetComponent<UIRect>()?.ScreenRect ?? default;

    /// <summary>The view of <paramref name="world"/>, made when there is none (without art: flat colours).</summary>
    public static HouseAdView Ensure(World world, DesktopAdNetwork network)
    {
        var view = world.FindObjectOfType<HouseAdView>(true);
        if (view is null)
        {
            var obj = world.CreateObject(ObjectName);
            view = obj.AddComponent<HouseAdView>(v => v.network = network);
        }

        view.network ??= network;
        return view;
    }

    protected override void OnCreated()
    {
        World.KeepAlive(GameObject);
        GameObject.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);
        BuildBanner();
        BuildFullscreen();
    }

    protected override void OnFrame()
    {
        if (shown is null) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Back) || Input.GetJoystickButtonDown(BackButton)) CloseShown();
    }

    // After the game's own steps, so the frame that closes an ad still runs paused for the screens: the
    // Escape that closed it is not taken for the game's own back key.
    protected override void OnLateFrame()
    {
        var net = network;
        var presenting = net?.Presenting;
        if (presenting != shown)
        {
            if (presenting is not null) Present(presenting);
            else Dismiss();
        }

        if (shown is not null) Refresh(shown);
        var banner = presenting is null ? net?.VisibleBanner : null;
        if (banner is not null && bannerRect is not null && bannerText is not null)
        {
            bool bottom = banner.Position.AtBottom;
            bannerRect.AnchorMin = new Vector2(0f, bottom ? 0f : 1f);
            bannerRect.AnchorMax = new Vector2(1f, bottom ? 0f : 1f);
            bannerRect.Pivot = new Vector2(0.5f, bottom ? 0f : 1f);
            bannerText.Text = banner.IsTest ? "Test ad: the hunt goes on at dusk - new birds every level" : "The hunt goes on at dusk - new birds every level";
        }

        if (bannerStrip is not null && bannerStrip.ActiveSelf != (banner is not null)) bannerStrip.SetActive(banner is not null);
    }

    protected override void OnDestroyed()
    {
        if (pausedByAd) World.SetApplicationPause(false);
    }

    /// <summary>Closes the full-screen ad as its close button would; false when it cannot close yet.</summary>
    public bool CloseShown() => shown?.Close() ?? false;

    private void Present(DesktopFullscreenAd ad)
    {
        shown = ad;
        lastCountdown = -1;
        bool rewarded = ad.IsRewardedKind;
        if (kindText is not null) kindText.Text = rewarded ? "AD - watch to earn 1 arrow pack" : "AD";
        if (headline is not null) headline.Text = rewarded ? "Watch to the end for your reward" : "Skyfowl: the night hunt\nNew birds, new walkers, the same bow";
        if (testBadge is not null) testBadge.Text = ad.IsTest ? "TEST AD" : "";
        fullscreen?.SetActive(true);
        Log.Info("HouseAdView: showing " + ad);
        if (!pausedByAd)
        {
            pausedByAd = true;
            World.SetApplicationPause(true);
        }
    }

    private void Dismiss()
    {
        if (shown is not null) Log.Info("HouseAdView: closed " + shown);
        shown = null;
        fullscreen?.SetActive(false);
        if (pausedByAd)
        {
            pausedByAd = false;
            World.SetApplicationPause(false);
        }
    }

    private void Refresh(DesktopFullscreenAd ad)
    {
        bool canClose = ad.CanClose;
        if (closeButton is not null && closeButton.ActiveSelf != canClose) closeButton.SetActive(canClose);
        if (closeLabel is not null) closeLabel.Text = ad.IsRewardedKind && !ad.HasRewarded ? "Skip" : "Close";
        int seconds = (int)Math.Ceiling(ad.IsRewardedKind ? ad.SecondsUntilReward : ad.SecondsUntilClose);
        if (seconds == lastCountdown || countdown is null) return;
        lastCountdown = seconds;
        countdown.Text = ad.IsRewardedKind
            ? seconds > 0 ? "Reward in " + seconds : "Reward earned!"
            : seconds > 0 ? "Close in " + seconds : "";
    }

    private void BuildBanner()
    {
        var strip = Place("Banner", GameObject, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, BannerHeight));
        bannerRect = strip.GetComponent<UIRect>();
        bannerRect!.AnchorMin = new Vector2(0f, 1f);
        bannerRect.AnchorMax = new Vector2(1f, 1f);
        bannerRect.Pivot = new Vector2(0.5f, 1f);
        strip.AddComponent<UIImage>(i => i.Color = new Color(0.1f, 0.16f, 0.3f, 0.96f));
        var button = strip.AddComponent<UIButton>();
        button.AddClickHandler(() => network?.VisibleBanner?.Click());
        var backdrop = Place("Picture", strip, new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(144f, BannerHeight - 10f));
        backdrop.AddComponent<UIImage>(i => Picture(i, art.Backdrop, new Color(0.45f, 0.7f, 0.95f)));
        if (art.Figures.Length > 0)
        {
            var bird = Place("Figure", strip, new Vector2(0f, 0.5f), new Vector2(84f, 0f), FigureSize(art.Figures[0], BannerHeight - 18f));
            bird.AddComponent<UIImage>(i => Picture(i, art.Figures[0], Color.White));
        }

        Badge(strip, new Vector2(1f, 0.5f), new Vector2(-34f, 0f));
        bannerText = Label("Text", strip, "", 26f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(760f, BannerHeight));
        strip.SetActive(false);
        bannerStrip = strip;
    }

    private void BuildFullscreen()
    {
        var root = Place("Fullscreen", GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        root.GetComponent<UIRect>()!.StretchToParent();
        // The veil takes every press meant for the game beneath: a button of its own that does nothing, so
        // the kit counts the press as its own and the archer does not shoot.
        root.AddComponent<UIImage>(i => i.Color = new Color(0.02f, 0.03f, 0.08f, 0.88f));
        root.AddComponent<UIButton>(b => b.HighlightTint = b.PressedTint = Color.White);
        var card = Place("Card", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 620f));
        card.AddComponent<UIImage>(i => Picture(i, art.Panel, new Color(0.96f, 0.9f, 0.76f)));
        var picture = Place("Picture", card, new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(700f, 380f));
        picture.AddComponent<UIImage>(i => Picture(i, art.Backdrop, new Color(0.45f, 0.7f, 0.95f)));
        var spots = new[] { new Vector2(-210f, 90f), new Vector2(150f, 120f), new Vector2(40f, -70f), new Vector2(-60f, 20f) };
        for (int f = 0; f < art.Figures.Length && f < spots.Length; f++)
        {
            var sprite = art.Figures[f];
            var figure = Place("Figure" + f, picture, new Vector2(0.5f, 0.5f), spots[f], FigureSize(sprite, f == 2 ? 170f : 90f));
            figure.AddComponent<UIImage>(i => Picture(i, sprite, Color.White));
        }

        Badge(card, new Vector2(0f, 1f), new Vector2(70f, -36f));
        kindText = Label("Kind", card, "AD", 24f, new Color(0.25f, 0.15f, 0.05f), new Vector2(0.5f, 1f), new Vector2(60f, -36f), new Vector2(520f, 40f));
        testBadge = Label("Test", card, "", 22f, new Color(0.8f, 0.1f, 0.1f), new Vector2(1f, 1f), new Vector2(-190f, -36f), new Vector2(160f, 40f));
        headline = Label("Headline", card, "", 32f, new Color(0.22f, 0.13f, 0.05f), new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(740f, 90f));
        countdown = Label("Countdown", card, "", 26f, new Color(0.35f, 0.25f, 0.1f), new Vector2(0f, 0f), new Vector2(150f, 46f), new Vector2(260f, 50f));

        var close = Place("CloseButton", card, new Vector2(1f, 0f), new Vector2(-130f, 50f), new Vector2(200f, 70f));
        close.AddComponent<UIImage>(i => Picture(i, art.Button, new Color(0.97f, 0.71f, 0.22f)));
        close.AddComponent<UIButton>().AddClickHandler(() => CloseShown());
        closeLabel = Label("Label", close, "Close", 30f, new Color(0.22f, 0.13f, 0.05f), new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(190f, 60f));
        closeButton = close;
        close.SetActive(false);
        root.SetActive(false);
        fullscreen = root;
    }

    private void Badge(GameObject parent, Vector2 anchor, Vector2 position)
    {
        var badge = Place("AdBadge", parent, anchor, position, new Vector2(56f, 34f));
        badge.AddComponent<UIImage>(i =>
        {
            i.Color = new Color(0.98f, 0.78f, 0.1f);
            i.BlocksPresses = false;
        });
        Label("Label", badge, "AD", 24f, new Color(0.1f, 0.08f, 0.02f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 34f));
    }

    private static void Picture(UIImage image, Sprite? sprite, Color fallback)
    {
        image.Sprite = sprite;
        image.Color = sprite is null ? fallback : Color.White;
        image.BlocksPresses = false;
    }

    private static Vector2 FigureSize(Sprite sprite, float height)
    {
        var size = sprite.WorldSize;
        return size.Y > 0f ? new Vector2(height * size.X / size.Y, height) : new Vector2(height, height);
    }

    private GameObject Place(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = World.CreateObject(name, parent.Transform);
        obj.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = anchor;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return obj;
    }

    private UIText Label(string name, GameObject parent, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var obj = Place(name, parent, anchor, position, box);
        return obj.AddComponent<UIText>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
        });
    }
}

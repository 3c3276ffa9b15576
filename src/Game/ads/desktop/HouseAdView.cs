using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Content;
using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>
/// Draws the desktop network's house ads with the UI kit: a banner strip at the top (or bottom) of the
/// screen, and the full-screen interstitial and rewarded panels. While a full-screen ad is up the game
/// hears application pause, and resume when it closes; the window keeps drawing meanwhile. A full-screen
/// ad closes by its close button, Escape, or the gamepad's back button (see <see cref="HouseAdInput"/>). Main thread only, like every
/// behaviour; it reads the network's state each frame.
/// </summary>
public sealed class HouseAdView : Behaviour
{
    public const string ObjectName = "HouseAds";
    public const int SortingOrder = 900;
    public const float BannerHeight = 72f;

    /// <summary>The gamepad's back button (east face).</summary>
    public const int BackButton = 1;

    /// <summary>The gamepad's confirm button (south face): it presses the close button once that is up.</summary>
    public const int ConfirmButton = 0;

    public DesktopAdNetwork? network;
    public HouseAdArt art = new();

    private GameObject? bannerStrip;
    private GameObject? fullscreen;
    private GameObject? card;
    private Canvas? canvas;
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
        canvas = GameObject.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);
        BuildBanner();
        BuildFullscreen();
    }

    protected override void OnEnabled() => World.GetOrAddSystem<HouseAdInput>().View = this;

    protected override void OnDisabled()
    {
        if (World.GetSystem<HouseAdInput>() is { } input && input.View == this) input.View = null;
    }

    // After the game's own steps: the frame that closes an ad still runs paused for the screens.
    protected override void OnLateFrame()
    {
        var net = network;
        var presenting = net?.Presenting;
        if (presenting != shown)
        {
            if (presenting is not null) Present(presenting);
            else Dismiss();
        }

        if (shown is not null)
        {
            Refresh(shown);
            FitCard();
        }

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

    /// <summary>The player closes the ad (its button, or a closing key): it clicks as the game's buttons do.</summary>
    public void PressClose()
    {
        if (CloseShown()) SoundFxManager.GetInstance()?.PlayClickSound();
    }

    private void Present(DesktopFullscreenAd ad)
    {
        shown = ad;
        lastCountdown = -1;
        bool rewarded = ad.IsRewardedKind;
        if (kindText is not null) kindText.Text = rewarded ? "Watch to earn a reward" : "From the makers of Skyfowl";
        if (headline is not null) headline.Text = rewarded ? "Watch to the end to earn your reward" : "Skyfowl: the autumn hunt\nNew birds, new walkers, the same bow";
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

    // The canvas fits the design's 14:10 in the window; on a window taller than that the card would stay
    // small, so it grows into the width there.
    private void FitCard()
    {
        if (card is null || canvas is null) return;
        float scale = canvas.ScaleFactor;
        if (!(scale > 0f)) return;
        float fit = 1f;
        if (Screen.Height * 1120f > Screen.Width * 800f)
            fit = Math.Clamp(MathF.Min(Screen.Width * 0.96f / (CardSize.X * scale), Screen.Height * 0.9f / (CardSize.Y * scale)), 1f, 1.6f);
        var local = card.Transform.LocalScale;
        if (MathF.Abs(local.X - fit) > 1e-3f) card.Transform.LocalScale = new Vector3(fit, fit, 1f);
    }

    private static readonly Vector2 CardSize = new(820f, 620f);

    /// <summary>The backdrop's texture stays in while the picture shows.</summary>
    private void HoldBackdrop(GameObject picture)
    {
        if (art.BackdropShelf is not { } shelf || art.Backdrop is not { } backdrop) return;
        picture.AddComponent<Skyfowl.Content.HeldBackground>(h =>
        {
            h.Shelf = shelf;
            h.Key = backdrop.Texture;
        });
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
        var backdrop = Place("Picture", strip, new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2((BannerHeight - 10f) * 1.4f, BannerHeight - 10f));
        backdrop.AddComponent<UIImage>(i => Picture(i, art.Backdrop, new Color(0.45f, 0.7f, 0.95f)));
        HoldBackdrop(backdrop);
        if (art.Figures.Length > 0)
        {
            var bird = Place("Figure", strip, new Vector2(0f, 0.5f), new Vector2(56f, 2f), FigureSize(art.Figures[0], BannerHeight - 30f));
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
        // The veil hides the game beneath: every press on it is the ad's.
        root.AddComponent<UIImage>(i => i.Color = new Color(0.02f, 0.03f, 0.08f, 0.88f));
        var card = Place("Card", root, new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        this.card = card;
        card.AddComponent<UIImage>(i => Picture(i, art.Panel, new Color(0.96f, 0.9f, 0.76f)));
        var picture = Place("Picture", card, new Vector2(0.5f, 1f), new Vector2(0f, -268f), new Vector2(700f, 356f));
        picture.AddComponent<UIImage>(i => Picture(i, art.Backdrop, new Color(0.45f, 0.7f, 0.95f)));
        HoldBackdrop(picture);
        var spots = new[] { new Vector2(-210f, 90f), new Vector2(150f, 120f), new Vector2(40f, -70f), new Vector2(-60f, 20f) };
        for (int f = 0; f < art.Figures.Length && f < spots.Length; f++)
        {
            var sprite = art.Figures[f];
            var figure = Place("Figure" + f, picture, new Vector2(0.5f, 0.5f), spots[f], FigureSize(sprite, f == 2 ? 170f : 90f));
            figure.AddComponent<UIImage>(i => Picture(i, sprite, Color.White));
        }

        Badge(card, new Vector2(0f, 1f), new Vector2(96f, -66f));
        kindText = Label("Kind", card, "AD", 24f, new Color(0.22f, 0.13f, 0.05f), new Vector2(0.5f, 1f), new Vector2(40f, -66f), new Vector2(520f, 36f));
        testBadge = Label("Test", card, "", 22f, new Color(0.8f, 0.1f, 0.1f), new Vector2(1f, 1f), new Vector2(-150f, -66f), new Vector2(160f, 36f));
        headline = Label("Headline", card, "", 30f, new Color(0.22f, 0.13f, 0.05f), new Vector2(0.5f, 0f), new Vector2(0f, 134f), new Vector2(740f, 80f));
        countdown = Label("Countdown", card, "", 30f, new Color(0.22f, 0.13f, 0.05f), new Vector2(0f, 0f), new Vector2(190f, 66f), new Vector2(280f, 50f));

        var close = Place("CloseButton", card, new Vector2(1f, 0f), new Vector2(-150f, 66f), new Vector2(190f, 66f));
        close.AddComponent<UIImage>(i => Picture(i, art.Button, new Color(0.97f, 0.71f, 0.22f)));
        close.AddComponent<UIButton>().AddClickHandler(PressClose);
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
        => SceneWidgets.UiPlace(World, name, parent, anchor, position, size);

    private UIText Label(string name, GameObject parent, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box)
        => SceneWidgets.UiLabel(World, name, parent, text, size, color, anchor, position, box).GetComponent<UIText>()!;
}

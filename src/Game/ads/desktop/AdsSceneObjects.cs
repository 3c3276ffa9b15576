using Skyfowl.Content;
using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>
/// The run's ad objects as the first scene holds them: the settings component, the ad controller with its
/// listener, and the house-ad view with the game's own art. Values an editor would set come from the settings.
/// </summary>
public static class AdsSceneObjects
{
    public static void Ensure(World world, ContentLibrary content)
    {
        if (GenericGameSettings.instance is null)
        {
            GenericGameSettings.allowRewardedVideoAds = GameSettings.AdAllowRewardedVideo;
            world.CreateObject("GenericGameSettings").AddComponent<GenericGameSettings>(s =>
            {
                s.allowRewardedInterstitialAds = GameSettings.AdAllowRewardedInterstitial;
                s.allowAppOpenAds = GameSettings.AdAllowAppOpen;
            });
        }

        if (AdMobController.Instance is null)
        {
            AdMobController.TEST_MODE = GameSettings.AdTestMode;
            AdMobController.TEST_MODE_USE_TEST_AD_IDS = GameSettings.AdTestAdIds;
            var controller = world.CreateObject("AdMobController");
            controller.AddComponent<AdMobController>();
            if (GameSettings.AdPreview.Length > 0) controller.AddComponent<AdPreview>(p => p.kind = GameSettings.AdPreview);
        }

        if (world.FindObjectOfType<InterstitialWaitCanvas>(true) is null) WaitOverlay(world);
        if (AdMobListener.Instance is null) world.CreateObject("AdMobListener").AddComponent<AdMobListener>();
        if (world.FindObjectOfType<HouseAdView>(true) is null)
        {
            world.CreateObject(HouseAdView.ObjectName).AddComponent<HouseAdView>(v => v.art = Art(content));
        }
    }

    /// <summary>Drawn just under the house ads, so it stays behind an interstitial for its last second.</summary>
    public const int WaitOverlaySortingOrder = HouseAdView.SortingOrder - 10;

    // A dark veil over the whole window with the message and "Please wait" in the middle; the veil takes
    // the presses meant for the screen beneath.
    public static InterstitialWaitCanvas WaitOverlay(World world)
    {
        var root = world.CreateObject("InterstitialWaitCanvas");
        root.AddComponent<Canvas>(c => c.SortingOrder = WaitOverlaySortingOrder);
        var panel = SceneWidgets.UiPlace(world, "Panel", root, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.GetComponent<UIRect>()!.StretchToParent();
        panel.AddComponent<UIImage>(i => i.Color = new Color(0.02f, 0.03f, 0.08f, 0.8f));
        var message = SceneWidgets.UiLabel(world, "MessageText", panel, "", 34f, new Color(0.96f, 0.9f, 0.76f), new Vector2(0.5f, 0.5f),
            new Vector2(0f, 60f), new Vector2(900f, 60f)).GetComponent<UIText>();
        var wait = SceneWidgets.UiLabel(world, "WaitMessageText", panel, "Please wait", 48f, Color.White, new Vector2(0.5f, 0.5f),
            new Vector2(0f, -10f), new Vector2(900f, 80f)).GetComponent<UIText>();
        var overlay = root.AddComponent<InterstitialWaitCanvas>(c =>
        {
            c.panel = panel;
            c.messageTextField = message;
            c.waitMessageTextField = wait;
        });
        // Left active: an inactive object would not be created until shown; the overlay hides its panel itself.
        return overlay;
    }

    private static HouseAdArt Art(ContentLibrary content)
    {
        Sprite? Find(string name) => content.HasSprite(name) ? content.Sprite(name) : null;
        var figures = new[] { "bird_eagle_1", "bird_duck_2", "giraffe_walk_0", "bird_goose_0" }.Select(Find).OfType<Sprite>().ToArray();
        return new HouseAdArt
        {
            Backdrop = Find("bg_level2") ?? Find(ContentLibrary.FirstBackground),
            BackdropShelf = content.Backgrounds,
            Figures = figures,
            Panel = Find("panel"),
            Button = Find("button"),
        };
    }
}

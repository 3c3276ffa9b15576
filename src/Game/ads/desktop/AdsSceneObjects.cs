using Skyfowl.Content;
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

        if (AdMobListener.Instance is null) world.CreateObject("AdMobListener").AddComponent<AdMobListener>();
        if (world.FindObjectOfType<HouseAdView>(true) is null)
        {
            world.CreateObject(HouseAdView.ObjectName).AddComponent<HouseAdView>(v => v.art = Art(content));
        }
    }

    private static HouseAdArt Art(ContentLibrary content)
    {
        Sprite? Find(string name) => content.HasSprite(name) ? content.Sprite(name) : null;
        var figures = new[] { "bird_eagle_1", "bird_duck_2", "giraffe_walk_0", "bird_goose_0" }.Select(Find).OfType<Sprite>().ToArray();
        return new HouseAdArt
        {
            Backdrop = Find("bg_level2") ?? Find(ContentLibrary.FirstBackground),
            Figures = figures,
            Panel = Find("panel"),
            Button = Find("button"),
        };
    }
}

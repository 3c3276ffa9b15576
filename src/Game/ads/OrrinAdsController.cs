using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>A second ad network that this game carries but never fills: it never has an ad.</summary>
public static class OrrinAdsController
{
    public static bool isInintialized;
    public static bool TEST_MODE;

    public static bool IsFullscreenLoaded()
    {
        Log.Info("OrrinAdsController::IsFullscreenLoaded fullscreenAd is null, so returning false");
        return false;
    }

    public static void LoadFullscreen() { }

    public static void ShowFullscreen() { }

    public static void HideBannerAd() { }

    public static void ShowTopBannerAd() { }

    public static void ShowBannerAd() { }

    public static void OnBannerClicked() => Log.Info("Clicked!\n");

    public static void OnBannerLoaded() => Log.Info("Loaded!\n");

    private static void OnFullscreenLoaded() { }
}

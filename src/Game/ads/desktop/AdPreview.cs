using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>
/// Puts one house ad up over the title screen, for a look at the ads before the screens ask for them:
/// "banner", "interstitial" or "rewarded" (the last needs a rewarded ad-unit id and rewarded videos allowed).
/// </summary>
public sealed class AdPreview : Behaviour
{
    public const string TitleSceneName = "TitleScene";

    public string kind = "";

    /// <summary>Seconds on the title screen before the ad is asked for.</summary>
    public float delay = 1f;

    private float since = -1f;
    private bool asked;
    private bool shown;

    protected override void OnFrame()
    {
        if (shown || World.Scenes.ActiveSceneName != TitleSceneName) return;
        if (since < 0f) since = Time.UnscaledTime;
        if (Time.UnscaledTime - since < delay) return;
        // As the game's own ads: none over a dialog, which would wait unanswered beneath it.
        if (kind != "banner" && Screens.ScreenController.IsDialogInTheWay()) return;
        switch (kind)
        {
            case "banner":
                AdMobController.ShowTopBannerAd();
                shown = true;
                break;
            case "interstitial":
                if (!asked) AdMobController.CreateFullscreen();
                asked = true;
                if (AdMobController.IsFullscreenLoaded()) shown = AdMobController.ShowFullscreen();
                break;
            case "rewarded":
                if (!asked) AdMobController.CreateRewardBasedVideo();
                asked = true;
                if (AdMobController.IsRewardVideoReady())
                {
                    AdMobController.ShowRewardVideo();
                    shown = true;
                }

                break;
            default:
                Log.Warning("AdPreview: \"" + kind + "\" is not banner, interstitial or rewarded");
                shown = true;
                break;
        }
    }
}

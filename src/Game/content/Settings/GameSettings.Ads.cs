namespace Skyfowl.Content;

public static partial class GameSettings
{
    // The ad network account: app ids and one ad-unit id per kind and platform. Only the Android ad units
    // are requested; an empty ad-unit id switches its kind off.
    public static string AdAndroidAppId => Text("ads.android.app_id", "pub-5380210846~4100021001");
    public static string AdIOSAppId => Text("ads.ios.app_id", "pub-5380210846~4100021002");
    public static string AdAndroidBannerId => Text("ads.android.banner_id", "pub-5380210846/6200031001");
    public static string AdAndroidInterstitialId => Text("ads.android.interstitial_id", "pub-5380210846/6200031002");
    public static string AdAndroidRewardedId => Text("ads.android.rewarded_id", "");
    public static string AdAndroidRewardedInterstitialId => Text("ads.android.rewarded_interstitial_id", "");
    public static string AdAndroidAppOpenId => Text("ads.android.app_open_id", "");
    public static string AdIOSBannerId => Text("ads.ios.banner_id", "pub-5380210846/6200032001");
    public static string AdIOSInterstitialId => Text("ads.ios.interstitial_id", "pub-5380210846/6200032002");
    public static string AdIOSRewardedId => Text("ads.ios.rewarded_id", "");
    public static string AdIOSRewardedInterstitialId => Text("ads.ios.rewarded_interstitial_id", "");
    public static string AdIOSAppOpenId => Text("ads.ios.app_open_id", "");

    // What the first scene's settings component holds (an editor would set these on it).
    public static bool AdAllowRewardedVideo => Switch("ads.allow_rewarded_video", false);
    public static bool AdAllowRewardedInterstitial => Switch("ads.allow_rewarded_interstitial", false);
    public static bool AdAllowAppOpen => Switch("ads.allow_app_open", false);

    // The ad controller's test switches.
    public static bool AdTestMode => Switch("ads.test_mode", false);
    public static bool AdTestAdIds => Switch("ads.test_ad_ids", false);

    // The desktop ad network: how long a load takes (seconds, drawn between the two), the share of loads
    // that get an ad, which failure to inject, and how its full-screen ads behave.
    public static float AdLoadDelayMin => Math.Max(0f, Number("ads.load_delay_min", 0.8f));
    public static float AdLoadDelayMax => Math.Max(AdLoadDelayMin, Number("ads.load_delay_max", 2.5f));
    public static float AdFillRate => Math.Clamp(Number("ads.fill_rate", 0.9f), 0f, 1f);

    /// <summary>"none", "always_fail" (every load fails), "fail_to_show" (loads work, shows fail) or "never_answer" (no event ever comes).</summary>
    public static string AdFailure => Text("ads.failure", "none");

    /// <summary>The share of shows that fail on their own (0 to 1).</summary>
    public static float AdShowFailRate => Math.Clamp(Number("ads.show_fail_rate", 0f), 0f, 1f);

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public static float AdCloseButtonDelay => Math.Max(0f, Number("ads.close_button_delay", 3f));

    /// <summary>Seconds a rewarded ad must run before it grants the reward.</summary>
    public static float AdRewardedSeconds => Math.Max(0f, Number("ads.rewarded_seconds", 5f));

    /// <summary>Seed of the network's draws (delays, fill); 0 draws a new one per run.</summary>
    public static int AdSeed => Whole("ads.seed", 0);

    /// <summary>A house ad to put up over the title screen for a look ("banner", "interstitial", "rewarded"); empty for none.</summary>
    public static string AdPreview => Text("ads.preview", "");
}

using Skyfowl.Content;

namespace Skyfowl.Ads;

/// <summary>
/// The ad network's identifiers: one app id and one ad-unit id per kind, for both platforms. They come from
/// the settings file, so an account's ids are not built into the game. Only the Android ad units are read.
/// </summary>
public static class NuvoAdSettings
{
    public static string AdMobAndroidAppId => GameSettings.AdAndroidAppId;
    public static string AdMobIOSAppId => GameSettings.AdIOSAppId;
    public static string AdMobAndroidBannerId => GameSettings.AdAndroidBannerId;
    public static string AdMobAndroidInterstitialId => GameSettings.AdAndroidInterstitialId;
    public static string AdMobAndroidRewardedId => GameSettings.AdAndroidRewardedId;
    public static string AdMobAndroidRewardedInterstitialId => GameSettings.AdAndroidRewardedInterstitialId;
    public static string AdMobAndroidAppOpenId => GameSettings.AdAndroidAppOpenId;
    public static string AdMobIOSBannerId => GameSettings.AdIOSBannerId;
    public static string AdMobIOSInterstitialId => GameSettings.AdIOSInterstitialId;
    public static string AdMobIOSRewardedId => GameSettings.AdIOSRewardedId;
    public static string AdMobIOSRewardedInterstitialId => GameSettings.AdIOSRewardedInterstitialId;
    public static string AdMobIOSAppOpenId => GameSettings.AdIOSAppOpenId;
}

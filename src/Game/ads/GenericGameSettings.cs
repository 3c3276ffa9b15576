/*
 * Holds the ad switches, some per component and some static, and makes the first live component
 * the shared instance. On waking, that component copies three enable switches into AdMobController
 * and is kept alive across scenes. AdMobListener reads the instance and the static switches each
 * time it handles a signal.
 */
using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>
/// The per-game ad switches, on a component in the first scene. It copies its switches into the ad
/// controller when it wakes; a second copy met in a later scene destroys itself.
/// </summary>
public class GenericGameSettings : Behaviour
{
    public static GenericGameSettings? instance;
    public static bool bannerInGame = true;
    public static bool allowInterstitialForShuffles;
    public static bool allowInterstitialForNoMoreMoves;
    public static bool showRateButtonOnLevelSelectScreen;
    public bool isNewVersionAvailable;
    public string installed_version = "";
    public string latest_store_version = "";
    public bool allowAppOpenAds;
    public float appOpenAdsPercentOfUsers = 1f;
    public float appOpenAdsPercentOfChanceOfShowing;
    public bool allowRewardedInterstitialAds;
    public float rewardedInterstitialAdsPercentOfUsers = 1f;
    public float rewardedInterstitialAdsPercentOfChanceOfShowing;
    public static bool allowRewardedVideoAds;
    public static bool hasNews;
    public static string newsURL = "";
    public static string newsButtonText = "News";
    public static bool loadInterstitialOnWin;
    public static bool onlyLoadAppOpenAdInSetupAdFunction;
    public static bool onlyLoadRewardedInterstitialAdInSetupAdFunction;
    public static bool onlyLoadRewardedVideoAdInSetupAdFunction;
    public static int secondsBetweenAppOpenAds = 20;
    /// <summary>
    /// AdMobListener compares its count of app-open signals with this number; a larger value means
    /// fewer loads.
    /// </summary>
    public static int appOpenLoadInterval;
    public static bool promptToBackup;
    public static int promptToBackupWhen = 2000;
    public static bool shouldPromptToBackupAfterError;

    protected override void OnCreated()
    {
        // A destroyed instance does not count, so a new component can take over from it.
        if (instance is { IsDestroyed: false } && instance != this)
        {
            Log.Info("Destroying GenericGameSettings");
            Destroy(GameObject);
            // Leaving before the copy keeps the first component's switches in force in the
            // controller.
            return;
        }

        instance = this;
        // Copied only on waking, so changing these fields later does not reach the controller
        // through this class. The static video switch must be set before then.
        AdMobController.ENABLE_REWARDED_VIDEO_ADS = allowRewardedVideoAds;
        AdMobController.ENABLE_REWARDED_INTERSTITIAL_ADS = allowRewardedInterstitialAds;
        AdMobController.ENABLE_APP_OPEN_ADS = allowAppOpenAds;
        World.KeepAlive(GameObject);
    }

    protected override void OnDestroyed()
    {
        // A duplicate also passes through here when it destroys itself, and must not clear the
        // reference to the survivor.
        if (instance == this) instance = null;
    }

    internal static void ResetForTests()
    {
        // Only static members are restored; the per-component switches belong to their object.
        instance = null;
        bannerInGame = true;
        allowInterstitialForShuffles = allowInterstitialForNoMoreMoves = showRateButtonOnLevelSelectScreen = false;
        allowRewardedVideoAds = hasNews = loadInterstitialOnWin = false;
        newsURL = "";
        newsButtonText = "News";
        onlyLoadAppOpenAdInSetupAdFunction = onlyLoadRewardedInterstitialAdInSetupAdFunction = onlyLoadRewardedVideoAdInSetupAdFunction = false;
        secondsBetweenAppOpenAds = 20;
        appOpenLoadInterval = 0;
        promptToBackup = shouldPromptToBackupAfterError = false;
        promptToBackupWhen = 2000;
    }
}

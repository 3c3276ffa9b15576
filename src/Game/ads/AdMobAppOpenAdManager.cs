using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>
/// The app-open ad's manager, created on first use. Its own switch is off in this game and nothing turns it
/// on, so each operation returns at its first test; loading and showing an app-open ad come with the
/// screens' app-open follow-up.
/// </summary>
public sealed class AdMobAppOpenAdManager
{
    private static AdMobAppOpenAdManager? instance;

    public static bool ENABLE_APP_OPEN_ADS;

    public static volatile bool shouldLoadAppOpenAdSignalReceived;

    public bool isShowingAd;

    public static AdMobAppOpenAdManager Instance
    {
        get
        {
            if (instance is null)
            {
                Log.Info("AppOpenAdManager instance is null. Creating one");
                instance = new AdMobAppOpenAdManager();
                instance.GetConfig();
            }
            else
            {
                Log.Info("AppOpenAdManager instance already exists. NOT creating one");
            }

            return instance;
        }
    }

    public void GetConfig() => ENABLE_APP_OPEN_ADS = false;

    public void LoadAd()
    {
        if (!AdMobController.isInitialized || !ENABLE_APP_OPEN_ADS) return;
    }

    public bool CanShowAppOpenAd() => false;

    public void DisposeAd()
    {
        if (!ENABLE_APP_OPEN_ADS) return;
        isShowingAd = false;
    }

    internal static void ResetForTests()
    {
        instance = null;
        ENABLE_APP_OPEN_ADS = false;
        shouldLoadAppOpenAdSignalReceived = false;
    }
}

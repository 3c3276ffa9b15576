/*
 * Calls the reset of each ad class in turn, so static state left by one test does not leak into
 * the next; new static state needs clearing through here too.
 */
namespace Skyfowl.Ads;

/// <summary>The ad subsystem's class-wide state back to a fresh run's.</summary>
internal static class AdsState
{
    public static void ResetForTests()
    {
        AdMobController.ResetForTests();
        AdMobListener.ResetForTests();
        GenericGameSettings.ResetForTests();
        InterstitialAdListener.ResetForTests();
        RewardAdListener.ResetForTests();
        InterstitialWaitCanvas.ResetForTests();
        AdMobAppOpenAdManager.ResetForTests();
        AdsController.ResetForTests();
        AdsMainThread.ResetForTests();
    }
}

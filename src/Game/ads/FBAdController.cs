using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>A third ad network's place: every operation is empty and it never has an ad.</summary>
public class FBAdController : Behaviour
{
    public static void LoadInterstitial() { }

    public static void LoadFullscreen() { }

    public static void ShowFullscreen() { }

    public static bool IsFullscreenLoaded() => false;
}

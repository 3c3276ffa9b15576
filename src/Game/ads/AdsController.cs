/*
 * Keeps one shared instance, claimed when the component is created and released when it is
 * destroyed, beside a static visibility flag that its own methods never touch.
 */
using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>An empty singleton kept for the frame's other games.</summary>
public class AdsController : Behaviour
{
    public static AdsController? _instance;
    public static bool isAdVisible;

    public static AdsController? Instance => _instance;

    protected override void OnCreated() => Singleton.Claim(ref _instance, this);

    protected override void OnDestroyed() => Singleton.Release(ref _instance, this);

    internal static void ResetForTests() => _instance = null;
}

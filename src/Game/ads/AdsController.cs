using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>An empty singleton kept for the frame's other games.</summary>
public class AdsController : Behaviour
{
    public static AdsController? _instance;
    public static bool isAdVisible;

    public static AdsController? Instance => _instance;

    protected override void OnCreated()
    {
        if (_instance is { IsDestroyed: false } && _instance != this)
        {
            Destroy(GameObject);
            return;
        }

        _instance = this;
        World.KeepAlive(GameObject);
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    internal static void ResetForTests() => _instance = null;
}

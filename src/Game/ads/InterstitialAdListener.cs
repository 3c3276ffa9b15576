using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>
/// Hears that an interstitial closed (from any thread) and tells its handler object on the main thread,
/// as the message "OnInterstitialClosedSignalFromListener".
/// </summary>
public class InterstitialAdListener : Behaviour
{
    public const string ClosedMessage = "OnInterstitialClosedSignalFromListener";

    private static readonly ListenerRegistry<InterstitialAdListener> registry = new();

    /// <summary>Receives the closed message; set in the scene or by the screen about to show an interstitial.</summary>
    public GameObject? handler;

    private volatile bool signalReceived;

    public bool isSignalReceived
    {
        get => signalReceived;
        set => signalReceived = value;
    }

    /// <summary>The object's name as it was when the listener was enabled, for the network thread's log lines.</summary>
    internal string ObjectName { get; private set; } = "";

    internal static InterstitialAdListener[] Registered() => registry.Snapshot;

    protected override void OnEnabled()
    {
        ObjectName = Name;
        registry.Add(this);
    }

    protected override void OnDisabled() => registry.Remove(this);

    protected override void OnDestroyed() => registry.Remove(this);

    /// <summary>Any thread: only raises the flag.</summary>
    public virtual void OnInterstitialClosed()
    {
        Log.Info("InterstitialAdListener::OnInterstitialClosed()");
        isSignalReceived = true;
    }

    protected override void OnFrame()
    {
        if (!isSignalReceived) return;
        isSignalReceived = false;
        Log.Info("InterstitialAdListener::Update isSignalReceived, handler=" + (handler?.Name ?? "null"));
        if (handler is { IsDestroyed: false } target)
        {
            Log.Info("InterstitialAdListener::Update sending " + ClosedMessage + " to " + target.Name);
            target.SendMessage(ClosedMessage);
        }
    }

    internal static void ResetForTests() => registry.Clear();
}

/*
 * Holds the wait overlay's text fields and switches its visuals on and off. The first canvas
 * created registers itself in _instance and hides its panel; Show and Hide then toggle the whole
 * object together with the panel.
 */
using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>The overlay that says "Please wait" before an interstitial. One per run; it survives scene loads.</summary>
public class InterstitialWaitCanvas : Behaviour
{
    public UIText? messageTextField;
    public UIText? waitMessageTextField;
    public static InterstitialWaitCanvas? _instance;

    /// <summary>The object holding the overlay's visuals.</summary>
    public GameObject? panel;

    protected override void OnCreated()
    {
        Log.Info("InterstitialWaitCanvas created");
        // A second canvas destroys its own object and leaves the registered one in place. A
        // registered canvas that is already destroyed does not block the newcomer, which then
        // takes over the reference.
        if (_instance is { IsDestroyed: false } && _instance != this)
        {
            Destroy(GameObject);
            return;
        }

        _instance = this;
        HidePanel();
        if (Transform.Parent is null) World.KeepAlive(GameObject);
    }

    protected override void OnDestroyed()
    {
        // A rejected duplicate also ends up here, so the comparison keeps it from clearing the
        // reference to the canvas that stays.
        if (_instance == this) _instance = null;
    }

    public void Show()
    {
        Log.Info("InterstitialWaitCanvas::Show()");
        GameObject.SetActive(true);
        ShowPanel();
    }

    public void Hide()
    {
        Log.Info("InterstitialWaitCanvas::Hide()");
        GameObject.SetActive(false);
        HidePanel();
    }

    public void ShowPanel() => panel?.SetActive(true);

    public void HidePanel() => panel?.SetActive(false);

    public void SetMessage(string myText)
    {
        if (messageTextField is not null) messageTextField.Text = myText;
    }

    public void SetWaitMessage(string myText)
    {
        if (waitMessageTextField is not null) waitMessageTextField.Text = myText;
    }

    internal static void ResetForTests() => _instance = null;
}

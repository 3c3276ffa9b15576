using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// The in-game popup: a text on its own object that the object's animator brings in and takes away
/// again in its "Open" state. A new request restarts the animation from its start.
/// </summary>
public class NuvoPopupAnimator : Behaviour
{
    private const string OpenState = "Open";
    private const string CloseState = "Close";

    /// <summary>The popup's own sound.</summary>
    public AudioClip? openSound;

    /// <summary>Replaces <see cref="openSound"/> for the next opening only.</summary>
    public AudioClip? customSound;

    private UIText? text;
    private Animator? animator;
    private bool partsLooked;

    protected override void OnCreated() => LookUpParts();

    public void SetText(string message)
    {
        LookUpParts();
        if (text is not null) text.Text = message ?? string.Empty;
    }

    public void Open()
    {
        LookUpParts();
        var clip = customSound ?? openSound;
        if (clip is not null) SoundFxManager.GetInstance()?.Play(clip);
        customSound = null;
        // From time 0 even while "Open" still runs: playing it by name alone would carry on from where it is.
        animator?.Play(OpenState, 0f);
    }

    public void Close()
    {
        LookUpParts();
        animator?.Play(CloseState);
    }

    // Requests can come before the object was ever active, so the parts are found on first use too.
    private void LookUpParts()
    {
        if (partsLooked) return;
        partsLooked = true;
        text = GameObject.GetComponent<UIText>();
        animator = GameObject.GetComponent<Animator>();
        if (text is null) Log.Warning("NuvoPopupAnimator on '" + GameObject.Name + "' has no UIText");
        if (animator is null) Log.Warning("NuvoPopupAnimator on '" + GameObject.Name + "' has no Animator");
    }
}

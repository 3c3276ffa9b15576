using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// A button that flips on every release (there is no validity gate) and tells its handler at once; the
/// handler reads the new state through <see cref="IsOn"/>. Faces: "On" and "Off" children unless set.
/// </summary>
public class ToggleButton : GenericButton
{
    protected bool isOn;
    public GameObject? onState;
    public GameObject? offState;

    protected override void OnCreated()
    {
        base.OnCreated();
        onState ??= Child("On")?.GameObject;
        offState ??= Child("Off")?.GameObject;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // Faces only: subclasses set their real state from their managers.
        ShowFaces(isOn);
    }

    protected override void ReleaseStep()
    {
        // The press ends here: left set, it would refuse the next press while the pointer stays over the button.
        isMouseDown = false;
        isOn = !isOn;
        mContainerPlane?.MouseUpFromButton();
        mButtonHandler?.HandleButtonClick(this);
        mIsClicked = IsValidClick();
        SetIsOn(isOn);
        PlayClickSound();
        HideDownState();
    }

    public override void HandleKeyDownFromNonTouch()
    {
        isOn = !isOn;
        mContainerPlane?.MouseUpFromButton();
        mButtonHandler?.HandleButtonClick(this);
        SetIsOn(isOn);
        PlayClickSound();
    }

    public bool IsOn() => isOn;

    public virtual void SetIsOn(bool isOn)
    {
        this.isOn = isOn;
        ShowFaces(isOn);
    }

    private void ShowFaces(bool on)
    {
        if (onState is { IsDestroyed: false }) onState.SetActive(on);
        if (offState is { IsDestroyed: false }) offState.SetActive(!on);
    }
}

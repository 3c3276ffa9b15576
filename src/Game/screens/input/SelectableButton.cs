using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>A button that acts on the press, at once, and can show a selected face (child "SelectedState").</summary>
public class SelectableButton : RubberButton
{
    public Transform? selectedStateLayer;

    protected override void OnCreated()
    {
        base.OnCreated();
        selectedStateLayer = Child("SelectedState");
        HideSelectedState();
    }

    /// <summary>Click sound and the click itself; no press data is recorded. An open confirm dialog still blocks it.</summary>
    protected override void PressStep()
    {
        if (PressesBlocked()) return;
        MarkPressAccepted();
        PlayClickSound();
        ZoomIn();
    }

    /// <summary>The press already clicked: the release only tells the handler and the container.</summary>
    protected override void ReleaseStep()
    {
        mContainerPlane?.MouseUpFromButton();
        mButtonHandler?.HandleButtonPreClick(this);
        isMouseDown = false;
    }

    /// <summary>No squash here: the click follows at once.</summary>
    public override void ZoomIn() => DoneZoomOut();

    public void ShowSelectedState() => SetChildActive(selectedStateLayer, true);

    public void HideSelectedState() => SetChildActive(selectedStateLayer, false);
}

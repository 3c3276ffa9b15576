using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// A volume bar's place in the keypad navigation: it takes the highlight like a button (a child without a
/// collider, so the pointer still drags the bar itself), and left or right moves the bar's value a step
/// instead of the highlight. Up and down leave it along its neighbours; Return does nothing.
/// </summary>
public class SliderBarKeys : GenericButton
{
    /// <summary>One key press moves the value this far (of the bar's maximum, 100 by default).</summary>
    public float step = 10f;

    public SliderBar? slider;

    protected override void OnCreated()
    {
        base.OnCreated();
        slider ??= Transform.Parent?.GameObject.GetComponent<SliderBar>();
    }

    public override bool HandleTabbingLeft() => Nudge(-step);

    public override bool HandleTabbingRight() => Nudge(step);

    // A bar has nothing to press.
    public override void HandleKeyDownFromNonTouch()
    {
    }

    private bool Nudge(float delta)
    {
        if (slider is not { IsDestroyed: false }) return false;
        slider.Nudge(delta);
        // The navigation took the highlight off before asking; it stays here.
        Highlight();
        return true;
    }
}

namespace Skyfowl.Engine;

/// <summary>
/// Clicks when a press that began on it is released over it. Its state tints an image (its own
/// <see cref="UIImage"/> unless another is given). Handlers are code delegates and (object, method name)
/// pairs; the pairs are bound on the first click and called first.
/// </summary>
public sealed class UIButton : UIElement
{
    public bool Interactable = true;

    /// <summary>The image that shows the state; null uses the image on the same object, if any.</summary>
    public UIImage? TargetImage;

    public Color NormalTint = Color.White;

    public Color HighlightTint = new(0.9f, 0.9f, 0.9f);

    public Color PressedTint = new(0.7f, 0.7f, 0.7f);

    public Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.5f);

    private List<GameObject?> clickTargets = new();
    private List<string> clickMethods = new();
    private List<Action> clickActions = new();
    private List<Action<float>> boundTargets = new();
    private bool targetsBound;
    private UIImage? ownImage;
    private bool ownImageLooked;

    public ButtonState State { get; private set; }

    internal override bool HandlesPointer => true;

    internal override bool AcceptsPointer => Interactable;

    public void AddClickHandler(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        clickActions.Add(handler);
    }

    /// <summary>Calls the named method (no parameters) on every behaviour of <paramref name="target"/> that has it.</summary>
    public void AddClickHandler(GameObject target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        clickTargets.Add(target);
        clickMethods.Add(methodName);
        targetsBound = false;
    }

    public bool RemoveClickHandler(Action handler) => clickActions.Remove(handler);

    public void ClearClickHandlers()
    {
        clickActions.Clear();
        clickTargets.Clear();
        clickMethods.Clear();
        boundTargets.Clear();
        targetsBound = false;
    }

    /// <summary>Clicks as the pointer would: the handlers run if the button is interactable and active.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        if (!targetsBound)
        {
            UIHandlers.Resolve(clickTargets, clickMethods, boundTargets, passesValue: false, this);
            targetsBound = true;
        }

        for (int i = 0; i < boundTargets.Count; i++)
        {
            try
            {
                boundTargets[i](0f);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Click handler of '{Name}'");
            }
        }

        for (int i = 0; i < clickActions.Count; i++)
        {
            try
            {
                clickActions[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Click handler of '{Name}'");
            }
        }
    }

    internal override void PointerUp(bool over)
    {
        if (over) Click();
    }

    internal override void ShowPointerState(bool hovered, bool pressed, bool pressedOver)
    {
        var state = !Interactable ? ButtonState.Disabled
            : pressed ? (pressedOver ? ButtonState.Pressed : ButtonState.Normal)
            : hovered ? ButtonState.Highlighted
            : ButtonState.Normal;
        SetState(state);
    }

    protected internal override void OnDisabled() => SetState(ButtonState.Normal);

    protected internal override void OnInstantiated(Component original)
    {
        // Bound delegates point at the original's behaviours; the copy binds its own.
        boundTargets = new List<Action<float>>();
        targetsBound = false;
        ownImage = null;
        ownImageLooked = false;
    }

    private void SetState(ButtonState state)
    {
        State = state;
        var image = TargetImage;
        if (image is null)
        {
            if (!ownImageLooked)
            {
                ownImage = GameObject.GetComponent<UIImage>();
                ownImageLooked = true;
            }

            image = ownImage;
        }

        if (image is null) return;
        image.StateTint = state switch
        {
            ButtonState.Highlighted => HighlightTint,
            ButtonState.Pressed => PressedTint,
            ButtonState.Disabled => DisabledTint,
            _ => NormalTint,
        };
    }
}

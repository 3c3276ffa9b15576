using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing and dragging along the
/// rectangle from its left edge (the minimum) to its right edge (the maximum). Every change of value runs the
/// handlers: (object, method name) pairs, bound on first use and called first, then code delegates.
/// </summary>
public sealed class UISlider : UIElement
{
    public float MinValue;

    public float MaxValue = 1f;

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers;

    public bool Interactable = true;

    /// <summary>An image whose fill amount follows the value, if any.</summary>
    public UIImage? FillImage;

    /// <summary>A rectangle whose horizontal anchors follow the value, if any (a knob).</summary>
    public UIRect? Handle;

    private float value;
    private List<GameObject?> changeTargets = new();
    private List<string> changeMethods = new();
    private List<Action<float>> changeActions = new();
    private List<Action<float>> boundTargets = new();
    private bool targetsBound;

    internal override bool HandlesPointer => true;

    internal override bool AcceptsPointer => Interactable;

    /// <summary>Kept within the range (and whole, when asked) once the slider is created; setting a new value runs the handlers.</summary>
    public float Value
    {
        get => IsCreated ? Constrain(value) : value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float Fraction
    {
        get => MaxValue > MinValue ? (Value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }

    public void SetValueQuietly(float newValue) => Set(newValue, notify: false);

    public void AddValueChangedHandler(Action<float> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        changeActions.Add(handler);
    }

    /// <summary>Calls the named method, with the new value if it takes a float, on every behaviour of <paramref name="target"/> that has it.</summary>
    public void AddValueChangedHandler(GameObject target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        changeTargets.Add(target);
        changeMethods.Add(methodName);
        targetsBound = false;
    }

    public bool RemoveValueChangedHandler(Action<float> handler) => changeActions.Remove(handler);

    public void ClearValueChangedHandlers()
    {
        changeActions.Clear();
        changeTargets.Clear();
        changeMethods.Clear();
        boundTargets.Clear();
        targetsBound = false;
    }

    internal override void PointerDown(Vector2 position) => PointerDrag(position);

    internal override void PointerDrag(Vector2 position)
    {
        var rect = ScreenRect;
        if (rect.Width <= 0f) return;
        Fraction = Math.Clamp((position.X - rect.X) / rect.Width, 0f, 1f);
    }

    protected internal override void OnCreated()
    {
        value = Constrain(value);
        ShowValue();
    }

    protected internal override void OnInstantiated(Component original)
    {
        boundTargets = new List<Action<float>>();
        targetsBound = false;
    }

    private void Set(float newValue, bool notify)
    {
        // Before creation the range may still be being set, so the value is kept as given.
        if (!IsCreated)
        {
            value = newValue;
            return;
        }

        float before = Constrain(value);
        value = Constrain(newValue);
        if (value == before) return;
        ShowValue();
        if (!notify) return;
        if (!targetsBound)
        {
            UIHandlers.Resolve(changeTargets, changeMethods, boundTargets, passesValue: true, this);
            targetsBound = true;
        }

        UIHandlers.Invoke(boundTargets, changeActions, value, this);
    }

    private float Constrain(float v)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        if (float.IsNaN(v)) v = lo;
        if (WholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        return Math.Clamp(v, lo, hi);
    }

    private void ShowValue()
    {
        float t = Fraction;
        if (FillImage is not null) FillImage.FillAmount = t;
        if (Handle is not null)
        {
            Handle.AnchorMin = Handle.AnchorMin with { X = t };
            Handle.AnchorMax = Handle.AnchorMax with { X = t };
        }
    }
}

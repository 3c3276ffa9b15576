using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// A panel that opens by showing its object and growing from <see cref="HiddenScale"/> to its own scale,
/// and closes by shrinking back and then hiding the object. The animation runs on real time, so it
/// plays while the game is paused with a time scale of 0. Deactivating the object by other means closes
/// it at once.
/// </summary>
public class UIPopup : Behaviour
{
    public float AnimationSeconds = 0.2f;

    /// <summary>Fraction of its own scale the panel grows from and shrinks to.</summary>
    public float HiddenScale;

    private Vector3 restScale = Vector3.One;
    private bool restScaleKnown;
    private float shown;
    private bool opening;

    public PopupState State { get; private set; }

    /// <summary>Opening or open; false from the moment <see cref="Close"/> is called.</summary>
    public bool IsOpen => State is PopupState.Opening or PopupState.Open;

    public bool IsAnimating => State is PopupState.Opening or PopupState.Closing;

    public virtual void Open()
    {
        if (IsOpen) return;
        bool wasClosed = State == PopupState.Closed;
        opening = true;
        // Showing the object may create this behaviour; it must not then count as already open.
        GameObject.SetActive(true);
        opening = false;
        RememberRestScale();
        if (wasClosed) shown = 0f;
        State = PopupState.Opening;
        ApplyScale();
        UISystem.Ensure(World).Animate(this);
    }

    public void Close()
    {
        if (!IsOpen) return;
        State = PopupState.Closing;
        UISystem.Ensure(World).Animate(this);
    }

    protected internal override void OnCreated() => RememberRestScale();

    // Shown by other means than Open (or present from the start): it counts as open.
    protected internal override void OnEnabled()
    {
        if (opening || State != PopupState.Closed) return;
        State = PopupState.Open;
        shown = 1f;
        Transform.LocalScale = restScale;
    }

    protected internal override void OnDisabled()
    {
        if (GameObject.ActiveInHierarchy || State == PopupState.Closed) return;
        State = PopupState.Closed;
        shown = 0f;
        Transform.LocalScale = restScale;
    }

    /// <summary>Advances the animation by real seconds; true once it has finished.</summary>
    internal bool Advance(float seconds)
    {
        if (IsDestroyed || !IsAnimating) return true;
        float step = AnimationSeconds > 0f ? seconds / AnimationSeconds : 1f;
        if (State == PopupState.Opening)
        {
            shown = MathF.Min(1f, shown + step);
            ApplyScale();
            if (shown < 1f) return false;
            State = PopupState.Open;
            return true;
        }

        shown = MathF.Max(0f, shown - step);
        ApplyScale();
        if (shown > 0f) return false;
        GameObject.SetActive(false);
        State = PopupState.Closed;
        Transform.LocalScale = restScale;
        return true;
    }

    private void RememberRestScale()
    {
        if (restScaleKnown) return;
        restScale = Transform.LocalScale;
        restScaleKnown = true;
    }

    private void ApplyScale()
    {
        // Eases out: fast at first, settling gently into place.
        float eased = 1f - MathF.Pow(1f - shown, 3f);
        float factor = HiddenScale + (1f - HiddenScale) * eased;
        Transform.LocalScale = new Vector3(restScale.X * factor, restScale.Y * factor, restScale.Z);
    }
}

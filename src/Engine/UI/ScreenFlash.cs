namespace Skyfowl.Engine;

/// <summary>
/// A colour over the whole screen, above all UI, fading from the colour given to transparent. Drawn while
/// the object is active and the behaviour enabled.
/// </summary>
public sealed class ScreenFlash : Behaviour
{
    /// <summary>Fades on real time (the default) or on game time, which a time scale of 0 stops.</summary>
    public bool UnscaledTime = true;

    private Color color = Color.Clear;
    private double start;
    private float duration;
    private bool unscaled;

    /// <summary>The colour drawn now; alpha falls evenly to 0 over the flash.</summary>
    public Color CurrentColor
    {
        get
        {
            if (duration <= 0f) return color.WithAlpha(0f);
            float elapsed = (float)(Now(unscaled) - start);
            float left = Math.Clamp(1f - elapsed / duration, 0f, 1f);
            return color.WithAlpha(color.A * left);
        }
    }

    public bool IsFlashing => CurrentColor.A > 0f;

    public void Flash(Color flashColor, float seconds) => Flash(flashColor, seconds, UnscaledTime);

    public void Flash(Color flashColor, float seconds, bool onRealTime)
    {
        color = flashColor;
        duration = MathF.Max(0f, seconds);
        unscaled = onRealTime;
        start = Now(onRealTime);
    }

    protected internal override void OnEnabled() => UISystem.Ensure(World).AddFlash(this);

    protected internal override void OnDisabled() => World.GetSystem<UISystem>()?.RemoveFlash(this);

    private double Now(bool onRealTime) => onRealTime ? World.Time.RealtimeAsDouble : World.Time.TimeAsDouble;
}

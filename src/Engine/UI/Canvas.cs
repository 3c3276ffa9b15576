using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// The root of a UI: it covers the whole screen and scales what is under it from a reference
/// resolution to the actual screen. Its UI is drawn in the overlay pass, above every camera; canvases
/// draw in ascending <see cref="SortingOrder"/>. A canvas under another canvas is part of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 ReferenceResolution = new(1120f, 800f);

    public CanvasScaleMode ScaleMode = CanvasScaleMode.Fit;

    /// <summary>For <see cref="CanvasScaleMode.Blend"/>: 0 follows the width, 1 the height.</summary>
    public float Match;

    public int SortingOrder;

    /// <summary>
    /// While the canvas is up it takes every press, also beside its panels: nothing drawn beneath it (lower
    /// canvases, colliders, the field) hears the pointer. For modal overlays (a consent question, an ad).
    /// </summary>
    public bool TakesAllPresses;

    /// <summary>Screen pixels per reference pixel on the current screen.</summary>
    public float ScaleFactor => ScaleFor(World.Screen.Width, World.Screen.Height);

    /// <summary>Screen pixels per reference pixel on a screen of that size.</summary>
    public float ScaleFor(float width, float height)
    {
        if (ScaleMode == CanvasScaleMode.Unscaled) return 1f;
        if (!(ReferenceResolution.X > 0f) || !(ReferenceResolution.Y > 0f) || !(width > 0f) || !(height > 0f)) return 1f;
        float byWidth = width / ReferenceResolution.X;
        float byHeight = height / ReferenceResolution.Y;
        if (ScaleMode == CanvasScaleMode.Fit) return MathF.Min(byWidth, byHeight);
        // Averaging the logarithms treats a screen twice as wide like one half as tall.
        float t = Math.Clamp(Match, 0f, 1f);
        return MathF.Pow(2f, MathF.Log2(byWidth) * (1f - t) + MathF.Log2(byHeight) * t);
    }

    protected internal override void OnEnabled() => UISystem.Ensure(World).AddCanvas(this);

    protected internal override void OnDisabled() => World.GetSystem<UISystem>()?.RemoveCanvas(this);
}

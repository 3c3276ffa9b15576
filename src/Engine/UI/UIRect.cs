using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// Where a UI object sits within its parent's rectangle. The anchors mark two points of the parent in
/// fractions of its size; the rectangle spans them, grown by <see cref="SizeDelta"/>, and its
/// <see cref="Pivot"/> is moved <see cref="AnchoredPosition"/> away from the matching point between the
/// anchors. Offsets and sizes are in reference pixels; the canvas scales them. The object's local scale
/// scales the rectangle about its pivot, and everything under it.
/// </summary>
public sealed class UIRect : Behaviour
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition;

    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The rectangle in screen pixels as the UI was last laid out (each frame's input and present phases).</summary>
    public PixelRect ScreenRect { get; internal set; }

    /// <summary>Fills the parent exactly.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// Lays the rectangle out in <paramref name="parent"/> (pixels), with <paramref name="scale"/> screen
    /// pixels per reference pixel, and the object's own <paramref name="localScale"/>.
    /// </summary>
    internal PixelRect Layout(PixelRect parent, Vector2 scale, Vector2 localScale)
    {
        float x0 = parent.X + AnchorMin.X * parent.Width;
        float x1 = parent.X + AnchorMax.X * parent.Width;
        float y0 = parent.Y + AnchorMin.Y * parent.Height;
        float y1 = parent.Y + AnchorMax.Y * parent.Height;
        float width = ((x1 - x0) + SizeDelta.X * scale.X) * localScale.X;
        float height = ((y1 - y0) + SizeDelta.Y * scale.Y) * localScale.Y;
        float pivotX = x0 + (x1 - x0) * Pivot.X + AnchoredPosition.X * scale.X;
        float pivotY = y0 + (y1 - y0) * Pivot.Y + AnchoredPosition.Y * scale.Y;
        return Normalised(pivotX - width * Pivot.X, pivotY - height * Pivot.Y, width, height);
    }

    /// <summary>A negative size (a mirroring scale) still makes a rectangle with its origin at the bottom-left.</summary>
    internal static PixelRect Normalised(float x, float y, float width, float height)
    {
        if (width < 0f)
        {
            x += width;
            width = -width;
        }

        if (height < 0f)
        {
            y += height;
            height = -height;
        }

        return new PixelRect(x, y, width, height);
    }
}

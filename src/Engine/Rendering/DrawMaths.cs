using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// The placement maths a backend needs to turn draw items into a window's drawing calls: crops and flips
/// of a sprite's texture rectangle, pivots, text anchors and line alignment. Draw items count y up from
/// the bottom-left; windows count y down from the top-left, and so do the results here.
/// </summary>
public static class DrawMaths
{
    /// <summary>A point of the draw list in window pixels (y down).</summary>
    public static Vector2 ToWindow(Vector2 point, float screenHeight) => new(point.X, screenHeight - point.Y);

    /// <summary>
    /// The part of the texture a sprite item shows, in texture pixels from its top-left: the sprite's
    /// source under the item's crop (fractions of the picture from its bottom-left; a zero maximum means
    /// uncropped), with a negative width or height where the item is flipped. False when nothing is left.
    /// </summary>
    public static bool TrySourceRect(PixelRect source, Vector2 cropMin, Vector2 cropMax, bool flipX, bool flipY, out PixelRect rect)
    {
        if (cropMax == Vector2.Zero) cropMax = Vector2.One;
        float width = (cropMax.X - cropMin.X) * source.Width;
        float height = (cropMax.Y - cropMin.Y) * source.Height;
        // Texture rows run down, the crop's up: the crop's top is the rectangle's first row.
        rect = new PixelRect(source.X + cropMin.X * source.Width, source.Y + (1f - cropMax.Y) * source.Height, flipX ? -width : width, flipY ? -height : height);
        return width > 0f && height > 0f;
    }

    /// <summary>Where the pivot sits from a quad's top-left corner, in window pixels.</summary>
    public static Vector2 PivotFromTopLeft(Vector2 pivot, Vector2 size) => new(pivot.X * size.X, (1f - pivot.Y) * size.Y);

    /// <summary>The top-left corner, in window pixels, of an unrotated quad whose pivot is at <paramref name="position"/>.</summary>
    public static Vector2 TopLeft(Vector2 position, Vector2 pivot, Vector2 size, float screenHeight)
        => ToWindow(position, screenHeight) - PivotFromTopLeft(pivot, size);

    /// <summary>The centre, in window pixels, of a quad whose pivot is at <paramref name="position"/>.</summary>
    public static Vector2 Centre(Vector2 position, Vector2 pivot, Vector2 size, float screenHeight)
        => ToWindow(position + new Vector2((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y), screenHeight);

    /// <summary>
    /// Whether an unturned quad item covers every pixel of the rectangle <paramref name="x0"/>..<paramref name="x1"/>,
    /// <paramref name="y0"/>..<paramref name="y1"/> (screen pixels, y up), so an opaque one hides all drawn there before it.
    /// </summary>
    public static bool Covers(in DrawItem item, float x0, float y0, float x1, float y1)
    {
        if (item.Rotation != 0f || item.PointCount > 0) return false;
        float left = item.Position.X - item.Pivot.X * item.Size.X;
        float bottom = item.Position.Y - item.Pivot.Y * item.Size.Y;
        return left <= x0 && bottom <= y0 && left + item.Size.X >= x1 && bottom + item.Size.Y >= y1;
    }

    /// <summary>The text anchor as fractions of the block from its bottom-left.</summary>
    public static Vector2 AnchorFractions(TextOrigin anchor) => TextLayout.PivotOf(anchor);

    /// <summary>How far into the spare width a line moves: 0 left, 0.5 centred, 1 right.</summary>
    public static float AlignmentFraction(LineAlignment alignment) => alignment switch
    {
        LineAlignment.Center => 0.5f,
        LineAlignment.Right => 1f,
        _ => 0f,
    };

    /// <summary>The top-left corner, in window pixels, of a text block of that size anchored at <paramref name="position"/>.</summary>
    public static Vector2 TextBlockTopLeft(Vector2 position, TextOrigin anchor, Vector2 blockSize, float screenHeight)
    {
        var fractions = AnchorFractions(anchor);
        return new Vector2(position.X - fractions.X * blockSize.X, screenHeight - position.Y - (1f - fractions.Y) * blockSize.Y);
    }

    /// <summary>The left edge of one line of a block, aligned within the block's widest line.</summary>
    public static float LineLeft(float blockLeft, float blockWidth, float lineWidth, LineAlignment alignment)
        => blockLeft + (blockWidth - lineWidth) * AlignmentFraction(alignment);
}

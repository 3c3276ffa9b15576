using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>Text without fonts: anchors as fractions.</summary>
internal static class TextLayout
{
    /// <summary>The anchor as a pivot, in fractions of the block from its bottom-left.</summary>
    public static Vector2 PivotOf(TextOrigin anchor)
    {
        int column = (int)anchor % 3;
        int row = (int)anchor / 3;
        return new Vector2(column * 0.5f, 1f - row * 0.5f);
    }

    public static LineAlignment AlignmentOf(TextOrigin anchor) => (LineAlignment)((int)anchor % 3);
}

using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// One thing to draw, in screen pixels (origin bottom-left, y up), ready for the backend. Quads are
/// placed by <see cref="Position"/>, the pixel their <see cref="Pivot"/> sits on, and turned
/// counter-clockwise by <see cref="Rotation"/> degrees about it. Colours are final: tint, renderer
/// colour and the scene's ambient light are already multiplied in.
/// </summary>
public struct DrawItem
{
    public DrawItemKind Kind;

    public Vector2 Position;

    /// <summary>Width and height in pixels, never negative; mirroring shows in the flip flags.</summary>
    public Vector2 Size;

    /// <summary>Where <see cref="Position"/> lies in the quad, in fractions of its size from the bottom-left.</summary>
    public Vector2 Pivot;

    public float Rotation;

    public Color Color;

    public Sprite? Sprite;

    /// <summary>Draw the picture mirrored left to right (or top to bottom) inside its quad.</summary>
    public bool FlipX;

    public bool FlipY;

    /// <summary>The part of the sprite to draw, in fractions of its source from the bottom-left; (0,0)..(1,1) is all of it.</summary>
    public Vector2 CropMin;

    public Vector2 CropMax;

    /// <summary>0 fills the shape; above 0 strokes its edge (or a line) that many pixels wide.</summary>
    public float Thickness;

    public float CornerRadius;

    public string? Text;

    /// <summary>Height of a line of text in pixels.</summary>
    public float FontSize;

    /// <summary>Which point of the text block sits on <see cref="Position"/>.</summary>
    public TextOrigin Anchor;

    /// <summary>How lines of different widths line up within the block.</summary>
    public LineAlignment Alignment;

    /// <summary>
    /// The text as drawn, markup applied: each line's size is its scale times <see cref="FontSize"/>. Without
    /// it the backend draws <see cref="Text"/> with every line at <see cref="FontSize"/>.
    /// </summary>
    public TextBlock? Lines;

    /// <summary>
    /// A one-line text given as characters, with neither <see cref="Text"/> nor <see cref="Lines"/>: no markup,
    /// drawn as it is (a number that changes in play needs no string of its own).
    /// </summary>
    public ReadOnlyMemory<char> Characters;

    /// <summary>Drawn around the glyphs when its alpha and <see cref="OutlineWidth"/> are above 0.</summary>
    public Color OutlineColor;

    /// <summary>How far the outline reaches out from the glyphs, in pixels.</summary>
    public float OutlineWidth;

    /// <summary>A copy of the text drawn beneath it, moved by <see cref="ShadowOffset"/>, when its alpha is above 0.</summary>
    public Color ShadowColor;

    /// <summary>In pixels, y up: (2, -2) puts the shadow below and to the right.</summary>
    public Vector2 ShadowOffset;

    /// <summary>
    /// Where this item's points start in the list's point buffer, and how many there are. A sprite with
    /// points shows only inside the fan of its points (a radial fill).
    /// </summary>
    public int PointStart;

    public int PointCount;

    /// <summary>The renderer or UI element that made the item, for tools and tests.</summary>
    public Behaviour? Owner;
}

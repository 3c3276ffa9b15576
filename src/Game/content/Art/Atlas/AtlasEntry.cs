namespace Skyfowl.Content;

/// <summary>
/// One painted image inside a texture: its rectangle in pixels (from the texture's top-left, rows
/// down), its pivot as fractions of the rectangle measured from its bottom-left (world up), and how
/// many pixels make one world unit. A later step turns these into sprites.
/// </summary>
public sealed record AtlasEntry(
    string Name,
    string TextureKey,
    int X,
    int Y,
    int Width,
    int Height,
    float PivotX,
    float PivotY,
    float PixelsPerUnit)
{
    /// <summary>Size in world units.</summary>
    public float WorldWidth => Width / PixelsPerUnit;

    public float WorldHeight => Height / PixelsPerUnit;
}

using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// The one look every sprite shares: a dark plum outline, flat fills, a shade on the side away from
/// the light (lower right) and a thin highlight on the lit side (upper left).
/// </summary>
public static class ArtStyle
{
    /// <summary>Outline width in design pixels.</summary>
    public const float Outline = 2f;

    /// <summary>Design pixels per world unit at 1x: the 1120x800 screen shows 14x10 units.</summary>
    public const float PixelsPerUnit = 80f;

    public static readonly Color Ink = Color.FromHex("#2b1d2e");

    /// <summary>How far the light's copy of a shape is moved to cut out the shade (x, y per pixel of width).</summary>
    public const float LightX = -0.6f;

    public const float LightY = -0.8f;

    public static Color ShadeOf(Color c) => ArtColor.Darken(c, 0.28f);

    public static Color HighlightOf(Color c) => ArtColor.Lighten(c, 0.35f);
}

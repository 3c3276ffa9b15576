namespace Skyfowl.Engine;

/// <summary>What a draw item asks the backend to draw.</summary>
public enum DrawItemKind
{
    /// <summary>A textured quad: <see cref="DrawItem.Sprite"/> cropped to <see cref="DrawItem.CropMin"/>..<see cref="DrawItem.CropMax"/>.</summary>
    Sprite,
    Rectangle,
    Ellipse,
    /// <summary>A rectangle with corners rounded by <see cref="DrawItem.CornerRadius"/>.</summary>
    RoundedRectangle,
    /// <summary>An open run of segments through the item's points, <see cref="DrawItem.Thickness"/> pixels wide.</summary>
    Line,
    /// <summary>A closed shape through the item's points, filled as a fan around the first point.</summary>
    Polygon,
    Text,
    /// <summary>One particle: a sprite quad, or without a sprite a square rounded by <see cref="DrawItem.CornerRadius"/>.</summary>
    Particle,
}

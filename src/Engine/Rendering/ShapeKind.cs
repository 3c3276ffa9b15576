namespace Skyfowl.Engine;

public enum ShapeKind
{
    Rectangle,
    /// <summary>An ellipse filling the size; equal width and height make a circle.</summary>
    Ellipse,
    RoundedRectangle,
    /// <summary>An open line through <see cref="ShapeRenderer.Points"/>.</summary>
    Line,
    /// <summary>A closed, filled shape through <see cref="ShapeRenderer.Points"/>.</summary>
    Polygon,
}

namespace Skyfowl.Engine;

/// <summary>A point of a text block, or of a rectangle: upper, middle or lower, and left, centre or right.</summary>
public enum TextOrigin
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

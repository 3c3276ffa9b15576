namespace Skyfowl.Engine;

/// <summary>How much of an image <see cref="UIImage.FillAmount"/> shows.</summary>
public enum ImageFill
{
    /// <summary>All of it, whatever the amount.</summary>
    Whole,
    /// <summary>From the left edge.</summary>
    Horizontal,
    /// <summary>From the bottom edge.</summary>
    Vertical,
    /// <summary>A sweep from the top, clockwise, about the centre.</summary>
    Radial360,
}

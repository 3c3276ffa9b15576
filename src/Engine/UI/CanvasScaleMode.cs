namespace Skyfowl.Engine;

/// <summary>How a canvas turns reference pixels into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference resolution fits on the screen: the smaller of the two ratios.</summary>
    Fit,
    /// <summary>Between following the width (match 0) and the height (match 1), averaged on a log scale.</summary>
    Blend,
    /// <summary>One reference pixel is one screen pixel.</summary>
    Unscaled,
}

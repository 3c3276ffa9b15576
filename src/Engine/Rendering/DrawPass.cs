namespace Skyfowl.Engine;

/// <summary>One camera's share of the draw list, or the final overlay of the UI.</summary>
public struct DrawPass
{
    /// <summary>The camera drawn; null for the overlay.</summary>
    public Camera? Camera;

    public bool IsOverlay;

    /// <summary>Where the pass draws, in screen pixels; may reach outside the screen, the backend clips.</summary>
    public PixelRect Rect;

    public bool ClearsBackground;

    public Color Background;

    /// <summary>The scene's light; already multiplied into the colours of this pass's items.</summary>
    public Color Ambient;

    public float Depth;

    public int FirstItem;

    public int ItemCount;
}

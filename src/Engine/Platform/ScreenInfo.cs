namespace Skyfowl.Engine;

/// <summary>The drawable area in pixels, refreshed from the platform at the start of each frame.</summary>
public sealed class ScreenInfo
{
    public int Width { get; internal set; }

    public int Height { get; internal set; }

    /// <summary>The part of the screen free of notches and bars, in pixels from the bottom-left.</summary>
    public PixelRect SafeArea { get; internal set; }

    public float Dpi { get; internal set; } = 96f;

    public bool FullScreen { get; internal set; }
}

namespace Skyfowl.Engine.Raylib;

public sealed record RaylibHostOptions
{
    public int Width { get; init; } = 1120;

    public int Height { get; init; } = 800;

    public string Title { get; init; } = "Skyfowl";

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame to this PNG file.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Game seconds each frame steps by, whatever the clock says; null steps by the measured frame time.
    /// Pictures taken by the game time come evenly apart however long writing them takes.
    /// </summary>
    public double? FixedFrameSeconds { get; init; }

    /// <summary>Frame rate when the game sets none.</summary>
    public int DefaultFrameRate { get; init; } = 60;
}

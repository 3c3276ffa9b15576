namespace Skyfowl.Engine;

/// <summary>Draws a frame's draw list: its passes in order, each clipped to its rectangle, then presents it.</summary>
public interface IDrawBackend
{
    /// <summary>Draws and presents one frame; with a path, also writes the picture to that PNG file.</summary>
    void DrawFrame(DrawList list, string? screenshotPath);

    /// <summary>Figures of the last frame drawn.</summary>
    DrawStats LastFrame { get; }
}

/// <summary>What the last frame drew; whether the picture it was asked to write could not be written.</summary>
public readonly record struct DrawStats(int ItemsDrawn, int TextureSwitches, bool ScreenshotFailed = false);

/// <summary>Keeps the backend's textures in step with the world's images.</summary>
public interface ITextureBackend
{
    /// <summary>
    /// Uploads the images that are new or changed since the last call and releases them from the library,
    /// so their pixels are not kept twice; cheap when the library's version has not moved.
    /// </summary>
    void UploadTextures(TextureLibrary textures);

    /// <summary>Lets go of every uploaded texture (at the end of the run).</summary>
    void ReleaseTextures();
}

/// <summary>Plays what the world's audio players say.</summary>
public interface IAudioBackend
{
    /// <summary>Once, before the first frame: opens the device and tells the audio system whether there is one.</summary>
    void OpenAudio(AudioSystem audio);

    /// <summary>After each step: starts, stops and adjusts the voices to match the players.</summary>
    void SyncAudio(AudioSystem audio);
}

/// <summary>The window (or its absence) as the frame loop sees it between frames.</summary>
public interface IWindowBackend
{
    /// <summary>Real seconds the last frame took; the frame loop steps the world by it.</summary>
    double FrameSeconds { get; }

    /// <summary>The frame rate to hold; 0 runs as fast as the machine goes.</summary>
    void SetTargetFrameRate(int framesPerSecond);

    /// <summary>Reads the window's events since the last frame (and acts on its own keys, such as fullscreen).</summary>
    WindowState PollWindow();
}

/// <summary>The window's state at the end of a frame.</summary>
public readonly record struct WindowState(bool CloseRequested, bool Minimised, bool Focused);

/// <summary>
/// Everything the frame loop needs of a machine: a window (or none), drawing, textures, sound and the
/// fonts' measure. The desktop backend and the headless one implement it; the engine names no graphics
/// or sound library.
/// </summary>
public interface IBackend : IWindowBackend, IDrawBackend, ITextureBackend, IAudioBackend, IDisposable
{
    /// <summary>The fonts' measure; the loop gives it to the world so culling and drawing agree on text sizes.</summary>
    ITextMeasure Text { get; }
}

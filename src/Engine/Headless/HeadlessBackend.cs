namespace Skyfowl.Engine;

/// <summary>
/// The backend of a run without a window: a fixed frame time, nothing drawn or played, text measured by
/// <see cref="EstimatedTextMeasure"/>. The window state is set by whoever drives it (a test can minimise
/// or unfocus the "window"); the images stay in the world's library, since nothing uploads them.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(double frameSeconds = HeadlessHost.FrameSeconds) => FrameSeconds = frameSeconds;

    public double FrameSeconds { get; set; }

    public ITextMeasure Text => EstimatedTextMeasure.Instance;

    public bool CloseRequested { get; set; }

    public bool Minimised { get; set; }

    public bool Focused { get; set; } = true;

    /// <summary>Frames handed to <see cref="DrawFrame"/>.</summary>
    public int FramesDrawn { get; private set; }

    public DrawStats LastFrame { get; private set; }

    public int TargetFrameRate { get; private set; }

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;

    public WindowState PollWindow() => new(CloseRequested, Minimised, Focused);

    public void DrawFrame(DrawList list, string? screenshotPath)
    {
        FramesDrawn++;
        int items = 0;
        for (int p = 0; p < list.PassCount; p++) items += list.ItemsOf(p).Length;
        LastFrame = new DrawStats(items, 0);
        if (screenshotPath is not null) Log.Warning($"No window: no screenshot written to {screenshotPath}");
    }

    private readonly List<string> unloaded = new();

    /// <summary>Nothing to upload without a window; unloaded images are dropped as a window would drop their textures.</summary>
    public void UploadTextures(TextureLibrary textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        textures.TakeUnloads(unloaded);
        unloaded.Clear();
    }

    public void ReleaseTextures()
    {
    }

    // No device and no warning: a run without a window is silent by design.
    public void OpenAudio(AudioSystem audio)
    {
    }

    public void SyncAudio(AudioSystem audio)
    {
    }

    public void Dispose()
    {
    }
}

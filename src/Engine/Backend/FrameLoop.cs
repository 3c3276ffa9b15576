using System.Diagnostics;

namespace Skyfowl.Engine;

/// <summary>
/// The one frame loop, for the window and for runs without one. Each frame: the world steps by the
/// backend's frame time; the audio players are synced; new images are uploaded and the draw list is
/// drawn and presented; then the window's events are read: minimising pauses the game (and restoring
/// resumes it), focus changes are reported, and a close request ends the run like a quit.
/// </summary>
public sealed class FrameLoop
{
    private static readonly DrawList NothingToDraw = new();

    private AudioSystem? audio;
    private int frameRate = -1;
    private bool minimised;
    private bool focused = true;
    private bool closeRequested;
    private long collectedAfterRelease;

    // Uploaded pixels let go of past this many bytes are given back to the system at once, not whenever the collector next runs.
    // A background read in mid-game is one such image (under 1 MB block-compressed): the game allocates next to nothing
    // per frame, so without this it, and whatever else a level change left behind, would wait for a collection that does not come.
    private const long ReleasedBytesWorthCollecting = 512L * 1024;

    /// <summary>Hands the backend's text measure to the world, so culling measures text as drawing does.</summary>
    public FrameLoop(World world, IBackend backend)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        world.TextMeasure = backend.Text;
    }

    public World World { get; }

    public IBackend Backend { get; }

    /// <summary>Stop after this many frames; null runs until the game quits or the window closes.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>Frame rate when the game sets none.</summary>
    public int DefaultFrameRate { get; init; } = 60;

    /// <summary>As fast as the machine draws, whatever the game asks for (for measuring).</summary>
    public bool Unthrottled { get; init; }

    /// <summary>
    /// Game seconds each frame after the first steps by, whatever the backend's clock says; null steps by
    /// the backend's frame time. Pictures taken by game time then come evenly apart however slow writing is.
    /// </summary>
    public double? FixedFrameSeconds { get; init; }

    /// <summary>Count and log frames well past their slot (a real clock only: a manual one is never slow).</summary>
    public bool TrackSlowFrames { get; init; }

    /// <summary>The picture of the frame that reaches <see cref="FrameLimit"/> goes to this PNG file.</summary>
    public string? LastFrameScreenshot { get; init; }

    /// <summary>Asked after each step for a file to write that frame's picture to (null for none).</summary>
    public Func<World, string?>? ScreenshotFor { get; set; }

    /// <summary>Hears each frame's figures after it was drawn.</summary>
    public Action<FrameReport>? AfterFrame { get; set; }

    public int FramesRun { get; private set; }

    /// <summary>Pictures asked for that the backend could not write (a full disk, a folder gone), so a run can fail on them.</summary>
    public int ScreenshotsFailed { get; private set; }

    /// <summary>Frames after the first whose step and drawing took half a frame slot longer than the frame rate allows.</summary>
    public int SlowFrames { get; private set; }

    /// <summary>The game asked to quit, the window was closed, or the frame limit was reached.</summary>
    public bool IsOver => World.IsShutDown || World.App.IsQuitRequested || closeRequested || (FrameLimit is { } limit && FramesRun >= limit);

    /// <summary>Runs frames until the run is over, then shuts the world down and lets go of the backend's textures.</summary>
    public void Run()
    {
        try
        {
            while (!IsOver) RunFrame();
        }
        finally
        {
            World.Shutdown();
            Backend.ReleaseTextures();
        }
    }

    /// <summary>Runs one frame, whatever <see cref="IsOver"/> says; true while the run goes on.</summary>
    public bool RunFrame()
    {
        if (audio is null)
        {
            audio = World.GetOrAddSystem<AudioSystem>();
            Backend.OpenAudio(audio);
        }

        int wanted = Unthrottled ? 0 : World.Time.TargetFrameRate > 0 ? World.Time.TargetFrameRate : DefaultFrameRate;
        if (wanted != frameRate)
        {
            frameRate = wanted;
            Backend.SetTargetFrameRate(frameRate);
        }

        long start = Stopwatch.GetTimestamp();
        World.Step(FixedFrameSeconds is { } step && FramesRun > 0 ? step : Backend.FrameSeconds);
        Backend.SyncAudio(audio);
        long updated = Stopwatch.GetTimestamp();

        Backend.UploadTextures(World.Textures);

        bool last = FrameLimit is { } limit && FramesRun + 1 >= limit;
        var screenshot = last ? LastFrameScreenshot : ScreenshotFor?.Invoke(World);
        Backend.DrawFrame(World.GetSystem<RenderSystem>()?.DrawList ?? NothingToDraw, screenshot);
        long drawn = Stopwatch.GetTimestamp();
        FramesRun++;
        // After the present, so the picture is up before the collector runs.
        if (World.Textures.ReleasedBytes - collectedAfterRelease > ReleasedBytesWorthCollecting)
        {
            collectedAfterRelease = World.Textures.ReleasedBytes;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }

        if (TrackSlowFrames) NoteSlowFrame(start, updated, drawn);

        ReadWindow();
        var stats = Backend.LastFrame;
        if (screenshot is not null && stats.ScreenshotFailed) ScreenshotsFailed++;
        AfterFrame?.Invoke(new FrameReport(FramesRun, Seconds(updated - start), Seconds(drawn - updated), stats.TextureSwitches, stats.ItemsDrawn));
        return !IsOver;
    }

    private void ReadWindow()
    {
        var window = Backend.PollWindow();
        if (window.Minimised != minimised)
        {
            minimised = window.Minimised;
            World.SetApplicationPause(minimised);
        }

        if (window.Focused != focused)
        {
            focused = window.Focused;
            World.SetApplicationFocus(focused);
        }

        closeRequested |= window.CloseRequested;
    }

    private void NoteSlowFrame(long start, long updated, long drawn)
    {
        double busy = Seconds(drawn - start);
        // Drawing includes the wait for the frame rate, so only a frame well past its slot is slow.
        if (!(busy > (frameRate > 0 ? 1.5 / frameRate : 1.0 / 30)) || FramesRun <= 1) return;
        SlowFrames++;
        Log.Debug($"Slow frame {FramesRun}: {busy * 1000:F1} ms ({Seconds(updated - start) * 1000:F1} ms update)");
    }

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;
}

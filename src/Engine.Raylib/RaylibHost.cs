using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Skyfowl.Engine.Raylib;

/// <summary>
/// Runs a world in a desktop window on the engine's frame loop with the <see cref="RaylibBackend"/>:
/// one engine frame per window frame, then sound and drawing. Minimising the window pauses the game;
/// losing focus is reported as focus; F11 or Alt+Enter toggle fullscreen; closing the window quits cleanly.
/// </summary>
public sealed class RaylibHost
{
    private readonly RaylibHostOptions options;

    public RaylibHost(RaylibHostOptions options) => this.options = options;

    /// <summary>Frames after the first whose update and drawing took half a frame slot longer than the frame rate allows (a 30 fps frame when unthrottled).</summary>
    public int SlowFrames { get; private set; }

    /// <summary>Frames run; also what the frame-time figures count.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Frame rate for measuring: as fast as the machine draws.</summary>
    public bool Unthrottled { get; init; }

    /// <summary>Opens the window; call before building the world so the platform can report the window's size.</summary>
    public static void OpenWindow(RaylibHostOptions options)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(options.Width, options.Height, options.Title);
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 240);
    }

    /// <summary>
    /// Runs the world in the window with the engine's <see cref="FrameLoop"/> until the window closes, the
    /// game quits or the frame limit, then closes the window. <paramref name="afterFrame"/> hears each
    /// frame's figures; <paramref name="screenshotFor"/>, when given, is asked after each update for a file
    /// to write that frame's picture to (null for none).
    /// </summary>
    public void Run(World world, Action<FrameReport>? afterFrame = null, Func<World, string?>? screenshotFor = null)
    {
        using var backend = new RaylibBackend();
        var loop = new FrameLoop(world, backend)
        {
            FrameLimit = options.Frames,
            LastFrameScreenshot = options.ScreenshotPath,
            DefaultFrameRate = options.DefaultFrameRate,
            Unthrottled = Unthrottled,
            TrackSlowFrames = true,
            AfterFrame = afterFrame,
            ScreenshotFor = screenshotFor,
        };
        try
        {
            loop.Run();
        }
        finally
        {
            FramesRun = loop.FramesRun;
            SlowFrames = loop.SlowFrames;
        }
    }
}

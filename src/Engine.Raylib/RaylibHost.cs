using System.Runtime.InteropServices;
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

    /// <summary>Pictures of the last run that could not be written.</summary>
    public int ScreenshotsFailed { get; private set; }

    /// <summary>Frame rate for measuring: as fast as the machine draws.</summary>
    public bool Unthrottled { get; init; }

    /// <summary>
    /// Why no window can open, when that can be told before trying (the graphics library crashes rather than
    /// fail when it has no display): on Linux and the BSDs it draws through an X display, so DISPLAY must be
    /// set and reachable. Null when a window can be tried.
    /// </summary>
    public static unsafe string? MissingDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)"
                : "no X display found (DISPLAY is not set; a Wayland session needs XWayland)";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X library (libX11.so.6) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return null;
            nint connection = ((delegate* unmanaged<nint, nint>)open)(0);
            if (connection == 0) return $"no display found (the X display {display} cannot be reached)";
            ((delegate* unmanaged<nint, int>)close)(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    /// <summary>
    /// Opens the window; call before building the world so the platform can report the window's size. False
    /// when it did not open (no display, no graphics driver): nothing else may touch the window then.
    /// </summary>
    public static bool OpenWindow(RaylibHostOptions options)
    {
        NativeHeap.KeepBigBlocksMapped();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady()) return false;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 240);
        return true;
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
            FixedFrameSeconds = options.FixedFrameSeconds,
        };
        try
        {
            loop.Run();
        }
        finally
        {
            FramesRun = loop.FramesRun;
            SlowFrames = loop.SlowFrames;
            ScreenshotsFailed = loop.ScreenshotsFailed;
        }
    }
}

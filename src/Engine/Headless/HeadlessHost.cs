using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// Runs a world without a window on a manual clock: every step is a frame of exactly 1/30 s. Input is
/// scripted, preferences live in a temporary folder, and the log is captured. Game tests load scenes
/// and step frames through it. It is strict: an error logged while it runs (a swallowed exception
/// included) that the test did not declare with <see cref="ExpectError"/> makes <see cref="Dispose"/> throw,
/// so the test fails.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const int FramesPerSecond = 30;
    public const double FrameSeconds = 1.0 / FramesPerSecond;

    private readonly bool ownsPreferencesFolder;
    private readonly List<string> expectedErrors = new();
    private bool disposed;

    /// <param name="preferencesFolder">Where the preferences file lives; a new temporary folder when null.</param>
    /// <param name="expectedErrors">Parts of the error lines the test expects (see <see cref="ExpectError"/>).</param>
    public HeadlessHost(int width = 1120, int height = 800, string? preferencesFolder = null, Action<World>? registerScenes = null,
        IEnumerable<string>? expectedErrors = null)
    {
        if (expectedErrors is not null) this.expectedErrors.AddRange(expectedErrors);
        LogCapture = Log.Capture();
        ownsPreferencesFolder = preferencesFolder is null;
        PreferencesFolder = preferencesFolder ?? Path.Combine(Path.GetTempPath(), "skyfowl-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(PreferencesFolder);
        Platform = new HeadlessPlatform(width, height);
        World = new World(Platform, PreferencesStore.Open(PreferencesFolder));
        Loop = new FrameLoop(World, Backend);
        registerScenes?.Invoke(World);
    }

    public World World { get; }

    public HeadlessPlatform Platform { get; }

    /// <summary>The window that is not there: a test may minimise or unfocus it, or ask it to close.</summary>
    public HeadlessBackend Backend { get; } = new();

    /// <summary>The engine's frame loop every <see cref="Step"/> goes through, as in the window.</summary>
    public FrameLoop Loop { get; }

    /// <summary>Every line logged by this host's world since it started.</summary>
    public LogCapture LogCapture { get; }

    public string PreferencesFolder { get; }

    /// <summary>Declares that error lines containing <paramref name="fragment"/> are expected: they do not fail the test.</summary>
    public HeadlessHost ExpectError(string fragment)
    {
        ArgumentException.ThrowIfNullOrEmpty(fragment);
        expectedErrors.Add(fragment);
        return this;
    }

    /// <summary>The error lines logged so far that no <see cref="ExpectError"/> covers.</summary>
    public IReadOnlyList<LogEntry> UnexpectedErrors()
        => LogCapture.Errors.Where(e => !expectedErrors.Any(f => e.Message.Contains(f, StringComparison.Ordinal))).ToArray();

    /// <summary>Loads a scene at once (between frames), as the first scene of a run is loaded.</summary>
    public void LoadScene(string name) => World.Scenes.Load(name);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Loop.RunFrame();
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds * FramesPerSecond - 1e-9));

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 30 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }

        return condition();
    }

    /// <summary>Pointer goes down at a screen point (pixels from the bottom-left) in the next frame.</summary>
    public void Press(float x, float y) => Platform.PointerDown(new Vector2(x, y));

    public void MovePointer(float x, float y) => Platform.PointerPosition = new Vector2(x, y);

    public void Release() => Platform.PointerUp();

    /// <summary>Press, one frame held, release in the next frame.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Step();
        Release();
        Step();
    }

    public void KeyDown(Key key) => Platform.KeyDown(key);

    public void KeyUp(Key key) => Platform.KeyUp(key);

    /// <summary>A key pressed for one frame and released in the next.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    /// <summary>Ends the run as closing the window would: quit hooks, destruction, preferences saved.</summary>
    public void Quit() => World.Shutdown();

    /// <summary>Shuts the world down and cleans up; throws when an unexpected error was logged.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        IReadOnlyList<LogEntry> unexpected;
        try
        {
            World.Shutdown();
        }
        finally
        {
            unexpected = UnexpectedErrors();
            World.Preferences.Dispose();
            LogCapture.Dispose();
            if (ownsPreferencesFolder)
            {
                try
                {
                    Directory.Delete(PreferencesFolder, recursive: true);
                }
                catch (IOException)
                {
                    // A leftover temp folder is harmless.
                }
            }
        }

        if (unexpected.Count > 0)
        {
            throw new UnexpectedErrorsException(unexpected);
        }
    }
}

/// <summary>Errors were logged while a headless host ran that its test did not expect.</summary>
public sealed class UnexpectedErrorsException(IReadOnlyList<LogEntry> errors)
    : Exception("Errors were logged that the test did not expect:\n  " + string.Join("\n  ", errors.Select(e => e.Message)))
{
    public IReadOnlyList<LogEntry> Errors { get; } = errors;
}

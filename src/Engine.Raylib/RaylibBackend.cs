using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Skyfowl.Engine.Raylib;

/// <summary>
/// The desktop backend: the window opened by <see cref="RaylibHost.OpenWindow"/>, its drawing and fonts
/// (<see cref="RaylibRenderer"/>) and its sound (<see cref="RaylibAudio"/>). F11 or Alt+Enter toggle
/// fullscreen; disposing it closes the window.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private readonly RaylibRenderer renderer = new();
    private readonly RaylibAudio audio;
    private bool drawnOnce;
    private bool disposed;

    public RaylibBackend(RaylibAudio? audio = null) => this.audio = audio ?? new RaylibAudio();

    public RaylibRenderer Renderer => renderer;

    public ITextMeasure Text => renderer;

    /// <summary>0 for the first frame, which has no frame before it; then the window's last frame time.</summary>
    public double FrameSeconds => drawnOnce ? RL.GetFrameTime() : 0.0;

    public DrawStats LastFrame => renderer.LastFrame;

    public void SetTargetFrameRate(int framesPerSecond) => RL.SetTargetFPS(framesPerSecond);

    public WindowState PollWindow()
    {
        if (RL.IsKeyPressed(KeyboardKey.F11) || ((RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt)) && RL.IsKeyPressed(KeyboardKey.Enter)))
        {
            RL.ToggleBorderlessWindowed();
        }

        return new WindowState(RL.WindowShouldClose(), RL.IsWindowMinimized(), RL.IsWindowFocused());
    }

    public void DrawFrame(DrawList list, string? screenshotPath)
    {
        renderer.DrawFrame(list, screenshotPath);
        drawnOnce = true;
    }

    public void UploadTextures(TextureLibrary textures) => renderer.UploadTextures(textures);

    public void ReleaseTextures() => renderer.ReleaseTextures();

    public void OpenAudio(AudioSystem system) => audio.Open(system);

    public void SyncAudio(AudioSystem system) => audio.Sync(system);

    /// <summary>Draws the list once more and records its calls, for comparing the renderer with a bare loop of the library's calls.</summary>
    public BareFrame CaptureBareFrame(DrawList list) => renderer.CaptureBareFrame(list);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        renderer.Dispose();
        audio.Dispose();
        RL.CloseWindow();
    }
}

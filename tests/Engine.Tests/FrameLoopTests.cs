/*
 * Runs FrameLoop against a fake backend and checks the order of work in a frame, how a run ends
 * and which text measure the world uses. Make gives a Listener component and the JournalBackend
 * one shared list, so the world's steps and the loop's backend calls land in the order they
 * happened and can be compared as a single string. The tests steer the loop by replacing Window or
 * by acting in AfterFrame, and a change to Window takes effect at the next poll.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests;

public class FrameLoopTests
{
    /// <summary>A backend that writes what the loop asks of it into a journal; its measure makes every character one size wide.</summary>
    private sealed class JournalBackend : IBackend, ITextMeasure
    {
        public readonly List<string> Journal = new();
        /// <summary>
        /// PollWindow returns this value as it stands, so a test sets it between frames. It starts
        /// focused and not minimised, and the first frame therefore reports no pause or focus
        /// change.
        /// </summary>
        public WindowState Window = new(false, false, true);
        /// <summary>
        /// Gets one entry for each drawn frame, null when the loop passed no path, so the position
        /// tells which frame was to be saved.
        /// </summary>
        public readonly List<string?> Screenshots = new();

        public double FrameSeconds => 1.0 / 30;

        /// <summary>
        /// The backend is its own measure, which lets a test compare world.TextMeasure with the
        /// backend by reference.
        /// </summary>
        public ITextMeasure Text => this;

        public DrawStats LastFrame { get; private set; }

        public float LineWidth(string text, float size) => text.Length * size;

        public float LineHeight(float size) => size * 1.25f;

        public void SetTargetFrameRate(int framesPerSecond) => Journal.Add("rate " + framesPerSecond);

        public WindowState PollWindow()
        {
            Journal.Add("window");
            return Window;
        }

        public void DrawFrame(DrawList list, string? screenshotPath)
        {
            Journal.Add("draw");
            Screenshots.Add(screenshotPath);
            LastFrame = new DrawStats(list.PassCount, 0);
        }

        public void UploadTextures(TextureLibrary textures) => Journal.Add("upload");

        public void ReleaseTextures() => Journal.Add("release");

        public void OpenAudio(AudioSystem audio) => Journal.Add("open audio");

        public void SyncAudio(AudioSystem audio) => Journal.Add("audio");

        public void Dispose()
        {
        }
    }

    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Filled in by the AddComponent callback in Make; the hooks below would throw if a
        /// Listener were added without it.
        /// </summary>
        public List<string> Journal = null!;

        protected internal override void OnFrame() => Journal.Add("step");

        protected internal override void OnApplicationPause(bool paused) => Journal.Add(paused ? "paused" : "resumed");

        protected internal override void OnApplicationFocus(bool focused) => Journal.Add(focused ? "focused" : "unfocused");
    }

    private static (World World, JournalBackend Backend) Make()
    {
        var world = new World(new HeadlessPlatform(), PreferencesStore.InMemory());
        var backend = new JournalBackend();
        world.CreateObject("Listener").AddComponent<Listener>(l => l.Journal = backend.Journal);
        return (world, backend);
    }

    [Fact]
    public void A_frame_steps_then_plays_then_draws_then_reads_the_window()
    {
        var (world, backend) = Make();
        var loop = new FrameLoop(world, backend);

        loop.RunFrame();
        // The window is polled after drawing, so this state is first seen at the end of the second
        // frame: "paused, unfocused" follows that frame's "window" entry.
        backend.Window = new WindowState(false, Minimised: true, Focused: false);
        loop.RunFrame();
        backend.Window = new WindowState(false, Minimised: false, Focused: true);
        loop.RunFrame();

        // Opening audio and setting the rate appear once, ahead of the first step, and pause is
        // reported before focus in both directions.
        Assert.Equal(
            "open audio, rate 60, step, audio, upload, draw, window, "
            + "step, audio, upload, draw, window, paused, unfocused, "
            + "step, audio, upload, draw, window, resumed, focused",
            string.Join(", ", backend.Journal));
    }

    public static TheoryData<string, int> Endings() => new()
    {
        // How the run is ended, and the frames it ran.
        { "frame limit", 3 },
        { "quit", 2 },
        { "window closed", 2 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_run_ends_at_its_limit_a_quit_or_a_closed_window_and_then_shuts_the_world_down(string ending, int frames)
    {
        var (world, backend) = Make();
        var loop = new FrameLoop(world, backend) { FrameLimit = 3, LastFrameScreenshot = "last.png" };
        // Frame counts from 1. A quit in the report of frame 2 stops the run at 2 frames; a close
        // request set after frame 1 is polled at the end of frame 2, which also gives 2.
        loop.AfterFrame = report =>
        {
            if (ending == "quit" && report.Frame == 2) world.App.Quit();
            // The window is read at the end of the next frame.
            if (ending == "window closed" && report.Frame == 1) backend.Window = backend.Window with { CloseRequested = true };
        };

        loop.Run();

        Assert.Equal(frames, loop.FramesRun);
        Assert.True(world.IsShutDown);
        Assert.Equal("release", backend.Journal[^1]);
        // Only the frame that reaches the limit writes the last picture.
        Assert.Equal(ending == "frame limit" ? [null, null, "last.png"] : new string?[] { null, null }, backend.Screenshots);
    }

    /// <summary>
    /// The width comes from the longest line without its tags: SCORE has 5 characters, while 12 at
    /// half size counts as 1. With CharacterSize 0.5 the headless estimate is 1.5 by 0.75, and the
    /// backend's measure gives 2.5 by 0.9375.
    /// </summary>
    [Fact]
    public void The_world_measures_text_with_the_backend_s_fonts_so_culling_and_drawing_agree()
    {
        var (world, backend) = Make();
        var headless = world.CreateObject("Score").AddComponent<TextMesh>(t =>
        {
            t.Text = "SCORE\n<size=50%>12</size>";
            t.CharacterSize = 0.5f;
            t.FontSize = 32f;
        });
        var estimated = headless.BlockSize;

        // Constructing the loop is enough to switch the measure, with no frame run. The text has
        // not changed since the estimate, so a block size kept from the old measure would fail the
        // next comparison.
        _ = new FrameLoop(world, backend);
        var measured = headless.BlockSize;
        headless.Text = "SCORE 1234";
        var longer = headless.BlockSize;

        // Five characters one size wide; a line and a half-size line, each 1.25 sizes high.
        Assert.Equal(new Vector2(5f * 0.6f * 0.5f, 1.5f * 0.5f), estimated);
        Assert.Equal(new Vector2(5f * 0.5f, 1.5f * 1.25f * 0.5f), measured);
        Assert.Equal(new Vector2(10f * 0.5f, 1.25f * 0.5f), longer);
        Assert.Same(backend, world.TextMeasure);
    }
}

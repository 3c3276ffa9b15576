/*
 * Walks the game's screens at several window sizes and gathers the drawn texts that leave the
 * window, their box or, on the services panels, the sheet. At each stop the host is stepped, then
 * Misfits reads the draw list, measures texts through RendererTextWidth and compares rectangles in
 * screen pixels with y up. Faults pile up in a list that is asserted empty only at the end, so one
 * run can report several. The set of seen texts keeps a walk from passing because it met nothing.
 * The order of clicks matters, since screens are reached from one another.
 */
using System.Numerics;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Engine.Raylib;
using Skyfowl.Game.Tests.Title;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Look;

/// <summary>
/// The measurement the fit is checked with: the engine's backend contract (<see cref="ITextMeasure"/>),
/// as the desktop window implements it: its font file, its atlas sizes and the library's measuring call,
/// here without a window (<see cref="WindowlessTextMeasure"/>).
/// </summary>
internal static class RendererTextWidth
{
    /// <summary>
    /// Loaded on first use and then shared by the tests. A null result is kept too, so Measure goes
    /// on throwing.
    /// </summary>
    private static readonly Lazy<ITextMeasure?> Shared = new(() => WindowlessTextMeasure.Load());

    /// <summary>
    /// Throws when there is no font, so a machine without one fails the test instead of passing
    /// with nothing measured.
    /// </summary>
    public static ITextMeasure Measure => Shared.Value
        ?? throw new InvalidOperationException("No TrueType font the renderer would draw with was found on this machine");

    /// <summary>Where the renderer puts the block, in pixels with y up, its rim included.</summary>
    public static PixelRect Rect(in DrawItem item, float screenHeight)
    {
        // A laid-out block is measured whole, bare characters as a single line, and an item with
        // neither gets a zero size.
        var size = item.Lines is { } block ? Measure.Measure(block, item.FontSize)
            : !item.Characters.IsEmpty ? new Vector2(Measure.LineWidth(new string(item.Characters.Span), item.FontSize), Measure.LineHeight(item.FontSize))
            : Vector2.Zero;
        var topLeft = DrawMaths.TextBlockTopLeft(item.Position, item.Anchor, size, screenHeight);
        float rim = item.OutlineWidth > 0f && item.OutlineColor.A > 0f ? item.OutlineWidth : 0f;
        // The top-left corner counts y down from the window's top, so it is flipped here. With a
        // screen height of 800, a top of 100, a text height of 30 and a rim of 2, the result
        // starts at y 668 and is 34 high, ending at 702.
        return new PixelRect(topLeft.X - rim, screenHeight - topLeft.Y - size.Y - rim, size.X + 2f * rim, size.Y + 2f * rim);
    }
}

[Collection("Game statics")]
public sealed class TextFitTests
{
    /// <summary>Rounding to whole pixels when drawing.</summary>
    private const float Slack = 1.5f;

    /// <summary>
    /// The sizes come from WindowShapeTests, so a shape added there is walked here too.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowShapeTests.Sizes), MemberType = typeof(WindowShapeTests))]
    public void Every_text_the_game_shows_fits_its_box_and_the_window(int width, int height)
    {
        using var title = new TitleFixture(width: width, height: height);
        var host = title.Host;
        var faults = new List<string>();
        var seen = new HashSet<string>();
        // Steps first and measures afterwards, so a screen is judged after the given seconds of
        // game time and not in the frame of the click.
        void Look(string where, double seconds = 0.0)
        {
            host.StepSeconds(seconds);
            faults.AddRange(Misfits(title.World, where, width, height, seen));
        }

        Assert.True(host.StepUntil(() => title.World.Find(TitleScene.PlayButtonName) is not null, 300));
        Look("title", 1.5);
        title.Click("OptionsIcon");
        Look("options", 1.2);
        title.Click("CloseOptionsDialogButton");
        host.StepSeconds(1.0);
        host.PressKey(Key.Escape);
        Look("exit dialog", 0.8);
        host.PressKey(Key.Backspace);
        host.StepSeconds(0.8);

        title.Click("OptionsIcon");
        host.StepSeconds(1.2);
        title.Click("HelpButton");
        // The scene's name alone is not enough: the button must exist before it can be clicked.
        Assert.True(host.StepUntil(() => title.World.Scenes.ActiveSceneName == ScreenScenes.HelpScene && title.World.Find("NextPageButton") is not null, 300));
        Look("help page 1", 1.0);
        title.Click("NextPageButton");
        Look("help page 2", 0.8);
        title.Click("NextPageButton");
        Look("help page 3", 0.8);
        title.Click("BackButton");
        Assert.True(host.StepUntil(() => title.World.Scenes.ActiveSceneName == TitleScene.Name && title.World.Find(TitleScene.PlayButtonName) is not null, 300));
        host.StepSeconds(1.5);

        title.StartGame();
        Look("play", 2.0);
        foreach (var message in new[] { "DON'T SHOT ENDANGERED SPECIES!", "LEVEL UP", "HIGH SCORE" })
        {
            GameEventManager.TriggerShowPopup(message, null);
            // The whole hold, a look every tenth of a second.
            for (int i = 0; i < 15; i++) Look("popup " + message, 0.1);
        }

        title.Click("PauseButton");
        Look("pause", 0.5);
        title.Click("ResumeButton");
        host.StepSeconds(0.5);
        title.ClearField();
        // With one life left, a single walker placed 8 units from the archer is enough to end the
        // game, so the board comes up through play and not by a direct call.
        title.Controller.numberOfLives = 1;
        var archerX = title.Archer.Transform.Position.X;
        var brute = title.Place<TargetToonPack>("Brute", new Vector3(archerX + 8f, TitleScene.GroundLine, 0f));
        brute.speed = 0.8f;
        Assert.True(host.StepUntil(() => title.Hud.gameOverUI!.ActiveSelf, 30 * 15));
        Look("game over", 1.0);

        // The same fault can turn up in many looks at one popup, so repeats are dropped and at
        // most 12 are printed.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(12)));
        // The walk met the texts it is meant to check.
        foreach (var text in new[] { "SKYFOWL", "OPTIONS", "HOW TO PLAY", "SPARE THE ANIMALS", "Leave the hunt?", "PAUSED", "GAME OVER", "PLAY AGAIN", "LEVEL UP" })
        {
            Assert.Contains(text, seen);
        }
    }

    /// <summary>
    /// The game-services panels (name dialog, leaderboard with its pages, achievements): every text fits its box
    /// and stays on the panel's plain sheet, clear of the wooden frame, portrait windows included.
    /// </summary>
    [Theory]
    [InlineData(1120, 800)]
    [InlineData(720, 1280)]
    [InlineData(900, 1200)]
    [InlineData(2560, 1080)]
    public void Every_text_of_the_game_services_panels_fits_its_box_and_stays_on_the_sheet(int width, int height)
    {
        // Declared before the fixture and therefore disposed after it, so the folder outlives the
        // game that was given its path.
        using var folder = new Skyfowl.Game.Tests.Services.TempFolder();
        using var title = TitleFixture.FromFirstScene(folder.Path, width, height);
        var manager = Skyfowl.Services.GameServicesManager.GetInstance()!;
        var proxy = (Skyfowl.Services.LocalGameServices)manager.gameServiceProxy!;
        var faults = new List<string>();
        var seen = new HashSet<string>();
        // Drains the worker and then steps a frame, three times over, because handling one result
        // in a frame may queue more work.
        void Settle()
        {
            for (int i = 0; i < 3; i++)
            {
                Assert.True(proxy.Worker!.Drain(TimeSpan.FromSeconds(10)));
                title.Host.Step();
            }
        }

        void Look(string where, GameObject panel)
        {
            Settle();
            title.Host.StepSeconds(0.3);
            var edge = panel.Transform.Find("Panel/Sheet")!.GetComponent<UIRect>()!.ScreenRect;
            // A text right at the sheet's edge reads as touching the frame: keep a little air.
            float air = edge.Width * 0.012f;
            // The air is taken from the width on all four sides: a sheet 500 pixels wide loses 6
            // pixels at each edge.
            var sheet = new PixelRect(edge.X + air, edge.Y + air, edge.Width - 2f * air, edge.Height - 2f * air);
            int before = seen.Count;
            faults.AddRange(Misfits(title.World, where, width, height, seen));
            var list = title.World.GetSystem<RenderSystem>()!.DrawList;
            foreach (ref readonly var item in list.Items)
            {
                // Only texts under this panel are held to its sheet; others on the screen are
                // checked by Misfits alone.
                if (item.Kind != DrawItemKind.Text || item.Owner is not UIText text || !text.Transform.IsChildOf(panel.Transform) || string.IsNullOrWhiteSpace(text.Text)) continue;
                var rect = RendererTextWidth.Rect(in item, height);
                if (!Inside(rect, sheet)) faults.Add($"{where}: \"{text.Text}\" ({rect}) runs off the sheet {sheet}");
            }
        }

        manager.OnLoginButtonClicked();
        Settle();
        Look("name dialog", proxy.nameDialog!.GameObject);
        // Return with no name typed leaves the dialog up with its hint, which the final check
        // expects among the seen texts.
        title.Host.PressKey(Key.Return);
        Look("name dialog without a name", proxy.nameDialog.GameObject);
        foreach (var key in new[] { Key.A, Key.N, Key.N, Key.Return }) title.Host.PressKey(key);
        Settle();
        manager.OnLeaderboardButtonClicked();
        // The names only label faults; the Right key pressed after each look is what turns the
        // page.
        foreach (string page in new[] { "all time", "history", "today" })
        {
            Look("leaderboard " + page, proxy.leaderboardPanel!.GameObject);
            title.Host.PressKey(Key.Right);
        }

        title.Host.PressKey(Key.Escape);
        title.Host.StepSeconds(0.6);
        proxy.ShowAchievement();
        Look("achievements", proxy.achievementsPanel!.GameObject);

        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(12)));
        foreach (var text in new[] { "WHO IS HUNTING?", Skyfowl.Services.PlayerNameDialog.NameFirstHint, "ALL TIME", "BACK", "ACHIEVEMENTS" }) Assert.Contains(text, seen);
    }

    /// <summary>Every drawn text that spills out of the window or out of its box.</summary>
    private static List<string> Misfits(World world, string where, int width, int height, HashSet<string> seen)
    {
        var misfits = new List<string>();
        var list = world.GetSystem<RenderSystem>()!.DrawList;
        foreach (ref readonly var item in list.Items)
        {
            // A number set from digits comes as characters.
            string? text = item.Text ?? (item.Characters.IsEmpty ? null : new string(item.Characters.Span));
            // Blank or nearly transparent texts are skipped before they reach the seen set, so a
            // faded-out text cannot satisfy the final checks.
            if (item.Kind != DrawItemKind.Text || item.Color.A <= 0.01f || string.IsNullOrWhiteSpace(text)) continue;
            seen.Add(text);
            var rect = RendererTextWidth.Rect(in item, height);
            string name = $"{where}: \"{text.Replace('\n', '|')}\" ({rect.Width:F0}x{rect.Height:F0} px at {rect.X:F0},{rect.Y:F0})";
            if (!Inside(rect, new PixelRect(0f, 0f, width, height))) misfits.Add(name + " leaves the window");
            // A text with no known box is checked against the window only.
            var box = Box(world, in item);
            if (box is { } b && !Inside(rect, b)) misfits.Add(name + $" leaves its box {b.Width:F0}x{b.Height:F0} at {b.X:F0},{b.Y:F0}");
        }

        return misfits;
    }

    /// <summary>A kit text's own rectangle; a scene text's button or board, on the screen.</summary>
    private static PixelRect? Box(World world, in DrawItem item)
    {
        // The item's position is its pivot point: at x 400 with a width of 200 and a pivot of 0.5,
        // the box starts at 300.
        if (item.Owner is UIText) return new PixelRect(item.Position.X - item.Pivot.X * item.Size.X, item.Position.Y - item.Pivot.Y * item.Size.Y, item.Size.X, item.Size.Y);
        if (item.Owner is not TextMesh text) return null;
        // Several cameras may draw the text's layer; the one with the greatest depth is used to
        // project the box.
        var camera = world.FindObjectsOfType<Camera>().Where(c => c.Draws(text.GameObject.Layer)).OrderByDescending(c => c.Depth).FirstOrDefault();
        if (camera is null) return null;
        // Climbs from the text towards the root and takes the first match. A button is met before
        // the board that holds it, so its label is held to the button's face and not to the larger
        // panel.
        for (var t = text.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Skyfowl.Screens.GenericButton>() is not null && t.GameObject.GetComponent<BoxCollider>() is { } face) return OnScreen(camera, face.Bounds);
            if (t.Find("Panel")?.GameObject.GetComponent<SpriteRenderer>() is { } panel) return OnScreen(camera, panel.WorldBounds);
        }

        return null;
    }

    /// <summary>
    /// Projects two opposite corners and orders them with Min and Abs, so the size stays positive
    /// whichever way the axes run.
    /// </summary>
    private static PixelRect OnScreen(Camera camera, Bounds bounds)
    {
        var a = camera.WorldToScreenPoint(bounds.Min);
        var b = camera.WorldToScreenPoint(bounds.Max);
        return new PixelRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// Each edge may overshoot by Slack: against an outer left edge of 100, an inner edge at 98.5
    /// passes and one at 98 fails.
    /// </summary>
    private static bool Inside(PixelRect inner, PixelRect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.XMax <= outer.XMax + Slack && inner.YMax <= outer.YMax + Slack;
}

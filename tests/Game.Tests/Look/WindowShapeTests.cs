using System.Numerics;
using Skyfowl.Content;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.Title;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Look;

[Collection("Game statics")]
public sealed class WindowShapeTests
{
    /// <summary>The window sizes the game is looked at in: 14:10, 16:9, 4:3, portrait and ultrawide.</summary>
    public static TheoryData<int, int> Sizes => new() { { 1120, 800 }, { 1600, 900 }, { 1024, 768 }, { 900, 1200 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_frame_from_the_menu_into_play_shows_the_whole_design_framing_on_painted_ground(int width, int height)
    {
        using var title = new TitleFixture(width: width, height: height);
        var camera = title.Camera;
        title.Host.Step(5);
        AssertCovered(title.World, camera, "menu");
        // The menu framing: the archer's corner of the field, 43.4 x 31 units, all of it in view.
        AssertShows(camera, new Vector2(-28.7f, -20f), new Vector2(14.7f, 11f), "menu");

        title.Click(TitleScene.PlayButtonName);
        for (int frame = 0; frame < 45; frame++)
        {
            title.Host.Step();
            AssertCovered(title.World, camera, "frame " + frame + " of the move");
            Assert.True(camera.ViewBounds.Min.Y >= -TitleScene.PlaySize - 0.01f, $"frame {frame}: the view reaches below the ground to {camera.ViewBounds.Min.Y:F2}");
        }

        // The play framing: the whole 56 x 40 field; the archer stands inside the window.
        AssertShows(camera, new Vector2(-28f, -20f), new Vector2(28f, 20f), "play");
        float archerX = title.Archer.Transform.Position.X;
        Assert.InRange(archerX, camera.ViewBounds.Min.X + 0.5f, camera.ViewBounds.Min.X + 3f);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_boards_camera_shows_the_whole_design_board_area_in_the_middle(int width, int height)
    {
        using var title = new TitleFixture(width: width, height: height);
        var gui = title.World.Find("GUICamera")!.GetComponent<Camera>()!;
        title.Host.Step(2);
        AssertShows(gui, new Vector2(-7f, -5f), new Vector2(7f, 5f), "GUI");
        Assert.Equal(0f, gui.Transform.Position.Y, 3);
    }

    /// <summary>
    /// The options board waits below the boards' view: on a tall phone-shaped window that view reaches
    /// further down, and none of the waiting board may show there. Asked for, it still comes to the middle.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    [InlineData(720, 1280)]
    [InlineData(600, 1300)]
    public void The_waiting_options_board_stays_out_of_sight_and_comes_to_the_middle_when_asked(int width, int height)
    {
        using var title = new TitleFixture(width: width, height: height);
        var gui = title.World.Find("GUICamera")!.GetComponent<Camera>()!;
        var board = title.World.Find("OptionsBoard")!;
        title.Host.StepSeconds(1.5);
        float viewBottom = gui.ViewBounds.Min.Y;
        float top = board.GetComponentsInChildren<Renderer>().Max(r => r.WorldBounds.Max.Y);
        Assert.True(top < viewBottom, $"the waiting board reaches up to {top:F2}, over the view's bottom at {viewBottom:F2}");

        title.Click("OptionsIcon");
        title.Host.StepSeconds(1.5);
        Assert.Equal(Vector3.Zero with { Z = board.Transform.Position.Z }, board.Transform.Position);
    }

    [Theory]
    [InlineData(1.4f, 1f)]
    [InlineData(2.37f, 1f)]
    [InlineData(0.75f, 1.8667f)]
    [InlineData(1f, 1.4f)]
    public void A_camera_grows_only_on_windows_narrower_than_the_design(float aspect, float stretch)
        => Assert.Equal(stretch, WindowFit.Stretch(aspect), 3);

    private static void AssertShows(Camera camera, Vector2 min, Vector2 max, string when)
    {
        var view = camera.ViewBounds;
        Assert.True(view.Min.X <= min.X + 0.01f && view.Min.Y <= min.Y + 0.01f && view.Max.X >= max.X - 0.01f && view.Max.Y >= max.Y - 0.01f,
            $"{when}: the view {view.Min.X:F1},{view.Min.Y:F1} .. {view.Max.X:F1},{view.Max.Y:F1} misses part of {min} .. {max}");
    }

    /// <summary>The shown backdrop and the sky above it together cover the whole view.</summary>
    private static void AssertCovered(World world, Camera camera, string when)
    {
        var view = camera.ViewBounds;
        var backdrop = world.FindObjectsOfType<BackgroundCover>().Single(b => b.GameObject.ActiveInHierarchy);
        var picture = backdrop.GetComponent<SpriteRenderer>()!.WorldBounds;
        var sky = backdrop.Transform.Find("SkyAbove")!.GameObject.GetComponent<Renderer>()!.WorldBounds;
        float left = MathF.Max(picture.Min.X, sky.Min.X), right = MathF.Min(picture.Max.X, sky.Max.X);
        Assert.True(left <= view.Min.X && right >= view.Max.X && picture.Min.Y <= view.Min.Y + 0.01f && sky.Max.Y >= view.Max.Y && sky.Min.Y <= picture.Max.Y,
            $"{when}: the view {view.Min.X:F1},{view.Min.Y:F1} .. {view.Max.X:F1},{view.Max.Y:F1} shows past the backdrop {picture.Min.X:F1},{picture.Min.Y:F1} .. {picture.Max.X:F1},{sky.Max.Y:F1}");
    }
}

[Collection("Game statics")]
public sealed class OptionsBoardTests
{
    [Fact]
    public void The_boards_wood_holds_every_button_it_shows_and_ends_under_the_last_row()
    {
        using var title = new TitleFixture();
        Assert.True(title.Host.StepUntil(() => title.World.Find(TitleScene.PlayButtonName) is not null, 300));
        title.Host.StepSeconds(1.5);
        title.Click("OptionsIcon");
        title.Host.StepSeconds(1.2);
        var board = title.World.Find("OptionsBoard")!;
        var wood = board.Transform.Find("Panel")!.GameObject.GetComponent<SpriteRenderer>()!.WorldBounds;
        float lowest = float.MaxValue;
        foreach (var button in board.GetComponentsInChildren<Skyfowl.Screens.GenericButton>())
        {
            // A volume bar's stand-in for the keys has no collider: the bar's own stands for it.
            var face = (button.GetComponent<BoxCollider>() ?? button.Transform.Parent!.GameObject.GetComponent<BoxCollider>())!.Bounds;
            Assert.True(face.Min.X >= wood.Min.X && face.Max.X <= wood.Max.X && face.Min.Y >= wood.Min.Y && face.Max.Y <= wood.Max.Y,
                $"{button.Name} ({face.Min.Y:F2} .. {face.Max.Y:F2}) is off the wood ({wood.Min.Y:F2} .. {wood.Max.Y:F2})");
            lowest = MathF.Min(lowest, face.Min.Y);
        }

        // No empty plank under the last row: at most a button's height of wood below it.
        Assert.InRange(lowest - wood.Min.Y, 0f, 0.9f);
    }
}

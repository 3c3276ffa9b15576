/*
 * Checks the help screen in a small scene built in code: its layout, the page it opens on, the TV
 * variants, and the ways back to the title. The constructor only registers the scenes; a test
 * calls Open to load the help scene, then inspects it through Screen and Plane or sends it keys
 * and clicks. One test builds a bare host instead, to show that the screen starts without its
 * planes.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Screens;
using static Skyfowl.Game.Tests.Dialogs.DialogFixture;

namespace Skyfowl.Game.Tests.Dialogs;

[Collection("Game statics")]
public sealed class HelpScreenTests : IDisposable
{
    private readonly HeadlessHost host;

    public HelpScreenTests()
    {
        ResetStatics();
        host = new HeadlessHost(registerScenes: w =>
        {
            w.Scenes.Register("HelpScene", Build, 0f);
            // Left empty because the tests only read the name of the active scene.
            w.Scenes.Register("TitleScene", _ => { }, 0f);
        });
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up on each use, as the screen does not exist until Open has loaded the scene.
    /// </summary>
    private HelpScreenController Screen => host.World.FindObjectOfType<HelpScreenController>()!;

    private GameObject Plane => host.World.Find("HelpScrollingPlane")!;

    /// <summary>
    /// A 10-unit-high view (camera size 5): a title bar 2 high, a bottom bar 1 high, a scrolling plane 6 high
    /// holding three pages 14 apart, the second holding the object "1"; the thanks dialog and its buttons.
    /// </summary>
    private static void Build(World world)
    {
        AddMainCamera(world);
        Boxed(world, "TitlePlane", 2f);
        Boxed(world, "ScrollingPlaneBottomBar", 1f);
        var plane = Boxed(world, "HelpScrollingPlane", 6f);
        for (int i = 0; i < 3; i++)
        {
            var page = world.CreateObject("Page" + i, plane.Transform);
            page.Tag = "Item";
            // The plane stands at x = 3, so the pages start at x = 3, 17 and 31. Opening on the
            // second page therefore means moving it from 17 to 0.
            page.Transform.LocalPosition = new Vector3(14f * i, 0f, 0f);
            world.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), page.Transform);
            world.CreateObject("TV", page.Transform);
            world.CreateObject("NonTV", page.Transform);
        }

        world.CreateObject("ThanksButton");
        world.CreateObject("MoreGamesButton");
        var thanks = MakeDialog<GenericDialogController>(world, "ThanksDialog", sliding: false);
        world.CreateObject("ScreenController").AddComponent<HelpScreenController>(s => s.thanksDialog = thanks.GameObject);
    }

    /// <summary>
    /// The x of 3 and z of 2 are deliberately not zero, so the layout test can see that only y is
    /// changed.
    /// </summary>
    private static GameObject Boxed(World world, string name, float height)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = new Vector3(3f, 0f, 2f);
        obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(14f, height, 1f));
        return obj;
    }

    private void Open(string deviceModel = "Pixel 8")
    {
        // Set before the load, so the model is already in place when the screen starts and picks
        // the page faces.
        host.World.App.DeviceModelOverride = deviceModel;
        host.LoadScene("HelpScene");
        host.Step(2);
    }

    [Fact]
    public void The_bars_and_pages_are_laid_against_the_screen_edges()
    {
        Open();

        // top = 5, bottom = -5, title bar height = extent 1 x scale 1.
        Assert.Equal(new Vector3(3f, 4.5f, 2f), host.World.Find("TitlePlane")!.Transform.Position);
        Assert.Equal(new Vector3(3f, -4.5f, 2f), host.World.Find("ScrollingPlaneBottomBar")!.Transform.Position);
        // The plane is 6 high, so a middle at 1 puts its top edge at 4, which is the screen top of
        // 5 less the logged title bar height of 1.
        Assert.Equal(1f, Plane.Transform.Position.Y, 4);
        Assert.True(host.LogCapture.Contains("titleBarHeight=1"));
    }

    [Fact]
    public void It_opens_on_the_page_holding_object_1_with_the_thanks_dialog_parked_in_the_middle()
    {
        Open();

        var thanks = Screen.thanksDialog!;
        Assert.Equal(0f, Plane.Transform.Find("Page1")!.Position.X, 4);
        // Build adds no pager to the plane, so finding one shows that it was attached while the
        // screen opened.
        Assert.Equal(1, Plane.GetComponent<HelpPagePager>()!.currentPage);
        Assert.False(thanks.ActiveSelf);
        // The fixture parks dialogs at y = -6, so 0 means the screen moved this one.
        Assert.Equal(0f, thanks.Transform.Position.Y, 4);
        // Build creates both buttons, so a null result means the screen has taken them out of what
        // Find can see.
        Assert.Null(host.World.Find("ThanksButton"));
        Assert.Null(host.World.Find("MoreGamesButton"));
    }

    [Theory]
    [InlineData("AFTB Fire TV", true)]
    [InlineData("Pixel 8", false)]
    public void The_pages_show_their_tv_faces_only_on_a_tv(string deviceModel, bool tv)
    {
        Open(deviceModel);

        for (int i = 0; i < 3; i++)
        {
            var page = Plane.Transform.Find("Page" + i)!;
            Assert.Equal(tv, page.Find("TV")!.GameObject.ActiveSelf);
            Assert.Equal(!tv, page.Find("NonTV")!.GameObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Back)]
    public void The_back_key_goes_to_the_title_scene(Key key)
    {
        Open();

        // Unlike the direct click calls in the next test, the key press needs no extra Step before
        // the scene is checked.
        host.PressKey(key);

        Assert.Equal("TitleScene", host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_back_button_goes_to_the_title_scene_and_the_other_buttons_stay()
    {
        Open();
        Screen.HandleButtonClick(Button(host.World, "ThanksButton"));
        Screen.HandleButtonClick(Button(host.World, "MoreGamesButton"));
        host.Step();
        // Copied now because the back button replaces the scene, and the screen and its dialog
        // with it.
        bool thanksShown = Screen.thanksDialog!.ActiveSelf;
        string sceneAfterOthers = host.World.Scenes.ActiveSceneName;

        Screen.HandleButtonClick(Button(host.World, "BackButton"));
        host.Step();

        Assert.True(thanksShown);
        Assert.Equal("HelpScene", sceneAfterOthers);
        Assert.Equal(["https://skyfowl.example.com/apps"], host.Platform.OpenedUrls);
        Assert.Equal("TitleScene", host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_scene_without_its_planes_still_starts()
    {
        // The constructor's host is not needed here. The class's own Dispose closes it again after
        // the test, so the host has to accept a second call.
        host.Dispose();
        using var bare = new HeadlessHost();
        AddMainCamera(bare.World);
        var screen = bare.World.CreateObject("ScreenController").AddComponent<HelpScreenController>();

        bare.Step(3);

        Assert.Empty(bare.LogCapture.Errors);
        Assert.True(screen.IsActiveAndEnabled);
    }
}

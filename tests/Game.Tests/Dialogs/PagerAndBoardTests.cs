/*
 * Tests two screen parts in a headless game: a pager that moves a plane of help pages to centre
 * one of them, and an info board that slides in and passes its home button on to the title screen.
 * There is no shared setup, so each test resets the static state, makes its own host and builds
 * its objects through MakePager or MakeBoard. Frames are stepped where a slide or a component's
 * start-up needs them.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Screens;
using static Skyfowl.Game.Tests.Dialogs.DialogFixture;

namespace Skyfowl.Game.Tests.Dialogs;

[Collection("Game statics")]
public class PagerAndBoardTests
{
    /// <summary>
    /// Pages sit at x 0, 10 and 20 under the plane, so centring page i means moving the plane to
    /// -10 * i. Each item lies two levels below its page, so a search of direct children alone
    /// would miss it.
    /// </summary>
    private static HelpPagePager MakePager(HeadlessHost host)
    {
        var plane = host.World.CreateObject("HelpScrollingPlane");
        for (int i = 0; i < 3; i++)
        {
            var page = host.World.CreateObject("Page" + i, plane.Transform);
            page.Transform.LocalPosition = new Vector3(10f * i, 0f, 0f);
            var holder = host.World.CreateObject("Frame", page.Transform);
            host.World.CreateObject("Item" + i, holder.Transform);
        }

        return plane.AddComponent<HelpPagePager>();
    }

    [Theory]
    [InlineData("Item2", -1f, 2, -20f)]
    [InlineData("Page1", -1f, 1, -10f)]
    [InlineData("Item0", 0.5f, 0, 0f)]
    public void The_pager_centres_the_page_holding_the_object(string objectName, float duration, int expectedPage, float expectedX)
    {
        ResetStatics();
        using var host = new HeadlessHost();
        var pager = MakePager(host);
        // Starting from page 1 puts the plane at -10, so the "Item0" case has to slide back to 0.
        // The "Page1" case asks for the page already shown, and by the page's own name.
        pager.ShowPage(1, -1f);

        bool found = pager.ShowPageHolding(objectName, duration);
        host.Step(30);

        Assert.True(found);
        Assert.Equal(expectedPage, pager.currentPage);
        Assert.Equal(expectedX, pager.Transform.Position.X, 4);
    }

    [Fact]
    public void The_pager_stays_put_when_no_page_holds_the_object()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        var pager = MakePager(host);

        bool found = pager.ShowPageHolding("Missing", -1f);

        Assert.False(found);
        // No page has been shown yet, so the index still has its starting value of -1, and a
        // failed search must leave it so.
        Assert.Equal(-1, pager.currentPage);
        Assert.Equal(Vector3.Zero, pager.Transform.Position);
    }

    private static InfoBoardController MakeBoard(HeadlessHost host)
    {
        var obj = host.World.CreateObject("InfoBoard");
        obj.Transform.Position = Parked;
        return obj.AddComponent<InfoBoardController>();
    }

    [Fact]
    public void The_info_board_slides_in_while_paused_and_vanishes_at_once_where_it_stands()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        var board = MakeBoard(host);
        host.Step(2);
        // With game time stopped, the slide can reach the centre only if it does not depend on
        // scaled time.
        host.World.Time.TimeScale = 0f;

        board.Show();
        host.Step(20);
        var shownAt = board.Transform.Position;
        board.Hide();
        host.Step(5);

        Assert.Equal(Centre, shownAt);
        Assert.False(board.GameObject.ActiveSelf);
        // Hiding must not slide the board back out: it turns inactive in place, with no tween left
        // running.
        Assert.Equal(Centre, board.Transform.Position);
        Assert.False(board.GameObject.IsTweening());
    }

    [Fact]
    public void The_info_board_shows_without_a_tween_at_the_centre_keeping_its_depth()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        var board = MakeBoard(host);
        // Switched off by hand so the call has to activate it. No frame is stepped in this test,
        // so the whole effect must come from the call itself.
        board.GameObject.SetActive(false);

        board.ShowWithoutTween();

        Assert.True(board.GameObject.ActiveSelf);
        // The whole vector is compared, so depth is checked along with x and y.
        Assert.Equal(Centre, board.Transform.Position);
    }

    [Fact]
    public void The_home_button_sends_the_title_screen_back_to_its_menu()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        var title = host.World.CreateObject("ScreenController").AddComponent<TitleScreenController>();
        var board = MakeBoard(host);
        // These frames let the board find the title screen, which the test never assigns to it.
        host.Step(2);

        board.HandleButtonClick(Button(host.World, "CloseButton"));
        // Taken between the two clicks to show that another button does not queue the menu call.
        // Only the pending call is checked, not the menu appearing.
        bool afterOther = title.IsInvoking("ShowMainMenuAfterFade");
        board.HandleButtonClick(Button(host.World, "HomeButton"));

        Assert.Same(title, board.parentScreenController);
        Assert.False(afterOther);
        Assert.True(title.IsInvoking("ShowMainMenuAfterFade"));
    }

    [Fact]
    public void Without_a_title_screen_the_home_button_does_nothing()
    {
        ResetStatics();
        using var host = new HeadlessHost();
        var board = MakeBoard(host);
        host.Step(2);

        board.HandleButtonClick(Button(host.World, "HomeButton"));
        // Gives an error raised in a later frame the chance to reach the log before it is checked.
        host.Step(2);

        Assert.Null(board.parentScreenController);
        Assert.Empty(host.LogCapture.Errors);
    }
}

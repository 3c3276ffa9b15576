using Skyfowl.Engine;
using Skyfowl.Game.Tests.Services;
using Skyfowl.Game.Tests.Title;
using Skyfowl.Screens;
using Skyfowl.Services;

namespace Skyfowl.Game.Tests.Qa;

/// <summary>The game-services panels as a player meets them, from the first screen on, with a store of their own.</summary>
[Collection("Game statics")]
public sealed class ServicesPanelFaultTests
{
    [Fact]
    public void Return_on_an_empty_name_says_a_name_is_wanted_and_the_hint_comes_back_once_one_is_typed()
    {
        using var folder = new TempFolder();
        using var title = TitleFixture.FromFirstScene(folder.Path);
        var proxy = Proxy();
        title.Click(GameServicesManager.LoginButtonName);
        title.Host.StepSeconds(0.5);
        Settle(title, proxy);
        var dialog = proxy.nameDialog!;
        var hint = dialog.hintText!;
        string usual = hint.Text;
        Assert.True(dialog.IsOpen);

        title.Host.PressKey(Key.Return);
        title.Host.Step();
        Assert.True(dialog.IsOpen);
        Assert.Equal(PlayerNameDialog.NameFirstHint, hint.Text);

        title.Host.PressKey(Key.A);
        Assert.Equal(usual, hint.Text);
        title.Host.PressKey(Key.Return);
        Settle(title, proxy);
        Assert.False(dialog.IsOpen);
        Assert.Equal("A", proxy.PlayerName);
    }

    /// <summary>
    /// The one-time sign-in question after a scoring game comes once the game-over board has been read, not
    /// over it at once; a board left before then leaves the question for the next game.
    /// </summary>
    [Fact]
    public void The_sign_in_question_waits_until_the_game_over_board_has_been_read()
    {
        using var folder = new TempFolder();
        using var title = TitleFixture.FromFirstScene(folder.Path);
        var proxy = Proxy();
        var dialog = proxy.nameDialog!;
        var board = title.Hud.gameOverUI!;

        // Left at once by MENU: the player is not asked yet.
        title.StartGame();
        title.Controller.AddScore(25);
        title.Controller.GameOver();
        title.Host.StepSeconds(1.5);
        Assert.True(board.ActiveInHierarchy);
        title.Click("GameOverUI", "MenuButton");
        title.Host.StepSeconds(HuntServicesReporter.SignInQuestionSeconds);
        Settle(title, proxy);
        Assert.False(dialog.IsOpen);
        Assert.Equal(0, title.World.Preferences.GetInt(GameServicesManager.HasPromptedKey, 0));

        // The next lost game: the board shows its score alone first, then the question comes over it.
        title.StartGame();
        title.Controller.AddScore(10);
        title.Controller.GameOver();
        title.Host.StepSeconds(SkyfowlTitleScreenController.GameOverBoardDelaySeconds + 1.5);
        Settle(title, proxy);
        Assert.True(board.ActiveInHierarchy);
        Assert.False(dialog.IsOpen, "the sign-in question covers the board before it could be read");
        title.Host.StepSeconds(1.5);
        Settle(title, proxy);
        Assert.True(dialog.IsOpen);
        Assert.True(board.ActiveInHierarchy);
        Assert.Equal(1, title.World.Preferences.GetInt(GameServicesManager.HasPromptedKey, 0));
    }

    private static LocalGameServices Proxy() => (LocalGameServices)GameServicesManager.GetInstance()!.gameServiceProxy!;

    /// <summary>Lets the services' worker finish, then the frames deliver its answers.</summary>
    private static void Settle(TitleFixture title, LocalGameServices proxy)
    {
        for (int i = 0; i < 3; i++)
        {
            Assert.True(proxy.Worker!.Drain(TimeSpan.FromSeconds(10)));
            title.Host.Step();
        }
    }
}

using Skyfowl.Engine;
using Skyfowl.Game.Tests.Services;
using Skyfowl.Game.Tests.Title;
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

using Skyfowl.Engine;
using Skyfowl.Game.Tests.Title;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Qa;

/// <summary>Faults a new player met around the title's overlays, each through the real scenes.</summary>
[Collection("Game statics")]
public sealed class NewPlayerFaultTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cant_sign_in_note_goes_away_by_itself_even_while_time_stands_still(bool frozen)
    {
        using var title = TitleFixture.FromFirstScene();
        var screen = title.World.FindObjectOfType<TitleScreenController>()!;
        if (frozen) title.Host.PressKey(Key.F1);
        screen.OnGameServicesSignInFailed();
        var dialog = screen.cantLoginToGameServiceslDialog!;
        title.Host.StepSeconds(0.5);
        Assert.True(dialog.ActiveSelf);

        title.Host.StepSeconds(4);
        Assert.False(dialog.ActiveSelf);

        // A second failure shows it again.
        screen.OnGameServicesSignInFailed();
        title.Host.StepSeconds(0.5);
        Assert.True(dialog.ActiveSelf);
    }
}

using Skyfowl.Autoplay;
using Skyfowl.Core;
using Skyfowl.Game.Tests.Title;

namespace Skyfowl.Game.Tests.Autoplay;

[Collection("Game statics")]
public sealed class InputScriptTests
{
    [Fact]
    public void A_walk_clicks_named_buttons_waits_for_states_and_asks_for_pictures_in_order()
    {
        using var title = new TitleFixture();
        var script = InputScript.Attach(title.World, """
            # start a game, then pause it
            wait 0.5
            shot menu
            click PlayButton
            until playing
            click PauseButton
            shot paused
            """);

        Assert.True(title.Host.StepUntil(() => script.Finished, 30 * 10));
        title.Host.Step(2);

        Assert.False(script.Failed);
        Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);
        Assert.True(Skyfowl.Hunt.GUIManager.isPaused);
        Assert.Equal(["menu", "paused"], script.PendingShots);
    }

    [Theory]
    [InlineData("jump 3")]
    [InlineData("click NoSuchButton")]
    [InlineData("key NoSuchKey")]
    public void A_step_that_cannot_be_done_ends_the_walk_as_failed(string step)
    {
        using var title = new TitleFixture();
        title.Host.ExpectError("InputScript: ");
        var script = InputScript.Attach(title.World, step + "\nshot never");

        Assert.True(title.Host.StepUntil(() => script.Finished, 30 * 200));
        Assert.True(script.Failed);
        Assert.True(title.World.App.IsQuitRequested);
        Assert.Empty(script.PendingShots);
        Assert.Contains(title.Host.LogCapture.Errors, e => e.Message.StartsWith("InputScript: " + step, StringComparison.Ordinal));
    }
}

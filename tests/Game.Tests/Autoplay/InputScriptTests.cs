/*
 * Drives the title scene with small text scripts and checks which steps run, in what order, and
 * how a script that cannot go on ends. Each test builds a TitleFixture, attaches a script to its
 * world and steps the host by hand, so limits such as 30 * 10 are frame counts at 30 frames a
 * second. Results are read from the script's Finished, Failed, Failure and PendingShots, and from
 * static game state. Syntax errors are refused at Attach, while a missing object is found only
 * once its step is reached.
 */
using Skyfowl.Autoplay;
using Skyfowl.Core;
using Skyfowl.Game.Tests.Title;

namespace Skyfowl.Game.Tests.Autoplay;

/// <summary>
/// GameController.CurrentState and GUIManager.isPaused are static, so these tests share a
/// collection with the other game tests: xUnit does not run tests of one collection in parallel.
/// </summary>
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
        // Pausing leaves the state at Playing; the pause itself shows in GUIManager.isPaused.
        Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);
        Assert.True(Skyfowl.Hunt.GUIManager.isPaused);
        Assert.Equal(["menu", "paused"], script.PendingShots);
    }

    [Fact]
    public void Pictures_after_a_hit_are_asked_for_a_tenth_of_a_second_of_game_time_apart()
    {
        using var title = new TitleFixture();
        var script = InputScript.Attach(title.World, """
            click PlayButton
            until playing
            bot on
            until hit
            shots hit 3 0.1
            """);
        var asked = new List<(string Name, float At)>();
        // The condition also does the collecting: it empties the queue on each check and stamps
        // each name with the time it was seen, so a late drain would blur the gaps measured below.
        Assert.True(title.Host.StepUntil(() =>
        {
            while (script.PendingShots.TryDequeue(out var shot)) asked.Add((shot, title.World.Time.UnscaledTime));
            return asked.Count == 3;
        }, 30 * 60), "no hit came");

        Assert.Equal(["hit-0", "hit-1", "hit-2"], asked.Select(a => a.Name));
        // Compared to three decimals; 0.1 s is three frames at 30 a second.
        Assert.Equal(0.1f, asked[1].At - asked[0].At, 3);
        Assert.Equal(0.1f, asked[2].At - asked[1].At, 3);
    }

    [Theory]
    [InlineData("jump 3", "line 3: jump 3: unknown step 'jump' (wait, until, click, key, shot, shots, bot, quit)")]
    [InlineData("wait abc", "line 3: wait abc: wait needs a number of seconds, 0 or more")]
    [InlineData("wait -1", "line 3: wait -1: wait needs a number of seconds, 0 or more")]
    [InlineData("wait", "line 3: wait: wait needs a number of seconds, 0 or more")]
    [InlineData("key NoSuchKey", "line 3: key NoSuchKey: key needs a key name, not 'NoSuchKey'")]
    [InlineData("until later", "line 3: until later: until needs menu, playing, dead, hit, or shown/hidden/scene and a name")]
    [InlineData("bot maybe", "line 3: bot maybe: bot needs on, off or lose")]
    [InlineData("click", "line 3: click: click needs one name")]
    [InlineData("shots hit many", "line 3: shots hit many: shots needs a name, then a count and the seconds between them")]
    public void A_line_that_is_not_a_step_is_refused_before_the_walk_with_its_number(string line, string error)
    {
        var script = "# header\nwait 0.5\n" + line + "\nquit";

        Assert.Equal(error, InputScript.Check(script));
        using var title = new TitleFixture();
        Assert.Throws<FormatException>(() => InputScript.Attach(title.World, script));
    }

    /// <summary>A name or a path that no loaded object answers to ends the walk within a second, saying what is missing.</summary>
    [Theory]
    [InlineData("NoSuchButton", "no object is named 'NoSuchButton'")]
    [InlineData("PausedUI/NoSuchButton", "no object is named 'NoSuchButton' inside 'PausedUI'")]
    [InlineData("GameOverUI/ResumeButton", "no object is named 'ResumeButton' inside 'GameOverUI'")]
    [InlineData("NoSuchBoard/ResumeButton", "no object is named 'NoSuchBoard'")]
    public void A_click_on_a_name_no_object_has_fails_at_once_with_its_line(string name, string why)
    {
        using var title = new TitleFixture();
        // The host refuses logged errors that nobody declared, so the expected one is announced
        // before the walk starts.
        title.Host.ExpectError("InputScript: ");
        // The last step is there to be skipped: an empty PendingShots below shows that nothing
        // runs after the failed click.
        var script = InputScript.Attach(title.World, $"wait 0.1\nclick {name}\nshot never");

        Assert.True(title.Host.StepUntil(() => script.Finished, 30 * 3));
        Assert.True(script.Failed);
        Assert.Equal($"line 2: click {name}: {why}", script.Failure);
        Assert.True(title.World.App.IsQuitRequested);
        Assert.Empty(script.PendingShots);
        Assert.Contains(title.Host.LogCapture.Errors, e => e.Message.StartsWith("InputScript: click " + name, StringComparison.Ordinal));
    }

    /// <summary>"Parent/Name" clicks the Name inside that Parent, however deep: the pause board's MENU, not the game-over board's.</summary>
    [Fact]
    public void A_click_on_a_parent_and_name_presses_the_button_inside_that_parent()
    {
        using var title = new TitleFixture();
        // The closing "until menu" keeps the script unfinished unless the click really leads back
        // to the menu.
        var script = InputScript.Attach(title.World, "click PlayButton\nuntil playing\nwait 1.5\nclick PauseButton\nwait 0.5\nclick PausedUI/MenuButton\nuntil menu");

        Assert.True(title.Host.StepUntil(() => script.Finished, 30 * 10), "the walk did not finish");
        Assert.False(script.Failed, script.Failure);
        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);
    }

    [Fact]
    public void A_click_on_a_known_but_hidden_object_waits_for_it()
    {
        using var title = new TitleFixture();
        var script = InputScript.Attach(title.World, "click ResumeButton");

        // Three seconds is the same limit within which a click on an unknown name must have
        // failed.
        title.Host.Step(30 * 3);

        Assert.False(script.Failed);
        Assert.False(script.Finished);
    }
}

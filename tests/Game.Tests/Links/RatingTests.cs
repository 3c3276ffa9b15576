/*
 * Exercises the rating prompt: when counted starts bring it up, what each answer stores, and how
 * it behaves under keys and repeated requests. RateDialogChecker keeps the run count and the
 * answers in the world's preferences, and RateDialogController is the dialog itself. Tests seed
 * the count, trigger the checker or create the dialog, step the host, then read preferences and
 * live dialogs back. Both classes hold static state, so each test builds a fresh LinksScene, with
 * art registered for the dialog.
 */
using Skyfowl.Consent;
using Skyfowl.Content;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Links;

[Collection("Game statics")]
public sealed class RatingTests
{
    /// <summary>
    /// The default of -1 tells a count that was never stored from a stored zero.
    /// </summary>
    private static int Count(LinksScene s) => s.World.Preferences.GetInt(RateDialogChecker.RunsSincePromptKey, -1);

    /// <summary>A start of the game as the title screen counts it: a fresh run's checker made with these settings.</summary>
    private static void Start(LinksScene s, int runsPerPrompt)
    {
        // Dropping the static checker first lets one test play several starts in the same world,
        // with the count carried between them by the preferences alone.
        RateDialogChecker.ResetForTests();
        RateDialogChecker.Track(s.World, runsPerPrompt);
        s.Host.Step();
    }

    /// <summary>
    /// Destroyed dialogs are left out, so a dialog that is on its way out does not count as
    /// showing.
    /// </summary>
    private static int Dialogs(LinksScene s) => s.World.FindObjectsOfType<RateDialogController>().Count(d => !d.IsDestroyed);

    [Fact]
    public void A_checker_tracking_by_hand_neither_counts_nor_prompts()
    {
        using var s = new LinksScene(withArt: true);
        // Nine is well past the limit of 3, so a checker that prompted from its component alone
        // would show up here, and one that counted would leave 10.
        s.World.Preferences.SetInt(RateDialogChecker.RunsSincePromptKey, 9);
        s.World.CreateObject("Checker").AddComponent<RateDialogChecker>(c => c.rate_dialog_number_of_runs_per_prompt = 3);
        s.Host.Step();

        Assert.Equal(9, Count(s));
        Assert.Equal(0, Dialogs(s));
    }

    [Fact]
    public void Starts_are_counted_and_the_prompt_comes_on_the_start_that_finds_enough()
    {
        using var s = new LinksScene(withArt: true);
        s.World.Preferences.SetInt(RateDialogChecker.RunsSincePromptKey, 2);

        // The stored count is compared before this start is added: 2 is short of 3, so there is no
        // prompt and the count becomes 3. The next start finds 3 and prompts.
        Start(s, 3);
        Assert.Equal(3, Count(s));
        Assert.Equal(0, Dialogs(s));

        Start(s, 3);
        Assert.Equal(1, Dialogs(s));
        Assert.True(RateDialogController.isVisible);
        // Reset by the prompt, then this start counted.
        Assert.Equal(1, Count(s));
    }

    [Fact]
    public void No_runs_per_prompt_means_never_by_itself()
    {
        using var s = new LinksScene(withArt: true);
        s.World.Preferences.SetInt(RateDialogChecker.RunsSincePromptKey, 100);
        // The setting is 0 here, which switches the automatic prompt off even with 100 runs
        // stored. The start is still counted, giving 101.
        Start(s, GameSettings.RatingRunsPerPrompt);

        Assert.Equal(0, GameSettings.RatingRunsPerPrompt);
        Assert.Equal(0, Dialogs(s));
        Assert.Equal(101, Count(s));
    }

    /// <summary>
    /// The comparison is strict: 5 is not greater than 5, but 6 is. A prompt leaves the count at 0
    /// and not 1, because no start is counted on this path.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void Asking_with_a_limit_prompts_only_past_it(int count, bool prompts)
    {
        using var s = new LinksScene(withArt: true);
        s.World.Preferences.SetInt(RateDialogChecker.RunsSincePromptKey, count);

        Assert.Equal(prompts, RateDialogChecker.ShowDialogIfNumberOfRunSincePromptsIsGreaterThan(5));
        s.Host.Step();

        Assert.Equal(prompts ? 1 : 0, Dialogs(s));
        Assert.Equal(prompts ? 0 : count, Count(s));
    }

    [Theory]
    [InlineData("KFDOWI")]
    [InlineData("Amazon Fire")]
    public void The_stores_own_devices_never_see_it_and_keep_their_count(string model)
    {
        using var s = new LinksScene(withArt: true);
        s.World.App.DeviceModelOverride = model;
        s.World.Preferences.SetInt(RateDialogChecker.RunsSincePromptKey, 7);

        // ShowDialog is asked directly, with no run limit in the way, so the device model is what
        // holds the dialog back. The count of 7 survives because it is reset only when a prompt
        // really comes.
        RateDialogChecker.GetInstance().ShowDialog();
        s.Host.Step();

        Assert.Equal(0, Dialogs(s));
        Assert.Equal(7, Count(s));
    }

    /// <summary>
    /// The three ways to close the prompt. Rating and refusing each store a "yes" under their own
    /// key, while putting it off stores neither and restarts the count.
    /// </summary>
    public enum Answer
    {
        RateNow,
        Later,
        Never,
    }

    [Theory]
    [InlineData(Answer.RateNow, "RateYesButton")]
    [InlineData(Answer.Later, "RateLaterButton")]
    [InlineData(Answer.Never, "RateDontAskAgainButton")]
    public void Each_answer_is_remembered_as_it_should_be_and_the_dialog_goes(Answer answer, string buttonName)
    {
        using var s = new LinksScene(withArt: true);
        s.World.Preferences.SetInt(RateDialogChecker.RunsSincePromptKey, 4);
        RateDialogChecker.GetInstance();
        RateDialogController.CreateInstance(true);
        s.Host.StepSeconds(0.5);
        // The prompt holds the scene's presses while it is up.
        Assert.Equal(1, UIEvents.instance!.visibleDialogCount);
        // Seeded again once the dialog is up, so that what is read at the end shows the effect of
        // the answer and not of the showing: 0 after "later", 4 after the other two.
        s.World.Preferences.SetInt(RateDialogChecker.RunsSincePromptKey, 4);

        s.Tap(s.World.Find(buttonName)!);
        s.Host.StepSeconds(0.7);

        Assert.Equal(0, Dialogs(s));
        Assert.False(RateDialogController.isVisible);
        Assert.Equal(0, UIEvents.instance!.visibleDialogCount);
        var prefs = s.World.Preferences;
        Assert.Equal(answer == Answer.RateNow ? "yes" : "", prefs.GetString(RateDialogChecker.PlayerHasRatedKey));
        Assert.Equal(answer == Answer.Never ? "yes" : "", prefs.GetString(RateDialogChecker.DontAskAgainKey));
        Assert.Equal(answer == Answer.Later ? 0 : 4, Count(s));
        Assert.Equal(answer == Answer.RateNow ? ["https://store.example/details?id=com.skyfowl.game"] : [], s.Opened);
        // After rating or "never" the prompt stays away.
        Assert.Equal(answer == Answer.Later, RateDialogChecker.AllowedToShowDialog());
    }

    [Fact]
    public void Rating_now_when_the_store_cannot_open_asks_again_later()
    {
        using var s = new LinksScene(withArt: true);
        // A market address is not a web address, so the platform refuses it and the rating is not
        // recorded.
        GameSettings.Set("links.store_page", "market://details?id={id}");
        RateDialogChecker.GetInstance();
        RateDialogController.CreateInstance(true);
        s.Host.StepSeconds(0.5);

        // Return without moving first presses the rate button, where the selection starts.
        s.Host.PressKey(Key.Return);
        s.Host.StepSeconds(0.7);

        Assert.Equal("", s.World.Preferences.GetString(RateDialogChecker.PlayerHasRatedKey));
        Assert.True(RateDialogChecker.AllowedToShowDialog());
    }

    [Fact]
    public void One_dialog_at_a_time_however_often_it_is_asked_for()
    {
        using var s = new LinksScene(withArt: true);
        RateDialogChecker.GetInstance();
        var first = RateDialogController.CreateInstance(true);
        var second = RateDialogController.CreateInstance(true);
        s.Host.Step();
        // Any count from zero up is greater than -1, so the limit lets this through and only the
        // dialog already showing prevents a second.
        RateDialogChecker.ShowDialogIfNumberOfRunSincePromptsIsGreaterThan(-1);
        s.Host.Step();

        Assert.Same(first, second);
        Assert.Equal(1, Dialogs(s));

        // Once answered, a new one may come.
        s.Host.PressKey(Key.Escape);
        // Only the key press lies between the two dialogs, without the wait other tests give the
        // old one to leave, so an answered dialog no longer counts as the current one.
        Assert.NotSame(first, RateDialogController.CreateInstance(true));
    }

    [Fact]
    public void Keys_move_between_the_answers_and_Escape_says_later()
    {
        using var s = new LinksScene(withArt: true);
        s.World.Preferences.SetInt(RateDialogChecker.RunsSincePromptKey, 3);
        RateDialogChecker.GetInstance();
        RateDialogController.CreateInstance(true);
        s.Host.StepSeconds(0.5);

        s.Host.PressKey(Key.Escape);
        s.Host.StepSeconds(0.7);
        Assert.Equal(0, Count(s));

        RateDialogController.CreateInstance(true);
        s.Host.StepSeconds(0.5);
        // Two steps right go from rating past "later" to "don't ask again", which Return then
        // presses.
        s.Host.PressKey(Key.Right);
        s.Host.PressKey(Key.Right);
        s.Host.PressKey(Key.Return);
        s.Host.StepSeconds(0.7);
        Assert.Equal("yes", s.World.Preferences.GetString(RateDialogChecker.DontAskAgainKey));
    }
}

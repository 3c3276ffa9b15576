/*
 * Drives GameServicesManager through a recording proxy in a headless world. ManagerScene seeds the
 * stored preferences, builds the three buttons, the proxy and the manager, and runs one frame. A
 * test then presses a button by calling the manager's click handler, answers through FakeProxy and
 * compares the recorded calls, the buttons' active state and the preferences. The game keeps
 * static state that ManagerScene resets, so the test class sits in the shared "Game statics"
 * collection, whose tests do not run in parallel with each other.
 */
using Skyfowl.Engine;
using Skyfowl.Services;

namespace Skyfowl.Game.Tests.Services;

/// <summary>A proxy that records calls and answers when the test says so.</summary>
internal sealed class FakeProxy : GameServicesProxy
{
    /// <summary>
    /// Tests compare this list as a whole, so both the order and the exact text of the entries
    /// matter.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Kept apart from the callbacks, so that a test can report a success while the player still
    /// counts as signed out.
    /// </summary>
    public bool SignedIn;

    public override void SignIn() => Calls.Add("SignIn");

    public override void SignOut() => Calls.Add("SignOut");

    public override void ShowLeaderboard() => Calls.Add("ShowLeaderboard");

    public override void ShowAchievement() => Calls.Add("ShowAchievement");

    public override bool IsSignedIn() => SignedIn;

    /// <summary>
    /// The # marks the overload that takes an index: 40f with index 0 is recorded as "SubmitScore
    /// 40 #0", while the overload below writes the board name without it.
    /// </summary>
    public override void SubmitScore(float score, int leaderboardIndex) => Calls.Add("SubmitScore " + score + " #" + leaderboardIndex);

    public override void SubmitScore(float score, string leaderboardName) => Calls.Add("SubmitScore " + score + " " + leaderboardName);

    public override void UnlockAchievement(string achievementId) => Calls.Add("Unlock " + achievementId);

    /// <summary>
    /// Sets the flag before raising the callback, because the manager asks IsSignedIn when a
    /// success arrives and does not accept it while the flag is false.
    /// </summary>
    public void AnswerSignIn(bool ok)
    {
        SignedIn = ok;
        if (ok) OnSignInSucceeded();
        else OnSignInFailed();
    }
}

internal sealed class ManagerScene : IDisposable
{
    public readonly HeadlessHost Host;
    /// <summary>
    /// These fields are filled by Build when the scene loads, which happens before the constructor
    /// returns.
    /// </summary>
    public FakeProxy Proxy = null!;
    public GameServicesManager Manager = null!;
    public GameObject Login = null!, Leaderboard = null!, Achievements = null!;

    public ManagerScene(int hasSignedIn = 0, int hasPrompted = 0)
    {
        // The order counts: statics left by an earlier test go first, and the preferences are
        // written before the scene loads so that the new manager starts with them.
        GameStatics.Reset();
        Host = new HeadlessHost(registerScenes: w => w.Scenes.Register("S", Build, 0f));
        Host.World.Preferences.SetInt(GameServicesManager.HasSignedInKey, hasSignedIn);
        Host.World.Preferences.SetInt(GameServicesManager.HasPromptedKey, hasPrompted);
        Host.LoadScene("S");
        Host.Step();
    }

    private void Build(World world)
    {
        Login = world.CreateObject(GameServicesManager.LoginButtonName);
        Leaderboard = world.CreateObject(GameServicesManager.LeaderboardButtonName);
        Achievements = world.CreateObject(GameServicesManager.AchievementButtonName);
        var obj = world.CreateObject("GameServices");
        Proxy = obj.AddComponent<FakeProxy>();
        // The proxy is handed over in the configure callback, so it must already have been added
        // to the object.
        Manager = obj.AddComponent<GameServicesManager>(m => m.gameServiceProxy = Proxy);
    }

    public World World => Host.World;

    /// <summary>
    /// The default of -1 tells a key that was never written from a stored 0.
    /// </summary>
    public int Stored(string key) => World.Preferences.GetInt(key, -1);

    public void Dispose() => Host.Dispose();
}

[Collection("Game statics")]
public sealed class ManagerTests
{
    /// <summary>
    /// The two steps bracket the delay: nothing may be asked at 1.8 seconds, and at 1.8 + 0.4 = 2.2
    /// seconds the request must be there, but only if a sign-in was remembered.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_returning_player_is_signed_in_two_seconds_after_the_first_frame(int stored, bool expected)
    {
        using var s = new ManagerScene(hasSignedIn: stored);
        s.Host.StepSeconds(1.8);
        Assert.DoesNotContain("SignIn", s.Proxy.Calls);
        s.Host.StepSeconds(0.4);
        Assert.Equal(expected, s.Proxy.Calls.Contains("SignIn"));
    }

    [Fact]
    public void Sign_in_shows_the_leaderboard_and_achievement_buttons_and_remembers_it()
    {
        using var s = new ManagerScene();
        s.Manager.OnLoginButtonClicked();
        Assert.False(s.Login.ActiveSelf);
        s.Proxy.AnswerSignIn(true);
        Assert.True(s.Manager.IsSignedIn());
        Assert.Equal((false, true, true), (s.Login.ActiveSelf, s.Leaderboard.ActiveSelf, s.Achievements.ActiveSelf));
        Assert.Equal(1, s.Stored(GameServicesManager.HasSignedInKey));
    }

    /// <summary>
    /// Raises the callback directly instead of using AnswerSignIn, so SignedIn stays false. The
    /// manager must then raise no event and show the login button that the click had hidden.
    /// </summary>
    [Fact]
    public void A_success_report_without_a_signed_in_player_brings_the_sign_in_button_back()
    {
        using var s = new ManagerScene();
        int raised = 0;
        s.Manager.OnSignInSucceededEvent += () => raised++;
        s.Manager.OnLoginButtonClicked();
        s.Proxy.OnSignInSucceeded();
        Assert.Equal((false, true, 0), (s.Manager.IsSignedIn(), s.Login.ActiveSelf, raised));
    }

    [Fact]
    public void After_a_failed_sign_in_the_button_comes_back_so_the_player_can_try_again()
    {
        using var s = new ManagerScene();
        int failures = 0;
        s.Manager.OnSignInFailedEvent += () => failures++;
        s.Manager.OnLoginButtonClicked();
        s.Proxy.AnswerSignIn(false);
        Assert.Equal((1, true), (failures, s.Login.ActiveSelf));
        // The second click must reach the proxy again, which shows that the failed attempt does
        // not leave the manager waiting.
        s.Manager.OnLoginButtonClicked();
        Assert.Equal(2, s.Proxy.Calls.Count(c => c == "SignIn"));
    }

    /// <summary>
    /// The sign-in does not open the view by itself: if it did, the final list would hold the view
    /// twice, once for the answer and once for the second press.
    /// </summary>
    [Theory]
    [InlineData("leaderboard", "ShowLeaderboard")]
    [InlineData("achievements", "ShowAchievement")]
    public void A_view_asked_for_while_signed_out_signs_in_first(string button, string view)
    {
        using var s = new ManagerScene();
        Action press = button == "leaderboard" ? s.Manager.OnLeaderboardButtonClicked : s.Manager.OnAchievementButtonClicked;
        press();
        Assert.Equal(["SignIn"], s.Proxy.Calls);
        s.Proxy.AnswerSignIn(true);
        press();
        Assert.Equal(["SignIn", view], s.Proxy.Calls);
    }

    /// <summary>
    /// With nobody signed in there is no session to end, so the proxy gets no SignOut, yet the
    /// remembered sign-in is still cleared to 0.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sign_out_button_always_forgets_the_automatic_sign_in(bool signedIn)
    {
        using var s = new ManagerScene(hasSignedIn: 1);
        if (signedIn)
        {
            s.Manager.OnLoginButtonClicked();
            s.Proxy.AnswerSignIn(true);
        }

        s.Manager.OnLogoutButtonClicked();
        Assert.Equal(0, s.Stored(GameServicesManager.HasSignedInKey));
        Assert.Equal(signedIn, s.Proxy.Calls.Contains("SignOut"));
        if (signedIn)
        {
            // The proxy only records SignOut, so the test plays the service's part: it lowers the
            // flag first and then reports the sign-out.
            s.Proxy.SignedIn = false;
            s.Proxy.OnSignedOut();
            Assert.Equal((false, true, false, false), (s.Manager.IsSignedIn(), s.Login.ActiveSelf, s.Leaderboard.ActiveSelf, s.Achievements.ActiveSelf));
        }
    }

    [Fact]
    public void A_score_while_signed_out_asks_once_and_is_submitted_when_the_sign_in_succeeds()
    {
        using var s = new ManagerScene();
        s.Manager.SubmitScore(40f);
        Assert.Equal(["SignIn"], s.Proxy.Calls);
        Assert.Equal(1, s.Stored(GameServicesManager.HasPromptedKey));
        s.Proxy.AnswerSignIn(true);
        // A score given without a board name goes out through the index overload with index 0.
        Assert.Equal(["SignIn", "SubmitScore 40 #0"], s.Proxy.Calls);

        // Asked before: a later score while signed out asks nothing and is not kept.
        s.Proxy.SignedIn = false;
        s.Proxy.OnSignedOut();
        // Emptied so that the last check sees only what the two later scores cause.
        s.Proxy.Calls.Clear();
        s.Manager.SubmitScore(50f);
        s.Manager.SubmitScore(60f, "other");
        Assert.Empty(s.Proxy.Calls);
    }

    /// <summary>
    /// The failed answer drops the waiting score, so the later successful sign-in from the login
    /// button must not send it.
    /// </summary>
    [Fact]
    public void A_prompted_score_is_let_go_when_the_sign_in_fails()
    {
        using var s = new ManagerScene();
        s.Manager.SubmitScore(40f, "board");
        s.Proxy.AnswerSignIn(false);
        Assert.Null(s.Manager.PendingScore);
        s.Manager.OnLoginButtonClicked();
        s.Proxy.AnswerSignIn(true);
        Assert.DoesNotContain(s.Proxy.Calls, c => c.StartsWith("SubmitScore", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows sit on both sides of the steps: 9 unlocks nothing and 10 the first, 99 gives four
    /// and 100 the fifth. Each score also unlocks all the lower steps again, in order.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(25, 2)]
    [InlineData(30, 3)]
    [InlineData(99, 4)]
    [InlineData(100, 5)]
    public void Score_achievements_unlock_up_to_the_score_reached(int score, int unlocked)
    {
        using var s = new ManagerScene();
        s.Manager.SubmiAchievement(score);
        // Unlike a score, an achievement reached while signed out does not ask for a sign-in.
        Assert.Empty(s.Proxy.Calls);
        s.Manager.OnLoginButtonClicked();
        s.Proxy.AnswerSignIn(true);
        s.Proxy.Calls.Clear();
        s.Manager.SubmiAchievement(score);
        // For a score of 30, unlocked is 3, so i runs through 0, 1 and 2 and the proxy must see
        // those three ids in that order.
        var expected = Enumerable.Range(0, unlocked).Select(i => "Unlock " + GameServiceIds.ScoreAchievementId(i));
        Assert.Equal(expected, s.Proxy.Calls);
    }

    [Fact]
    public void A_later_scenes_manager_goes_and_the_first_one_takes_that_scenes_buttons()
    {
        using var s = new ManagerScene();
        var first = s.Manager;
        s.World.Scenes.Register("Next", w =>
        {
            w.CreateObject(GameServicesManager.LoginButtonName);
            w.CreateObject(GameServicesManager.LeaderboardButtonName);
            w.CreateObject(GameServicesManager.AchievementButtonName);
            // This second manager must give way to the first, which outlives its own scene and has
            // to pick up the buttons created just above.
            w.CreateObject("Copy").AddComponent<GameServicesManager>();
        }, 0f);
        s.Host.LoadScene("Next");
        s.Host.Step(2);
        Assert.Same(first, GameServicesManager.GetInstance());
        Assert.False(first.IsDestroyed);
        Assert.Single(s.World.FindObjectsOfType<GameServicesManager>());
        // The scene name proves that the reference was renewed and does not still point at the
        // button of scene "S".
        Assert.Equal("Next", first.loginGameServiceButton!.Scene.Name);
        Assert.Contains("GameServicesManager Destroying new instance", s.Host.LogCapture.Messages);
    }
}

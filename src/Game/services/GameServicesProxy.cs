using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Services;

/// <summary>
/// The front to a game-services platform: sign-in, leaderboards, achievements and score posting. The base
/// does nothing and is never signed in; a platform implementation derives from it and reports the
/// platform's answers through the events below, on the main thread.
/// </summary>
public class GameServicesProxy : Behaviour
{
    public delegate void GameServiceEvent();

    private static readonly Action<GameServiceEvent, int> Call = static (h, _) => h();

    private readonly HandlerList<GameServiceEvent> signInSucceeded = new();
    private readonly HandlerList<GameServiceEvent> signInFailed = new();
    private readonly HandlerList<GameServiceEvent> signedOut = new();
    private readonly HandlerList<GameServiceEvent> scoreSubmitted = new();

    public event GameServiceEvent? OnSignInSucceededEvent
    {
        add => signInSucceeded.Add(value);
        remove => signInSucceeded.Remove(value);
    }

    public event GameServiceEvent? OnSignInFailedEvent
    {
        add => signInFailed.Add(value);
        remove => signInFailed.Remove(value);
    }

    public event GameServiceEvent? OnSignedOutEvent
    {
        add => signedOut.Add(value);
        remove => signedOut.Remove(value);
    }

    public event GameServiceEvent? OnScoreSubmittedEvent
    {
        add => scoreSubmitted.Add(value);
        remove => scoreSubmitted.Remove(value);
    }

    public virtual void SignIn()
    {
    }

    public virtual void SignOut()
    {
    }

    public virtual void ShowLeaderboard()
    {
    }

    public virtual void ShowLeaderboard(string leaderboardId)
    {
    }

    public virtual void ShowAchievement()
    {
    }

    public virtual void OnSignInSucceeded()
    {
        Log.Info("GameServiceProxy::OnSignInSucceeded");
        signInSucceeded.Raise(0, Call, "GameServicesProxy::OnSignInSucceeded");
    }

    public virtual void OnSignInFailed()
    {
        Log.Info("GameServiceProxy::OnSignInFailed");
        signInFailed.Raise(0, Call, "GameServicesProxy::OnSignInFailed");
    }

    public virtual void OnSignedOut()
    {
        Log.Info("GameServiceProxy::OnSignedOut");
        signedOut.Raise(0, Call, "GameServicesProxy::OnSignedOut");
    }

    public virtual void OnScoreSubmitted() => scoreSubmitted.Raise(0, Call, "GameServicesProxy::OnScoreSubmitted");

    public virtual bool IsSignedIn() => false;

    /// <summary>Whether the platform side can serve now; one still starting up cannot yet.</summary>
    public virtual bool IsReady() => true;

    public virtual void SubmitScore(float score, int leaderboardIndex)
    {
    }

    public virtual void SubmitScore(float score, string leaderboardName)
    {
    }

    public virtual void UnlockAchievement(int achievementIndex)
    {
    }

    public virtual void UnlockAchievement(string achievementId)
    {
    }
}

using Skyfowl.Content;
using Skyfowl.Engine;

namespace Skyfowl.Services;

/// <summary>
/// The desktop's game services: local players chosen by name in the window, a leaderboard, achievements and
/// a history of games, kept in the local store. The store is used on the services worker; every answer
/// reaches the manager on the main thread, in this component's frame step. With the shared board switched
/// on, scores also go to the maker's site, and wait in the store while the site cannot be reached.
/// </summary>
public class LocalGameServices : GameServicesProxy
{
    public const int HistoryLength = 50;
    public const int BoardRows = 10;

    public PlayerNameDialog? nameDialog;
    public LeaderboardPanel? leaderboardPanel;
    public AchievementsPanel? achievementsPanel;

    /// <summary>The canvas holding the panels; it goes when the store proves unusable.</summary>
    public GameObject? panels;

    // Opened, used and closed on the worker thread only.
    private ServicesDatabase? database;
    private ServicesWorker? worker;
    private SharedBoardClient? sharedBoard;

    // Main-thread view of the store: set when the opening's answer is delivered.
    private StoreState storeState = StoreState.Opening;

    // Main-thread view of who is signed in.
    private long? playerId;
    private string? playerName;
    private bool signingIn;

    private enum StoreState
    {
        Opening,
        Open,
        Unusable,
    }

    public string? PlayerName => playerName;

    internal ServicesWorker? Worker => worker;

    /// <summary>
    /// Opens the store in <paramref name="folder"/> on the worker, so the scene that asks does not wait for
    /// the file and its check. Work asked for meanwhile queues behind the opening. A store that cannot be
    /// used (its one log line says why) takes the game services away once the answer is back on the main thread.
    /// </summary>
    public void Open(string folder, SharedBoardClient? shared = null)
    {
        sharedBoard = shared;
        var w = worker ??= new ServicesWorker();
        string path = Path.Combine(folder, ServicesDatabase.FileName);
        w.Post(() =>
        {
            database = ServicesDatabase.Open(path);
            bool opened = database is not null;
            w.Report(() => StoreAnswered(opened));
        });
    }

    /// <summary>Whether the store is open: not while it opens, and not once it proved unusable.</summary>
    public override bool IsReady() => storeState == StoreState.Open;

    private void StoreAnswered(bool opened)
    {
        if (storeState != StoreState.Opening) return;
        storeState = opened ? StoreState.Open : StoreState.Unusable;
        if (opened) return;
        // As if there had never been a store: the manager forgets this proxy, and the panels go with it.
        GameServicesManager.GetInstance()?.ForgetProxy(this);
        if (panels is { IsDestroyed: false }) World.Destroy(panels);
        Shutdown();
    }

    /// <summary>The store's folder: the setting, else the state folder; null when there is no home folder to hold it.</summary>
    public static string? StoreFolder() => GameSettings.ServicesFolder is { Length: > 0 } folder ? folder : AppPaths.StateDirectory();

    protected override void OnFrame() => worker?.DeliverReports();

    protected override void OnDestroyed() => Shutdown();

    protected override void OnApplicationQuit() => Shutdown();

    private void Shutdown()
    {
        var w = worker;
        if (w is null) return;
        worker = null;
        w.Post(() =>
        {
            database?.Dispose();
            database = null;
        });
        w.Dispose();
    }

    // --- Sign-in --------------------------------------------------------------------------------------

    public override bool IsSignedIn() => playerId is not null;

    /// <summary>The player of the last run is signed in again at once; otherwise the name dialog asks.</summary>
    public override void SignIn()
    {
        if (playerId is not null)
        {
            OnSignInSucceeded();
            return;
        }

        if (signingIn) return;
        signingIn = true;
        Run(db =>
        {
            string? current = db.CurrentPlayer;
            if (current is not null)
            {
                long id = db.PlayerId(current);
                string name = db.PlayerName(id);
                return () => SignedIn(id, name);
            }

            var names = db.PlayerNames();
            return () => AskForName(names);
        }, SignInFailed);
    }

    private void AskForName(IReadOnlyList<string> names)
    {
        if (nameDialog is null || nameDialog.IsDestroyed)
        {
            SignInFailed();
            return;
        }

        nameDialog.Ask(names, ChoosePlayer, SignInCancelled);
    }

    /// <summary>Signs in as the named player, made when new.</summary>
    public void ChoosePlayer(string name)
    {
        signingIn = true;
        Run(db =>
        {
            long id = db.PlayerId(name);
            string stored = db.PlayerName(id);
            db.SetCurrentPlayer(stored);
            return () => SignedIn(id, stored);
        }, SignInFailed);
    }

    private void SignedIn(long id, string name)
    {
        signingIn = false;
        playerId = id;
        playerName = name;
        Log.Info("LocalGameServices signed in as " + name);
        OnSignInSucceeded();
    }

    // The player chose not to sign in: nothing failed, so no "could not sign in" message. A success
    // report that finds nobody signed in puts the sign-in button back and raises nothing.
    private void SignInCancelled()
    {
        signingIn = false;
        Log.Info("LocalGameServices sign-in cancelled");
        OnSignInSucceeded();
    }

    private void SignInFailed()
    {
        signingIn = false;
        OnSignInFailed();
    }

    public override void SignOut()
    {
        Run(db =>
        {
            db.SetCurrentPlayer(null);
            return SignedOut;
        }, SignedOut);
    }

    private void SignedOut()
    {
        playerId = null;
        playerName = null;
        OnSignedOut();
    }

    // --- Scores and achievements ----------------------------------------------------------------------

    public override void SubmitScore(float score, int leaderboardIndex) => SubmitScore(score, GameSettings.ServicesLeaderboardId);

    public override void SubmitScore(float score, string leaderboardName)
    {
        if (playerId is not { } id || !float.IsFinite(score)) return;
        long points = (long)MathF.Round(score);
        var at = DateTime.UtcNow;
        Run(db =>
        {
            db.SubmitScore(id, leaderboardName, points, at);
            return OnScoreSubmitted;
        }, null);
        UploadPending();
    }

    /// <summary>A finished game, for the history and today's board.</summary>
    public void RecordGame(int score)
    {
        if (playerId is not { } id) return;
        var at = DateTime.UtcNow;
        string board = GameSettings.ServicesLeaderboardId;
        Run(db =>
        {
            db.RecordGame(id, board, score, at);
            return null;
        }, null);
    }

    public override void UnlockAchievement(int achievementIndex)
    {
        var all = GameServiceIds.All();
        if ((uint)achievementIndex < (uint)all.Count) UnlockAchievement(all[achievementIndex].Id);
    }

    public override void UnlockAchievement(string achievementId)
    {
        if (playerId is not { } id || string.IsNullOrEmpty(achievementId)) return;
        var at = DateTime.UtcNow;
        Run(db => db.Unlock(id, achievementId, at) ? () => Unlocked(achievementId) : null, null);
    }

    /// <summary>Raised on the main thread when an achievement is unlocked for the first time.</summary>
    public event Action<AchievementInfo>? AchievementUnlocked;

    private void Unlocked(string achievementId)
    {
        Log.Info("LocalGameServices unlocked " + achievementId);
        GameServicesManager.GetInstance()?.OnAchievementUpdated();
        var info = GameServiceIds.All().FirstOrDefault(a => a.Id == achievementId) ?? new AchievementInfo(achievementId, achievementId, "");
        AchievementUnlocked?.Invoke(info);
    }

    // --- Views ----------------------------------------------------------------------------------------

    public override void ShowLeaderboard() => ShowLeaderboard(GameSettings.ServicesLeaderboardId);

    public override void ShowLeaderboard(string leaderboardId)
    {
        if (leaderboardPanel is null || leaderboardPanel.IsDestroyed) return;
        leaderboardPanel.Open(this, leaderboardId, playerName ?? "");
    }

    public override void ShowAchievement()
    {
        if (achievementsPanel is null || achievementsPanel.IsDestroyed) return;
        achievementsPanel.Open(this);
    }

    /// <summary>Today's or the all-time board; the all-time one from the maker's site when it is on and answers.</summary>
    public void LoadBoard(string board, bool today, Action<BoardView> show)
    {
        long? id = playerId;
        string? name = playerName;
        var shared = sharedBoard;
        var since = DateTime.Today.ToUniversalTime();
        Run(db =>
        {
            if (!today && shared is not null && shared.TryGetBoard(board, BoardRows, name) is { } remote) return () => show(remote);
            var view = today ? db.Since(board, since, BoardRows, id) : db.AllTime(board, BoardRows, id);
            return () => show(view);
        }, null);
    }

    public void LoadHistory(string board, Action<IReadOnlyList<(long Score, DateTime At)>> show)
    {
        if (playerId is not { } id)
        {
            show([]);
            return;
        }

        Run(db =>
        {
            var games = db.History(id, board, HistoryLength);
            return () => show(games);
        }, null);
    }

    public void LoadAchievements(Action<IReadOnlyDictionary<string, DateTime>> show)
    {
        if (playerId is not { } id)
        {
            show(new Dictionary<string, DateTime>());
            return;
        }

        Run(db =>
        {
            var unlocked = db.Achievements(id);
            return () => show(unlocked);
        }, null);
    }

    // --- Shared board ---------------------------------------------------------------------------------

    /// <summary>Sends the scores the site has not had yet; those it cannot take now wait for the next try.</summary>
    public void UploadPending()
    {
        var shared = sharedBoard;
        if (shared is null) return;
        Run(db =>
        {
            foreach (var score in db.PendingUploads(100))
            {
                if (!shared.TryPost(score)) break;
                db.MarkUploaded(score.Id);
            }

            return null;
        }, null);
    }

    // --- The worker -----------------------------------------------------------------------------------

    /// <summary>
    /// Runs <paramref name="job"/> on the worker with the store; the action it returns (if any) runs on the
    /// main thread. A failure is logged once and <paramref name="failed"/> runs on the main thread instead.
    /// </summary>
    private void Run(Func<ServicesDatabase, Action?> job, Action? failed)
    {
        var w = worker;
        if (w is null || storeState == StoreState.Unusable)
        {
            failed?.Invoke();
            return;
        }

        w.Post(() =>
        {
            // Behind an opening that failed: the services are on their way out, and nothing more is said.
            if (database is not { } db) return;
            Action? answer;
            try
            {
                answer = job(db);
            }
            catch (Exception e)
            {
                // Said on the main thread, with the rest of the game's log.
                string why = e.GetType().Name + ": " + e.Message;
                answer = () =>
                {
                    Log.Warning("GameServices: a store operation failed (" + why + ")");
                    failed?.Invoke();
                };
            }

            if (answer is not null) w.Report(answer);
        });
    }
}

using System.Globalization;
using Skyfowl.Engine;

namespace Skyfowl.Consent;

/// <summary>
/// Counts the game's starts since the rating prompt was last shown, decides when the prompt may appear and
/// acts on the player's answer (the dialog broadcasts it by name). A scene-surviving singleton; with
/// <see cref="manual_tracking"/> on (the default) it neither counts nor prompts by itself.
/// </summary>
public class RateDialogChecker : Behaviour
{
    public const string ObjectName = "RateDialogChecker";
    public const string PlayerHasRatedKey = "rate_dialog_player_has_rated";
    public const string NumberOfRunsKey = "rate_dialog_number_of_runs";
    public const string RunsSincePromptKey = "rate_dialog_number_of_runs_since_prompt";
    public const string DontAskAgainKey = "rate_dialog_dont_ask_again";

    /// <summary>Models of the store's own tablets, and its other devices, where no prompt appears.</summary>
    private static readonly string[] ExcludedModels = ["KFSUWI", "KFKAWI", "KFAUWI", "KFDOWI", "Amazon"];

    public bool rate_dialog_player_has_rated;
    public int rate_dialog_number_of_runs;
    public int rate_dialog_number_of_runs_since_prompt;

    /// <summary>Starts before the automatic prompt; 0 never prompts by itself (every start would be due otherwise).</summary>
    public int rate_dialog_number_of_runs_per_prompt;

    public bool rate_dialog_dont_ask_again;
    public bool manual_tracking = true;

    private static RateDialogChecker? _instance;

    internal static void ResetForTests() => _instance = null;

    internal static RateDialogChecker? Instance => _instance is { IsDestroyed: false } i ? i : null;

    protected override void OnCreated()
    {
        if (Instance is { } existing && existing != this)
        {
            World.Destroy(GameObject);
            return;
        }

        _instance = this;
        World.KeepAlive(GameObject);
        CheckStatus();
        // This start counts as a run.
        if (!manual_tracking) IncrementNumberOfRunsSincePrompt();
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The singleton; made (tracking manually) when there is none.</summary>
    public static RateDialogChecker GetInstance()
    {
        if (Instance is { } existing) return existing;
        var world = World.Current ?? throw new InvalidOperationException("No world is running");
        return world.CreateObject(ObjectName).AddComponent<RateDialogChecker>();
    }

    private static PreferencesStore Store => (World.Current ?? throw new InvalidOperationException("No world is running")).Preferences;

    /// <summary>Reads the state from the store and prompts when due.</summary>
    public static void CheckStatus()
    {
        var c = GetInstance();
        var store = Store;
        c.rate_dialog_player_has_rated = store.GetString(PlayerHasRatedKey, "no") == "yes";
        c.rate_dialog_number_of_runs = store.GetInt(NumberOfRunsKey, 0);
        c.rate_dialog_number_of_runs_since_prompt = store.GetInt(RunsSincePromptKey, 0);
        c.rate_dialog_dont_ask_again = store.GetString(DontAskAgainKey, "no") == "yes";
        Log.Info("RateDialogController::CheckStatus"
            + "\nrate_dialog_player_has_rated=" + c.rate_dialog_player_has_rated
            + "\nrate_dialog_number_of_runs=" + Text(c.rate_dialog_number_of_runs)
            + "\nrate_dialog_number_of_runs_since_prompt=" + Text(c.rate_dialog_number_of_runs_since_prompt)
            + "\nrate_dialog_number_of_runs_per_prompt=" + Text(c.rate_dialog_number_of_runs_per_prompt)
            + "\nrate_dialog_dont_ask_again=" + c.rate_dialog_dont_ask_again);
        if (c.rate_dialog_dont_ask_again || c.manual_tracking || c.rate_dialog_number_of_runs_per_prompt <= 0) return;
        if (c.rate_dialog_number_of_runs_since_prompt >= c.rate_dialog_number_of_runs_per_prompt) c.ShowDialog();
    }

    /// <summary>Prompts, unless the device is one of the store's own.</summary>
    public void ShowDialog()
    {
        Log.Info("RateDialogChecker::ShowDialog GetNumberOfRunsSincePrompt=" + Text(Store.GetInt(RunsSincePromptKey, 0)));
        try
        {
            string model = World.App.DeviceModel;
            Log.Info("RateDialogChecker::ShowDialog deviceModel=" + model);
            foreach (var excluded in ExcludedModels)
            {
                if (!model.Contains(excluded, StringComparison.Ordinal)) continue;
                Log.Info("IsKindle=true");
                return;
            }
        }
        catch (Exception)
        {
            // A model that cannot be read lets the prompt through.
        }

        ResetNumberOfRunsSincePrompt();
        bool allowed = AllowedToShowDialog();
        Log.Info("RateDialogChecker::ShowDialog AllowedToShowDialog=" + allowed);
        if (allowed) RateDialogController.CreateInstance(true);
    }

    public static bool PlayerHasRated()
    {
        var c = GetInstance();
        c.rate_dialog_player_has_rated = Store.GetString(PlayerHasRatedKey, "no") == "yes";
        return c.rate_dialog_player_has_rated;
    }

    public static bool PlayerHasRequestedDontAskAgain()
    {
        var c = GetInstance();
        c.rate_dialog_dont_ask_again = Store.GetString(DontAskAgainKey, "no") == "yes";
        return c.rate_dialog_dont_ask_again;
    }

    public static bool AllowedToShowDialog()
    {
        if (PlayerHasRequestedDontAskAgain() || PlayerHasRated())
        {
            Log.Info("RateDialogChecker::AllowedToShowDialog returning false");
            return false;
        }

        Log.Info("RateDialogChecker::AllowedToShowDialog returning true");
        return true;
    }

    /// <summary>Prompts when more than <paramref name="limit"/> runs have passed since the last prompt.</summary>
    public static bool ShowDialogIfNumberOfRunSincePromptsIsGreaterThan(int limit)
    {
        Log.Info("RateDialogChecker::ShowDialogIfNumberOfRunSincePromptsIsGreaterThan " + Text(limit));
        var c = GetInstance();
        int count = Store.GetInt(RunsSincePromptKey, 0);
        Log.Info("RateDialogChecker::GetNumberOfRunsSincePrompt " + Text(count));
        if (limit >= count) return false;
        Log.Info("RateDialogChecker::ShowDialogIfNumberOfRunSincePromptsIsGreaterThan GetNumberOfRunsSincePrompt()=" + Text(count) + " limit=" + Text(limit));
        c.ShowDialog();
        return true;
    }

    public static void ResetNumberOfRunsSincePrompt()
    {
        GetInstance().rate_dialog_number_of_runs_since_prompt = 0;
        Store.SetInt(RunsSincePromptKey, 0);
    }

    public static int GetNumberOfRunsSincePrompt()
    {
        var c = GetInstance();
        c.rate_dialog_number_of_runs_since_prompt = Store.GetInt(RunsSincePromptKey, 0);
        return c.rate_dialog_number_of_runs_since_prompt;
    }

    public static void IncrementNumberOfRunsSincePrompt()
    {
        var c = GetInstance();
        Log.Info("RateDialogChecker::IncrementNumberOfRunsSincePrompt");
        Log.Info("RateDialogChecker BEFORE instance.rate_dialog_number_of_runs_since_prompt=" + Text(c.rate_dialog_number_of_runs_since_prompt));
        c.rate_dialog_number_of_runs_since_prompt = Store.GetInt(RunsSincePromptKey, 0) + 1;
        Log.Info("RateDialogChecker AFTER instance.rate_dialog_number_of_runs_since_prompt=" + Text(c.rate_dialog_number_of_runs_since_prompt));
        Store.SetInt(RunsSincePromptKey, c.rate_dialog_number_of_runs_since_prompt);
    }

    // --- Answers, broadcast by the dialog ---------------------------------------------------------------

    /// <summary>To the store; "rated" is remembered only when the store page opened.</summary>
    public void OnRateYes()
    {
        Log.Info("RateDialogChecker::OnRateYes Application.productName=" + World.App.ProductName + " Application.identifier=" + World.App.Identifier);
        if (PolicyLink.OpenStore(World, PolicyLink.StoreScheme + World.App.Identifier))
        {
            rate_dialog_player_has_rated = true;
            Store.SetString(PlayerHasRatedKey, "yes");
        }
        else
        {
            Log.Warning("RateDialogChecker::OnRateYes the store page could not be opened; the game is not marked as rated");
        }
    }

    public void OnRateLater()
    {
        Log.Info("RateDialogChecker::OnRateLater");
        ResetNumberOfRunsSincePrompt();
    }

    public void OnRateDontAskAgain()
    {
        Log.Info("RateDialogChecker::OnRateDontAskAgain");
        rate_dialog_dont_ask_again = true;
        Store.SetString(DontAskAgainKey, "yes");
    }

    /// <summary>
    /// The title screen's start: a checker that counts this start and prompts every
    /// <paramref name="runsPerPrompt"/> starts (0: counts only). Later scenes find the one already made.
    /// </summary>
    public static void Track(World world, int runsPerPrompt)
    {
        if (Instance is not null) return;
        world.CreateObject(ObjectName).AddComponent<RateDialogChecker>(c =>
        {
            c.manual_tracking = false;
            c.rate_dialog_number_of_runs_per_prompt = Math.Max(0, runsPerPrompt);
        });
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

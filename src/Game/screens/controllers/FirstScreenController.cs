using System.Collections;
using System.Globalization;
using Skyfowl.Consent;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// The application's first scene: waits for the player's consent choice when none is stored, then
/// 20 more frames, and loads "TitleScene" asynchronously with a progress bar. A returning player sees it
/// for at least 20 frames and 0.5 s of game time.
/// </summary>
public class FirstScreenController : ScreenController
{
    private const string TitleSceneName = "TitleScene";
    private const float MinimumShowSeconds = 0.5f;

    private int counter = 20;
    public bool awaitingGDPRChoice;

    /// <summary>Not used.</summary>
    public Sprite? emptyProgressBar;

    /// <summary>Not used.</summary>
    public Sprite? fullProgressBar;

    public UISlider? progressBar;
    public UIImage? progressImage;

    /// <summary>Not read.</summary>
    public static bool isFirstTime = true;

    private SceneLoadOperation? async;

    /// <summary>Not used.</summary>
    public bool canShowScene;

    /// <summary>Counts down once the load is done; not read.</summary>
    public int afterLoadCountdown = 10;

    private float startTimeSeconds;
    public bool isGDPRPrompted;

    protected override void OnFirstFrame()
    {
        startTimeSeconds = Time.Time;
        Log.Info("FirstScreenController");
        Util.FitAspectRatio(14, 10, Camera.Main(World));
        if (progressBar is not null)
        {
            progressBar.MinValue = 0f;
            progressBar.MaxValue = 100f;
        }

        // The engine's usage reporting has no switches on this platform: nothing to turn off.
        awaitingGDPRChoice = true;
        StartRoutine(CheckConsent());
    }

    /// <summary>Receives the consent broadcast "OnGDPRChanged": the wait is over.</summary>
    public override void OnGDPRChanged(string? choice) => awaitingGDPRChoice = false;

    protected override void OnFrame()
    {
        if (async is not null)
        {
            float progress = async.Progress;
            Log.Debug($"async.progress={Text(progress)} async.isDone={async.IsDone}  async.allowSceneActivation={async.AllowSceneActivation}");
            if (progressBar is not null) progressBar.Value = 10f + progress * 100f;
            if (progressImage is not null) progressImage.FillAmount = progress + 0.1f;
            if (async.IsDone) afterLoadCountdown--;
        }

        if (awaitingGDPRChoice && isGDPRPrompted && GDPRDialogController.instance is null)
        {
            // The dialog went away without a choice (switched off by the site, or it could not be made):
            // nothing is stored, ads stay non-personalised, and the game goes on.
            Log.Warning("FirstScreenController the consent dialog closed without a choice; going on");
            awaitingGDPRChoice = false;
        }

        if (awaitingGDPRChoice) return;
        counter--;
        if (counter == 0) StartRoutine(LoadNextScene());
    }

    private IEnumerator CheckConsent()
    {
        if (GDPRDialogController.CheckIfPlayerHasMadeChoice())
        {
            awaitingGDPRChoice = false;
            isGDPRPrompted = false;
        }
        else
        {
            isGDPRPrompted = true;
            GDPRDialogController.CreateInstance(true);
        }

        yield return null;
    }

    private IEnumerator LoadNextScene()
    {
        float elapsed = Time.Time - startTimeSeconds;
        Log.Info("LoadNextScene deltaTimeSeconds=" + Text(elapsed));
        // After the consent dialog the player has waited long enough.
        if (elapsed < MinimumShowSeconds && !isGDPRPrompted) yield return Wait.Seconds(MinimumShowSeconds - elapsed);
        // What the first screen left behind goes before the title is built, whose own garbage then fits in its place.
        GC.Collect();
        async = World.Scenes.LoadAsync(TitleSceneName);
        yield return async;
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}

using System.Collections;
using System.Globalization;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// The transit scene "LoadingScene": loads <see cref="nextSceneName"/> (or "TitleScene" when empty) with a
/// progress bar, staying on screen for at least 9 counted frames and 0.5 s of real time. A screen that
/// leaves sets the name and loads "LoadingScene"; the name is not cleared after use.
/// </summary>
public class LoadingScreenController : ScreenController
{
    private const float MinimumStaySeconds = 0.5f;

    private int counter = 10;

    /// <summary>The scene to load next; empty means <see cref="firstSceneName"/>.</summary>
    public static string nextSceneName = "";

    public string firstSceneName = "TitleScene";

    /// <summary>Not used.</summary>
    public Sprite? emptyProgressBar;

    /// <summary>Not used.</summary>
    public Sprite? fullProgressBar;

    /// <summary>Loading icon, hidden while an interstitial is pending.</summary>
    public GameObject? icon;

    public Animator? progressBarAnimator;

    /// <summary>Not used.</summary>
    public AnimationClip? progressBarAnimation;

    public UISlider? progressBar;

    /// <summary>True until the first loading screen of the run has prepared the ads.</summary>
    public static bool isFirstTime = true;

    private SceneLoadOperation? async;

    /// <summary>A request to show an interstitial before loading; nothing in this game sets it.</summary>
    public static bool shouldShowInterstitial;

    public bool isWaitingToShowInterstitial;

    public static float interstitialWaitTimeInSeconds = 2f;

    private float startTimeSeconds;

    internal static void ResetLoadingForTests()
    {
        nextSceneName = "";
        isFirstTime = true;
        shouldShowInterstitial = false;
        interstitialWaitTimeInSeconds = 2f;
    }

    protected override void OnFirstFrame()
    {
        if (string.IsNullOrEmpty(nextSceneName)) nextSceneName = firstSceneName;
        Log.Info("LoadingScreenController nextSceneName=" + nextSceneName + " shouldShowInterstitial=" + shouldShowInterstitial);
        Util.FitAspectRatio(14, 10, Camera.Main(World));
        startTimeSeconds = Time.RealtimeSinceStartup;
        if (progressBar is not null)
        {
            progressBar.MinValue = 0f;
            progressBar.MaxValue = 100f;
        }

        if (shouldShowInterstitial && CanShowInterstitial(false))
        {
            Log.Info("LoadingScreenController shouldShowInterstitial=" + shouldShowInterstitial + " CanShowInterstitial is true");
            HideBannerAd();
            isWaitingToShowInterstitial = true;
            shouldShowInterstitial = false;
            if (icon is { IsDestroyed: false }) icon.SetActive(false);
        }
        else
        {
            isWaitingToShowInterstitial = false;
            shouldShowInterstitial = false;
        }
    }

    protected override void OnFrame()
    {
        if (isWaitingToShowInterstitial)
        {
            if (Time.RealtimeSinceStartup - startTimeSeconds > interstitialWaitTimeInSeconds)
            {
                isWaitingToShowInterstitial = false;
                shouldShowInterstitial = false;
                ShowInterstitial();
            }

            return;
        }

        if (IsInterstitialOpen()) return;
        if (icon is { IsDestroyed: false }) icon.SetActive(true);

        if (async is not null)
        {
            float progress = async.Progress;
            if (progressBar is not null) progressBar.Value = 10f + progress * 100f;
            Log.Debug("async.progress=" + Text(progress));
            if (progressBarAnimator is { IsDestroyed: false } bar)
            {
                float t = bar.NormalizedTime % 1f;
                // The bar's animation never runs ahead of the real progress.
                bar.Enabled = !(t > progress);
                Log.Debug("animTimeNormalized=" + Text(t));
                if (t > 0.85f) async.AllowSceneActivation = true;
            }
        }

        counter--;
        // The next scene starts with a clean heap.
        GC.Collect();
        if (counter == 1) StartRoutine(LoadNextScene());
        if (counter == 6)
        {
            if (isFirstTime) SetupAds();
            isFirstTime = false;
        }
    }

    private IEnumerator LoadNextScene()
    {
        float elapsed = Time.RealtimeSinceStartup - startTimeSeconds;
        if (elapsed < MinimumStaySeconds) yield return Wait.RealSeconds(MinimumStaySeconds - elapsed);
        async = World.Scenes.LoadAsync(nextSceneName);
        yield return async;
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}

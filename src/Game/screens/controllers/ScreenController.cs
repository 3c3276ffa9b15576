using System.Globalization;
using System.Numerics;
using Skyfowl.Ads;
using Skyfowl.Audio;
using Skyfowl.Consent;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// The main controller of a scene, on the object named "ScreenController", which is also where buttons
/// without a handler of their own send their events. Fits the main camera to the 14:10 design aspect,
/// keeps the safe-area corners in world units, swaps in the scene's music, activates keypad navigation,
/// pauses by time scale, stores the slider volumes and saves the preferences when the application quits.
/// </summary>
public partial class ScreenController : SectionController
{
    /// <summary>The scene object that carries a scene's screen controller; buttons without a handler use it.</summary>
    public const string ObjectName = "ScreenController";

    /// <summary>The loaded scene's screen controller, or null in a scene without one.</summary>
    public static ScreenController? InScene(World world) => world.Find(ObjectName)?.GetComponent<ScreenController>();

    public AudioClip? musicAudioClip;
    protected Vector3 bottomPosition;
    protected Vector3 topPosition;
    protected bool isPaused;
    protected float mOriginalTimeScale;

    /// <summary>Link of another template's promotion pop-up; nothing here reads it.</summary>
    public string promoURL = "";

    protected bool shouldShowSignupPopUp;
    protected bool isSignupPopUpOpen;
    protected float originalGUIWidth = 500f;
    protected float originalGUIHeight = 300f;
    protected Vector3 guiScaleVector;
    protected float signupPopupWindowWidth = 300f;
    protected float signupPopupWindowHeight = 250f;

    /// <summary>True until the first screen controller of the run is created.</summary>
    public static bool isFirstScene = true;

    /// <summary>When the first screen controller of the run was created (UTC).</summary>
    public static DateTime startupTime;

    public string interstitialWaitOverlayMessage = "";
    public string interstitialWaitOverlayWaitMessage = "Please wait";

    /// <summary>Back to a fresh run's class-wide state, for tests.</summary>
    internal static void ResetScreenControllerForTests()
    {
        isFirstScene = true;
        startupTime = default;
        ResetAdStateForTests();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        interstitialWaitOverlayMessage = "";
        interstitialWaitOverlayWaitMessage = "Please wait";
        isInAppBrowserOpen = false;
        var camera = Camera.Main(World);
        Util.FitAspectRatio(14, 10, camera);
        var safe = Screen.SafeArea;
        if (camera is not null)
        {
            bottomPosition = camera.ScreenToWorldPoint(new Vector3(0f, safe.Y, 0f));
            topPosition = camera.ScreenToWorldPoint(new Vector3(0f, safe.YMax, 0f));
        }

        if (isFirstScene)
        {
            isFirstScene = false;
            startupTime = AdMobController.UtcNow();
        }
    }

    /// <summary>Replaces the section's start: no initial action runs here.</summary>
    protected override void OnFirstFrame()
    {
        mOriginalTimeScale = Time.TimeScale;
        var camera = Camera.Main(World);
        Util.FitAspectRatio(14, 10, camera);
        var safe = Screen.SafeArea;
        if (camera is not null)
        {
            bottomPosition = camera.ScreenToWorldPoint(new Vector3(safe.X, safe.Y, 0f));
            topPosition = camera.ScreenToWorldPoint(new Vector3(safe.X, safe.YMax, 0f));
        }

        SwapInSceneMusic();
        ActivateButtonController();
        SetupAds();
    }

    /// <summary>A screen whose clip is already playing leaves the music running undisturbed.</summary>
    protected void SwapInSceneMusic()
    {
        var music = MusicManager.GetInstance();
        if (music is not { IsDestroyed: false }) return;
        Log.Info("screenController.musicAudioClip=" + (musicAudioClip?.Name ?? "null"));
        if (musicAudioClip is null || musicAudioClip == music.GetPlayingAudioClip()) return;
        music.SwapMusic(musicAudioClip);
        // Re-applies the stored switch without saving it again.
        music.TurnOn(music.IsOn(), false);
    }

    // --- Pause --------------------------------------------------------------------------------------

    public void Pause(bool shouldPause)
    {
        Log.Info("ScreenController shouldPause=" + shouldPause);
        isPaused = shouldPause;
        if (shouldPause) Time.TimeScale = 0f;
        else Time.TimeScale = mOriginalTimeScale == 0f ? 1f : mOriginalTimeScale;
    }

    public bool IsPaused() => isPaused;

    // --- Volumes ------------------------------------------------------------------------------------

    /// <summary>Only the music volume is read back.</summary>
    public void GetSoundVolumesFromPreference()
    {
        var music = MusicManager.GetInstance();
        if (music is not null) music.globalVolume = World.Preferences.GetFloat(MusicManager.MusicVolumeKey, 1f);
    }

    /// <summary>The effects slider's broadcast: a boxed float percentage.</summary>
    public void OnSoundVolumeChanged(object? value)
    {
        if (!TryPercent(value, "OnSoundVolumeChanged", out float percent)) return;
        float volume = percent / 100f;
        SoundFxManager.GetInstance()?.SetGlobalVolume(volume);
        World.Preferences.SetFloat(SoundFxManager.SoundVolumeKey, volume);
        Log.Info("globalSoundVolume=" + Text(volume));
    }

    /// <summary>The music slider's broadcast: a boxed float percentage.</summary>
    public void OnMusicVolumeChanged(object? value)
    {
        if (!TryPercent(value, "OnMusicVolumeChanged", out float percent)) return;
        float volume = percent / 100f;
        World.Preferences.SetFloat(MusicManager.MusicVolumeKey, volume);
        Log.Info("globalMusicVolume=" + Text(volume));
        MusicManager.GetInstance()?.SetGlobalVolume(volume);
    }

    // --- In-app browser and privacy policy ----------------------------------------------------------

    public static void SetInAppBrowserIsOpen(bool isOpen)
    {
        Log.Info("SetInAppBrowserIsOpen to " + isOpen);
        isInAppBrowserOpen = isOpen;
        var screen = World.Current?.FindObjectOfType<ScreenController>();
        Log.Info("SetInAppBrowserIsOpen ScreenController=" + (screen?.Name ?? "null"));
        if (screen is null || !isOpen) return;
        Log.Info("SetInAppBrowserIsOpen -> hiding banner ad");
        screen.HideBannerAd();
    }

    /// <summary>The browser closed: the banner comes back 4 s later, unless the consent dialog is up.</summary>
    public void onBrowserClosed()
    {
        SetInAppBrowserIsOpen(false);
        // The banner stays away while the consent dialog is up.
        if (PolicyLink.IsConsentDialogVisible) return;
        SetBannerAdWasVisibleFlag(true);
        InvokeShowBannerAd(4f);
    }

    public void OpenPrivacyPolicy()
    {
        HideBannerAd();
        PolicyLink.OpenLink();
    }

    public virtual void OnPrivacyPolicyButtonClicked()
    {
        HideBannerAd();
        PolicyLink.OpenLink();
    }

    // --- Consent ------------------------------------------------------------------------------------

    /// <summary>The consent broadcast: every ad is dropped and built again with the new choice.</summary>
    public virtual void OnGDPRChanged(string? choice)
    {
        Log.Info("OnGDPRChanged");
        HideBannerAd();
        DisposeAllAds();
        SetupAds();
        ShowBannerAd(true);
    }

    public virtual void OnGDPRChanged()
    {
        Log.Info("ScreenController::OnGDPRChanged");
        DisposeAllAds();
        HideBannerAd();
    }

    /// <summary>A consent button: the dialog shows even when a choice was made before.</summary>
    public virtual void OnGDPRButtonClicked()
    {
        HideBannerAd();
        SoundFxManager.GetInstance()?.PlayClickSound();
        GDPRDialogController.CreateInstance(true);
    }

    // --- Splash screen (app-open ads call these) ----------------------------------------------------

    public void LoadSplashScreen()
    {
    }

    public void ShowSplashScreen() => Log.Info("ScreenController::ShowSplashScreen isFirstScene=" + isFirstScene + " allowAppOpenAds=" + false);

    public void HideSplashScreen() => Log.Info("ScreenController::HideSplashScreen");

    // --- Navigation: the buttons' neighbour arrays decide --------------------------------------------

    public override bool HandleTabbingLeft(Behaviour button) => false;

    public override bool HandleTabbingRight(Behaviour button) => false;

    public override bool HandleTabbingUp(Behaviour button) => false;

    public override bool HandleTabbingDown(Behaviour button) => false;

    protected override void OnApplicationQuit()
    {
        World.Preferences.Save();
        Log.Info("ScreenController::OnApplicationQuit preferences saved");
    }

    /// <summary>Anything but a boxed float is refused: the stored volume stays as it was.</summary>
    private static bool TryPercent(object? value, string receiver, out float percent)
    {
        if (value is float f)
        {
            percent = f;
            return true;
        }

        percent = 0f;
        Log.Error("ScreenController::" + receiver + " expects a float percentage, got " + (value?.GetType().Name ?? "nothing"));
        return false;
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}

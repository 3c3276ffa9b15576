/*
 * Decides when full-screen ads may appear and puts the banner, music and splash screen back
 * afterwards. An interstitial passes the timers in CanShowInterstitial, then PrepareForFullscreen
 * clears the screen and raises wasShowingInterstitialBeforeLostFocus before the ad is requested,
 * so that PauseAds and ResumeAds can tell the ad's own pause from the player leaving. Delayed
 * steps are booked with Invoke and cancelled by name, and a step that takes over cancels the
 * earlier bookings first. The static flags carry the banner's wanted state between these steps, so
 * the order in which they are written matters.
 */
using Skyfowl.Ads;
using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// The rules every screen follows for ads: pacing of interstitials, the "Please wait" overlay before one,
/// the banner's wanted state across full-screen ads, the in-app browser and application pauses, and the
/// rebuild after a consent change. Class-wide state is shared by the screen controllers of all scenes.
/// </summary>
public partial class ScreenController
{
    public const float InterstitialHideOverlayDelay = 1f;
    public const float BannerAfterLostFocusDelay = 2.1f;
    /// <summary>
    /// One second longer than the delay after an ordinary resume.
    /// </summary>
    public const float BannerAfterOwnFullscreenDelay = 3.1f;
    /// <summary>
    /// Two hours, measured on the real-time clock between pause and resume.
    /// </summary>
    public const float PauseDropsAllAdsSeconds = 7200f;

    /// <summary>How often a full-screen ad held back by a dialog looks again whether the dialog has gone.</summary>
    public const float DialogRetrySeconds = 0.5f;

    /// <summary>
    /// While this is true, ShowBannerAd books a later attempt instead of showing the banner at
    /// once. ShowBannertAdAfterLostFocusDelay clears it just before its own attempt.
    /// </summary>
    public static bool showBannertAdAfterLostFocusDelayInvoked;
    /// <summary>
    /// Given in seconds but compared in minutes by CanShowAppOpenAd: 20 becomes 0.333.
    /// </summary>
    public static double MIN_SECONDS_BEFORE_APP_OPEN_AD_IS_SHOWN = 20;
    public static double MIN_SECONDS_BETWEEN_APP_OPEN_ADS = 20;
    public static int afterPauseCountdownBeforeShowingAppOpenAd;
    public static float pauseStartTimeInSeconds;

    /// <summary>This screen handles application pause and resume at all.</summary>
    public bool shouldHandlePause;

    /// <summary>
    /// Raised before a full-screen ad is requested, so the pause that follows is taken as the ad's
    /// own: no splash screen, and the longer banner delay on return.
    /// </summary>
    public static bool wasShowingInterstitialBeforeLostFocus;
    /// <summary>
    /// Compared with the real time since start-up, whereas the delay between interstitials below is
    /// compared with game time.
    /// </summary>
    public static float durationBeforeCanShowInterstitialInSeconds = 165f;
    public static float delayPerInterstitialInSeconds = 180f;
    public static int iosBannerAdNetwork;
    /// <summary>
    /// Game time of the last interstitial or rewarded ad. Zero means none yet, and the spacing
    /// checks for interstitials and app-open ads then let the ad through.
    /// </summary>
    public static float lastInterstitialDisplayTimeInSeconds;
    public static float lastBannerAdDisplayTimeInSeconds;
    public static float lastInterstitialLoadRequestTimeInSeconds;
    /// <summary>
    /// Kept apart from bannerAdWasOn, which HideBannerAd clears, so the wish lasts until the
    /// app-open ad has closed.
    /// </summary>
    public static bool bannerAdWasOnBeforeAppOpen;
    /// <summary>
    /// Whether the banner should return after an interruption. HideBannerAd sets it to false, so
    /// code that hides the banner for a while must write the wish back after that call.
    /// </summary>
    public static bool bannerAdWasOn;
    /// <summary>
    /// True from the moment an app-open ad goes up until OnAppOpenAdClosed; application pauses in
    /// between are ignored.
    /// </summary>
    public static bool wasShowingAppOpen;

    /// <summary>The in-app browser is showing a page; no banner meanwhile.</summary>
    public static bool isInAppBrowserOpen;

    /// <summary>The music was stopped for a full-screen ad and comes back when the ad has gone.</summary>
    public static bool musicStoppedForAd;

    /// <summary>
    /// The numbers repeat the field initialisers above, so a changed default has to be changed in
    /// both places.
    /// </summary>
    private static void ResetAdStateForTests()
    {
        showBannertAdAfterLostFocusDelayInvoked = false;
        MIN_SECONDS_BEFORE_APP_OPEN_AD_IS_SHOWN = 20;
        MIN_SECONDS_BETWEEN_APP_OPEN_ADS = 20;
        afterPauseCountdownBeforeShowingAppOpenAd = 0;
        pauseStartTimeInSeconds = 0f;
        wasShowingInterstitialBeforeLostFocus = false;
        durationBeforeCanShowInterstitialInSeconds = 165f;
        delayPerInterstitialInSeconds = 180f;
        lastInterstitialDisplayTimeInSeconds = lastBannerAdDisplayTimeInSeconds = lastInterstitialLoadRequestTimeInSeconds = 0f;
        bannerAdWasOnBeforeAppOpen = bannerAdWasOn = wasShowingAppOpen = false;
        isInAppBrowserOpen = false;
        musicStoppedForAd = false;
    }

    /// <summary>
    /// Spacing between ads runs on this clock, while the start-up delay and the length of a pause
    /// use RealSeconds. Times taken from the two clocks must not be subtracted from each other.
    /// </summary>
    private float GameSeconds => Time.Time;

    private float RealSeconds => Time.RealtimeSinceStartup;

    // --- Set-up ---------------------------------------------------------------------------------------

    public virtual void SetupAds()
    {
        // A failure while requesting the interstitial is logged and swallowed, so the rewarded ad
        // is still requested below.
        try
        {
            Log.Info("deltaSecondsSinceLastInterstitialLoadRequest=" + Num(RealSeconds - lastInterstitialLoadRequestTimeInSeconds));
            lastInterstitialLoadRequestTimeInSeconds = RealSeconds;
            AdMobController.CreateFullscreen();
        }
        catch (Exception e)
        {
            Log.Debug("ScreenController::SetupAds " + e.Message);
        }

        AdMobController.CreateRewardBasedVideo();
    }

    public virtual void CreateFullscreenAd() => AdMobController.CreateFullscreen();

    public void CreateRewardBasedVideo() => AdMobController.CreateRewardBasedVideo();

    // --- Interstitials ----------------------------------------------------------------------------------

    public bool IsInterstitialOpen() => AdMobController.IsInterstitialOpen();

    /// <summary>
    /// Asks about loading alone and ignores the timers, so true here does not mean that
    /// ShowInterstitial will succeed. An exception counts as no ad.
    /// </summary>
    public bool IsInterstitialAvailable()
    {
        try
        {
            return AdMobController.IsFullscreenLoaded();
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Checks the two timers first and then whether an ad is loaded. Ignoring the last display time
    /// skips both timers, the start-up one included, but not the loading check.
    /// </summary>
    public bool CanShowInterstitial(bool shouldIgnoreLastDisplayTime)
    {
        Log.Info("InterstitialRoutine  ScreenController::CanShowInterstitial shouldIgnoreLastDisplayTime=" + Flag(shouldIgnoreLastDisplayTime));
        float delta = GameSeconds - lastInterstitialDisplayTimeInSeconds;
        Log.Info("InterstitialRoutine::CanShowInterstitial realtimeSinceStartup=" + Num(RealSeconds) + " time=" + Num(GameSeconds)
            + " lastInterstitialDisplayTimeInSeconds=" + Num(lastInterstitialDisplayTimeInSeconds) + " deltaSecondsSinceLastInterstitial=" + Num(delta));
        Log.Info("InterstitialRoutine::CanShowInterstitial deltaSecondsSinceLastInterstitial<delayPerInterstitialInSeconds=" + Flag(delta < delayPerInterstitialInSeconds));
        if (!shouldIgnoreLastDisplayTime)
        {
            if (RealSeconds < durationBeforeCanShowInterstitialInSeconds)
            {
                Log.Info("::CanShowInterstitial returning FALSE because durationBeforeCanShowInterstitialInSeconds (" + Num(durationBeforeCanShowInterstitialInSeconds)
                    + ") has not been reached." + Num(RealSeconds));
                return false;
            }

            // With a delay of 180 and the last ad at 200, a call at 300 gives 100 and is refused;
            // a call at 380 gives exactly 180 and passes.
            if (delta < delayPerInterstitialInSeconds && lastInterstitialDisplayTimeInSeconds != 0f)
            {
                Log.Info("::CanShowInterstitial  returning FALSE  because lastInterstitialDisplayTimeInSeconds is not 0 and deltaSecondsSinceLastInterstitial of "
                    + Num(delta) + " is not greater than delayPerInterstitialInSeconds of " + Num(delayPerInterstitialInSeconds));
                return false;
            }
        }

        Log.Info("InterstitialRoutine::CanShowInterstitial PASSED timer check");
        Log.Info("durationBeforeCanShowInterstitialInSeconds=" + Num(durationBeforeCanShowInterstitialInSeconds) + " realtimeSinceStartup=" + Num(RealSeconds)
            + " delayPerInterstitialInSeconds=" + Num(delayPerInterstitialInSeconds) + " deltaSecondsSinceLastInterstitial=" + Num(delta));
        Log.Info("CanShowInterstitial is true, picking interstitial now");
        try
        {
            if (AdMobController.IsFullscreenLoaded())
            {
                Log.Info("::CanShowInterstitial  returning TRUE for AdMob");
                return true;
            }

            if (World.Random.Range(0, 100) < 80 && OrrinAdsController.IsFullscreenLoaded())
            {
                Log.Info("ScreenController::ShowInterstitial, choosing OrrinAds");
                OrrinAdsController.ShowFullscreen();
                return false;
            }

            if (AdMobController.IsFullscreenLoaded())
            {
                Log.Info("::CanShowInterstitial  returning TRUE  for AdMob");
                return true;
            }
        }
        catch (Exception e)
        {
            Log.Debug("ScreenController::CanShowInterstitial " + e.Message);
        }

        return false;
    }

    public bool ShowInterstitial() => ShowInterstitial(false);

    /// <summary>True only when an interstitial was really put on screen; only then does the pacing clock restart.</summary>
    public bool ShowInterstitial(bool shouldIgnoreLastDisplayTime)
    {
        Log.Info("InterstitialRoutine  ScreenController::ShowInterstitial shouldIgnoreLastDisplayTime=" + Flag(shouldIgnoreLastDisplayTime));
        if (!CanShowInterstitial(shouldIgnoreLastDisplayTime)) return false;
        // Taken before the ad is requested but stored only on success, so a refused or failed
        // attempt does not use up the waiting time.
        float now = GameSeconds;
        Log.Info("InterstitialRoutine picking interstitial");
        try
        {
            if (AdMobController.IsFullscreenLoaded())
            {
                // Must come before ShowFullscreen: the pause caused by the ad has to find the flag
                // already raised and the banner's wish already saved.
                PrepareForFullscreen();
                Log.Info("InterstitialRoutine  ScreenController::ShowInterstitial chosing AdMob wasShowingInterstitialBeforeLostFocus="
                    + Flag(wasShowingInterstitialBeforeLostFocus) + " bannerAdWasOn=" + Flag(bannerAdWasOn));
            }
            else
            {
                if (World.Random.Range(0, 100) < 80 && OrrinAdsController.IsFullscreenLoaded())
                {
                    Log.Info("ScreenController::ShowInterstitial, choosing OrrinAds");
                    OrrinAdsController.ShowFullscreen();
                    wasShowingInterstitialBeforeLostFocus = true;
                    lastInterstitialDisplayTimeInSeconds = now;
                    return false;
                }

                if (!AdMobController.IsFullscreenLoaded()) return false;
                PrepareForFullscreen();
            }

            if (!AdMobController.ShowFullscreen())
            {
                // Nothing went up: no pause will follow, so the screen is put back as it was.
                Log.Info("InterstitialRoutine  ScreenController::ShowInterstitial nothing was shown");
                UndoFullscreenPreparation();
                return false;
            }
        }
        catch (Exception e)
        {
            Log.Debug("ScreenController::ShowInterstitial " + e.Message);
            // An exception is handled like a refused ad: the preparation is undone and the pacing
            // clock stays as it was.
            UndoFullscreenPreparation();
            return false;
        }

        lastInterstitialDisplayTimeInSeconds = now;
        return true;
    }

    public void HideInterstitial() => AdMobController.HideInterstitial();

    /// <summary>The banner comes down (remembering whether it was wanted), the sound stops, and the coming pause is the ad's.</summary>
    private void PrepareForFullscreen()
    {
        // Read before HideBannerAd and written to bannerAdWasOn after it, because that call resets
        // bannerAdWasOn to false.
        bool wanted = AdMobController.isBannerSetToVisibleByApp;
        // Steps booked earlier must not fire while the ad is up: a second full-screen ad, a change
        // of the splash screen, or the banner's return.
        CancelInvoke(nameof(ShowAppOpenAd));
        CancelInvoke(nameof(HideSplashScreen));
        CancelInvoke(nameof(ShowBannertAdAfterLostFocusDelay));
        HideBannerAd();
        bannerAdWasOn = wanted;
        StopAudioForAd();
        wasShowingInterstitialBeforeLostFocus = true;
    }

    private void UndoFullscreenPreparation()
    {
        // Cleared before the banner is asked for, since ShowBannerAd would otherwise take the flag
        // as a reason to postpone by 2.1 seconds.
        wasShowingInterstitialBeforeLostFocus = false;
        RestoreMusicAfterAd();
        if (bannerAdWasOn) ShowBannerAd(true);
    }

    private static void StopAudioForAd()
    {
        SoundFxManager.GetInstance()?.StopAllSounds();
        var music = MusicManager.GetInstance();
        if (music is not { IsDestroyed: false }) return;
        // The flag is raised here but never lowered. When the overlay has already silenced the
        // music and the interstitial then calls this again, the music is no longer playing, and
        // the earlier memory must survive.
        if (music.IsPlaying()) musicStoppedForAd = true;
        music.StopMusic();
    }

    /// <summary>A full-screen ad has gone (closed, failed, or never came): the screen's music plays again.</summary>
    public void OnFullscreenAdEnded() => RestoreMusicAfterAd();

    private void RestoreMusicAfterAd()
    {
        if (!musicStoppedForAd) return;
        // Still behind the overlay or another ad: the music waits for that to end too.
        if (AdMobController.pleaseWaitCanvas is { IsDestroyed: false } overlay && overlay.GameObject.ActiveInHierarchy) return;
        // Callers may ask too early or more than once; the flag stays up on this return, so a
        // later call can still restart the music.
        if (AdMobController.isInterstitialOpen) return;
        // Lowered before the music manager is looked at, so a manager that is missing or already
        // playing also settles the matter and later calls do nothing.
        musicStoppedForAd = false;
        var music = MusicManager.GetInstance();
        if (music is not { IsDestroyed: false } || music.IsPlaying()) return;
        Log.Info("ScreenController::RestoreMusicAfterAd " + (musicAudioClip?.Name ?? "the last clip"));
        // A screen with its own clip switches to that clip, even if another was playing before the
        // ad. Without one, the manager is turned on with its current on/off setting.
        if (musicAudioClip is not null) music.SwapMusic(musicAudioClip);
        else music.TurnOn(music.IsOn(), false);
    }

    // --- The wait overlay ---------------------------------------------------------------------------------

    public bool HasInterstitialWaitOverlay() => AdMobController.HasWaitOverlay();

    /// <summary>
    /// Only stores the texts; ShowInterstitialWaitOverlay passes them on, so a change made while
    /// the overlay is up waits for the next showing.
    /// </summary>
    public void SetInterstitialWaitMesssage(string message, string waitMessage)
    {
        interstitialWaitOverlayMessage = message;
        interstitialWaitOverlayWaitMessage = waitMessage;
    }

    public void ShowInterstitialWaitOverlay()
    {
        HideBannerAd();
        StopAudioForAd();
        // The texts are handed over before the overlay is shown, so it does not come up with those
        // of an earlier showing.
        AdMobController.SetWaitMessage(interstitialWaitOverlayMessage, interstitialWaitOverlayWaitMessage);
        AdMobController.ShowWaitOverlay();
    }

    public void HideInterstitialWaitOverlay() => AdMobController.HideWaitOverlay();

    public void CancelShowInterstitialWaitOverlay()
    {
        CancelInvoke(nameof(ShowInterstitialAfterWaitOverlay));
        HideInterstitialWaitOverlay();
    }

    public void ShowInterstitialWaitOverlayThenShowInterstitialUsingInvoke(float overlayDurationInSeconds)
    {
        // A repeated call restarts the wait instead of booking a second ad. With a duration of 2,
        // calls at 0 and 1 seconds lead to one attempt at 3.
        CancelInvoke(nameof(ShowInterstitialAfterWaitOverlay));
        ShowInterstitialWaitOverlay();
        Invoke(nameof(ShowInterstitialAfterWaitOverlay), overlayDurationInSeconds);
    }

    /// <summary>
    /// Ends in one of three ways: a dialog postpones the attempt, an ad goes up and the overlay
    /// follows it away, or nothing is shown and the game is told to carry on.
    /// </summary>
    public virtual void ShowInterstitialAfterWaitOverlay()
    {
        CancelInvoke(nameof(ShowInterstitialAfterWaitOverlay));
        CancelInvoke(nameof(HideInterstitialWaitOverlay));
        if (IsDialogInTheWay())
        {
            // An ad over a dialog would leave the dialog waiting under it, and the veil keeps the player from
            // answering: the veil goes, the player answers, and the ad comes after.
            Log.Info("ScreenController::ShowInterstitialAfterWaitOverlay a dialog is up; the interstitial waits for it");
            HideInterstitialWaitOverlay();
            // The method books itself again every half second until no dialog is counted. The
            // timers and the loading check are then made afresh, so the ad may still be refused.
            Invoke(nameof(ShowInterstitialAfterWaitOverlay), DialogRetrySeconds);
            return;
        }

        if (ShowInterstitial(false))
        {
            // The overlay stays for one more second after the ad was put up. No closed message is
            // sent from here, because the ad is still open.
            Invoke(nameof(HideInterstitialWaitOverlay), InterstitialHideOverlayDelay);
            return;
        }

        // The overlay goes first, because RestoreMusicAfterAd returns without playing while it is
        // active.
        HideInterstitialWaitOverlay();
        RestoreMusicAfterAd();
        // No ad will close on this path, so listeners that wait for the close before going on are
        // told here.
        SendInterstitialClosedMessage();
    }

    /// <summary>A dialog or an overlay that holds the screen (an exit or reset question, the consent dialog, a policy page) is up, or was just answered.</summary>
    public static bool IsDialogInTheWay() => UIEvents.instance is { IsDestroyed: false, visibleDialogCount: > 0 };

    /// <summary>Each interstitial listener tells its handler in its next frame.</summary>
    public void SendInterstitialClosedMessage()
    {
        foreach (var listener in World.FindObjectsOfType<InterstitialAdListener>()) listener.OnInterstitialClosed();
    }

    // --- Rewarded ads -----------------------------------------------------------------------------------

    public bool IsRewardAdAvailable() => AdMobController.IsRewardVideoReady();

    /// <summary>
    /// An exception from the ad controller is logged and reported as no ad available.
    /// </summary>
    public bool IsRewardInterstitialAdAvailable()
    {
        try
        {
            return AdMobController.IsRewardInterstitialReady();
        }
        catch (Exception)
        {
            Log.Error("ScreenController::IsRewardInterstitialAdAvailable EXCEPTION");
            return false;
        }
    }

    public void ShowRewardAd()
    {
        // Runs before the ad is requested, so the pause it brings is recognised as the ad's own.
        PrepareForRewarded();
        AdMobController.ShowRewardVideo();
    }

    public void ShowRewardInterstitialAd()
    {
        PrepareForRewarded();
        AdMobController.ShowRewardInterstitialAd();
    }

    // A rewarded ad counts as an interstitial for pacing.
    private void PrepareForRewarded()
    {
        // The same save and restore as for interstitials: HideBannerAd wipes bannerAdWasOn, so the
        // wish is read first and written back.
        bool wanted = AdMobController.isBannerSetToVisibleByApp;
        HideBannerAd();
        bannerAdWasOn = wanted;
        wasShowingInterstitialBeforeLostFocus = true;
        // A rewarded ad started at game time 400 keeps paced interstitials away until 580 with the
        // default delay, and app-open ads until 420.
        lastInterstitialDisplayTimeInSeconds = GameSeconds;
        StopAudioForAd();
    }

    // --- Banner -------------------------------------------------------------------------------------------

    public virtual void SetBannerAdWasVisibleFlag(bool isVisible) => bannerAdWasOn = true;

    /// <summary>
    /// Keeps a single booking, so the newest delay wins. The banner appears only if bannerAdWasOn
    /// is still true when the delay ends.
    /// </summary>
    public virtual void InvokeShowBannerAd(float delayInSeconds)
    {
        Log.Info("InvokeShowBannerAd bannerAdWasOn=" + Flag(bannerAdWasOn));
        CancelInvoke(nameof(ShowBannertAdAfterLostFocusDelay));
        Invoke(nameof(ShowBannertAdAfterLostFocusDelay), delayInSeconds);
    }

    public void CallShowBannerAd() => ShowBannerAd(true);

    /// <summary>
    /// A request is dropped while the in-app browser is open, postponed while a full-screen ad's
    /// aftermath is pending, and otherwise carried out at once.
    /// </summary>
    public virtual void ShowBannerAd(bool shouldBeOnTop)
    {
        Log.Info("ScreenController::ShowBannerAd  isInAppBrowserOpen=" + Flag(isInAppBrowserOpen));
        if (isInAppBrowserOpen) return;
        Log.Info("ScreenController::ShowBannerAd, wasShowingInterstitialBeforeLostFocus=" + Flag(wasShowingInterstitialBeforeLostFocus)
            + " showBannertAdAfterLostFocusDelayInvoked = " + Flag(showBannertAdAfterLostFocusDelayInvoked));
        if (showBannertAdAfterLostFocusDelayInvoked || wasShowingInterstitialBeforeLostFocus)
        {
            // Lowering this flag now, and the other one in the booked method, lets the next
            // attempt get past this branch. A call right after an ad thus shows the banner about
            // 2.1 seconds later instead of being postponed again and again.
            wasShowingInterstitialBeforeLostFocus = false;
            CancelInvoke(nameof(ShowBannertAdAfterLostFocusDelay));
            bannerAdWasOn = true;
            Invoke(nameof(ShowBannertAdAfterLostFocusDelay), BannerAfterLostFocusDelay);
            return;
        }

        lastBannerAdDisplayTimeInSeconds = GameSeconds;
        Log.Info("ScreenController::ShowBannerAd, about to call AdMobController");
        try
        {
            if (shouldBeOnTop) AdMobController.ShowTopBannerAd();
            else AdMobController.ShowBannerAd();
        }
        catch (Exception e)
        {
            Log.Debug("ScreenController::ShowBannerAd " + e.Message);
            return;
        }

        lastBannerAdDisplayTimeInSeconds = GameSeconds;
    }

    public void ShowBannertAdAfterLostFocusDelay()
    {
        Log.Info("ShowBannertAdAfterLostFocusDelay bannerAdWasOn=" + Flag(bannerAdWasOn));
        // Lowered before ShowBannerAd, which would otherwise postpone this very attempt.
        showBannertAdAfterLostFocusDelayInvoked = false;
        if (bannerAdWasOn) ShowBannerAd(true);
    }

    /// <summary>
    /// Also cancels the booked return and forgets that the banner was wanted. Callers that hide it
    /// only for a while must set bannerAdWasOn again afterwards.
    /// </summary>
    public virtual void HideBannerAd()
    {
        CancelInvoke(nameof(ShowBannertAdAfterLostFocusDelay));
        bannerAdWasOn = false;
        AdMobController.HideBannerAd();
        Log.Info("ScreenController::HideBannerAd");
        lastBannerAdDisplayTimeInSeconds = 0f;
    }

    public void DisposeBannerAd()
    {
        HideBannerAd();
        AdMobController.DisposeBannerAd();
    }

    public void DisposeAllAds()
    {
        HideBannerAd();
        AdMobController.DisposeAllAds();
    }

    // --- Pause and resume ---------------------------------------------------------------------------------

    protected override void OnApplicationPause(bool paused)
    {
        // Screens without this switch leave the shared ad state untouched, so one pause need not
        // be handled by several controllers.
        if (!shouldHandlePause) return;
        Log.Info(GetType().Name + "::OnApplicationPause paused=" + Flag(paused) + " bannerAdWasOn=" + Flag(bannerAdWasOn));
        // The app-open ad's own pause and resume: its close brings the banner back, so nothing here.
        if (wasShowingAppOpen) return;
        if (paused) PauseAds();
        else ResumeAds();
    }

    protected override void OnApplicationFocus(bool focused)
    {
    }

    private void PauseAds()
    {
        // Real time, to match the subtraction in ResumeAds.
        pauseStartTimeInSeconds = RealSeconds;
        // Neither ad may come up from an old booking after the player returns; ResumeAds decides
        // afresh about the app-open ad.
        CancelInvoke(nameof(ShowAppOpenAd));
        CancelInvoke(nameof(ShowInterstitialAfterWaitOverlay));
        if (wasShowingInterstitialBeforeLostFocus)
        {
            // The game's own full-screen ad: the banner is down for it, and still wanted afterwards.
            bool wanted = bannerAdWasOn;
            // The wish comes from bannerAdWasOn here, not from the controller's flag as below,
            // because the banner was already taken down when the ad was prepared.
            HideBannerAd();
            bannerAdWasOn = wanted;
            return;
        }

        // Put up on leaving, so the splash screen is already there on return, where ResumeAds
        // hides it or keeps it for an app-open ad.
        ShowSplashScreen();
        bool visible = AdMobController.isBannerSetToVisibleByApp;
        HideBannerAd();
        bannerAdWasOn = visible;
        Log.Info("ScreenController::OnApplicationPause bannerAdWasOn=" + Flag(bannerAdWasOn)
            + " wasShowingInterstitialBeforeLostFocus=" + Flag(wasShowingInterstitialBeforeLostFocus));
    }

    /// <summary>
    /// Drops stale ads after a long absence, clears the overlay and old bookings, then picks one
    /// follow-up: the banner after a delay, an app-open ad, or nothing.
    /// </summary>
    private void ResumeAds()
    {
        // Strictly more than two hours: a pause from 1000 to 8200 keeps the ads, one that ends at
        // 8201 drops them.
        if (RealSeconds - pauseStartTimeInSeconds > PauseDropsAllAdsSeconds)
        {
            Log.Info("ScreenController::OnApplicationPause paused for more than " + Num(PauseDropsAllAdsSeconds) + " s, dropping every ad");
            // DisposeAllAds goes through HideBannerAd, which would lose the wish.
            bool wanted = bannerAdWasOn;
            DisposeAllAds();
            bannerAdWasOn = wanted;
        }

        HideInterstitialWaitOverlay();
        CancelInvoke(nameof(ShowInterstitialAfterWaitOverlay));
        CancelInvoke(nameof(HideInterstitialWaitOverlay));
        CancelInvoke(nameof(ShowAppOpenAd));
        CancelInvoke(nameof(HideSplashScreen));
        // Asked once and kept, so the splash screen and the banner branches below act on the same
        // answer.
        bool appOpen = CanShowAppOpenAd();
        if (appOpen)
        {
            ShowSplashScreen();
            // A time limit for the splash screen. It outlasts the 0.5 or 1 second before
            // ShowAppOpenAd runs, and OnAppOpenAdClosed may remove it sooner.
            Invoke(nameof(HideSplashScreen), 2f);
        }
        else
        {
            // Signals that an app-open ad should be loaded, but not on the return from the game's
            // own full-screen ad.
            if (!wasShowingInterstitialBeforeLostFocus) AdMobAppOpenAdManager.shouldLoadAppOpenAdSignalReceived = true;
            HideSplashScreen();
        }

        if (bannerAdWasOn)
        {
            // Removes an earlier booking and its flag, so the branches below start from a known
            // state.
            CancelInvoke(nameof(ShowBannertAdAfterLostFocusDelay));
            showBannertAdAfterLostFocusDelayInvoked = false;
            if (wasShowingInterstitialBeforeLostFocus)
            {
                wasShowingInterstitialBeforeLostFocus = false;
                Invoke(nameof(ShowBannertAdAfterLostFocusDelay), BannerAfterOwnFullscreenDelay);
                // Until the booked method runs, other calls to ShowBannerAd are postponed too. The
                // return below also means that no app-open ad follows the game's own ad here.
                showBannertAdAfterLostFocusDelayInvoked = true;
                return;
            }

            if (wasShowingAppOpen || !appOpen)
            {
                Invoke(nameof(ShowBannertAdAfterLostFocusDelay), BannerAfterLostFocusDelay);
            }
            else
            {
                // Passes the wish to OnAppOpenAdClosed, which brings the banner back once the
                // app-open ad is over.
                bannerAdWasOnBeforeAppOpen = true;
                afterPauseCountdownBeforeShowingAppOpenAd = 2;
                Invoke(nameof(ShowAppOpenAd), 1f);
            }
        }
        else if (appOpen && !wasShowingInterstitialBeforeLostFocus && !wasShowingAppOpen)
        {
            // Nothing to bring back: this stops OnAppOpenAdClosed from booking a banner on account
            // of an earlier resume.
            bannerAdWasOnBeforeAppOpen = false;
            Invoke(nameof(ShowAppOpenAd), 0.5f);
        }
    }

    // --- App-open ads ---------------------------------------------------------------------------------------

    public bool CanShowAppOpenAd()
    {
        if (!AdMobAppOpenAdManager.ENABLE_APP_OPEN_ADS) return false;
        // Fifteen seconds after startupTime gives 0.25 minutes, below the limit of 0.333, so the
        // ad is refused; from 20 seconds on this check passes.
        double minutes = (AdMobController.UtcNow() - startupTime).TotalMinutes;
        if (minutes < MIN_SECONDS_BEFORE_APP_OPEN_AD_IS_SHOWN / 60.0)
        {
            Log.Info("ScreenController::CanShowAppOpenAd returning FALSE because deltaMinutes (" + Num(minutes) + ") is too short");
            return false;
        }

        float delta = GameSeconds - lastInterstitialDisplayTimeInSeconds;
        Log.Info("ScreenController::CanShowAppOpenAd lastInterstitialDisplayTimeInSeconds=" + Num(lastInterstitialDisplayTimeInSeconds)
            + " deltaSecondsSinceLastInterstitial = " + Num(delta));
        // Uses the time stamp shared by interstitials and rewarded ads: with the last one at 500,
        // a call at 515 is refused and one at 520 goes on to the manager.
        if (delta < MIN_SECONDS_BETWEEN_APP_OPEN_ADS && lastInterstitialDisplayTimeInSeconds != 0f)
        {
            Log.Info("ScreenController::CanShowAppOpenAd returning FALSE because deltaSecondsSinceLastInterstitial=" + Num(delta)
                + " is less than MIN_SECONDS_BETWEEN_APP_OPEN_ADS of " + Num(MIN_SECONDS_BETWEEN_APP_OPEN_ADS));
            return false;
        }

        try
        {
            return AdMobAppOpenAdManager.Instance.CanShowAppOpenAd();
        }
        catch (Exception e)
        {
            Log.Debug("ScreenController::CanShowAppOpenAd " + e.Message);
            return false;
        }
    }

    /// <summary>The scheduled entry point; with the manager's switch on it puts the app-open ad up.</summary>
    public void ShowAppOpenAd()
    {
        Log.Info("ScreenController::ShowAppOpenAd");
        if (!AdMobAppOpenAdManager.ENABLE_APP_OPEN_ADS) return;
        // If nothing went up, no close will be reported, so OnAppOpenAdClosed is called directly
        // to remove the splash screen and bring back the banner and music.
        wasShowingAppOpen = AdMobAppOpenAdManager.Instance.ShowAdIfAvailable();
        if (wasShowingAppOpen) StopAudioForAd();
        else OnAppOpenAdClosed();
    }

    /// <summary>
    /// Serves both as the end of a shown ad and as the clean-up when none appeared, so it must not
    /// assume that an ad was on screen.
    /// </summary>
    public void OnAppOpenAdClosed()
    {
        Log.Info("OnAppOpenAdClosed bannerAdWasOnBeforeAppOpen=" + Flag(bannerAdWasOnBeforeAppOpen));
        wasShowingAppOpen = false;
        CancelInvoke(nameof(HideSplashScreen));
        HideSplashScreen();
        RestoreMusicAfterAd();
        if (!bannerAdWasOnBeforeAppOpen) return;
        // A repeated close restarts the delay instead of booking the banner twice.
        CancelInvoke(nameof(ShowBannertAdAfterAppOpenAdDelay));
        showBannertAdAfterLostFocusDelayInvoked = true;
        Invoke(nameof(ShowBannertAdAfterAppOpenAdDelay), BannerAfterOwnFullscreenDelay);
    }

    public void ShowBannertAdAfterAppOpenAdDelay()
    {
        Log.Info("ShowBannertAdAfterAppOpenAds bannerAdWasOnBeforeAppOpen=" + Flag(bannerAdWasOnBeforeAppOpen));
        if (!bannerAdWasOnBeforeAppOpen) return;
        // Lowered first, so one app-open ad brings the banner back once. If the flag set in
        // OnAppOpenAdClosed is still up, ShowBannerAd postpones by another 2.1 seconds, and the
        // banner appears about 5.2 seconds after the close.
        bannerAdWasOnBeforeAppOpen = false;
        ShowBannerAd(true);
    }

    private static string Flag(bool value) => AdMobController.Text(value);

    private static string Num(double value) => AdMobController.Text(value);
}

/*
 * Clears the game's static state by calling the reset hook of one class after another. The state
 * belongs to those classes; nothing is kept here. A class that gains static state needs its own
 * hook and a line in Reset, or its values carry over from one test to the next.
 */
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Hunt;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests;

/// <summary>The game's class-wide state back to how a fresh run starts, for fixtures that share the process.</summary>
internal static class GameStatics
{
    /// <summary>
    /// Call it once the test's host is disposed, as the volume slider test does, so that objects
    /// being torn down cannot write to statics already reset.
    /// </summary>
    public static void Reset()
    {
        GameController.ResetForTests();
        GUIManager.ResetForTests();
        SoundFxManager.ResetForTests();
        MusicManager.ResetForTests();
        GlobalValue.ResetForTests();
        SkyfowlGameEventManager.ResetForTests();
        GameEventManager.ResetForTests();
        LevelManager.ResetForTests();
        Target.ResetForTests();
        TargetInnocent.ResetForTests();
        Archer.ResetForTests();
        GenericDialogController.ResetForTests();
        UIEvents.ResetForTests();
        Util.ResetForTests();
        ScreenController.ResetScreenControllerForTests();
        TitleScreenController.ResetForTests();
        LoadingScreenController.ResetLoadingForTests();
        Skyfowl.Consent.GDPRDialogController.ResetForTests();
        Skyfowl.Content.GameSettings.Reset();
        Skyfowl.Services.GameServicesManager.ResetForTests();
        Skyfowl.Services.ServicesOverlay.ResetForTests();
        Skyfowl.Services.ServicesScene.ResetForTests();
        Skyfowl.Popups.ScorePopupItem.ResetDelay();
        Skyfowl.Ads.AdsState.ResetForTests();
        Skyfowl.Consent.PolicyLink.ResetForTests();
        Skyfowl.Consent.RateDialogChecker.ResetForTests();
        Skyfowl.Consent.RateDialogController.ResetForTests();
        Skyfowl.Consent.Browser.InAppBrowser.ResetForTests();
    }
}

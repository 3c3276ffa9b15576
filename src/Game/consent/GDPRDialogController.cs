using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skyfowl.Ads;
using Skyfowl.Audio;
using Skyfowl.Consent.Browser;
using Skyfowl.Content;
using Skyfowl.Engine;

namespace Skyfowl.Consent;

/// <summary>
/// The consent dialog: asks whether ads may be personalised, with texts fetched from the maker's site
/// (the built-in texts stay when the fetch fails). A "no" is confirmed on a second panel. The answer is
/// stored under "GDPR_npa", given to the ad network controller, every ad is dropped and every scene
/// object hears "OnGDPRChanged" with it. One dialog at a time; created from the resource
/// "GDPRDialogController".
/// </summary>
public class GDPRDialogController : Behaviour
{
    public const string ResourceName = "GDPRDialogController";
    public const string PreferenceKey = "GDPR_npa";
    public const string NoChoice = "-1";
    public const string DocumentPath = "/gdpr/cst.xml";

    private const float ShowDelaySeconds = 0.5f;
    private const float SelfDestructDelaySeconds = 1f;
    private const float StickThreshold = 0.5f;

    public GDPRDialog? gdprDialog1;
    public GDPRDialog? gdprDialog2;

    public static string gdprChoice = NoChoice;
    public static bool playerHasMadeChoice;
    public static bool isVisible;
    public static string? titleText;
    public static string? text1;
    public static string? text2;
    public static string? yesText;
    public static string? noText;

    /// <summary>Not used.</summary>
    public static string? learnMoreURL;

    public static GDPRDialogController? instance;

    /// <summary>A dialog is up or on its way: made, and not yet gone (it shows once the site has answered).</summary>
    public static bool IsUp => isVisible || instance is { IsDestroyed: false };

    /// <summary>Starts the fetch of the consent document off the frame; a run with no network puts its own answer here.</summary>
    internal static Func<string, CancellationToken, Task<ConsentFetchResult>> StartFetch = FetchOffFrame;

    public Animator? blackAreaAnimator;
    public bool alwaysShow;

    /// <summary>The consent document; the site address's "/gdpr/cst.xml" when empty.</summary>
    public string url = "";

    /// <summary>Scales the dialog's canvas; the canvas on the dialog when unset.</summary>
    public Canvas? canvasScaler;

    public int lastScreenWidth;
    public int lastScreenHeight;
    public int referenceWidth = 1200;
    public int referenceHeight = 600;
    public float wideMatchScale = 0.5f;
    public float tallMatchScale = 0.5f;

    /// <summary>The panels' size as designed, in reference pixels; smaller screens get smaller panels.</summary>
    public Vector2 panelSize = new(860f, 520f);

    private CancellationTokenSource? fetchCancel;

    // While the dialog is up the scene's buttons and keypad navigation hold still, as for the confirm dialogs.
    private readonly OverlayHold hold = new();
    private float previousAxis;

    /// <summary>Back to a fresh run's class-wide state, for tests.</summary>
    internal static void ResetForTests()
    {
        gdprChoice = NoChoice;
        playerHasMadeChoice = false;
        isVisible = false;
        titleText = text1 = text2 = yesText = noText = null;
        instance = null;
        StartFetch = FetchOffFrame;
    }

    private static Task<ConsentFetchResult> FetchOffFrame(string url, CancellationToken token) => Task.Run(() => ConsentFetch.GetAsync(url, token));

    /// <summary>Opens the dialog unless one is open already.</summary>
    public static void CreateInstance(bool alwaysShow)
    {
        Log.Info("GDPRDialogController::CreateInstance alwaysShow " + alwaysShow);
        if (instance is { IsDestroyed: false }) return;
        instance = null;
        var world = World.Current;
        var obj = world?.Resources.Instantiate(ResourceName);
        var dialog = obj?.GetComponent<GDPRDialogController>();
        if (dialog is null)
        {
            // No dialog means no choice: the first screen sees it gone and goes on.
            Log.Error("GDPRDialogController::CreateInstance the resource " + ResourceName + " gives no dialog");
            if (obj is not null) world!.Destroy(obj);
            return;
        }

        instance = dialog;
        dialog.alwaysShow = alwaysShow;
    }

    /// <summary>Reads the stored choice; true when there is one.</summary>
    public static bool CheckIfPlayerHasMadeChoice()
    {
        gdprChoice = World.Current?.Preferences.GetString(PreferenceKey, NoChoice) ?? NoChoice;
        playerHasMadeChoice = gdprChoice != NoChoice;
        Log.Info("GDPRDialogController::CheckIfPlayerHasMadeChoice returning " + playerHasMadeChoice);
        return playerHasMadeChoice;
    }

    public static void StaticInitiateSelfDestruct() => instance?.InitiateSelfDestruct();

    protected override void OnCreated()
    {
        CheckIfPlayerHasMadeChoice();
        gdprDialog1 ??= Transform.Find("GDPRDialog1")?.GetComponent<GDPRDialog>();
        gdprDialog2 ??= Transform.Find("GDPRDialog2")?.GetComponent<GDPRDialog>();
        blackAreaAnimator ??= (Transform.Find("BlackArea")?.GameObject ?? World.Find("BlackArea"))?.GetComponent<Animator>();
        canvasScaler ??= GetComponent<Canvas>();
        if (url.Length == 0) url = GameSettings.SiteAddress + DocumentPath;
        gdprDialog1?.Hide();
        gdprDialog2?.Hide();
        // From the press that asked, not only once the texts are in: a press on the screen behind in
        // between would open or close something under the dialog.
        hold.Take();
        Log.Info("playerHasMadeChoice=" + playerHasMadeChoice);
    }

    protected override void OnFirstFrame()
    {
        AdjustPositions();
        StartRoutine(GetText());
    }

    protected override void OnFrame()
    {
        if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight) AdjustPositions();
        // The browser opened by learn-more lies over the dialog and takes the keys meanwhile.
        if (isVisible && !InAppBrowser.HoldsKeys(World)) ReadKeys();
    }

    protected override void OnDestroyed()
    {
        // The request dies with the dialog; its answer is never read.
        fetchCancel?.Cancel();
        fetchCancel?.Dispose();
        fetchCancel = null;
        hold.Release(afterGrace: false);
        if (instance == this)
        {
            instance = null;
            isVisible = false;
        }
    }

    // --- Layout --------------------------------------------------------------------------------------

    public void AdjustPositions()
    {
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
        if (canvasScaler is null) return;
        float ratio = lastScreenHeight > 0 ? (float)lastScreenWidth / lastScreenHeight : 1f;
        Log.Info("ratio=" + ratio.ToString(CultureInfo.InvariantCulture));
        canvasScaler.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        canvasScaler.ScaleMode = CanvasScaleMode.Blend;
        canvasScaler.Match = ratio > 1f ? wideMatchScale : tallMatchScale;

        // Blending width and height can leave less room than the reference on tall or very wide
        // screens: the panels shrink to what shows, and their texts wrap anew.
        float scale = canvasScaler.ScaleFor(lastScreenWidth, lastScreenHeight);
        if (!(scale > 0f)) return;
        var visible = new Vector2(lastScreenWidth, lastScreenHeight) / scale;
        gdprDialog1?.Fit(visible, panelSize);
        gdprDialog2?.Fit(visible, panelSize);
    }

    // --- Texts ---------------------------------------------------------------------------------------

    public IEnumerator GetText()
    {
        Log.Info("GDPRDialogController::GetText " + url);
        fetchCancel = new CancellationTokenSource();
        var token = fetchCancel.Token;
        long started = Stopwatch.GetTimestamp();
        var fetch = StartFetch(url, token);
        // Polled here, so the rest runs on the main thread whenever the request ends. The deadline is
        // kept here as well: a busy thread pool must not hold the dialog past the time-out.
        yield return Wait.Until(() => fetch.IsCompleted || Stopwatch.GetElapsedTime(started) >= ConsentFetch.TimeOut);
        if (!fetch.IsCompleted) fetchCancel.Cancel();
        var result = fetch.IsCompleted ? fetch.Result : new ConsentFetchResult(null, "timed out after " + ConsentFetch.TimeOut.TotalSeconds + " s");
        if (!result.Succeeded)
        {
            Log.Warning("GDPRDialogController::GetText " + result.Error);
            CheckIfShouldAutoShowDialog();
            yield break;
        }

        if (ConsentTexts.TryParse(result.Body!, out string? unreadable) is not { } texts)
        {
            Log.Warning("GDPRDialogController::GetText " + unreadable);
            CheckIfShouldAutoShowDialog();
            yield break;
        }

        titleText = texts.TitleText;
        text1 = texts.Text1;
        text2 = texts.Text2;
        yesText = texts.YesText;
        noText = texts.NoText;
        Log.Info("titleText=" + titleText + " text1 = " + text1 + " text2=" + text2);
        PlaceTexts();
        // New captions and texts are fitted to the panels as they stand.
        AdjustPositions();
        if (texts.EnableCheck == "yes")
        {
            CheckIfShouldAutoShowDialog();
            yield break;
        }

        // Switched off by the site: nothing is asked or stored, and a waiting first screen must not
        // wait for ever, so the dialog goes away rather than staying invisible.
        Log.Info("GDPRDialogController::GetText enableCheck=" + texts.EnableCheck + ": the dialog stays hidden");
        SelfDestruct();
    }

    private void PlaceTexts()
    {
        SetText(gdprDialog1, "TitleText", titleText);
        SetText(gdprDialog1, "Text", text1);
        SetText(gdprDialog1, "YesButton/Text", yesText);
        SetText(gdprDialog1, "NoButton/Text", noText);
        SetText(gdprDialog2, "Text", text2);
    }

    private static void SetText(GDPRDialog? panel, string path, string? text)
    {
        if (panel is null || text is null) return;
        var target = panel.Transform.Find(path);
        if (target is null) return;
        if (target.GetComponent<WrappedText>() is { } wrapped) wrapped.SetText(text);
        else if (target.GetComponent<UIText>() is { } plain) plain.Text = text;
    }

    public void CheckIfShouldAutoShowDialog()
    {
        Log.Info("GDPRDialogController::CheckIfShouldAutoShowDialog");
        bool awaiting = !playerHasMadeChoice;
        Log.Info("awaitingGDPRChoice=" + awaiting + " alwaysShow=" + alwaysShow);
        if (awaiting || alwaysShow) Invoke(nameof(ShowDialog), ShowDelaySeconds);
        else SelfDestruct();
    }

    public void ShowDialog()
    {
        Log.Info("GDPRDialogController::ShowDialog");
        blackAreaAnimator?.SetBool("Running", true);
        gdprDialog1?.Show();
        Log.Info("ShowDialog");
        isVisible = true;
        hold.Take();
    }

    // --- Buttons -------------------------------------------------------------------------------------

    public void OnGDPRYes()
    {
        gdprChoice = "pa";
        gdprDialog1?.Hide();
        BroadcastChoice();
        InitiateSelfDestruct();
    }

    public void OnGDPRNo()
    {
        gdprChoice = "npa";
        gdprDialog1?.Hide();
        gdprDialog2?.Show();
    }

    public void OnGDPR2Agree()
    {
        gdprDialog2?.Hide();
        BroadcastChoice();
        InitiateSelfDestruct();
    }

    public void OnGDPR2Back()
    {
        gdprDialog1?.Show();
        gdprDialog2?.Hide();
    }

    public void PlayClickSound() => SoundFxManager.GetInstance()?.PlayClickSound();

    public void OnLearnMoreButtonClicked() => World.Messages.SendToAll("OnGDPRLearnMoreClicked");

    public void BroadcastChoice()
    {
        Log.Info("GDPRDialogController::BroadcastChoice");
        World.Preferences.SetString(PreferenceKey, gdprChoice);
        AdMobController.SetConsent(gdprChoice);
        playerHasMadeChoice = true;
        AdMobController.DisposeAllAds();
        World.Messages.SendToAll("OnGDPRChanged", gdprChoice);
    }

    // --- Closing -------------------------------------------------------------------------------------

    public void InitiateSelfDestruct()
    {
        Log.Info("GDPRDialogController::InitiateSelfDestruct");
        blackAreaAnimator?.SetBool("Running", false);
        // The press that answered must not reach a button behind.
        hold.Release(afterGrace: true);
        CancelInvoke(nameof(SelfDestruct));
        Invoke(nameof(SelfDestruct), SelfDestructDelaySeconds);
    }

    public void SelfDestruct()
    {
        isVisible = false;
        if (instance == this) instance = null;
        Log.Info("GDPRDialogController::SelfDestruct");
        Destroy(GameObject);
    }

    // --- Keyboard and gamepad ------------------------------------------------------------------------

    private void ReadKeys()
    {
        var panel = gdprDialog1 is { isVisible: true } ? gdprDialog1 : gdprDialog2 is { isVisible: true } ? gdprDialog2 : null;
        if (panel is null) return;
        var input = Input;
        float axis = input.GetAxis("Horizontal");
        if (MathF.Abs(axis) < StickThreshold) axis = 0f;
        bool stickMoved = axis != 0f && MathF.Sign(axis) != MathF.Sign(previousAxis);
        previousAxis = axis;

        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Up) || (stickMoved && axis < 0f)) panel.MoveFocus(-1);
        else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Tab) || (stickMoved && axis > 0f)) panel.MoveFocus(1);
        else if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter) || input.GetJoystickButtonDown(0)) panel.ClickFocused();
        else if (panel == gdprDialog2 && (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace) || input.GetJoystickButtonDown(1))) OnGDPR2Back();
    }
}

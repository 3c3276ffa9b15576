using Skyfowl.Consent.Browser;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Consent;

/// <summary>
/// The rating prompt: made from the resource "RateDialogController", with its panel and three answers. The
/// answer goes out as a message ("OnRateYes", "OnRateLater", "OnRateDontAskAgain") that the checker receives;
/// the dialog then hides and is gone half a second later. Only one is up at a time.
/// </summary>
public class RateDialogController : Behaviour
{
    public const string ResourceName = "RateDialogController";
    public const string PanelName = "RateDialog";
    private const float SelfDestructSeconds = 0.5f;

    public RateDialog? rateDialog;
    public static bool isVisible;
    public Animator? blackAreaAnimator;
    public bool alwaysShow;

    private static RateDialogController? current;
    private bool answered;
    private readonly OverlayHold hold = new();

    internal static void ResetForTests()
    {
        isVisible = false;
        current = null;
    }

    /// <summary>The dialog up now (or answered and going), or null.</summary>
    internal static RateDialogController? Current => current is { IsDestroyed: false } c ? c : null;

    /// <summary>
    /// Makes the dialog from its resource, or gives the one already up: a second call while one is up would
    /// stack two dialogs, and the answer to one would be lost under the other.
    /// </summary>
    public static RateDialogController? CreateInstance(bool alwaysShow)
    {
        Log.Info("RateDialogController::CreateInstance alwaysShow " + alwaysShow);
        if (Current is { answered: false } up)
        {
            Log.Info("RateDialogController::CreateInstance a rating dialog is already up");
            return up;
        }

        var world = World.Current;
        if (world is null) return null;
        if (!world.Resources.Contains(ResourceName)) RateDialogResource.Register(world);
        var obj = world.Resources.Instantiate(ResourceName);
        var controller = obj?.GetComponent<RateDialogController>();
        if (controller is null) return null;
        controller.alwaysShow = alwaysShow;
        current = controller;
        return controller;
    }

    protected override void OnCreated()
    {
        rateDialog ??= Util.FindInChildren(GameObject, PanelName)?.GetComponent<RateDialog>();
        blackAreaAnimator ??= World.Find("BlackArea")?.GetComponent<Animator>();
    }

    protected override void OnFirstFrame()
    {
        if (alwaysShow) ShowDialog();
        else rateDialog?.GameObject.SetActive(false);
    }

    public void ShowDialog()
    {
        Log.Info("RateDialogController::ShowDialog");
        blackAreaAnimator?.SetBool("Running", true);
        rateDialog?.Show();
        Log.Info("ShowDialog");
        isVisible = true;
        hold.Take();
    }

    public void PlayClickSound() => Skyfowl.Audio.SoundFxManager.GetInstance()?.PlayClickSound();

    public void OnRateYesButton() => Answer("OnRateYes");

    public void OnRateLaterButton() => Answer("OnRateLater");

    public void OnRateDontAskAgainButton() => Answer("OnRateDontAskAgain");

    private void Answer(string choice)
    {
        // A second press during the half second of hiding must not answer twice.
        if (answered) return;
        answered = true;
        BroadcastChoice(choice);
        InitiateSelfDestruct();
    }

    public void BroadcastChoice(string choice)
    {
        Log.Info("RateDialogController::BroadcastChoice");
        World.Messages.SendToAll(choice);
    }

    public void InitiateSelfDestruct()
    {
        Log.Info("RateDialogController::InitiateSelfDestruct");
        rateDialog?.Hide();
        blackAreaAnimator?.SetBool("Running", false);
        Invoke(nameof(SelfDestruct), SelfDestructSeconds);
    }

    public void SelfDestruct()
    {
        isVisible = false;
        Log.Info("RateDialogController::SelfDestruct");
        World.Destroy(GameObject);
    }

    protected override void OnDestroyed()
    {
        // Half a second after the answer already: the answering press is long over.
        hold.Release(afterGrace: false);
        if (current == this)
        {
            current = null;
            isVisible = false;
        }
    }
}

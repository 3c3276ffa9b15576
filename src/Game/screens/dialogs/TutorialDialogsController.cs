using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// A set of tutorial pages, one direct child each, shown one at a time with the background and close
/// controls. Pauses the game through the event bus while shown. A tap on the dialog closes it after its
/// first second, or on the second tap; Escape always closes it. Shows and hides at once, without a slide.
/// </summary>
public class TutorialDialogsController : GenericDialogController
{
    private const float TapGuardSeconds = 1f;

    /// <summary>The dialog's direct children, in child order.</summary>
    public List<GameObject> pages = new();

    /// <summary>Game time of the last <see cref="Show(bool, bool, string)"/>.</summary>
    public float timeWhenShown;

    /// <summary>Releases on the dialog's own collider; never reset, so after the first close any tap closes it.</summary>
    public int mouseClickCount;

    public GameObject? optionsDialog;

    // Children that stay with every page.
    private static bool IsFrame(string name)
        => name is "DialogBackground" or "CloseButton" or "CloseIcon" or "OptionsButton";

    // Replaces the generic creation: no slide set-up, so isReady stays false.
    protected override void OnCreated() => optionsDialog = Find("OptionsDialog");

    protected override void OnFirstFrame()
    {
        bool tv = Util.isTV();
        pages.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var page = Transform.GetChild(i);
            page.Find("TV")?.GameObject.SetActive(tv);
            page.Find("NonTV")?.GameObject.SetActive(!tv);
            pages.Add(page.GameObject);
        }

        Show(false, false, "");
        transformOriginalPosition = Transform.Position;
        hasButtonController = GetComponent<IButtonNavigation>() is not null;
        if (hasButtonController) ActivateButtonController();
    }

    public void Show(bool shouldShow, bool shouldAdjustPosition, string pageName)
    {
        Log.Info("TutorialDialogsController::Show " + shouldShow);
        GameEventManager.dialogIsVisible = shouldShow;
        if (shouldShow)
        {
            isVisible = true;
            GameEventManager.TriggerGamePause();
        }
        else
        {
            isVisible = false;
        }

        for (int i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            if (page.IsDestroyed) continue;
            string name = page.Name;
            page.SetActive(shouldShow && (name == pageName || IsFrame(name)));
        }

        timeWhenShown = Time.Time;
        SetDialogVisibleFlags(shouldShow);
        ActivateButtonController();
        GameObject.SetActive(shouldShow);
    }

    public override void Hide()
    {
        Show(false, false, "");
        isVisible = false;
        GameEventManager.TriggerGameUnpause();
        GameEventManager.timeSinceLastClick = Time.Time;
    }

    protected override void OnPointerUp()
    {
        mouseClickCount += 1;
        if (Time.Time - timeWhenShown > TapGuardSeconds || mouseClickCount >= 2) Hide();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Time.Time - timeWhenShown > TapGuardSeconds) Hide();
    }

    // Replaces the generic Return dismissal: only the back key closes the pages.
    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape)) Hide();
    }

    public override void HandleButtonPreClick(Behaviour button)
    {
        Log.Info("TutorialDialogsController::HandleButtonPreClick");
        GameEventManager.TriggerGameUnpause();
    }

    public override void HandleButtonClick(Behaviour button)
    {
        Log.Info("TutorialDialogsController HandleButtonClick");
        switch (ButtonName(button))
        {
            case "CloseButton":
            case "CloseIcon":
                Hide();
                break;
            case "OptionsButton":
                Show(false, false, "");
                optionsDialog?.GetComponent<OptionsDialogController>()?.Show(true);
                break;
        }
    }
}

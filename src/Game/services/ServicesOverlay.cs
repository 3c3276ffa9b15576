using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Services;

/// <summary>
/// A game-services panel over the screen. While one is open (and in the frame it closes) the scene's own
/// buttons, keyboard navigation and back key leave the input to it: it counts as a visible dialog.
/// The back button, Escape and the gamepad's second button close it.
/// </summary>
public abstract class ServicesOverlay : Behaviour
{
    private static int openCount;
    private static long lastClosedFrame = long.MinValue / 2;
    private static bool ownsDialogFlag;

    private bool isOpen;
    private int openedFrame;

    public bool IsOpen => isOpen;

    /// <summary>True while a panel is open, and in the frame one closed (its key must not act twice).</summary>
    public static bool TakesInput(World world) => openCount > 0 || world.Time.FrameCount - lastClosedFrame <= 1;

    internal static void ResetForTests()
    {
        openCount = 0;
        lastClosedFrame = long.MinValue / 2;
        ownsDialogFlag = false;
    }

    protected void OpenOverlay()
    {
        GameObject.SetActive(true);
        if (isOpen) return;
        isOpen = true;
        openedFrame = World.Time.FrameCount;
        openCount++;
        if (UIEvents.instance is { IsDestroyed: false } events) events.visibleDialogCount++;
        if (!GenericDialogController.isDialogVisible)
        {
            GenericDialogController.isDialogVisible = true;
            ownsDialogFlag = true;
        }
    }

    protected void CloseOverlay()
    {
        if (!isOpen) return;
        isOpen = false;
        openCount--;
        lastClosedFrame = World.Time.FrameCount;
        // The press that closed the panel must not also reach a button behind it.
        UIEvents.instance?.DelayDecreasingVisibleDialogCount();
        GameObject.SetActive(false);
    }

    /// <summary>Escape, the back key or the gamepad's second button.</summary>
    protected bool BackPressed() => Input.GetButtonDown("Cancel") || Input.GetKeyDown(Key.Backspace) && !TypesText;

    /// <summary>Return, keypad Enter or the gamepad's first button.</summary>
    protected bool SubmitPressed() => Input.GetButtonDown("Submit");

    /// <summary>A panel that takes typed text keeps Backspace for itself.</summary>
    protected virtual bool TypesText => false;

    /// <summary>The key that opened the panel (in the frame it opened) is not also an answer to it.</summary>
    protected bool OpenedThisFrame => World.Time.FrameCount == openedFrame;

    protected override void OnFrame()
    {
        if (!isOpen || OpenedThisFrame) return;
        if (BackPressed())
        {
            Back();
            return;
        }

        PanelFrame();
    }

    /// <summary>Gives the scene's dialog flag back once no panel has been open for a frame.</summary>
    internal static void Settle(World world)
    {
        if (openCount == 0 && ownsDialogFlag && world.Time.FrameCount - lastClosedFrame > 1)
        {
            GenericDialogController.isDialogVisible = false;
            ownsDialogFlag = false;
        }
    }

    protected abstract void Back();

    protected virtual void PanelFrame()
    {
    }

    protected override void OnDestroyed()
    {
        if (isOpen)
        {
            isOpen = false;
            openCount--;
        }
    }
}

/// <summary>On the panels' always-active canvas: settles the dialog flag after the panels close.</summary>
public sealed class ServicesOverlayGuard : Behaviour
{
    protected override void OnLateFrame() => ServicesOverlay.Settle(World);
}

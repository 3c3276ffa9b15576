using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Screens;
using Skyfowl.Services;

namespace Skyfowl.Content;

/// <summary>
/// A kit panel (the pause overlay, the game-over board, the confirm dialogs, the rating prompt) without a mouse: a ring shows which of its
/// buttons Return, keypad Enter or the gamepad's first button presses; the arrows, Tab or the stick move it
/// along the buttons in order. Each time the panel comes up the ring starts on the first button. A dialog over
/// the panel, or an open game-services panel, has the keys meanwhile. On a confirm dialog the answers take
/// the keys while it is shown.
/// </summary>
public sealed class PanelKeys : Behaviour
{
    private const float StickRepeatSeconds = 0.3f;
    private const float StickThreshold = 0.5f;

    public UIButton[] buttons = [];

    /// <summary>The ring: a sibling of the buttons, placed over the chosen one with a margin.</summary>
    public UIRect? selection;

    public Vector2 margin = new(18f, 18f);

    /// <summary>Round icon buttons among <see cref="buttons"/>: the ring round them is <see cref="roundRing"/>, a circle.</summary>
    public UIButton[] roundButtons = [];

    public Sprite? roundRing;

    /// <summary>
    /// Set for a confirm dialog's own answers: they are what has the keys while it is shown, only then, and
    /// each showing starts on the first answer again (the panel stays active while hidden).
    /// </summary>
    public ConfirmDialog? dialog;

    /// <summary>The panel is itself the overlay that holds the screen (the rating prompt): a held screen does not stop it.</summary>
    public bool holdsScreen;

    /// <summary>Pressed by Escape, Back, Backspace or the gamepad's second button, when set.</summary>
    public UIButton? back;

    private int selected;
    private Sprite? ringSprite;
    private bool dialogWasShown;
    private float lastStickMove = -1f;

    public int Selected => selected;

    protected override void OnEnabled()
    {
        selected = 0;
        ShowSelection();
    }

    // After every per-frame step: the Return that presses MENU brings PLAY back, and the menu's navigation,
    // which has already looked at this frame's keys, must not press it too.
    protected override void OnLateFrame()
    {
        if (buttons.Length == 0 || ServicesOverlay.TakesInput(World)) return;
        if (dialog is not null)
        {
            bool shown = dialog.isVisible, cameNow = shown && !dialogWasShown;
            dialogWasShown = shown;
            // A key of the frame the dialog came in (Escape and Return together) is not yet an answer to it.
            if (cameNow)
            {
                selected = 0;
                ShowSelection();
                return;
            }

            if (!shown) return;
        }
        else if (!holdsScreen && ScreenController.IsDialogInTheWay())
        {
            return;
        }

        var input = Input;
        if (back is not null && (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Back) || input.GetKeyDown(Key.Backspace) || input.GetJoystickButtonDown(1)))
        {
            back.Click();
            return;
        }

        if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter) || input.GetJoystickButtonDown(0))
        {
            buttons[selected].Click();
            return;
        }

        int step = 0;
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Tab)) step = 1;
        else if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Left)) step = -1;
        // The stick pushed right or down goes forward; held, it repeats.
        float stick = input.Frame.Horizontal - input.Frame.Vertical;
        float now = Time.UnscaledTime;
        if (step == 0 && MathF.Abs(stick) > StickThreshold && now - lastStickMove > StickRepeatSeconds)
        {
            step = stick > 0f ? 1 : -1;
            lastStickMove = now;
        }

        if (step == 0) return;
        selected = (selected + step + buttons.Length) % buttons.Length;
        ShowSelection();
        var sounds = Audio.SoundFxManager.GetInstance();
        sounds?.Play(sounds.joystickNavSound);
    }

    private void ShowSelection()
    {
        if (selection is null || buttons.Length == 0 || buttons[selected].GetComponent<UIRect>() is not { } chosen) return;
        selection.AnchorMin = chosen.AnchorMin;
        selection.AnchorMax = chosen.AnchorMax;
        selection.AnchoredPosition = chosen.AnchoredPosition;
        bool round = roundRing is not null && Array.IndexOf(roundButtons, buttons[selected]) >= 0;
        float side = MathF.Max(chosen.SizeDelta.X, chosen.SizeDelta.Y) + margin.X;
        selection.SizeDelta = round ? new Vector2(side, side) : chosen.SizeDelta + margin;
        if (selection.GetComponent<UIImage>() is not { } ring) return;
        // The panel's own ring sprite is kept the first time a round one replaces it.
        if (ring.Sprite != roundRing) ringSprite = ring.Sprite;
        ring.Sprite = round ? roundRing : ringSprite;
    }
}

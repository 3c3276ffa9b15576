using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// Keypad and joystick navigation for one screen or dialog: arrow keys or the stick move a highlight
/// between buttons along their neighbour arrays, Return (or keypad Enter, or joystick button 0) activates
/// it. A held stick repeats a move every 0.2 s. Pointer use switches the highlight off until a key is used.
/// </summary>
public class ButtonController : Behaviour, IButtonNavigation
{
    private const float RepeatSeconds = 0.2f;
    private const float StickThreshold = 0.75f;

    public List<GenericButton> listOfButtons = new();
    public GenericButton? activeButton;
    public float previousXAxisValue;
    public float previousYAxisValue;
    public bool isControllerAvailable;
    public bool isTouchDetected;
    public float lastJoystickMoveTime;
    public TextMesh? hTextMesh;
    public TextMesh? vTextMesh;

    // The navigation sound, looked up when first needed.
    private SoundFxManager? sounds;

    // Every platform here answers the joystick query, so navigation is always available.
    protected override void OnCreated() => isControllerAvailable = true;

    protected override void OnFirstFrame()
    {
        AddChildButtons(GameObject);
        if (activeButton is null && listOfButtons.Count > 0) SetActiveButton(listOfButtons[0]);
    }

    /// <summary>Adds the container's direct children that are buttons; the first becomes active (not highlighted) when none is.</summary>
    public void AddButtons(GameObject? container)
    {
        if (container is null) return;
        int before = listOfButtons.Count;
        AddChildButtons(container);
        if (activeButton is null && listOfButtons.Count > before) activeButton = listOfButtons[before];
    }

    /// <summary>Refused while the pointer is in use; otherwise clears all highlights and highlights this one.</summary>
    public void SetActiveButton(GenericButton? button)
    {
        if (isTouchDetected || Util.isTouchDetected) return;
        UnhighlightAll();
        Log.Info("SetActiveButton " + (button?.Name ?? "null"));
        if (!isControllerAvailable) return;
        activeButton = button;
        button?.Highlight();
    }

    void IButtonNavigation.SetActiveButton(Behaviour button) => SetActiveButton(button as GenericButton);

    /// <summary>
    /// Hands the navigation to a button of a board that came up (or back to the screen's): highlighted while the
    /// keys are in use; while the pointer is, only kept, so the next key moves on from there.
    /// </summary>
    public void Focus(GenericButton button)
    {
        if (isTouchDetected || Util.isTouchDetected)
        {
            UnhighlightAll();
            activeButton = button;
            return;
        }

        SetActiveButton(button);
    }

    public void UnhighlightAll()
    {
        for (int i = 0; i < listOfButtons.Count; i++)
        {
            var button = listOfButtons[i];
            if (button is { IsDestroyed: false } && button.GameObject.ActiveInHierarchy && button.IsEnabled()) button.Unhighlight();
        }
    }

    public void HandleButtonClick(GenericButton? button) => Log.Info("ButtonController HandleButtonClick " + (button?.Name ?? ""));

    protected override void OnFrame()
    {
        if (Util.isTouchDetected)
        {
            isTouchDetected = true;
            return;
        }

        if (isTouchDetected) UnhighlightAll();
        isTouchDetected = false;
        if (!isControllerAvailable) return;
        // A confirm dialog or a counted overlay has the keys as it has the presses: the highlight behind it neither moves nor presses.
        if (OutsideVisibleDialog() || ScreenController.IsDialogInTheWay()) return;

        var input = Input;
        float h = input.GetAxis("Horizontal");
        float v = input.GetAxis("Vertical");
        float now = Time.TimeSinceSceneLoad;
        float dt = now - lastJoystickMoveTime;
        if (hTextMesh is not null) hTextMesh.Text = AxisReadout(h, v, dt);

        if (dt < RepeatSeconds && (SameSign(h, previousXAxisValue) || SameSign(v, previousYAxisValue))) return;

        // Only the dominant axis counts; equal values keep both.
        float ah = MathF.Abs(h), av = MathF.Abs(v);
        if (ah > av) v = 0f;
        else if (ah < av) h = 0f;
        previousXAxisValue = h;
        previousYAxisValue = v;

        bool up = input.GetKeyDown(Key.Up), down = input.GetKeyDown(Key.Down);
        if (input.GetKeyDown(Key.Left) || up || h < -StickThreshold || v > StickThreshold)
        {
            lastJoystickMoveTime = now;
            Log.Info("ButtonController  Left arrow");
            if (OnScreen(activeButton))
            {
                activeButton.Unhighlight();
                if (up || v > 0f)
                {
                    if (!activeButton.HandleTabbingUp() && !MoveTo(activeButton.tabbingUp)) MoveTo(activeButton.tabbingLeft);
                }
                else if (!activeButton.HandleTabbingLeft() && !MoveTo(activeButton.tabbingLeft))
                {
                    MoveTo(activeButton.tabbingUp);
                }

                Moved();
            }
        }
        else if (input.GetKeyDown(Key.Right) || down || h > StickThreshold || v < -StickThreshold)
        {
            lastJoystickMoveTime = now;
            Log.Info("ButtonController Right arrow");
            if (OnScreen(activeButton))
            {
                activeButton.Unhighlight();
                if (down || v < 0f)
                {
                    if (!activeButton.HandleTabbingDown() && !MoveTo(activeButton.tabbingDown)) MoveTo(activeButton.tabbingRight);
                }
                else if (!activeButton.HandleTabbingRight() && !MoveTo(activeButton.tabbingRight))
                {
                    MoveTo(activeButton.tabbingDown);
                }

                Moved();
            }
        }

        if ((input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter) || input.GetJoystickButtonDown(0)) && !Util.isTouchDetected)
        {
            Log.Info("ButtonController button click");
            // A button that is not on screen (its screen gave way to play, or its board slid out) is not clicked.
            if (OnScreen(activeButton) && activeButton.IsEnabled())
            {
                if (OutsideVisibleDialog()) return;
                activeButton.HandleKeyDownFromNonTouch();
            }
            else
            {
                Log.Info("ButtonController click detected but there's no active button");
            }

            lastJoystickMoveTime = now;
        }
    }

    /// <summary>While a dialog is visible, only a button that the dialog handles may be navigated or activated.</summary>
    private bool OutsideVisibleDialog() =>
        activeButton is not null
        && GenericDialogController.isDialogVisible
        && !ReferenceEquals(activeButton.mButtonHandler, GenericDialogController.currentlyVisibleDialog);

    /// <summary>
    /// The highlight moves only from a button on screen: in a game the menu's buttons are gone, and the arrow
    /// keys that aim the sight must not tick through them.
    /// </summary>
    private static bool OnScreen([NotNullWhen(true)] GenericButton? button) => button is { IsDestroyed: false } && button.GameObject.ActiveInHierarchy;

    /// <summary>The first neighbour that exists, is active and enabled becomes the highlighted button.</summary>
    private bool MoveTo(GenericButton?[]? neighbours)
    {
        if (neighbours is null) return false;
        for (int i = 0; i < neighbours.Length; i++)
        {
            var candidate = neighbours[i];
            if (candidate is { IsDestroyed: false } && candidate.GameObject.ActiveInHierarchy && candidate.IsEnabled())
            {
                activeButton = candidate;
                candidate.Highlight();
                return true;
            }
        }

        return false;
    }

    private void Moved()
    {
        sounds = sounds is { IsDestroyed: false } ? sounds : SoundFxManager.GetInstance();
        sounds?.Play(sounds.joystickNavSound);
        Log.Info("Active button is now " + (activeButton?.Name ?? ""));
    }

    private void AddChildButtons(GameObject container)
    {
        var children = container.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var button = children[i].GameObject.GetComponent<GenericButton>();
            if (button is not null) listOfButtons.Add(button);
        }
    }

    private static bool SameSign(float a, float b) => (a < 0f && b < 0f) || (a > 0f && b > 0f);

    private static string AxisReadout(float h, float v, float dt)
    {
        var inv = CultureInfo.InvariantCulture;
        return "H=" + h.ToString(inv) + " V=" + v.ToString(inv) + " DT=" + dt.ToString(inv);
    }
}

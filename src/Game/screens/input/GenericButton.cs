using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// A clickable scene object (it needs a collider). Turns the engine's pointer press, drag, release and
/// exit into calls on its handler, which tells buttons apart by object name. A plain button delivers its
/// click 0.01 s after the release, or at once while the time scale is 0.
/// </summary>
public class GenericButton : Behaviour
{
    /// <summary>Where a hidden button is parked.</summary>
    public static readonly Vector3 INVISIBLE_POSITION = new(0f, 20000f, 20000f);

    private const float ClickDelaySeconds = 0.01f;
    private const float HideDownStateDelaySeconds = 0.1f;

    /// <summary>Receives the events; when unset before the first frame, the handler on the object named "ScreenController".</summary>
    public IButtonHandler? mButtonHandler;

    public string mLabel = "";
    public Vector3 mClickWorldPosition;
    public Vector2 mClickScreenPosition;
    private FacingPlane mHitPlane;
    public bool mIsClicked;

    /// <summary>A scrolling or swiping surface the button lies on; it takes the button's pointer steps.</summary>
    public PassThroughPlane? mContainerPlane;

    public float mMouseDownTime;
    public float mDragMaxDistance;
    private bool isEnabled = true;
    public Transform? highlighter;
    public Transform? downStateLayer;
    public GenericButton?[] tabbingLeft = [];
    public GenericButton?[] tabbingRight = [];
    public GenericButton?[] tabbingUp = [];
    public GenericButton?[] tabbingDown = [];
    public bool isMouseDown;
    public Vector3 visiblePosition;

    // The engine sends the release of every press on the collider, also of presses this button refused
    // (an open confirm dialog): only the release of an accepted press acts.
    private bool pressAccepted;
    private Camera? cachedCamera;

    protected override void OnCreated()
    {
        highlighter = Child("Highlighter");
        downStateLayer = Child("DownState");
    }

    protected override void OnFirstFrame()
    {
        if (mButtonHandler is null) mButtonHandler = World.Find(ScreenController.ObjectName)?.GetComponent<IButtonHandler>();
        // An empty label leaves the caption made in the scene alone.
        if (!string.IsNullOrEmpty(mLabel)) WriteLabel(mLabel);
        mHitPlane = new FacingPlane(Transform.Position);
    }

    protected override void OnDestroyed() => mContainerPlane = null;

    // --- Engine pointer hooks: each runs this button's step ---------------------------------------------

    protected override void OnPointerDown() => PressStep();

    protected override void OnPointerDrag() => DragStep();

    protected override void OnPointerUp()
    {
        if (!pressAccepted) return;
        pressAccepted = false;
        ReleaseStep();
    }

    protected override void OnPointerExit() => ExitStep();

    // A button switched off mid-press (PLAY when the game starts from the keys) gets no release:
    // the press is forgotten, or the next one would be refused as a press already in progress.
    protected override void OnDisabled()
    {
        ForgetPress();
        HideDownState();
    }

    /// <summary>Records the press, unless a press is in progress or a confirm dialog is open.</summary>
    protected virtual void PressStep()
    {
        if (isMouseDown || PressesBlocked()) return;
        pressAccepted = true;
        isMouseDown = true;
        mIsClicked = false;
        mClickWorldPosition = GetHitPoint();
        mClickScreenPosition = Input.PointerPosition;
        mDragMaxDistance = 0f;
        mMouseDownTime = Time.Time;
        if (mContainerPlane is not null) mContainerPlane.MouseDownFromButton();
        else ShowDownState();
    }

    protected virtual void DragStep()
    {
        float distance = Vector3.Distance(GetHitPoint(), mClickWorldPosition);
        if (distance > mDragMaxDistance) mDragMaxDistance = distance;
        mContainerPlane?.MouseDragFromButton();
    }

    protected virtual void ReleaseStep()
    {
        isMouseDown = false;
        if (Time.TimeScale == 0f)
        {
            InvokeClickHandler();
            return;
        }

        // A second release within the delay replaces the pending click, so only one is delivered.
        CancelInvoke(nameof(InvokeClickHandler));
        Invoke(nameof(InvokeClickHandler), ClickDelaySeconds);
        mContainerPlane?.MouseUpFromButton();
        HideDownState();
    }

    protected virtual void ExitStep()
    {
        isMouseDown = false;
        HideDownState();
    }

    /// <summary>For press steps that replace the base one: lets the coming release act.</summary>
    protected void MarkPressAccepted() => pressAccepted = true;

    /// <summary>Ends a press that no pointer release will end (one run for a key), so the next pointer press is taken.</summary>
    protected void ForgetPress()
    {
        pressAccepted = false;
        isMouseDown = false;
    }

    /// <summary>True while a confirm dialog opened through the scene's events object (or its 0.5 s after-answer) blocks presses.</summary>
    protected static bool PressesBlocked() => ScreenController.IsDialogInTheWay();

    // --- Click ------------------------------------------------------------------------------------------

    /// <summary>The click: delivered whatever the validity test says; a container plane takes it instead.</summary>
    public virtual void InvokeClickHandler()
    {
        isMouseDown = false;
        Util.SetTouchDetected(true);
        mIsClicked = IsValidClick();
        if (mButtonHandler is not null && mContainerPlane is null) mButtonHandler.HandleButtonClick(this);
        Invoke(nameof(HideDownState), HideDownStateDelaySeconds);
    }

    /// <summary>
    /// A short tap that stayed put, or a hold under 3 s that moved less than 20 pixels. Comparisons are strict.
    /// </summary>
    public virtual bool IsValidClick()
    {
        float elapsed = Time.Time - mMouseDownTime;
        float worldDistance = Vector3.Distance(GetHitPoint(), mClickWorldPosition);
        if (worldDistance < 0.5f && elapsed < 0.5f && mDragMaxDistance < 50f) return true;
        float screenDistance = Vector2.Distance(Input.PointerPosition, mClickScreenPosition);
        return elapsed < 3f && screenDistance < 20f;
    }

    /// <summary>Where the main camera's ray through the pointer meets the button's plane; the origin when it misses.</summary>
    public Vector3 GetHitPoint()
    {
        cachedCamera = Camera.OrMain(cachedCamera, World);
        return mHitPlane.HitPoint(cachedCamera, Input.PointerPosition);
    }

    /// <summary>Activation by key or joystick button: the click without sound.</summary>
    public virtual void HandleKeyDownFromNonTouch()
    {
        mContainerPlane?.MouseUpFromButton();
        mButtonHandler?.HandleButtonClick(this);
    }

    // --- Faces ------------------------------------------------------------------------------------------

    public virtual void Highlight() => SetChildActive(highlighter, true);

    public virtual void Unhighlight() => SetChildActive(highlighter, false);

    public void ShowDownState() => SetChildActive(downStateLayer, true);

    public void HideDownState() => SetChildActive(downStateLayer, false);

    public void SetText(string text)
    {
        mLabel = text;
        WriteLabel(text);
    }

    /// <summary>Disabling keeps pointer clicks working; it only takes the button out of navigation.</summary>
    public void Enable(bool shouldEnable)
    {
        isEnabled = shouldEnable;
        SetChildActive(Child("DisabledState"), !shouldEnable);
    }

    public bool IsEnabled() => isEnabled;

    public virtual void SetVisible(bool bVisible) => Transform.Position = bVisible ? visiblePosition : INVISIBLE_POSITION;

    public virtual void SetActive(bool bActive) => GameObject.SetActive(bActive);

    // --- Navigation: the handler may move the highlight itself ------------------------------------------

    public virtual bool HandleTabbingLeft() => mButtonHandler is not null && mButtonHandler.HandleTabbingLeft(this);

    public virtual bool HandleTabbingRight() => mButtonHandler is not null && mButtonHandler.HandleTabbingRight(this);

    public virtual bool HandleTabbingUp() => mButtonHandler is not null && mButtonHandler.HandleTabbingUp(this);

    public virtual bool HandleTabbingDown() => mButtonHandler is not null && mButtonHandler.HandleTabbingDown(this);

    // --- Helpers for subclasses -------------------------------------------------------------------------

    /// <summary>The click sound of the sound-effects manager; silent when sound is off or there is none.</summary>
    protected static void PlayClickSound() => SoundFxManager.GetInstance()?.PlayClickSound();

    /// <summary>
    /// The release of a button whose valid click starts an effect (a squash, an animation) that delivers
    /// the click when it ends; an invalid release only reaches the pre-click hook and drops the pressed face.
    /// </summary>
    protected void ReleaseIntoEffect(Action startEffect)
    {
        mContainerPlane?.MouseUpFromButton();
        mButtonHandler?.HandleButtonPreClick(this);
        isMouseDown = false;
        if (mContainerPlane is not null && !mContainerPlane.ShouldAcceptButtonDown()) return;
        mIsClicked = IsValidClick();
        if (mIsClicked)
        {
            startEffect();
            PlayClickSound();
        }
        else
        {
            // No effect will end to clear it, so the pressed face goes now.
            HideDownState();
        }
    }

    /// <summary>Activation from the keys for such a button: the effect starts at once.</summary>
    protected void KeyIntoEffect(Action startEffect)
    {
        mContainerPlane?.MouseUpFromButton();
        mButtonHandler?.HandleButtonPreClick(this);
        startEffect();
        PlayClickSound();
    }

    /// <summary>The direct child of that name, or null.</summary>
    protected Transform? Child(string name) => Transform.Find(name);

    protected static void SetChildActive(Transform? child, bool active)
    {
        if (child is { IsDestroyed: false }) child.GameObject.SetActive(active);
    }

    private void WriteLabel(string text)
    {
        var mesh = Child("Text")?.GameObject.GetComponent<TextMesh>();
        if (mesh is not null) mesh.Text = text;
    }
}

using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// Base of every modal dialog drawn with scene objects. Shows and hides with an elastic slide or a pop-in
/// scale, keeps the game-wide "a dialog is visible" flag and the visible dialog that navigation and screens
/// read, closes the visible dialog on Return when it has no navigation of its own, and can tell a tagged
/// object that one of its buttons was clicked.
/// </summary>
public class GenericDialogController : SectionController
{
    private const float PopSeconds = 0.5f;
    private const float SlideInSeconds = 0.25f;
    private const float SlideOutSeconds = 1.5f;

    /// <summary>The "Text" child's UI text, when it has one.</summary>
    public UIText? textFieldETM;

    /// <summary>The "Text" child's text mesh, when it has one.</summary>
    public TextMesh? textField;

    public GameObject? mContinueButton;

    public float mOriginalTimeScale = 1f;

    /// <summary>Some dialog is visible.</summary>
    public static bool isDialogVisible;

    /// <summary>The dialog's object carries keypad navigation, which then owns the Return key.</summary>
    public bool hasButtonController;

    /// <summary>The dialog that last became visible; null once any dialog hides.</summary>
    public static GenericDialogController? currentlyVisibleDialog;

    public Vector3 originalScaling = Vector3.One;

    /// <summary>Where the dialog is parked while hidden: its world position when created.</summary>
    public Vector3 transformOriginalPosition;

    public DialogClosedTouchFunction dialogClosedFunction = new();

    /// <summary>Slide in and out (true) or pop in by scale (false).</summary>
    public bool useSlidingAnimation;

    /// <summary>Set when created; the slides do nothing before.</summary>
    public bool isReady;

    private readonly List<Renderer> rendererBuffer = new();

    /// <summary>Back to a fresh run's class-wide state, for tests.</summary>
    internal static void ResetForTests()
    {
        isDialogVisible = false;
        currentlyVisibleDialog = null;
    }

    protected override void OnInstantiated(Component original)
    {
        base.OnInstantiated(original);
        dialogClosedFunction = dialogClosedFunction.Copy();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        isReady = true;
        var text = Transform.Find("Text");
        if (text is not null)
        {
            textFieldETM = text.GetComponent<UIText>();
            textField = text.GetComponent<TextMesh>();
        }

        transformOriginalPosition = Transform.Position;
        if (mContinueButton is null) mContinueButton = Transform.Find("ContinueButton")?.GameObject;
        originalScaling = Transform.LocalScale;

        hasButtonController = GetComponent<IButtonNavigation>() is not null;
        if (hasButtonController) ActivateButtonController();
    }

    protected override void OnFrame()
    {
        // No screen-size check for dialogs: they are placed when shown.
        if (hasButtonController) return;
        if (!Input.GetKeyDown(Key.Return) && !Input.GetKeyDown(Key.KeypadEnter) && !Input.GetJoystickButtonDown(0)) return;
        // A visible dialog with navigation of its own leaves Return to its highlighted button.
        if (currentlyVisibleDialog is { } visible && visible.hasButtonController) return;
        DismissCurrentlyVisibleDialog();
    }

    public virtual void Show(bool shouldShow, bool shouldAdjustPosition)
    {
        if (shouldShow)
        {
            GameObject.SetActive(true);
            // A pop-out still waiting to vanish must not take the dialog away again.
            CancelInvoke(nameof(HideWithoutAnimation));
            if (useSlidingAnimation)
            {
                SlideToShow();
            }
            else
            {
                PopIn(shouldAdjustPosition);
            }

            var audioSource = GetComponent<AudioPlayer>();
            if (audioSource is not null)
            {
                SoundFxManager.GetInstance()?.Play(audioSource);
                Log.Info("audioSource=" + audioSource);
            }

            ShowWithoutAnimation(true, null);
            GameObject.SetActive(true);
        }
        else if (useSlidingAnimation)
        {
            SlideToHide();
        }
        else
        {
            GameObject.StopTweens();
            Invoke(nameof(HideWithoutAnimation), PopSeconds);
        }

        // A popped dialog counts as hidden at once, though it vanishes only 0.5 s later.
        SetDialogVisibleFlags(shouldShow);
    }

    private void PopIn(bool shouldAdjustPosition)
    {
        if (shouldAdjustPosition)
        {
            var camera = Camera.Main(World);
            if (camera is not null)
            {
                var centre = new Vector3(Screen.Width / 2, Screen.Height / 2, 1f);
                Transform.Position = camera.ScreenToWorldPoint(centre);
            }

            // The slight tilt gives the rotation tween something to settle.
            Transform.Rotate(new Vector3(1f, 0f, 0f));
            Transform.LocalScale = Vector3.Zero;
        }

        GameObject.StopTweens();
        GameObject.RotateTo(Vector3.Zero, PopSeconds);
        GameObject.ScaleTo(originalScaling, PopSeconds, new TweenOptions
        {
            Ease = Ease.InOutSine,
            Loop = TweenLoop.None,
            CompleteMethod = nameof(onShowingAnimationCompleted),
        });
    }

    public void SlideToShow()
    {
        if (!isReady) return;
        GameObject.SetActive(true);
        Log.Info("SlideToShow " + Name + " transformOriginalPosition=" + DialogText.Format(transformOriginalPosition));
        var sounds = SoundFxManager.GetInstance();
        sounds?.Play(sounds.menuSlidingSound);
        // An unfinished slide-out would deactivate the dialog when it lands.
        GameObject.StopTweens(TweenKind.Move);
        GameObject.MoveTo(new Vector3(0f, 0f, transformOriginalPosition.Z), SlideInSeconds, new TweenOptions
        {
            Ease = Ease.OutElastic,
            IgnoreTimeScale = true,
        });
        SetDialogVisibleFlags(true);
    }

    public void SlideToHide()
    {
        if (!isReady) return;
        Log.Info("SlideToHide " + Name + " transformOriginalPosition=" + DialogText.Format(transformOriginalPosition));
        GameObject.StopTweens(TweenKind.Move);
        GameObject.MoveTo(transformOriginalPosition, SlideOutSeconds, new TweenOptions
        {
            Ease = Ease.OutElastic,
            IgnoreTimeScale = true,
            CompleteMethod = nameof(OnCompletedSlideToHideTween),
        });
        SetDialogVisibleFlags(false);
    }

    /// <summary>Shows or hides at once; <paramref name="target"/> null means the dialog itself.</summary>
    public void ShowWithoutAnimation(bool shouldShow, GameObject? target)
    {
        SetRenderersEnabled((target ?? GameObject).Transform, shouldShow);
        GameObject.SetActive(shouldShow);
        SetDialogVisibleFlags(shouldShow);
    }

    public void HideWithoutAnimation() => ShowWithoutAnimation(false, null);

    public void DismissCurrentlyVisibleDialog() => currentlyVisibleDialog?.ShowWithoutAnimation(false, null);

    public void SetDialogVisibleFlags(bool shouldShow)
    {
        isVisible = shouldShow;
        isDialogVisible = shouldShow;
        currentlyVisibleDialog = shouldShow ? this : null;
    }

    public void SetText(string text)
    {
        if (textField is not null)
        {
            textField.Text = text;
        }
        else if (textFieldETM is not null)
        {
            textFieldETM.Text = text;
        }
    }

    public void OnCompletedSlideToHideTween() => GameObject.SetActive(false);

    public virtual void onShowingAnimationCompleted()
    {
    }

    public virtual void AdjustPositionForBannerAd()
    {
    }

    public override void HandleButtonPreClick(Behaviour button) => Log.Info("ScreenController::HandleButtonPreClick");

    public override void HandleButtonClick(Behaviour button)
    {
        // The loading screen goes on to whatever next scene was set.
        if (ButtonName(button) == "ContinueButton") World.Scenes.Load("LoadingScene");
        NotifyDialogClosedFunction();
    }

    /// <summary>Sends the closed-function message to the tagged object; that object must have a receiver.</summary>
    protected void NotifyDialogClosedFunction()
    {
        var function = dialogClosedFunction;
        if (function is null || string.IsNullOrEmpty(function.targetTag) || string.IsNullOrEmpty(function.functionName)) return;
        var target = World.FindWithTag(function.targetTag);
        if (target is null)
        {
            Log.Error("GenericDialogController::NotifyDialogClosedFunction no object tagged " + function.targetTag);
            return;
        }

        target.SendMessage(function.functionName, function.functionParameter, requireReceiver: true);
    }

    private void SetRenderersEnabled(Transform t, bool enabled)
    {
        rendererBuffer.Clear();
        t.GameObject.GetComponents(rendererBuffer);
        for (int i = 0; i < rendererBuffer.Count; i++) rendererBuffer[i].Enabled = enabled;
        rendererBuffer.Clear();
        for (int i = 0; i < t.ChildCount; i++) SetRenderersEnabled(t.GetChild(i), enabled);
    }
}

using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Core;

/// <summary>
/// Base of every screen, board, dialog and the hunt controller. A section waits off-screen where it was
/// placed in the scene, slides to world x = 0, y = 0 to show and back to its place to hide.
/// </summary>
public class SectionController : IButtonHandler
{
    private const float SlideSeconds = 1f;

    public int lastScreenWidth;
    public int lastScreenHeight;

    /// <summary>Where the object stood when created: its hidden place.</summary>
    public Vector3 initialPosition;

    /// <summary>Name of an operation of this controller run once just after it starts; empty for none.</summary>
    public string initialAction = "";

    /// <summary>Game time of the last <see cref="Show"/> that ran.</summary>
    public float startDisplayTime;

    protected bool isVisible = true;

    /// <summary>True until the first Show or Hide: that one always runs, whatever <see cref="isVisible"/> says.</summary>
    protected bool isFirstAction = true;

    /// <summary>The keypad navigation on this object (a component implementing <see cref="IButtonNavigation"/>).</summary>
    public Behaviour? buttonController;

    /// <summary>The button to highlight first when navigation is activated.</summary>
    public Behaviour? activeButton;

    protected override void OnCreated() => initialPosition = Transform.Position;

    protected override void OnFirstFrame()
    {
        if (!string.IsNullOrEmpty(initialAction)) Invoke(initialAction, 0f);
    }

    public virtual void Hide()
    {
        if (!isVisible && !isFirstAction) return;
        isVisible = false;
        isFirstAction = false;
        GameObject.StopTweens();
        GameObject.MoveTo(initialPosition, SlideSeconds, new TweenOptions { Ease = Ease.Default, CompleteMethod = nameof(onDoneHiding), CompleteTarget = GameObject });
    }

    public virtual void Deactivate() => GameObject.SetActive(false);

    public virtual void Show()
    {
        // Activated even when already shown, so a caller can rely on the object being on.
        GameObject.SetActive(true);
        if (isVisible && !isFirstAction) return;
        isVisible = true;
        isFirstAction = false;
        startDisplayTime = Time.Time;
        GameObject.StopTweens();
        var centre = new Vector3(0f, 0f, initialPosition.Z);
        GameObject.MoveTo(centre, SlideSeconds, new TweenOptions { Ease = Ease.Default, CompleteMethod = nameof(onDoneShowing), CompleteTarget = GameObject });
    }

    public virtual void ActivateButtonController()
    {
        var navigation = GetComponent<IButtonNavigation>();
        buttonController = navigation as Behaviour;
        if (navigation is null || activeButton is null) return;
        navigation.UnhighlightAll();
        navigation.SetActiveButton(activeButton);
    }

    protected override void OnFrame()
    {
        if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight) AdjustPositions();
    }

    /// <summary>Re-lays out the section. Overrides add their layout and must call this (it records the size), or it runs every frame.</summary>
    public virtual void AdjustPositions()
    {
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
    }

    public virtual void onDoneHiding() => Deactivate();

    public virtual void onDoneShowing()
    {
    }

    public virtual bool IsVisible() => isVisible;

    public virtual void ShowTitleBoard()
    {
    }

    public override bool HandleButtonDown(Behaviour button)
    {
        Log.Info("SectionController::HandleButtonDown " + ButtonName(button) + " clicked");
        return false;
    }

    public override void HandleButtonPreClick(Behaviour button) => Log.Info("SectionController::HandleButtonPreClick");

    public override void HandleButtonClick(Behaviour button) => Log.Info("SectionController::HandleButtonClick " + ButtonName(button) + " clicked");

    public override bool HandleTabbingLeft(Behaviour button) => false;

    public override bool HandleTabbingRight(Behaviour button) => false;

    public override bool HandleTabbingUp(Behaviour button) => false;

    public override bool HandleTabbingDown(Behaviour button) => false;
}

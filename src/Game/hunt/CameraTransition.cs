using System.Numerics;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// Moves and zooms the camera between the menu framing (the camera as placed in the scene) and the play
/// framing, and announces on the hunt bus when each move lands. There is no state flag: only the tweens.
/// </summary>
public class CameraTransition : Behaviour
{
    private const float MoveSeconds = 0.5f;
    private const float ZoomSeconds = 1f;
    private const string SizeUpdatedMethod = nameof(OnSizeUpdated);
    private const string GameStartDoneMethod = nameof(OnDoneGameStartTransition);
    private const string MenuDoneMethod = nameof(OnDoneGotoMenuMenuTransition);

    public float targetSize = 5f;
    public float initialSize = 5f;
    public Vector3 initialPosition;
    public Vector3 targetPosition;
    public Camera? myCamera;

    protected override void OnCreated()
    {
        myCamera = GameObject.GetComponent<Camera>();
        initialPosition = Transform.Position;
        if (myCamera is not null) initialSize = myCamera.OrthographicSize;
    }

    public virtual void StartPlaying() => Transition(targetPosition, GameStartDoneMethod, initialSize, targetSize);

    public void GoBackToMainMenu() => Transition(initialPosition, MenuDoneMethod, targetSize, initialSize);

    // Does nothing on purpose; the move back to the menu is GoBackToMainMenu.
    public void GoBackToMenu()
    {
    }

    public void OnSizeUpdated(float tweenedSize)
    {
        if (myCamera is not null) myCamera.OrthographicSize = tweenedSize;
    }

    public void OnDoneGameStartTransition()
    {
        SkyfowlGameEventManager.TriggerCameraTransitionCompleted(this);

        // Targets recompute the field bounds for the play framing.
        foreach (var target in World.FindObjectsOfType<Target>()) target.AdjustPositions();
    }

    public void OnDoneGotoMenuMenuTransition() => SkyfowlGameEventManager.TriggerCameraTransitionCompleted(this);

    // Starts from the fixed framing values, not from where the camera is, so cutting into a running
    // transition jumps the size to the new start; stopping the old move also drops its completion.
    private void Transition(Vector3 position, string completeMethod, float fromSize, float toSize)
    {
        GameObject.StopTweens();
        GameObject.MoveTo(position, MoveSeconds, new TweenOptions
        {
            Ease = Ease.Linear,
            CompleteMethod = completeMethod,
            CompleteTarget = GameObject,
        });
        GameObject.TweenValue(fromSize, toSize, ZoomSeconds, new TweenOptions
        {
            UpdateMethod = SizeUpdatedMethod,
            UpdateTarget = GameObject,
        });
    }
}

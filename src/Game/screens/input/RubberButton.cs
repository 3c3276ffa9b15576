using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// A button that squashes out and back on a valid release and clicks when the squash ends, about 0.15 s
/// later. The squash ignores the time scale, so it works while the game is paused.
/// </summary>
public class RubberButton : GenericButton
{
    private const float ZoomFactor = 1.05f;
    private const float ZoomInSeconds = 0.05f;
    private const float ZoomOutSeconds = 0.1f;

    // Kept for the editor; the squash has fixed durations.
    private float mDelay = 0.1f;

    /// <summary>The object's local scale before its first frame: where the squash returns.</summary>
    public Vector3 mOriginalScale;

    internal float Delay => mDelay;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        mOriginalScale = Transform.LocalScale;
    }

    /// <summary>Never goes through the plain click: a valid release starts the effect, whose end clicks.</summary>
    protected override void ReleaseStep() => ReleaseIntoEffect(ZoomIn);

    public override void HandleKeyDownFromNonTouch() => KeyIntoEffect(ZoomIn);

    public virtual void ZoomIn()
    {
        var scale = new Vector3(ZoomFactor * mOriginalScale.X, ZoomFactor * mOriginalScale.Y, Transform.LocalScale.Z);
        GameObject.ScaleTo(scale, ZoomInSeconds, Squash(nameof(onCompleteZoomIn)));
    }

    public void onCompleteZoomIn() => ZoomOut();

    public virtual void ZoomOut()
    {
        var scale = new Vector3(mOriginalScale.X, mOriginalScale.Y, Transform.LocalScale.Z);
        GameObject.ScaleTo(scale, ZoomOutSeconds, Squash(nameof(onCompleteZoomOut)));
    }

    public virtual void onCompleteZoomOut() => DoneZoomOut();

    public virtual void DoneZoomOut()
    {
        HideDownState();
        mButtonHandler?.HandleButtonClick(this);
    }

    private TweenOptions Squash(string completeMethod) => new()
    {
        Ease = Ease.InSine,
        IgnoreTimeScale = true,
        CompleteMethod = completeMethod,
        CompleteTarget = GameObject,
    };
}

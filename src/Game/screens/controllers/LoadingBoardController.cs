using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// An in-scene loading overlay: hidden before its first frame; when shown it slides to the centre in
/// 0.1 s, whatever the time scale. Not on this game's path.
/// </summary>
public class LoadingBoardController : ScreenController
{
    private const float SlideSeconds = 0.1f;

    protected override void OnFirstFrame() => GameObject.SetActive(false);

    public override void Show()
    {
        GameObject.SetActive(true);
        var centre = new Vector3(0f, 0f, Transform.Position.Z);
        GameObject.MoveTo(centre, SlideSeconds, new TweenOptions
        {
            Ease = Ease.InOutBack,
            IgnoreTimeScale = true,
            CompleteMethod = nameof(onTweenCompleteCallBack),
            CompleteTarget = GameObject,
        });
    }

    public void onTweenCompleteCallBack()
    {
    }
}

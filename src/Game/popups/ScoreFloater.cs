using System.Numerics;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Popups;

/// <summary>Puts a floating score number over every target hit for points.</summary>
public class ScoreFloater : Behaviour
{
    /// <summary>The score item copied for each hit.</summary>
    public GameObject? scorePopupTemplate;

    /// <summary>Where the number appears relative to the target's origin.</summary>
    public Vector3 offset = new(0f, 2f, -1f);

    private SkyfowlGameEventManager.SkyfowlGameEvent? onHit;

    protected override void OnEnabled()
    {
        onHit ??= OnTargetHit;
        SkyfowlGameEventManager.TargetHitHandler -= onHit;
        SkyfowlGameEventManager.TargetHitHandler += onHit;
    }

    protected override void OnDisabled()
    {
        if (onHit is not null) SkyfowlGameEventManager.TargetHitHandler -= onHit;
    }

    protected override void OnDestroyed() => OnDisabled();

    private void OnTargetHit(object sender)
    {
        if (sender is not GameObject { IsDestroyed: false } targetObject || scorePopupTemplate is null) return;
        var target = targetObject.GetComponent<Target>();
        if (target is null || target.scoreValue <= 0) return;
        var copy = Instantiate(scorePopupTemplate, targetObject.Transform.Position + offset, Quaternion.Identity);
        copy.SetActive(true);
        copy.GetComponent<ScorePopupItem>()?.BringItForward(target.scoreValue);
    }
}

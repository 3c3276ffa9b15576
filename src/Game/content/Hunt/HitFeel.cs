using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;
using Skyfowl.Screens;

namespace Skyfowl.Content;

/// <summary>
/// Makes a hit answer within the frame: the target flashes and jumps, a kill knocks the view a little and
/// lands with a thud, and a raider's attack on the archer shakes it harder. Only what is seen and heard:
/// no rule of the hunt looks at any of it.
/// </summary>
public sealed class HitFeel : Behaviour
{
    public const float KillShake = 0.25f, KillShakeSeconds = 0.14f;
    public const float AttackShake = 0.55f, AttackShakeSeconds = 0.3f;

    public AudioClip? thud;

    protected override void OnCreated()
    {
        SkyfowlGameEventManager.TargetHitHandler += OnTargetHit;
        SkyfowlGameEventManager.TargetAttackingHandler += OnAttack;
    }

    protected override void OnDestroyed()
    {
        SkyfowlGameEventManager.TargetHitHandler -= OnTargetHit;
        SkyfowlGameEventManager.TargetAttackingHandler -= OnAttack;
    }

    private void OnTargetHit(object sender)
    {
        if (sender is not GameObject { IsDestroyed: false } target) return;
        var hit = target.GetComponent<Target>();
        var body = hit?.body ?? target;
        var flash = body.GetComponent<HitFlash>() ?? body.AddComponent<HitFlash>();
        flash.Flash();
        if (hit is { hitPoints: <= 0 })
        {
            Fit()?.Shake(KillShake, KillShakeSeconds);
            // Walkers have a hit sound of their own; the thud gives every kill the same weight.
            if (hit is TargetWalking) SoundFxManager.GetInstance()?.PlayRandomPitch(thud, true, -1f);
        }
    }

    private void OnAttack(object sender) => Fit()?.Shake(AttackShake, AttackShakeSeconds);

    private WindowFit? Fit() => Camera.Main(World)?.GetComponent<WindowFit>();
}

/// <summary>A hit target's body flashes bright red and swells for a moment, then settles back, in real time.</summary>
public sealed class HitFlash : Behaviour
{
    public const float Seconds = 0.16f;
    public const float Swell = 0.22f;
    public static readonly Color FlashTint = new(1f, 0.35f, 0.3f);

    private SpriteRenderer? view;
    private Color baseColor;
    private Vector3 baseScale;
    private float left;

    public bool IsFlashing => left > 0f;

    public void Flash()
    {
        view ??= GetComponent<SpriteRenderer>();
        if (left <= 0f)
        {
            baseColor = view?.Color ?? Color.White;
            baseScale = Transform.LocalScale;
        }

        left = Seconds;
        Show();
    }

    protected override void OnFrame()
    {
        if (left <= 0f) return;
        left = MathF.Max(0f, left - Time.UnscaledDeltaTime);
        Show();
    }

    private void Show()
    {
        float k = left / Seconds;
        if (view is not null) view.Color = Color.Lerp(baseColor, baseColor * FlashTint, k);
        Transform.LocalScale = baseScale * (1f + Swell * k * k);
    }
}

/*
 * Tweens a sprite's colour in two chained steps: FadeInThenOut runs from the present colour to
 * targetColor, and its completion callback starts the way back to transparent. Both tweens write
 * through OnColorUpdated, and without a sprite renderer neither is started.
 */
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>A sprite that fades in to a colour and back out, covering a screen transition.</summary>
public class SpriteFaderScript : Behaviour
{
    private static readonly Color Transparent = new(0f, 0f, 0f, 0f);

    public SpriteRenderer? targetSpriteRenderer;

    public Color targetColor = new(0f, 1f, 1f, 1f);

    public float tweenDuration = 3f;

    public float delayInBetween = 3f;

    protected override void OnCreated() => targetSpriteRenderer = GetComponent<SpriteRenderer>();

    public void FadeOut()
    {
        // Set at once, with no tween, unlike the way back in FadeInThenOut.
        if (targetSpriteRenderer is not null) targetSpriteRenderer.Color = Transparent;
    }

    public void FadeInThenOut()
    {
        if (targetSpriteRenderer is null) return;
        GameObject.TweenValue(targetSpriteRenderer.Color, targetColor, tweenDuration, new TweenOptions
        {
            UpdateMethod = nameof(OnColorUpdated),
            CompleteMethod = nameof(OnFadeInBeforeOutCompleteCallBack),
        });
    }

    public void OnFadeInBeforeOutCompleteCallBack()
    {
        if (targetSpriteRenderer is null) return;
        // The delay holds the reached colour before the way back; with the defaults that is 3 s
        // in, 3 s held and 3 s out.
        GameObject.TweenValue(targetSpriteRenderer.Color, Transparent, tweenDuration, new TweenOptions
        {
            Delay = delayInBetween,
            UpdateMethod = nameof(OnColorUpdated),
            CompleteMethod = nameof(OnFadeInOutCompleteCallBack),
        });
    }

    public void OnFadeInOutCompleteCallBack()
    {
    }

    public void OnColorUpdated(Color color)
    {
        if (targetSpriteRenderer is not null) targetSpriteRenderer.Color = color;
    }
}

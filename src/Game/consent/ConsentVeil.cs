using Skyfowl.Engine;

namespace Skyfowl.Consent;

/// <summary>
/// The dimmed background behind the consent dialog: it fades in while its animator's "Running" is set,
/// and only then keeps presses from what lies beneath.
/// </summary>
public sealed class ConsentVeil : Behaviour
{
    public float alpha = 0.6f;
    public float fadeSeconds = 0.25f;

    private UIImage? image;
    private Animator? animator;

    protected override void OnCreated()
    {
        image = GetComponent<UIImage>();
        animator = GetComponent<Animator>();
    }

    protected override void OnLateFrame()
    {
        if (image is null) return;
        bool running = animator is { IsDestroyed: false } && animator.GetBool("Running");
        image.BlocksPresses = running;
        float target = running ? alpha : 0f;
        float step = alpha * Time.UnscaledDeltaTime / MathF.Max(0.01f, fadeSeconds);
        float a = image.Color.A;
        a = a < target ? MathF.Min(target, a + step) : MathF.Max(target, a - step);
        if (a != image.Color.A) image.Color = image.Color.WithAlpha(a);
    }
}

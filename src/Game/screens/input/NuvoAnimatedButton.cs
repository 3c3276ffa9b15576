using System.Numerics;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// A button whose press face is an animation (trigger "Pressed"): the rubber release with the animation
/// in place of the squash; the click follows 0.1 s later and the animation is reset after 0.5 s.
/// </summary>
public class NuvoAnimatedButton : GenericButton
{
    private const float ClickAfterSeconds = 0.1f;
    private const float ResetAfterSeconds = 0.5f;

    // Kept for the editor; the delays are fixed.
    private float mDelay = 0.1f;

    public Animator? m_animator;

    internal float Delay => mDelay;

    protected override void OnCreated()
    {
        base.OnCreated();
        m_animator = GetComponent<Animator>() ?? GameObject.GetComponentInChildren<Animator>();
    }

    protected override void OnEnabled() => ResetAnimation();

    /// <summary>Never goes through the plain click: a valid release starts the effect, whose end clicks.</summary>
    protected override void ReleaseStep() => ReleaseIntoEffect(Animate);

    public override void HandleKeyDownFromNonTouch() => KeyIntoEffect(Animate);

    public void Animate()
    {
        if (m_animator is { IsDestroyed: false }) m_animator.SetTrigger("Pressed");
        Invoke(nameof(DoneAnimating), ResetAfterSeconds);
        Invoke(nameof(TriggerButtonDown), ClickAfterSeconds);
    }

    public void TriggerButtonDown()
    {
        HideDownState();
        mButtonHandler?.HandleButtonClick(this);
        // A button inside the animated frame acts as if its key was pressed.
        Child("Container")?.GameObject.GetComponent<GenericButton>()?.HandleKeyDownFromNonTouch();
    }

    public void DoneAnimating()
    {
        ResetAnimation();
        if (m_animator is { IsDestroyed: false }) m_animator.Transform.LocalScale = Vector3.One;
    }

    private void ResetAnimation()
    {
        if (m_animator is not { IsDestroyed: false }) return;
        m_animator.PlaybackTime = 0f;
        m_animator.ResetTrigger("Pressed");
    }
}

using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// A full-screen colour flash with a sound: the colour rises over the first half of <see cref="duration"/>
/// and fades over the second, so the screen is fully covered at the half, when the hunt controller
/// swaps the level. Runs on real time, like the screen flash it drives.
/// </summary>
public class FlashTransition : Behaviour
{
    // Held at the rising alpha: a flash this long barely fades within one frame.
    private const float RiseHoldSeconds = 1e6f;

    public float duration = 1f;
    public Color color = Color.White;
    public AudioClip? transitionSound;

    private ScreenFlash? flash;
    private bool isRising;
    private double riseStart;

    protected override void OnCreated()
    {
        flash = GameObject.GetComponent<ScreenFlash>() ?? GameObject.AddComponent<ScreenFlash>();
    }

    public virtual void PerformTransition()
    {
        SoundFxManager.GetInstance()?.Play(transitionSound);
        if (flash is null || flash.IsDestroyed) return;

        if (duration <= 0f)
        {
            isRising = false;
            flash.Flash(color, 0f);
            return;
        }

        isRising = true;
        riseStart = Time.RealtimeSinceStartup;
        Rise();
    }

    protected override void OnFrame()
    {
        if (isRising) Rise();
    }

    /// <summary>True while the rising half of a flash runs.</summary>
    internal bool IsRising => isRising;

    private void Rise()
    {
        float half = duration * 0.5f;
        float elapsed = (float)(Time.RealtimeSinceStartup - riseStart);
        if (elapsed >= half)
        {
            // Past the peak: the screen flash fades out what is left, to end exactly on time.
            isRising = false;
            float left = MathF.Max(0f, duration - elapsed);
            flash!.Flash(color.WithAlpha(color.A * left / half), left);
            return;
        }

        flash!.Flash(color.WithAlpha(color.A * elapsed / half), RiseHoldSeconds);
    }
}

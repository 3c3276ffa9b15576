using Skyfowl.Engine;

namespace Skyfowl.Engine.Bench;

/// <summary>
/// A typical small behaviour: a little arithmetic per frame and a self-repeating delayed call.
/// <see cref="Work"/> does the same arithmetic as the per-frame step, for the plain-loop baseline.
/// </summary>
public class SteppedBehaviour : Behaviour
{
    public float FirstDelay = 1f;
    public int Ticks;
    private float phase;
    private float speed = 0.7f;

    public virtual void Work()
    {
        phase += 0.0333f * speed;
        if (phase > 1f) phase -= 1f;
    }

    protected override void OnCreated() => Invoke(nameof(Tick), FirstDelay);

    protected override void OnFrame()
    {
        phase += 0.0333f * speed;
        if (phase > 1f) phase -= 1f;
    }

    public void Tick()
    {
        Ticks++;
        speed = 1.4f - speed;
        Invoke(nameof(Tick), 1f);
    }
}

using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Engine.Bench;

/// <summary>
/// A typical small behaviour: a little arithmetic per frame and a self-repeating delayed call; in the
/// full scene also a tween restarted when it completes. <see cref="Work"/> does the same arithmetic as
/// the per-frame step, for the plain-loop baseline.
/// </summary>
public class SteppedBehaviour : Behaviour
{
    public float FirstDelay = 1f;
    public bool Tweening;
    public int Ticks;
    public int Bounces;
    public int Flaps;
    public int Triggers;
    private float phase;
    private float speed = 0.7f;
    private Vector3 home;

    public virtual void Work()
    {
        phase += 0.0333f * speed;
        if (phase > 1f) phase -= 1f;
    }

    protected override void OnCreated()
    {
        Invoke(nameof(Tick), FirstDelay);
        home = Transform.Position;
        if (Tweening) Bounce();
    }

    protected override void OnFrame()
    {
        phase += 0.0333f * speed;
        if (phase > 1f) phase -= 1f;
    }

    protected override void OnTriggerEnter(Collider other) => Triggers++;

    public void Tick()
    {
        Ticks++;
        speed = 1.4f - speed;
        Invoke(nameof(Tick), 1f);
    }

    // Named as a tween completion callback and an animation event, as game code wires them.
    public void Bounce()
    {
        Bounces++;
        var target = Bounces % 2 == 0 ? home : home + new Vector3(0.5f, 0f, 0f);
        GameObject.MoveTo(target, 0.8f, new TweenOptions { Ease = Ease.InOutSine, CompleteMethod = nameof(Bounce) });
    }

    public void Flap() => Flaps++;
}

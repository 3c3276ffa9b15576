using System.Collections;
using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// A pulse of two punch-scales followed by a rest, repeated for ever or <see cref="numberOfTimes"/> times.
/// </summary>
public class PulsationScript : Behaviour
{
    /// <summary>Seconds each punch lasts.</summary>
    public float speed = 0.5f;

    /// <summary>Rest between pulses.</summary>
    public float delayTime = 2f;

    private Vector3 originalScale;

    /// <summary>Punch amount of the first half of a pulse.</summary>
    public Vector3 targetScale;

    /// <summary>Pulses still to do; above 0 when created, the pulse does not loop.</summary>
    public int numberOfTimes;

    public bool shouldLoop = true;

    protected override void OnCreated()
    {
        if (numberOfTimes > 0) shouldLoop = false;
        originalScale = Transform.LocalScale;
    }

    public void StartPulsating() => StartRoutine(WaitThenPunch());

    public void ScaleSecond()
    {
        GameObject.PunchScale(new Vector3(originalScale.X, originalScale.Y, 0f), speed);
        StartRoutine(WaitThenPunch());
    }

    private IEnumerator WaitThenPunch()
    {
        if (!shouldLoop && numberOfTimes <= 0) yield break;
        yield return Wait.Seconds(delayTime);
        GameObject.PunchScale(new Vector3(targetScale.X, targetScale.Y, 0f), speed, new TweenOptions { CompleteMethod = nameof(ScaleSecond) });
        if (!shouldLoop) numberOfTimes--;
    }
}

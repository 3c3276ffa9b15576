/*
 * Makes the order of engine hooks visible to tests as text. A Recorder adds a line to its journal
 * for each hook it overrides, and three of the hooks then run an optional callback through which a
 * test can act in the middle of a frame. FixedCounter keeps a count and the times of its fixed
 * steps instead.
 */
using System.Collections;

namespace Skyfowl.Engine.Tests.Support;

/// <summary>Writes every hook it receives into a shared journal as "Name.Hook".</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// A recorder starts with a list of its own; TestWorld.Add swaps in the shared one before the
    /// test's configure runs.
    /// </summary>
    public List<string> Journal = new();
    public Action<Recorder>? OnFrameAction;
    public Action<Recorder>? OnCreatedAction;
    public Action<Recorder>? OnFirstFrameAction;

    public string Label => GameObject.Name;

    public void Write(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void OnCreated()
    {
        // The line goes in before the callback, so whatever the callback journals comes after it.
        Write("Created");
        OnCreatedAction?.Invoke(this);
    }

    protected internal override void OnEnabled() => Write("Enabled");

    protected internal override void OnDisabled() => Write("Disabled");

    protected internal override void OnFirstFrame()
    {
        Write("FirstFrame");
        OnFirstFrameAction?.Invoke(this);
    }

    protected internal override void OnFrame()
    {
        Write("Frame");
        OnFrameAction?.Invoke(this);
    }

    protected internal override void OnLateFrame() => Write("Late");

    protected internal override void OnDestroyed() => Write("Destroyed");

    public void Ping() => Write("Ping");

    public void Pong() => Write("Pong");

    public IEnumerator TickEveryFrame()
    {
        // The loop has no end of its own; whoever runs the routine gets one Tick per resume.
        while (true)
        {
            Write("Tick");
            yield return null;
        }
    }

    public IEnumerator AfterSeconds(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Write("Waited");
    }
}

/// <summary>A behaviour that only steps at the fixed rate.</summary>
public sealed class FixedCounter : Behaviour
{
    public int FixedSteps;
    public List<float> FixedTimes = new();

    protected internal override void OnFixedStep()
    {
        FixedSteps++;
        FixedTimes.Add(Time.FixedTime);
    }
}

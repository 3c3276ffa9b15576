/*
 * Turns accumulated time into a frame index for its own object's renderer.
 */
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>Flips a sprite renderer through frames at a steady rate: wings flapping, legs walking.</summary>
public sealed class FrameCycler : Behaviour
{
    public Sprite[] Frames = [];
    public float FramesPerSecond = 8f;
    public bool PingPong;
    private SpriteRenderer? target;
    private float clock;

    protected override void OnCreated() => target = GetComponent<SpriteRenderer>();

    protected override void OnFrame()
    {
        if (target is null || Frames.Length == 0) return;
        clock += Time.DeltaTime * FramesPerSecond;
        int step = (int)clock;
        // With 4 frames the ping-pong period is 6: steps 0 to 5 show 0, 1, 2, 3, 2, 1, so no end
        // frame repeats. A single frame would make the period 0.
        int index = PingPong && Frames.Length > 1
            ? (step % (2 * Frames.Length - 2)) is var p && p >= Frames.Length ? 2 * Frames.Length - 2 - p : p
            : step % Frames.Length;
        target.Sprite = Frames[index];
    }
}

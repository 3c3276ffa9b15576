/*
 * Swaps the sprite on its own object's renderer by elapsed time, wrapping after the last one.
 */
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>Shows each background in turn.</summary>
public sealed class BackgroundCycler : Behaviour
{
    public Sprite[] Backgrounds = [];
    public float SecondsEach = 5f;
    private SpriteRenderer? target;
    private float clock;

    protected override void OnCreated()
    {
        target = GetComponent<SpriteRenderer>();
        if (target is not null && Backgrounds.Length > 0) target.Sprite = Backgrounds[0];
    }

    protected override void OnFrame()
    {
        if (target is null || Backgrounds.Length == 0) return;
        clock += Time.DeltaTime;
        // With 5 seconds each and three sprites, a clock of 16 gives step 3, which wraps to index
        // 0.
        target.Sprite = Backgrounds[(int)(clock / SecondsEach) % Backgrounds.Length];
    }
}

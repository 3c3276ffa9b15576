using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>The gallery's archer: sways its aim up and down and draws and releases the bow in a loop.</summary>
public sealed class ArcherPose : Behaviour
{
    public Transform? Spine;
    public SpriteRenderer? Bow;
    public Sprite[] BowFrames = [];
    public SoundBoard? Sounds;
    private float clock;
    private bool released;

    protected override void OnFrame()
    {
        clock += Time.DeltaTime;
        if (Spine is not null) Spine.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, 12f * MathF.Sin(clock * 0.8f));
        if (Bow is null || BowFrames.Length == 0) return;
        // Draw over 1.2 s, hold 0.3 s, release and rest 0.5 s.
        float cycle = clock % 2f;
        float draw = cycle < 1.2f ? cycle / 1.2f : cycle < 1.5f ? 1f : 0f;
        Bow.Sprite = BowFrames[Math.Min(BowFrames.Length - 1, (int)(draw * (BowFrames.Length - 1) + 0.5f))];
        if (cycle >= 1.5f && !released)
        {
            released = true;
            Sounds?.Play(SoundNames.BowRelease);
        }
        else if (cycle < 1.5f)
        {
            released = false;
        }
    }
}

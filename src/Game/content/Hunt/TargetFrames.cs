using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Content;

/// <summary>
/// Flips a target's sprite through its flap or walk frames. A dead or shot target holds its frame, a
/// stunned one flaps slowly, and one told to stand (the grazing zebra) holds still.
/// </summary>
public sealed class TargetFrames : Behaviour
{
    public Sprite[] Frames = [];
    public float FramesPerSecond = 8f;
    public bool PingPong;

    /// <summary>Frame held while standing; -1 keeps the current one.</summary>
    public int StandFrame = -1;

    /// <summary>An animator bool that, while true, makes the target stand ("Idle" for the zebra).</summary>
    public string StandWhile = "";

    private SpriteRenderer? view;
    private Target? target;
    private Animator? animator;
    private int standId = -1;
    private float clock;

    protected override void OnCreated()
    {
        view = GetComponent<SpriteRenderer>();
        target = GetComponentInParent<Target>();
        animator = target?.GetComponentInChildren<Animator>(true);
        clock = World.Random.Range(0f, 4f);
    }

    protected override void OnFrame()
    {
        if (view is null || Frames.Length == 0) return;
        if (target is not null && (target.hitPoints <= 0 || (target is TargetInnocent && target.isHit))) return;

        if (StandWhile.Length > 0 && animator is not null)
        {
            if (standId < 0) standId = animator.ParameterId(StandWhile);
            if (standId >= 0 && animator.GetBool(standId))
            {
                if (StandFrame >= 0) view.Sprite = Frames[StandFrame];
                return;
            }
        }

        float rate = target is { isStunnedAfterHit: true } ? FramesPerSecond * 0.3f : FramesPerSecond;
        clock += Time.DeltaTime * rate;
        int step = (int)clock;
        int index;
        if (PingPong && Frames.Length > 1)
        {
            int p = step % (2 * Frames.Length - 2);
            index = p >= Frames.Length ? 2 * Frames.Length - 2 - p : p;
        }
        else
        {
            index = step % Frames.Length;
        }

        view.Sprite = Frames[index];
    }
}

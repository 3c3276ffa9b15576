namespace Skyfowl.Engine;

/// <summary>
/// Advances every enabled animator and clip player on an active object once per frame, after the tweens,
/// by scaled game time (or real time for those that ask for it). Components join when enabled and leave
/// when disabled; a leaver's slot is emptied at once and the lists closed up between passes, so a clip
/// event that disables another animator mid-pass is safe.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<Animator?> animators = new();
    private readonly List<ClipPlayer?> players = new();
    private int animatorHoles;
    private int playerHoles;

    public override int Order => 0;

    public int AnimatorCount => animators.Count - animatorHoles;

    public int ClipPlayerCount => players.Count - playerHoles;

    internal void Add(Animator animator)
    {
        int at = animator.SystemIndex;
        if ((uint)at < (uint)animators.Count && ReferenceEquals(animators[at], animator)) return;
        animator.SystemIndex = animators.Count;
        animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        int at = animator.SystemIndex;
        if ((uint)at >= (uint)animators.Count || !ReferenceEquals(animators[at], animator)) return;
        animators[at] = null;
        animator.SystemIndex = -1;
        animatorHoles++;
    }

    internal void Add(ClipPlayer player)
    {
        int at = player.SystemIndex;
        if ((uint)at < (uint)players.Count && ReferenceEquals(players[at], player)) return;
        player.SystemIndex = players.Count;
        players.Add(player);
    }

    internal void Remove(ClipPlayer player)
    {
        int at = player.SystemIndex;
        if ((uint)at >= (uint)players.Count || !ReferenceEquals(players[at], player)) return;
        players[at] = null;
        player.SystemIndex = -1;
        playerHoles++;
    }

    protected internal override void OnAnimate()
    {
        var clock = World.Time;
        float scaled = clock.DeltaTime;
        float unscaled = clock.UnscaledDeltaTime;

        // Those that join during the pass (enabled by an event) start next frame.
        int count = animators.Count;
        for (int i = 0; i < count; i++)
        {
            var animator = animators[i];
            if (animator is null) continue;
            float delta = animator.UnscaledTime ? unscaled : scaled;
            if (delta <= 0f) continue;
            try
            {
                animator.Advance(delta);
            }
            catch (Exception e)
            {
                World.ReportException(animator, "Animate", e);
            }
        }

        count = players.Count;
        for (int i = 0; i < count; i++)
        {
            var player = players[i];
            if (player is null) continue;
            float delta = player.UnscaledTime ? unscaled : scaled;
            if (delta <= 0f) continue;
            try
            {
                player.Advance(delta);
            }
            catch (Exception e)
            {
                World.ReportException(player, "Animate", e);
            }
        }

        if (animatorHoles > 0) CloseUp(animators, ref animatorHoles, static (a, i) => a.SystemIndex = i);
        if (playerHoles > 0) CloseUp(players, ref playerHoles, static (p, i) => p.SystemIndex = i);
    }

    private static void CloseUp<T>(List<T?> list, ref int holes, Action<T, int> setIndex) where T : class
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item is null) continue;
            list[kept] = item;
            setIndex(item, kept);
            kept++;
        }

        list.RemoveRange(kept, list.Count - kept);
        holes = 0;
    }
}

using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// Poses the bow from the archer's animation: the animated "draw" value picks the bow frame, and the
/// arrow being drawn rides on the string until the real arrow takes over at full draw.
/// </summary>
public sealed class BowPose : Behaviour
{
    public const string DrawValue = "draw";

    public SpriteRenderer? bow;
    public Sprite[] bowFrames = [];

    /// <summary>The arrow on the string while drawing (the archer's animation placeholder).</summary>
    public GameObject? drawnArrow;

    /// <summary>The archer's real arrow; while it shows, the drawing arrow stays hidden.</summary>
    public GameObject? realArrow;

    /// <summary>Along the aim from the grip: where the drawing arrow's pivot sits at rest and at full draw.</summary>
    public float arrowAtRest;
    public float arrowAtFullDraw;

    public Vector3 arrowAxis = Vector3.UnitX;

    private Animator? animator;
    private int drawId = -1;
    private Vector3 arrowBase;

    protected override void OnCreated()
    {
        animator = GetComponent<Animator>();
        if (drawnArrow is not null) arrowBase = drawnArrow.Transform.LocalPosition;
    }

    protected override void OnLateFrame()
    {
        if (animator is null || bowFrames.Length == 0) return;
        if (drawId < 0) drawId = animator.ValueId(DrawValue);
        float draw = drawId >= 0 ? Math.Clamp(animator.GetValue(drawId), 0f, 1f) : 0f;
        if (bow is not null) bow.Sprite = bowFrames[Math.Min(bowFrames.Length - 1, (int)(draw * bowFrames.Length))];

        if (drawnArrow is null) return;
        // The drawing arrow shows only while the bow is being drawn in play and the real one is away.
        bool show = draw > 0.02f && animator.Enabled && realArrow is { ActiveSelf: false } && animator.IsInState("PullBow");
        if (drawnArrow.ActiveSelf != show) drawnArrow.SetActive(show);
        if (show) drawnArrow.Transform.LocalPosition = arrowBase + arrowAxis * (arrowAtRest + (arrowAtFullDraw - arrowAtRest) * draw);
    }
}

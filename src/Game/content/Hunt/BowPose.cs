using System.Numerics;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// Poses the bow from the archer's animation: the animated "draw" value picks the bow frame, and the
/// arrow being drawn rides on the string until the real arrow takes over at full draw. On the menu the
/// archer stands at rest, as the player first saw him: bow slack, no arrow, the upper body turned back
/// from the last aim. Only the picture changes; the bow's state for the next game is left as it is.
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

    /// <summary>The part that turns to aim; on the menu it turns back to how it was built.</summary>
    public Transform? spine;

    /// <summary>How fast the upper body turns back to rest on the menu.</summary>
    public float restDegreesPerSecond = 180f;

    private Animator? animator;
    private int drawId = -1;
    private Vector3 arrowBase;
    private Vector3 spineRest;

    protected override void OnCreated()
    {
        animator = GetComponent<Animator>();
        if (drawnArrow is not null) arrowBase = drawnArrow.Transform.LocalPosition;
        if (spine is not null) spineRest = spine.LocalEulerAngles;
    }

    protected override void OnLateFrame()
    {
        bool menu = GameController.CurrentState == GameController.GameState.Menu;
        if (menu) StandAtRest();
        if (animator is null || bowFrames.Length == 0) return;
        if (drawId < 0) drawId = animator.ValueId(DrawValue);
        // A game left for the menu may hold a drawn bow; the menu shows it slack.
        float draw = drawId >= 0 && !menu ? Math.Clamp(animator.GetValue(drawId), 0f, 1f) : 0f;
        if (bow is not null) bow.Sprite = bowFrames[Math.Min(bowFrames.Length - 1, (int)(draw * bowFrames.Length))];

        if (drawnArrow is null) return;
        // The drawing arrow shows only while the bow is being drawn in play and the real one is away.
        bool show = draw > 0.02f && animator.Enabled && realArrow is { ActiveSelf: false } && animator.IsInState("PullBow");
        if (drawnArrow.ActiveSelf != show) drawnArrow.SetActive(show);
        if (show) drawnArrow.Transform.LocalPosition = arrowBase + arrowAxis * (arrowAtRest + (arrowAtFullDraw - arrowAtRest) * draw);
    }

    private void StandAtRest()
    {
        if (realArrow is { ActiveSelf: true }) realArrow.SetActive(false);
        if (spine is null) return;
        var angles = spine.LocalEulerAngles;
        float off = Remainder(angles.Z - spineRest.Z);
        if (off == 0f) return;
        float step = restDegreesPerSecond * Time.UnscaledDeltaTime;
        float z = MathF.Abs(off) <= step ? spineRest.Z : angles.Z - MathF.Sign(off) * step;
        spine.LocalEulerAngles = new Vector3(angles.X, angles.Y, z);
    }

    /// <summary>An angle difference brought into -180..180, the short way round.</summary>
    private static float Remainder(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}

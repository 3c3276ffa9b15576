using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// A trigger just outside the left or right screen edge; a target that reaches the side it is heading
/// for has left the field. Re-placed every frame so screen rotation and camera moves follow at once.
/// </summary>
public class Barrier : Behaviour
{
    /// <summary>How far outside the screen edge the barrier stands, in world units.</summary>
    private const float EdgeOffset = 4f;

    public Camera? gameCamera;
    public float lastScreenWidth;
    public float lastScreenHeight;
    public bool isLeftSide;

    protected override void OnFirstFrame() => AdjustPositions();

    protected override void OnFrame() => AdjustPositions();

    public void AdjustPositions()
    {
        gameCamera = Camera.OrMain(gameCamera, World);
        if (gameCamera is null) return;

        float width = Screen.Width;
        float height = Screen.Height;
        float rightEdge = gameCamera.ScreenToWorldPoint(new Vector3(width, 0f, 0f)).X;
        float leftEdge = gameCamera.ScreenToWorldPoint(new Vector3(0f, height, 0f)).X;
        var p = Transform.Position;
        p.X = isLeftSide ? leftEdge - EdgeOffset : rightEdge + EdgeOffset;
        Transform.Position = p;
        lastScreenWidth = width;
        lastScreenHeight = height;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Debug($"{GetType().Name}::OnTriggerEnter {other.GameObject.Name}");
        var target = other.GameObject.GetComponent<Target>();
        if (target is null) return;

        // The barrier behind a target (the side it came in from) does not count.
        if (target.isMovingLeft == isLeftSide) target.HandleBarrierHit();
    }
}

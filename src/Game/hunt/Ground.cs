using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// A trigger kept on the bottom screen edge; a shot target falling onto it has landed. Targets not hit
/// pass it freely, so walkers can cross it.
/// </summary>
public class Ground : Behaviour
{
    public Camera? gameCamera;
    public float lastScreenWidth;
    public float lastScreenHeight;

    protected override void OnFirstFrame() => AdjustPositions();

    protected override void OnFrame() => AdjustPositions();

    public void AdjustPositions()
    {
        gameCamera = Camera.OrMain(gameCamera, World);
        if (gameCamera is null) return;

        float width = Screen.Width;
        float height = Screen.Height;
        var p = Transform.Position;
        p.Y = gameCamera.ScreenToWorldPoint(new Vector3(width, 0f, 0f)).Y;
        Transform.Position = p;
        lastScreenWidth = width;
        lastScreenHeight = height;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Debug($"Ground::OnTriggerEnter {other.GameObject.Name}");
        var target = other.GameObject.GetComponent<Target>();
        if (target is { isHit: true }) target.HitGound();
    }
}

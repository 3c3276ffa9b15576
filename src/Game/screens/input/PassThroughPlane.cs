using System.Numerics;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// A surface under a group of buttons (a scrolling or swiping page): buttons lying on it hand it their
/// press, drag and release. The base accepts every press and does nothing with them.
/// </summary>
public class PassThroughPlane : IButtonHandler
{
    private FacingPlane planeHit;

    /// <summary>The camera the hit point is measured through; the main camera when unset.</summary>
    public Camera? customCamera;

    protected override void OnCreated()
    {
        customCamera ??= Camera.Main(World);
    }

    protected override void OnFirstFrame() => planeHit = new FacingPlane(Transform.Position);

    public virtual bool ShouldAcceptButtonDown() => true;

    /// <summary>Where the camera's ray through the pointer meets this surface's plane; the origin when it misses.</summary>
    public Vector3 GetHitPoint()
    {
        customCamera = Camera.OrMain(customCamera, World);
        return planeHit.HitPoint(customCamera, Input.PointerPosition);
    }

    protected override void OnPointerDown()
    {
    }

    protected override void OnPointerDrag()
    {
    }

    protected override void OnPointerUp()
    {
    }

    public void MouseDownFromButton() => OnPointerDown();

    public void MouseDragFromButton() => OnPointerDrag();

    public void MouseUpFromButton() => OnPointerUp();
}

using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Autoplay;

/// <summary>Where on the screen a scripted or robot player presses to hit an object.</summary>
public static class ScreenPoints
{
    /// <summary>
    /// The middle of an object as the player sees it: its UI rectangle, or its collider (else renderer,
    /// else position) through the front-most camera that draws its layer. False when nothing shows it.
    /// </summary>
    public static bool TryCentre(World world, GameObject obj, out Vector2 point)
    {
        point = default;
        if (obj.GetComponent<UIRect>() is { } rect)
        {
            var r = rect.ScreenRect;
            point = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
            return r.Width > 0f && r.Height > 0f;
        }

        Vector3 centre = obj.GetComponent<Collider>() is { } collider ? collider.Bounds.Center
            : obj.GetComponent<Renderer>() is { } renderer ? renderer.WorldBounds.Center
            : obj.Transform.Position;
        Camera? best = null;
        var cameras = world.FindObjectsOfType<Camera>();
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.IsActiveAndEnabled && camera.Draws(obj.Layer) && (best is null || camera.Depth > best.Depth)) best = camera;
        }

        if (best is null) return false;
        var p = best.WorldToScreenPoint(centre);
        point = new Vector2(p.X, p.Y);
        return true;
    }
}

using System.Numerics;
using System.Runtime.InteropServices;

namespace Skyfowl.Engine;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>, on a layer of
    /// <paramref name="layerMask"/>; triggers only when <paramref name="hitTriggers"/>. Shapes are taken
    /// where their transforms are now. Equal distances go to the earlier created collider.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = true)
    {
        hit = default;
        if (!(maxDistance >= 0f)) return false;
        bool found = false;
        foreach (var c in CollectionsMarshal.AsSpan(colliders))
        {
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            c.RefreshWorldShape();
            if (!c.IntersectRay(ray, out float distance, out var normal) || distance > maxDistance) continue;
            if (found && (distance > hit.Distance || (distance == hit.Distance && c.InstanceId > hit.Collider.InstanceId))) continue;
            hit = new RaycastHit(c, ray.GetPoint(distance), normal, distance);
            found = true;
        }

        return found;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with every hit, nearest first; returns how many.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(maxDistance >= 0f)) return 0;
        foreach (var c in CollectionsMarshal.AsSpan(colliders))
        {
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            c.RefreshWorldShape();
            if (c.IntersectRay(ray, out float distance, out var normal) && distance <= maxDistance)
            {
                results.Add(new RaycastHit(c, ray.GetPoint(distance), normal, distance));
            }
        }

        CollectionsMarshal.AsSpan(results).Sort(NearestFirst);
        return results.Count;
    }

    /// <summary>The earliest created collider containing the point, or null.</summary>
    public Collider? OverlapPoint(Vector3 point, int layerMask = -1, bool hitTriggers = true)
    {
        Collider? found = null;
        foreach (var c in CollectionsMarshal.AsSpan(colliders))
        {
            if (!Accepts(c, layerMask, hitTriggers) || (found is not null && c.InstanceId > found.InstanceId)) continue;
            c.RefreshWorldShape();
            if (c.ContainsPoint(point)) found = c;
        }

        return found;
    }

    /// <summary><see cref="Raycast"/> along the ray of <paramref name="camera"/> through a screen point (pixels from the bottom-left).</summary>
    public bool ScreenRaycast(Camera camera, Vector2 screenPoint, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Raycast(camera.ScreenPointToRay(screenPoint), out hit, maxDistance, layerMask, hitTriggers);
    }

    private static bool Accepts(Collider c, int layerMask, bool hitTriggers)
        => (layerMask & (1 << (c.GameObject.Layer & 31))) != 0 && (hitTriggers || !c.IsTrigger);

    private static readonly Comparison<RaycastHit> NearestFirst = static (x, y) =>
    {
        int c = x.Distance.CompareTo(y.Distance);
        return c != 0 ? c : x.Collider.InstanceId.CompareTo(y.Collider.InstanceId);
    };
}

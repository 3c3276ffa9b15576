using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>A plane facing the camera (normal +z) through a point: where presses on buttons and containers are measured.</summary>
internal readonly struct FacingPlane
{
    private static readonly Vector3 Normal = Vector3.UnitZ;

    private readonly Vector3 point;

    public FacingPlane(Vector3 point) => this.point = point;

    /// <summary>Where the camera's ray through a screen point meets the plane; the origin when it misses.</summary>
    public Vector3 HitPoint(Camera? camera, Vector2 screenPoint)
    {
        if (camera is null) return Vector3.Zero;
        var ray = camera.ScreenPointToRay(screenPoint);
        float denominator = Vector3.Dot(Normal, ray.Direction);
        if (MathF.Abs(denominator) < 1e-8f) return Vector3.Zero;
        float distance = Vector3.Dot(point - ray.Origin, Normal) / denominator;
        // A plane behind the camera is missed, as a ray cast only forward would.
        return distance >= 0f ? ray.GetPoint(distance) : Vector3.Zero;
    }
}

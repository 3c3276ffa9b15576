/*
 * The constructor takes the camera's pixel rectangle, pose and scale once, and the mapping methods
 * use only those copies. A camera moved or resized afterwards needs a new view, though the Camera
 * property still refers to the live object.
 */
using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>A camera's world-to-pixel mapping, taken once per pass so items do not ask the camera again.</summary>
internal readonly struct CameraView
{
    private readonly Vector3 position;
    private readonly Quaternion inverseRotation;
    private readonly Vector2 center;

    public CameraView(Camera camera, Color ambient)
    {
        Camera = camera;
        Rect = camera.PixelRect;
        position = camera.Transform.Position;
        inverseRotation = Quaternion.Inverse(camera.Transform.Rotation);
        center = new Vector2(Rect.X + Rect.Width * 0.5f, Rect.Y + Rect.Height * 0.5f);
        // One scale serves both axes because the camera's visible width follows its pixel aspect:
        // 1080 pixels at size 5 give 108 per unit. A size of 0 or less gives 0, which puts every
        // point at the centre.
        PixelsPerUnit = camera.OrthographicSize > 0f ? Rect.Height / (2f * camera.OrthographicSize) : 0f;
        View = camera.ViewBounds;
        Ambient = ambient;
    }

    public Camera Camera { get; }

    public PixelRect Rect { get; }

    public float PixelsPerUnit { get; }

    public Bounds View { get; }

    public Color Ambient { get; }

    public Vector2 ToScreen(Vector3 world)
    {
        var local = Vector3.Transform(world - position, inverseRotation);
        return new Vector2(center.X + local.X * PixelsPerUnit, center.Y + local.Y * PixelsPerUnit);
    }

    /// <summary>
    /// Leaves out position and centre, so the result is a pixel offset to add to a screen point.
    /// </summary>
    public Vector2 DirectionToScreen(Vector3 direction)
    {
        var local = Vector3.Transform(direction, inverseRotation);
        return new Vector2(local.X * PixelsPerUnit, local.Y * PixelsPerUnit);
    }

    /// <summary>A colour lit by the scene's ambient light; alpha is left alone.</summary>
    public Color Lit(Color c) => new(c.R * Ambient.R, c.G * Ambient.G, c.B * Ambient.B, c.A);
}

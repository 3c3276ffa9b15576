using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>An object's local x and y axes as seen in pixels by one camera: where local points land on screen.</summary>
internal readonly struct ScreenFrame
{
    private const float RadToDeg = 180f / MathF.PI;

    public ScreenFrame(in CameraView view, Transform transform)
    {
        var rotation = transform.Rotation;
        var scale = transform.LossyScale;
        Origin = view.ToScreen(transform.Position);
        AxisX = view.DirectionToScreen(Vector3.Transform(new Vector3(scale.X, 0f, 0f), rotation));
        AxisY = view.DirectionToScreen(Vector3.Transform(new Vector3(0f, scale.Y, 0f), rotation));
    }

    public Vector2 Origin { get; }

    /// <summary>Pixels per local unit along the object's x axis, with direction.</summary>
    public Vector2 AxisX { get; }

    public Vector2 AxisY { get; }

    /// <summary>Negative scale, or a half turn about y: the object is seen mirrored.</summary>
    public bool Mirrored => AxisX.X * AxisY.Y - AxisX.Y * AxisY.X < 0f;

    /// <summary>Mean pixels per local unit, for widths that do not follow one axis.</summary>
    public float MeanScale => (AxisX.Length() + AxisY.Length()) * 0.5f;

    public Vector2 Point(Vector2 local) => Origin + AxisX * local.X + AxisY * local.Y;

    /// <summary>
    /// Fills the placement of a quad of local size <paramref name="size"/> whose pivot is the object's origin.
    /// A mirror of the object, or a flip asked for, mirrors the quad about its pivot.
    /// </summary>
    public void PlaceQuad(ref DrawItem item, Vector2 size, Vector2 pivot, bool flipX, bool flipY)
    {
        bool mirrored = Mirrored;
        var across = mirrored ? -AxisX : AxisX;
        bool mirrorX = flipX ^ mirrored;
        item.Position = Origin;
        item.Size = new Vector2(AxisX.Length() * MathF.Abs(size.X), AxisY.Length() * MathF.Abs(size.Y));
        item.Pivot = new Vector2(mirrorX ? 1f - pivot.X : pivot.X, flipY ? 1f - pivot.Y : pivot.Y);
        item.Rotation = across.LengthSquared() > 0f ? MathF.Atan2(across.Y, across.X) * RadToDeg : 0f;
        item.FlipX = mirrorX;
        item.FlipY = flipY;
    }
}

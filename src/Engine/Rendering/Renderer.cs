using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// Something the cameras draw. While active and enabled it takes part in the render system's frame:
/// it is tested against every camera for visibility and, where a camera sees it, turned into draw items.
/// </summary>
public abstract class Renderer : Behaviour
{
    /// <summary>Tint multiplied into whatever the renderer draws.</summary>
    public Color Color = Color.White;

    /// <summary>Lower orders draw first (further back); ties go by depth, then by when the renderer was enabled.</summary>
    public int SortingOrder;

    internal int RegistryIndex = -1;

    /// <summary>World bounds as the render system took them this frame.</summary>
    internal Bounds FrameBounds;

    /// <summary>Seen by at least one camera in this frame's present phase.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The box around what is drawn, in the object's own space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The world-aligned box around what is drawn, as the cameras cull it.</summary>
    public virtual Bounds WorldBounds => ToWorld(LocalBounds);

    /// <summary>Appends this renderer's items for one camera to the open pass.</summary>
    internal abstract void AppendItems(in CameraView view, DrawList list);

    protected internal override void OnEnabled() => World.GetOrAddSystem<RenderSystem>().Register(this);

    // Leaving the system while seen reports the renderer invisible at once, before any destroy hook.
    protected internal override void OnDisabled() => World.GetSystem<RenderSystem>()?.Unregister(this);

    /// <summary>The world box around a local box, through the transform's rotation and scale.</summary>
    protected Bounds ToWorld(Bounds local)
    {
        var t = Transform;
        var min = local.Min;
        var max = local.Max;
        var a = t.TransformPoint(new Vector3(min.X, min.Y, local.Center.Z));
        var b = t.TransformPoint(new Vector3(max.X, min.Y, local.Center.Z));
        var c = t.TransformPoint(new Vector3(min.X, max.Y, local.Center.Z));
        var d = t.TransformPoint(new Vector3(max.X, max.Y, local.Center.Z));
        return Bounds.FromMinMax(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
    }

    /// <summary>The local box of a quad of that size whose pivot sits on the origin.</summary>
    internal static Bounds QuadBounds(Vector2 size, Vector2 pivot, bool flipX = false, bool flipY = false)
    {
        float cx = (0.5f - pivot.X) * size.X;
        float cy = (0.5f - pivot.Y) * size.Y;
        return new Bounds(new Vector3(flipX ? -cx : cx, flipY ? -cy : cy, 0f), new Vector3(MathF.Abs(size.X) * 0.5f, MathF.Abs(size.Y) * 0.5f, 0f));
    }
}

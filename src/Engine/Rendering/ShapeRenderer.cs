using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// Draws a flat shape: a rectangle, ellipse or rounded rectangle of <see cref="Size"/> placed by its
/// pivot, or a line or polygon through points given in local units. Fill and outline colours are both
/// tinted by the renderer's <see cref="Renderer.Color"/>.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind Shape = ShapeKind.Rectangle;

    /// <summary>Width and height in local units, for rectangles and ellipses.</summary>
    public Vector2 Size = Vector2.One;

    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Corner radius of a rounded rectangle, in local units.</summary>
    public float CornerRadius = 0.1f;

    /// <summary>Points of a line or polygon, in local units.</summary>
    public Vector2[]? Points;

    /// <summary>Width of a line, in local units.</summary>
    public float LineWidth = 0.05f;

    public bool Filled = true;

    /// <summary>The inside of a shape, and the colour of a line.</summary>
    public Color FillColor = Color.White;

    /// <summary>Width of the outline in local units; 0 draws none.</summary>
    public float OutlineWidth;

    public Color OutlineColor = Color.Black;

    private bool UsesPoints => Shape is ShapeKind.Line or ShapeKind.Polygon;

    public override Bounds LocalBounds
    {
        get
        {
            if (!UsesPoints) return QuadBounds(Size, Pivot);
            var points = Points;
            if (points is null || points.Length == 0) return default;
            var min = points[0];
            var max = points[0];
            for (int i = 1; i < points.Length; i++)
            {
                min = Vector2.Min(min, points[i]);
                max = Vector2.Max(max, points[i]);
            }

            float pad = (Shape == ShapeKind.Line ? LineWidth : OutlineWidth) * 0.5f;
            return Bounds.FromMinMax(new Vector3(min - new Vector2(pad), 0f), new Vector3(max + new Vector2(pad), 0f));
        }
    }

    internal override void AppendItems(in CameraView view, DrawList list)
    {
        var frame = new ScreenFrame(view, Transform);
        if (UsesPoints)
        {
            EmitPoints(frame, view, list);
            return;
        }

        var kind = Shape switch
        {
            ShapeKind.Ellipse => DrawItemKind.Ellipse,
            ShapeKind.RoundedRectangle => DrawItemKind.RoundedRectangle,
            _ => DrawItemKind.Rectangle,
        };
        var item = new DrawItem
        {
            Kind = kind,
            CornerRadius = kind == DrawItemKind.RoundedRectangle ? CornerRadius * frame.MeanScale : 0f,
            Owner = this,
        };
        frame.PlaceQuad(ref item, Size, Pivot, false, false);
        AddFillAndOutline(ref item, frame, view, list);
    }

    private void EmitPoints(in ScreenFrame frame, in CameraView view, DrawList list)
    {
        var points = Points;
        bool line = Shape == ShapeKind.Line;
        if (points is null || points.Length < (line ? 2 : 3)) return;
        var screen = list.ReservePoints(points.Length, out int start);
        for (int i = 0; i < points.Length; i++)
        {
            screen[i] = frame.Point(points[i]);
        }

        var item = new DrawItem
        {
            Kind = line ? DrawItemKind.Line : DrawItemKind.Polygon,
            Position = frame.Origin,
            PointStart = start,
            PointCount = points.Length,
            Owner = this,
        };
        if (line)
        {
            item.Color = view.Lit(FillColor * Color);
            item.Thickness = LineWidth * frame.MeanScale;
            list.Add(item);
            return;
        }

        // Fill and outline share the same points.
        AddFillAndOutline(ref item, frame, view, list);
    }

    private void AddFillAndOutline(ref DrawItem item, in ScreenFrame frame, in CameraView view, DrawList list)
    {
        if (Filled)
        {
            item.Color = view.Lit(FillColor * Color);
            list.Add(item);
        }

        if (OutlineWidth > 0f)
        {
            item.Color = view.Lit(OutlineColor * Color);
            item.Thickness = OutlineWidth * frame.MeanScale;
            list.Add(item);
        }
    }
}

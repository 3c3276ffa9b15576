using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>A sprite stretched over the rectangle, or a flat colour when there is no sprite; optionally only partly filled.</summary>
public sealed class UIImage : UIElement
{
    public Sprite? Sprite;

    public Color Color = Color.White;

    public ImageFill Fill = ImageFill.Whole;

    /// <summary>0 to 1: how much of the image shows under the fill.</summary>
    public float FillAmount = 1f;

    /// <summary>Keeps presses from reaching what is drawn beneath; a button or slider above or on the image still gets them.</summary>
    public bool BlocksPresses = true;

    /// <summary>Set by a button that shows its state on this image.</summary>
    internal Color StateTint = Color.White;

    internal override bool BlocksPointer => BlocksPresses;

    internal override void AppendItems(DrawList list)
    {
        var rect = ScreenRect;
        float amount = Fill == ImageFill.Whole ? 1f : Math.Clamp(FillAmount, 0f, 1f);
        if (amount <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var item = new DrawItem
        {
            Kind = Sprite is null ? DrawItemKind.Rectangle : DrawItemKind.Sprite,
            Sprite = Sprite,
            Color = Color * StateTint,
            Pivot = new Vector2(0.5f, 0.5f),
            CropMax = Vector2.One,
            Owner = this,
        };
        switch (Fill)
        {
            case ImageFill.Horizontal:
                rect = rect with { Width = rect.Width * amount };
                item.CropMax = new Vector2(amount, 1f);
                break;
            case ImageFill.Vertical:
                rect = rect with { Height = rect.Height * amount };
                item.CropMax = new Vector2(1f, amount);
                break;
            case ImageFill.Radial360 when amount < 1f:
                item.PointCount = RadialFan(list, rect, amount, out item.PointStart);
                if (Sprite is null) item.Kind = DrawItemKind.Polygon;
                break;
        }

        item.Position = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        item.Size = new Vector2(rect.Width, rect.Height);
        list.Add(item);
    }

    /// <summary>
    /// The part of the rectangle swept clockwise from the top through <paramref name="amount"/> of a turn:
    /// the centre, the top middle, the corners passed, and the point reached on the edge.
    /// </summary>
    internal static int RadialFan(DrawList list, PixelRect rect, float amount, out int start)
    {
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        var center = new Vector2(rect.X + hw, rect.Y + hh);
        float sweep = amount * MathF.Tau;
        float corner = MathF.Atan2(hw, hh);
        Span<float> cornerAngles = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        Span<Vector2> cornerPoints = [new(hw, hh), new(hw, -hh), new(-hw, -hh), new(-hw, hh)];
        int passed = 0;
        while (passed < 4 && cornerAngles[passed] < sweep) passed++;
        var points = list.ReservePoints(3 + passed, out start);
        points[0] = center;
        points[1] = center + new Vector2(0f, hh);
        for (int i = 0; i < passed; i++)
        {
            points[2 + i] = center + cornerPoints[i];
        }

        // Angles run clockwise from up, so x follows the sine and y the cosine.
        float dx = MathF.Sin(sweep), dy = MathF.Cos(sweep);
        float reach = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
        points[2 + passed] = center + new Vector2(dx, dy) * reach;
        return 3 + passed;
    }
}

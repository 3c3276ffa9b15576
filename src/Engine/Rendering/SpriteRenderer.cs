using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>Draws a sprite on the object's position, at the sprite's own size or a given one.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;

    /// <summary>Mirrors the picture about its pivot, as a negative scale would.</summary>
    public bool FlipX;

    public bool FlipY;

    /// <summary>Width and height in local units in place of the sprite's own; null keeps the sprite's.</summary>
    public Vector2? Size;

    /// <summary>The size drawn, in local units.</summary>
    public Vector2 DrawnSize => Size ?? Sprite?.WorldSize ?? Vector2.Zero;

    public override Bounds LocalBounds => QuadBounds(DrawnSize, Sprite?.Pivot ?? new Vector2(0.5f, 0.5f), FlipX, FlipY);

    internal override void AppendItems(in CameraView view, DrawList list)
    {
        if (Sprite is null) return;
        var frame = new ScreenFrame(view, Transform);
        var item = new DrawItem
        {
            Kind = DrawItemKind.Sprite,
            Sprite = Sprite,
            Color = view.Lit(Color),
            CropMax = Vector2.One,
            Owner = this,
        };
        frame.PlaceQuad(ref item, DrawnSize, Sprite.Pivot, FlipX, FlipY);
        list.Add(item);
    }
}

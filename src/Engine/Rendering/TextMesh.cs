using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// Text placed in the world. The backend lays out the glyphs with its own font; the engine knows only
/// the line height (<see cref="CharacterSize"/>, world units) and estimates the block's size for culling.
/// </summary>
public sealed class TextMesh : Renderer
{
    public string Text = string.Empty;

    /// <summary>Height of one line in world units at scale 1.</summary>
    public float CharacterSize = 0.5f;

    /// <summary>The point of the text block that sits on the object's position.</summary>
    public TextOrigin Anchor = TextOrigin.MiddleCenter;

    public LineAlignment Alignment = LineAlignment.Left;

    private string? measuredText;
    private int measuredLines;
    private int measuredColumns;

    /// <summary>Estimated block size in local units; a font's real widths differ.</summary>
    public Vector2 EstimatedSize
    {
        get
        {
            // Measured again only when the string itself changes.
            if (!ReferenceEquals(measuredText, Text))
            {
                (measuredLines, measuredColumns) = TextLayout.Measure(Text);
                measuredText = Text;
            }

            return new Vector2(measuredColumns * CharacterSize * TextLayout.CharacterAspect, measuredLines * CharacterSize);
        }
    }

    public override Bounds LocalBounds => QuadBounds(EstimatedSize, TextLayout.PivotOf(Anchor));

    internal override void AppendItems(in CameraView view, DrawList list)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var frame = new ScreenFrame(view, Transform);
        var item = new DrawItem
        {
            Kind = DrawItemKind.Text,
            Text = Text,
            Color = view.Lit(Color),
            Anchor = Anchor,
            Alignment = Alignment,
            Owner = this,
        };
        frame.PlaceQuad(ref item, EstimatedSize, TextLayout.PivotOf(Anchor), false, false);
        // Text is never drawn mirrored; it reads the same from either side.
        item.FlipX = false;
        item.Pivot = TextLayout.PivotOf(Anchor);
        item.FontSize = CharacterSize * frame.AxisY.Length();
        list.Add(item);
    }
}

using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// Text placed in the world. The backend lays out the glyphs with its own font; the block's size for
/// culling comes from the world's <see cref="World.TextMeasure"/> (the backend's fonts once a frame loop
/// runs the world, a fixed estimate without one). Size markup (see <see cref="TextMarkup"/>) counts in
/// <see cref="FontSize"/> pixels.
/// </summary>
public sealed class TextMesh : Renderer
{
    public string Text = string.Empty;

    /// <summary>Height of one line in world units at scale 1.</summary>
    public float CharacterSize = 0.5f;

    /// <summary>
    /// The text's own pixels: a line this size is <see cref="CharacterSize"/> high. Markup sizes, the
    /// outline and the shadow are measured in them.
    /// </summary>
    public float FontSize = 32f;

    /// <summary>The point of the text block that sits on the object's position.</summary>
    public TextOrigin Anchor = TextOrigin.MiddleCenter;

    public LineAlignment Alignment = LineAlignment.Left;

    /// <summary>A rim around the glyphs; none while transparent.</summary>
    public Color OutlineColor = Color.Clear;

    /// <summary>How far the outline reaches, in the text's own pixels.</summary>
    public float OutlineWidth;

    /// <summary>A copy drawn beneath the text; none while transparent.</summary>
    public Color ShadowColor = Color.Clear;

    /// <summary>Where the shadow sits from the text, in the text's own pixels, y up.</summary>
    public Vector2 ShadowOffset = new(2f, -2f);

    // A recycled copy takes back its last one instead of making a new one.
    private ParsedText? parsed = new();

    /// <summary>The text as drawn: markup applied, one entry per line.</summary>
    public TextBlock Lines => (parsed ??= new ParsedText()).Of(Text, FontSize);

    // The last measure, kept while the text, its sizes and the measure stay the same: culling and drawing
    // both ask for it every frame.
    private string? measuredText;
    private float measuredFontSize, measuredCharacterSize;
    private ITextMeasure? measuredBy;
    private Vector2 measuredSize;

    /// <summary>The block's size in local units, measured at <see cref="FontSize"/> and scaled to <see cref="CharacterSize"/>.</summary>
    public Vector2 BlockSize
    {
        get
        {
            if (!(FontSize > 0f)) return Vector2.Zero;
            var measure = World.TextMeasure;
            if (ReferenceEquals(measuredText, Text) && measuredFontSize == FontSize && measuredCharacterSize == CharacterSize && ReferenceEquals(measuredBy, measure))
            {
                return measuredSize;
            }

            measuredSize = measure.Measure(Lines, FontSize) * (CharacterSize / FontSize);
            (measuredText, measuredFontSize, measuredCharacterSize, measuredBy) = (Text, FontSize, CharacterSize, measure);
            return measuredSize;
        }
    }

    public override Bounds LocalBounds => QuadBounds(BlockSize, TextLayout.PivotOf(Anchor));

    internal override void AppendItems(in CameraView view, DrawList list)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var frame = new ScreenFrame(view, Transform);
        var item = new DrawItem
        {
            Kind = DrawItemKind.Text,
            Text = Text,
            Lines = Lines,
            Color = view.Lit(Color),
            Anchor = Anchor,
            Alignment = Alignment,
            Owner = this,
        };
        frame.PlaceQuad(ref item, BlockSize, TextLayout.PivotOf(Anchor), false, false);
        // Text is never drawn mirrored; it reads the same from either side.
        item.FlipX = false;
        item.Pivot = TextLayout.PivotOf(Anchor);
        item.FontSize = CharacterSize * frame.AxisY.Length();
        float pixel = FontSize > 0f ? item.FontSize / FontSize : 0f;
        // Rim and shadow fade with the text and take the scene's light as it does.
        item.OutlineColor = view.Lit(OutlineColor).WithAlpha(OutlineColor.A * Color.A);
        item.OutlineWidth = OutlineWidth > 0f ? OutlineWidth * pixel : 0f;
        item.ShadowColor = view.Lit(ShadowColor).WithAlpha(ShadowColor.A * Color.A);
        item.ShadowOffset = ShadowOffset * pixel;
        list.Add(item);
    }

    protected internal override void OnInstantiated(Component original)
    {
        base.OnInstantiated(original);
        parsed = null;
        measuredText = null;
    }

    // A recycled copy takes back its last life's parsed lines, so making it again allocates nothing.
    internal override object? TakeSpareBuffer() => parsed;

    internal override void GiveSpareBuffer(object buffer)
    {
        if (parsed is not null || buffer is not ParsedText spare) return;
        spare.Forget();
        parsed = spare;
    }

    internal override void CopyMade() => parsed ??= new ParsedText();
}

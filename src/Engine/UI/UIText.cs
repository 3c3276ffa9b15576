using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// Text placed in the rectangle; the backend's font draws it. No wrapping: long lines run past the edges.
/// The text may carry size markup (see <see cref="TextMarkup"/>), read again only when it changes.
/// </summary>
public sealed class UIText : UIElement
{
    public string Text = string.Empty;

    /// <summary>Line height in reference pixels.</summary>
    public float FontSize = 24f;

    public Color Color = Color.White;

    /// <summary>Where in the rectangle the text block sits; its column also lines up the lines.</summary>
    public TextOrigin Alignment = TextOrigin.MiddleCenter;

    /// <summary>A rim around the glyphs, for text over busy or bright backgrounds; none while transparent.</summary>
    public Color OutlineColor = Color.Clear;

    /// <summary>How far the outline reaches, in reference pixels.</summary>
    public float OutlineWidth;

    /// <summary>A copy drawn beneath the text; none while transparent.</summary>
    public Color ShadowColor = Color.Clear;

    /// <summary>Where the shadow sits from the text, in reference pixels, y up.</summary>
    public Vector2 ShadowOffset = new(2f, -2f);

    private ParsedText parsed = new();

    /// <summary>The text as drawn: markup applied, one entry per line.</summary>
    public TextBlock Lines => parsed.Of(Text, FontSize);

    internal override void AppendItems(DrawList list)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var rect = ScreenRect;
        var pivot = TextLayout.PivotOf(Alignment);
        var scale = LayoutScale;
        list.Add(new DrawItem
        {
            Kind = DrawItemKind.Text,
            Text = Text,
            Lines = Lines,
            Position = new Vector2(rect.X + rect.Width * pivot.X, rect.Y + rect.Height * pivot.Y),
            Size = new Vector2(rect.Width, rect.Height),
            Pivot = pivot,
            Anchor = Alignment,
            Alignment = TextLayout.AlignmentOf(Alignment),
            FontSize = FontSize * scale.Y,
            Color = Color,
            // Rim and shadow fade with the text.
            OutlineColor = OutlineColor.WithAlpha(OutlineColor.A * Color.A),
            OutlineWidth = OutlineWidth > 0f ? OutlineWidth * scale.Y : 0f,
            ShadowColor = ShadowColor.WithAlpha(ShadowColor.A * Color.A),
            ShadowOffset = ShadowOffset * scale,
            Owner = this,
        });
    }

    protected internal override void OnInstantiated(Component original)
    {
        // The copy reads its own text into a block of its own.
        base.OnInstantiated(original);
        parsed = new ParsedText();
    }
}

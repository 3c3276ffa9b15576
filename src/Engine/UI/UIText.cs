using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>Text placed in the rectangle; the backend's font draws it. No wrapping: long lines run past the edges.</summary>
public sealed class UIText : UIElement
{
    public string Text = string.Empty;

    /// <summary>Line height in reference pixels.</summary>
    public float FontSize = 24f;

    public Color Color = Color.White;

    /// <summary>Where in the rectangle the text block sits; its column also lines up the lines.</summary>
    public TextOrigin Alignment = TextOrigin.MiddleCenter;

    internal override void AppendItems(DrawList list)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var rect = ScreenRect;
        var pivot = TextLayout.PivotOf(Alignment);
        list.Add(new DrawItem
        {
            Kind = DrawItemKind.Text,
            Text = Text,
            Position = new Vector2(rect.X + rect.Width * pivot.X, rect.Y + rect.Height * pivot.Y),
            Size = new Vector2(rect.Width, rect.Height),
            Pivot = pivot,
            Anchor = Alignment,
            Alignment = TextLayout.AlignmentOf(Alignment),
            FontSize = FontSize * LayoutScale.Y,
            Color = Color,
            Owner = this,
        });
    }
}

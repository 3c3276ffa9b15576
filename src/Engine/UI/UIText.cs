using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// Text placed in the rectangle; the backend's font draws it. No wrapping: long lines run past the edges.
/// The text may carry size markup (see <see cref="TextMarkup"/>), read again only when it changes.
/// </summary>
public sealed class UIText : UIElement
{
    private string? text = string.Empty;

    // Set by SetCharacters: what is shown, one plain line; the string is made only when Text is read.
    private char[]? characters;
    private int characterCount = -1;

    /// <summary>The text shown; after <see cref="SetCharacters"/> a string of those characters, made when read.</summary>
    public string Text
    {
        get => text ??= new string(characters!, 0, characterCount);
        set
        {
            text = value ?? string.Empty;
            characterCount = -1;
        }
    }

    /// <summary>Whether <see cref="SetCharacters"/> set what is shown (and no string has replaced it since).</summary>
    internal bool ShowsCharacters => characterCount >= 0;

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

    /// <summary>
    /// Shows these characters as one plain line (no markup), keeping them in a buffer of the text's own: a
    /// number that changes every few frames (a score) costs no string each time. Reading <see cref="Text"/>
    /// afterwards makes one.
    /// </summary>
    public void SetCharacters(ReadOnlySpan<char> value)
    {
        if (ShowsCharacters && value.SequenceEqual(characters.AsSpan(0, characterCount))) return;
        if (characters is null || characters.Length < value.Length) characters = new char[Math.Max(16, value.Length)];
        value.CopyTo(characters);
        characterCount = value.Length;
        text = null;
    }

    /// <summary>Shows a whole number in invariant digits, as <see cref="SetCharacters"/> does.</summary>
    public void SetNumber(long value)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        SetCharacters(digits[..written]);
    }

    internal override void AppendItems(DrawList list)
    {
        bool fromCharacters = ShowsCharacters;
        if (fromCharacters ? characterCount == 0 : string.IsNullOrEmpty(text)) return;
        var rect = ScreenRect;
        var pivot = TextLayout.PivotOf(Alignment);
        var scale = LayoutScale;
        list.Add(new DrawItem
        {
            Kind = DrawItemKind.Text,
            Text = fromCharacters ? null : text,
            Lines = fromCharacters ? null : Lines,
            Characters = fromCharacters ? characters.AsMemory(0, characterCount) : default,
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
        // The copy reads its own text into a block of its own, and keeps its characters in a buffer of its own.
        base.OnInstantiated(original);
        parsed = new ParsedText();
        if (characters is not null) characters = (char[])characters.Clone();
    }
}

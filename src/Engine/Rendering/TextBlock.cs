namespace Skyfowl.Engine;

/// <summary>
/// A text as drawn: markup applied, split into lines that each keep their own size. A component keeps
/// one and rebuilds it in place when its text or font size changes, so drawing it allocates nothing.
/// </summary>
public sealed class TextBlock
{
    private TextLine[] lines = new TextLine[2];
    private int count;

    public int Count => count;

    public ReadOnlySpan<TextLine> Lines => lines.AsSpan(0, count);

    public ref readonly TextLine this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref lines[index];
        }
    }

    /// <summary>The lines' heights added up, in font sizes: 2.5 is two lines and a half-size one.</summary>
    public float HeightInLines { get; private set; }

    /// <summary>The longest line's characters times its scale; estimates of the width start from it.</summary>
    public float WidestColumns { get; private set; }

    internal void Clear()
    {
        Array.Clear(lines, 0, count);
        count = 0;
        HeightInLines = 0f;
        WidestColumns = 0f;
    }

    internal void Add(in TextLine line)
    {
        if (count == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[count++] = line;
        HeightInLines += line.Scale;
        WidestColumns = MathF.Max(WidestColumns, line.Text.Length * line.Scale);
    }
}

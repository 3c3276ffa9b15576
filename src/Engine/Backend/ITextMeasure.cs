namespace Skyfowl.Engine;

/// <summary>
/// Measures text as the backend's fonts draw it, so what the engine culls and lays out is what is drawn.
/// Sizes are pixels of line height; results are pixels.
/// </summary>
public interface ITextMeasure
{
    /// <summary>The width of one line (no line breaks, markup taken out) drawn at that size.</summary>
    float LineWidth(string text, float size);

    /// <summary>How far one line of that size moves the next one down.</summary>
    float LineHeight(float size);
}

/// <summary>
/// The measure of a world with no fonts (headless runs, tests): every character a fixed fraction of the
/// line height wide. Deterministic, so the same text always has the same size.
/// </summary>
public sealed class EstimatedTextMeasure : ITextMeasure
{
    /// <summary>Average advance of a character as a fraction of the line height.</summary>
    public const float CharacterAspect = 0.6f;

    public static readonly EstimatedTextMeasure Instance = new();

    public float LineWidth(string text, float size) => text.Length * size * CharacterAspect;

    public float LineHeight(float size) => size;
}

public static class TextMeasureExtensions
{
    /// <summary>
    /// The size of a whole block whose font size is <paramref name="fontSize"/> pixels (each line at its own
    /// scale of it); each line's width goes into <paramref name="lineWidths"/> when it is long enough.
    /// </summary>
    public static System.Numerics.Vector2 Measure(this ITextMeasure measure, TextBlock block, float fontSize, Span<float> lineWidths = default)
    {
        float widest = 0f, height = 0f;
        var lines = block.Lines;
        for (int i = 0; i < lines.Length; i++)
        {
            float size = fontSize * lines[i].Scale;
            float width = lines[i].Text.Length == 0 ? 0f : measure.LineWidth(lines[i].Text, size);
            if (i < lineWidths.Length) lineWidths[i] = width;
            widest = MathF.Max(widest, width);
            height += measure.LineHeight(size);
        }

        return new System.Numerics.Vector2(widest, height);
    }
}

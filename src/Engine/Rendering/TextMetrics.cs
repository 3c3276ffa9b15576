namespace Skyfowl.Engine;

/// <summary>
/// How wide a line of text is drawn, for layouts that wrap or place runs side by side. A backend with real
/// fonts installs its own measure; without one (headless, tests) the widths come from a table of a bold
/// sans-serif face, close enough to lay text out the same way.
/// </summary>
public static class TextMetrics
{
    private static Func<string, float, float>? measure;

    /// <summary>Installed by a backend: the pixel width of a line at a size in pixels. Null goes back to the estimate.</summary>
    public static void Use(Func<string, float, float>? lineWidth) => measure = lineWidth;

    /// <summary>The width in pixels of <paramref name="text"/> drawn on one line <paramref name="size"/> pixels high.</summary>
    public static float Width(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0f)) return 0f;
        var installed = measure;
        if (installed is not null)
        {
            try
            {
                return installed(text, size);
            }
            catch (Exception e)
            {
                // A backend that cannot measure (its window gone) must not take the layout down with it.
                Log.Warning("TextMetrics: the backend could not measure text (" + e.Message + "); estimating");
                measure = null;
            }
        }

        return Estimate(text, size);
    }

    /// <summary>The table's width: advances per pixel of size, of a bold sans-serif face.</summary>
    public static float Estimate(string text, float size)
    {
        float units = 0f;
        foreach (char c in text) units += Advance(c);
        return units * size;
    }

    private static float Advance(char c) => c switch
    {
        ' ' => 0.35f,
        'i' or 'j' or 'l' or '!' or '|' or '\'' or '.' or ',' or ':' or ';' => 0.34f,
        'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' or '-' or '/' => 0.45f,
        'm' or 'w' => 1.0f,
        'M' or 'W' => 1.02f,
        >= 'A' and <= 'Z' => 0.77f,
        >= '0' and <= '9' => 0.7f,
        >= 'a' and <= 'z' => 0.68f,
        '@' => 1.0f,
        _ => 0.7f,
    };
}

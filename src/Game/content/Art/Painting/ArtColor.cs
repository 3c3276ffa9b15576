using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>Colour helpers for painting: every shade and highlight is derived the same way, which keeps the palette coherent.</summary>
public static class ArtColor
{
    public static Color Hex(string hex) => Color.FromHex(hex);

    /// <summary>Towards a cool dark (not plain black), so shadows keep some hue.</summary>
    public static Color Darken(Color c, float amount)
    {
        var shadow = new Color(0.16f, 0.10f, 0.24f, c.A);
        var mixed = Color.Lerp(c, shadow, amount * 0.6f);
        return new Color(mixed.R * (1f - amount * 0.25f), mixed.G * (1f - amount * 0.25f), mixed.B * (1f - amount * 0.2f), c.A);
    }

    /// <summary>Towards a warm white, as in sunlight.</summary>
    public static Color Lighten(Color c, float amount) => Color.Lerp(c, new Color(1f, 0.98f, 0.88f, c.A), amount);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}

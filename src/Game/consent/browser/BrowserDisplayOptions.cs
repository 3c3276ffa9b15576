using System.Globalization;
using Skyfowl.Engine;

namespace Skyfowl.Consent.Browser;

/// <summary>How the in-window browser looks: what the game asks of it on every open. It has no history buttons to hide.</summary>
public sealed record BrowserDisplayOptions
{
    public string PageTitle { get; init; } = "";

    public string BackButtonText { get; init; } = "< Back to App";

    public string BarBackgroundColor { get; init; } = "#78D1E0";

    public string TextColor { get; init; } = "#000";

    public string BackgroundColor { get; init; } = "#fff";

    /// <summary>"#rgb" or "#rrggbb"; anything else is <paramref name="fallback"/>.</summary>
    public static Color ParseColor(string? text, Color fallback)
    {
        if (string.IsNullOrEmpty(text) || text[0] != '#') return fallback;
        var hex = text.AsSpan(1);
        if (hex.Length == 3)
        {
            Span<char> wide = [hex[0], hex[0], hex[1], hex[1], hex[2], hex[2]];
            return ParseColor("#" + new string(wide), fallback);
        }

        if (hex.Length != 6 || !int.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb)) return fallback;
        return new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
    }
}

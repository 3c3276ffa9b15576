using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// Keeps the in-game popup's message inside its box: a message too long for one line at the popup's
/// size is broken at the space nearest its middle and set smaller, so it shows whole for its hold.
/// </summary>
public sealed class PopupFit : Behaviour
{
    /// <summary>A generous advance of a bold capital, in font sizes: the estimate errs toward smaller text.</summary>
    public const float CapitalAdvance = 0.8f;

    /// <summary>Share of the box a line may take.</summary>
    public const float Fill = 0.9f;

    public float fullSize = 72f;

    private UIText? text;
    private UIRect? box;
    private string written = "";

    protected override void OnCreated()
    {
        text = GetComponent<UIText>();
        box = GetComponent<UIRect>();
    }

    // The few messages the game shows, fitted once each for the box's width.
    private readonly Dictionary<(string Message, float Width), (string Text, float Size)> fitted = new(FitsKept);

    // Sized up front, so a message seen for the first time mid-game grows nothing but its own fit.
    private const int FitsKept = 32;

    protected override void OnLateFrame()
    {
        if (text is null || box is null || text.Text == written) return;
        var key = (text.Text, box.SizeDelta.X);
        if (!fitted.TryGetValue(key, out var fit))
        {
            if (fitted.Count >= FitsKept) fitted.Clear();
            fitted[key] = fit = Fit(key.Item1, key.Item2, fullSize);
        }

        var (lines, size) = fit;
        written = lines;
        text.Text = lines;
        text.FontSize = size;
    }

    /// <summary>The message as it should show in a box that wide, and its font size.</summary>
    public static (string Text, float Size) Fit(string message, float width, float fullSize)
    {
        float room = width * Fill;
        if (Estimate(message) * fullSize <= room || message.Contains('\n')) return (message, fullSize);
        int middle = message.Length / 2, split = -1;
        for (int d = 0; d <= middle && split < 0; d++)
        {
            if (middle + d < message.Length && message[middle + d] == ' ') split = middle + d;
            else if (middle - d >= 0 && message[middle - d] == ' ') split = middle - d;
        }

        string text = split < 0 ? message : message[..split] + "\n" + message[(split + 1)..];
        float longest = 0f;
        foreach (var line in text.Split('\n')) longest = MathF.Max(longest, Estimate(line));
        return (text, MathF.Min(fullSize, MathF.Floor(room / longest)));
    }

    private static float Estimate(string line) => line.Length * CapitalAdvance;
}

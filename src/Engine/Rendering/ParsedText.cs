namespace Skyfowl.Engine;

/// <summary>
/// A text's lines with markup applied, parsed again only when the string itself or the size changes,
/// so a text read every frame costs a reference check. One per text component; a copy needs its own.
/// </summary>
internal sealed class ParsedText
{
    private readonly TextBlock block = new();
    private string? text;
    private float fontSize;
    private bool parsed;

    public TextBlock Of(string? currentText, float currentFontSize)
    {
        if (!parsed || !ReferenceEquals(text, currentText) || fontSize != currentFontSize)
        {
            TextMarkup.Parse(currentText, currentFontSize, block);
            text = currentText;
            fontSize = currentFontSize;
            parsed = true;
        }

        return block;
    }

    /// <summary>Parses again at the next read, whatever the text.</summary>
    public void Forget()
    {
        parsed = false;
        text = null;
    }
}

namespace Skyfowl.Engine;

/// <summary>
/// One line of a text as drawn: its visible characters (markup taken out), its size in the text's own
/// pixels, that size as a multiple of the text's font size, and a colour when markup set one.
/// </summary>
public readonly record struct TextLine(string Text, float Size, float Scale, Color? Color = null);

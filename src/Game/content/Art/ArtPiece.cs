namespace Skyfowl.Content;

/// <summary>
/// One image to paint: its canvas in design pixels, its pivot in design pixels from the top-left,
/// and the trim group whose frames are cut to one shared box so animations do not jitter.
/// </summary>
internal sealed record ArtPiece(string Name, int Width, int Height, float PivotX, float PivotY, Action<PaintCanvas> Paint, string? Group, bool Background);

namespace Skyfowl.Content;

/// <summary>What the painters hand in: the list of pieces, painted later (in parallel) by the kit.</summary>
internal sealed class ArtSheet
{
    private readonly List<ArtPiece> pieces = [];
    private readonly HashSet<string> names = new(StringComparer.Ordinal);

    public IReadOnlyList<ArtPiece> Pieces => pieces;

    /// <summary>A sprite; frames of one animation pass the same <paramref name="group"/> and canvas size.</summary>
    public void Add(string name, int width, int height, float pivotX, float pivotY, Action<PaintCanvas> paint, string? group = null)
        => Put(new ArtPiece(name, width, height, pivotX, pivotY, paint, group, false));

    public void AddBackground(string name, int width, int height, Action<PaintCanvas> paint)
        => Put(new ArtPiece(name, width, height, width * 0.5f, height * 0.5f, paint, null, true));

    private void Put(ArtPiece piece)
    {
        if (!names.Add(piece.Name)) throw new InvalidOperationException($"Two art pieces are named '{piece.Name}'.");
        pieces.Add(piece);
    }
}

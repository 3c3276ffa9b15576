namespace Skyfowl.Content;

/// <summary>Every painter's pieces, in the order they appear in the catalogue.</summary>
internal static class Painters
{
    public static void AddAll(ArtSheet sheet)
    {
        ArcherPainter.Add(sheet);
        BirdPainter.Add(sheet);
        FlyingCranePainter.Add(sheet);
        WalkerPainter.Add(sheet);
        AnimalPainter.Add(sheet);
        UiPainter.Add(sheet);
        IconPainter.Add(sheet);
        ParticlePainter.Add(sheet);
        BackgroundPainter.Add(sheet);
    }
}

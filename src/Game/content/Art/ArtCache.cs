using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// The painted art in the content cache: the atlas pages, the first background and where every image
/// lies in one file; each other background in a file of its own, read (or painted) after start-up.
/// </summary>
internal static class ArtCache
{
    private const string AtlasName = "art-atlas";
    private const string BackgroundPrefix = "art-";

    /// <summary>The catalog from the cache with the images kept with it registered (the other backgrounds left for later), or null when the cache lacks it whole.</summary>
    public static ArtCatalog? Read(ContentCache cache, TextureLibrary textures)
    {
        if (cache.Read(AtlasName) is not { } bytes) return null;
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes));
            var entries = new List<AtlasEntry>(reader.ReadInt32());
            for (int i = entries.Capacity; i > 0; i--)
            {
                entries.Add(new AtlasEntry(reader.ReadString(), reader.ReadString(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(),
                    reader.ReadInt32(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()));
            }

            var pageKeys = ReadKeys(reader);
            var backgroundKeys = ReadKeys(reader);
            var images = new List<(string Key, PixelImage Image)>();
            for (int i = reader.ReadInt32(); i > 0; i--) images.Add((reader.ReadString(), ReadImage(reader)));
            if (reader.BaseStream.Position != bytes.Length) return null;
            foreach (var (key, image) in images) textures.Register(key, image);
            var later = Pieces().Where(p => p.Background && backgroundKeys.Contains(p.Name) && !images.Any(i => i.Key == p.Name)).ToList();
            return new ArtCatalog(entries, pageKeys, backgroundKeys, later);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException)
        {
            // The checksum held, so this is a file of another layout: made again like a damaged one.
            Log.Warning($"Content cache: {cache.PathOf(AtlasName)} could not be read ({e.Message}); painting the art again");
            return null;
        }
    }

    /// <summary>Keeps the pages, the first background and the catalog; on a worker, as it is only for the next run.</summary>
    public static void Write(ContentCache cache, ArtCatalog art, IReadOnlyList<(string Key, PixelImage Image)> images)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(art.Entries.Count);
            foreach (var e in art.Entries)
            {
                writer.Write(e.Name);
                writer.Write(e.TextureKey);
                writer.Write(e.X);
                writer.Write(e.Y);
                writer.Write(e.Width);
                writer.Write(e.Height);
                writer.Write(e.PivotX);
                writer.Write(e.PivotY);
                writer.Write(e.PixelsPerUnit);
            }

            WriteKeys(writer, art.PageKeys);
            WriteKeys(writer, art.BackgroundKeys);
            writer.Write(images.Count);
            foreach (var (key, image) in images)
            {
                writer.Write(key);
                WriteImage(writer, image);
            }
        }

        cache.Write(AtlasName, stream.GetBuffer().AsSpan(0, (int)stream.Length));
    }

    /// <summary>A background from the cache, or painted (and kept for the next run) when the cache lacks it.</summary>
    public static PixelImage Background(ContentCache? cache, ArtPiece piece)
    {
        if (cache?.Read(BackgroundPrefix + piece.Name) is { } bytes)
        {
            try
            {
                using var reader = new BinaryReader(new MemoryStream(bytes));
                var image = ReadImage(reader);
                if (image.Width == piece.Width && image.Height == piece.Height && reader.BaseStream.Position == bytes.Length) return image;
            }
            catch (Exception e) when (e is EndOfStreamException or ArgumentException)
            {
                // Painted again below.
            }
        }

        var painted = ArtKit.PaintBackground(piece);
        if (cache is not null)
        {
            using var stream = new MemoryStream(painted.Pixels.Length + 16);
            using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true)) WriteImage(writer, painted);
            cache.Write(BackgroundPrefix + piece.Name, stream.GetBuffer().AsSpan(0, (int)stream.Length));
        }

        return painted;
    }

    private static IReadOnlyList<ArtPiece> Pieces()
    {
        var sheet = new ArtSheet();
        Painters.AddAll(sheet);
        return sheet.Pieces;
    }

    private static List<string> ReadKeys(BinaryReader reader)
    {
        var keys = new List<string>(reader.ReadInt32());
        for (int i = keys.Capacity; i > 0; i--) keys.Add(reader.ReadString());
        return keys;
    }

    private static void WriteKeys(BinaryWriter writer, IReadOnlyList<string> keys)
    {
        writer.Write(keys.Count);
        foreach (var key in keys) writer.Write(key);
    }

    private static PixelImage ReadImage(BinaryReader reader)
    {
        int width = reader.ReadInt32(), height = reader.ReadInt32();
        var image = new PixelImage(width, height);
        if (reader.Read(image.Pixels, 0, image.Pixels.Length) != image.Pixels.Length) throw new EndOfStreamException("an image is cut short");
        return image;
    }

    private static void WriteImage(BinaryWriter writer, PixelImage image)
    {
        writer.Write(image.Width);
        writer.Write(image.Height);
        writer.Write(image.Pixels);
    }
}

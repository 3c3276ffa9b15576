using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// The painted art in the content cache: where every image lies and which images were kept, in one small
/// file; each kept image (the atlas pages, the first background) and each other background in a file of
/// its own holding its pixels alone, so reading one puts its pixels in memory once.
/// </summary>
internal static class ArtCache
{
    private const string AtlasName = "art-atlas";
    private const string ImagePrefix = "art-";

    /// <summary>The catalog from the cache with the images kept with it registered (the other backgrounds left for later), or null when the cache lacks it whole.</summary>
    public static ArtCatalog? Read(ContentCache cache, TextureLibrary textures)
    {
        if (cache.Read(AtlasName) is not { } bytes) return null;
        List<AtlasEntry> entries;
        List<string> pageKeys, backgroundKeys;
        var kept = new List<(string Key, int Width, int Height)>();
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes));
            entries = new List<AtlasEntry>(reader.ReadInt32());
            for (int i = entries.Capacity; i > 0; i--)
            {
                entries.Add(new AtlasEntry(reader.ReadString(), reader.ReadString(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(),
                    reader.ReadInt32(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()));
            }

            pageKeys = ReadKeys(reader);
            backgroundKeys = ReadKeys(reader);
            for (int i = reader.ReadInt32(); i > 0; i--) kept.Add((reader.ReadString(), reader.ReadInt32(), reader.ReadInt32()));
            if (reader.BaseStream.Position != bytes.Length) return null;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException)
        {
            // The checksum held, so this is a file of another layout: made again like a damaged one.
            Log.Warning($"Content cache: {cache.PathOf(AtlasName)} could not be read ({e.Message}); painting the art again");
            return null;
        }

        var images = new List<(string Key, PixelImage Image)>(kept.Count);
        foreach (var (key, width, height) in kept)
        {
            if (width <= 0 || height <= 0 || ReadImage(cache, key, width, height) is not { } image) return null;
            images.Add((key, image));
        }

        foreach (var (key, image) in images) textures.Register(key, image);
        var later = Pieces().Where(p => p.Background && backgroundKeys.Contains(p.Name) && !kept.Any(i => i.Key == p.Name)).ToList();
        return new ArtCatalog(entries, pageKeys, backgroundKeys, later);
    }

    /// <summary>Keeps the pages, the first background and the catalog; on a worker, as it is only for the next run.</summary>
    public static void Write(ContentCache cache, ArtCatalog art, IReadOnlyList<(string Key, PixelImage Image)> images)
    {
        // The images first: a catalog in the cache names only images already there.
        foreach (var (key, image) in images) cache.Write(ImagePrefix + key, image.Pixels);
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
                writer.Write(image.Width);
                writer.Write(image.Height);
            }
        }

        cache.Write(AtlasName, stream.GetBuffer().AsSpan(0, (int)stream.Length));
    }

    /// <summary>A background from the cache, or painted (and kept for the next run) when the cache lacks it; painted, the bytes its painting let go of.</summary>
    public static PixelImage Background(ContentCache? cache, ArtPiece piece, out long letGo)
    {
        letGo = 0;
        if (cache is not null && ReadImage(cache, piece.Name, piece.Width, piece.Height) is { } image) return image;
        var painted = ArtKit.PaintBackgroundForTexture(piece, out letGo);
        cache?.Write(ImagePrefix + piece.Name, painted.Pixels);
        return painted;
    }

    /// <summary>Whether the cache has a file for the background (whole or not: reading it tells).</summary>
    public static bool HasBackground(ContentCache cache, ArtPiece piece) => cache.Has(ImagePrefix + piece.Name);

    /// <summary>An image kept as RGBA or block-compressed: the file's length tells which (the two differ for any image over two pixels).</summary>
    private static PixelImage? ReadImage(ContentCache cache, string key, int width, int height)
    {
        byte[]? pixels = null;
        long rgba = PixelImage.ByteCount(width, height, ImageFormat.Rgba32), blocks = PixelImage.ByteCount(width, height, ImageFormat.Bc1);
        return cache.TryReadInto(ImagePrefix + key, length => length == rgba || length == blocks ? pixels = new byte[length] : default) && pixels is not null
            ? new PixelImage(width, height, pixels, pixels.LongLength == rgba ? ImageFormat.Rgba32 : ImageFormat.Bc1)
            : null;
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
}

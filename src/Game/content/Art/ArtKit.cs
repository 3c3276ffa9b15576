using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// Paints all of the game's art at start-up, packs the sprites into atlas pages and registers the
/// pages ("atlas0", ...) and the backgrounds ("bg_menu", ...) with a texture library. Nothing is
/// read from or cached on disk: the same build always gives the same pixels.
/// </summary>
public static class ArtKit
{
    public const int PageSize = 2048;

    public const int Padding = 2;

    /// <summary>Room round each sprite's canvas (design pixels) so nothing painted near its edge is cut; trimming removes what stays clear.</summary>
    private const float SpriteMargin = 8f;

    public const int BackgroundWidth = BackgroundPainter.Width;

    public const int BackgroundHeight = 800;

    /// <param name="scale">1 paints at the play field's 80 pixels per unit, 2 at twice that for sharper sprites.</param>
    /// <param name="paintBackgroundNow">
    /// Which backgrounds to paint before returning (all when null); the others are left to the content
    /// library's <see cref="BackgroundShelf"/>, so start-up pays for one and the rest follow when wanted.
    /// </param>
    /// <param name="compactBackgrounds">Registers the opaque backgrounds block-compressed (<see cref="ForTexture"/>), as the game keeps them.</param>
    public static ArtCatalog Build(TextureLibrary textures, int scale = 1, Func<string, bool>? paintBackgroundNow = null, bool compactBackgrounds = false)
    {
        ArgumentNullException.ThrowIfNull(textures);
        if (scale is < 1 or > 4) throw new ArgumentOutOfRangeException(nameof(scale), "The art scale must be 1 to 4.");

        var sheet = new ArtSheet();
        Painters.AddAll(sheet);
        var pieces = sheet.Pieces;

        // Each piece paints alone into its own canvas, so the order of work cannot change a pixel.
        // Heaviest first (backgrounds), one piece per work item, so no core ends up with a queue of them.
        var images = new PixelImage[pieces.Count];
        bool Now(ArtPiece piece) => !piece.Background || paintBackgroundNow is null || paintBackgroundNow(piece.Name);
        var order = new List<int>(pieces.Count);
        for (int i = 0; i < pieces.Count; i++) if (pieces[i].Background && Now(pieces[i])) order.Add(i);
        for (int i = 0; i < pieces.Count; i++) if (!pieces[i].Background) order.Add(i);
        var work = System.Collections.Concurrent.Partitioner.Create(order, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(work, i =>
        {
            var piece = pieces[i];
            if (piece.Background)
            {
                images[i] = PaintBackground(piece);
                return;
            }

            var canvas = new PaintCanvas(piece.Width, piece.Height, scale, SpriteMargin);
            piece.Paint(canvas);
            images[i] = canvas.ToImage();
        });

        var entries = new List<AtlasEntry>(pieces.Count);
        var backgroundKeys = new List<string>();
        var deferred = new List<ArtPiece>();
        var sprites = new List<(ArtPiece Piece, PixelImage Image, int X, int Y, int W, int H)>();
        var groupBoxes = GroupBoxes(pieces, images);
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.Background)
            {
                if (images[i] is { } painted) textures.Register(piece.Name, compactBackgrounds ? ForTexture(painted) : painted);
                else deferred.Add(piece);
                backgroundKeys.Add(piece.Name);
                entries.Add(new AtlasEntry(piece.Name, piece.Name, 0, 0, piece.Width, piece.Height, 0.5f, 0.5f, ArtStyle.PixelsPerUnit));
                continue;
            }

            var box = piece.Group is null ? OpaqueBox(images[i]) : groupBoxes[piece.Group];
            sprites.Add((piece, images[i], box.X, box.Y, box.W, box.H));
        }

        var packer = new AtlasPacker(PageSize, PageSize, Padding);
        var sizes = new (int, int)[sprites.Count];
        for (int i = 0; i < sprites.Count; i++) sizes[i] = (sprites[i].W, sprites[i].H);
        var placements = packer.Pack(sizes);

        var pages = new PixelImage[packer.PageCount];
        var pageKeys = new List<string>(packer.PageCount);
        for (int p = 0; p < pages.Length; p++)
        {
            var (w, h) = packer.UsedSize(p);
            pages[p] = new PixelImage(w, h);
            pageKeys.Add("atlas" + p);
        }

        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var at = placements[i];
            CopyExtruded(s.Image, s.X, s.Y, s.W, s.H, pages[at.Page], at.X, at.Y, Padding);
            float pivotX = ((s.Piece.PivotX + SpriteMargin) * scale - s.X) / s.W;
            float pivotY = 1f - ((s.Piece.PivotY + SpriteMargin) * scale - s.Y) / s.H;
            entries.Add(new AtlasEntry(s.Piece.Name, pageKeys[at.Page], at.X, at.Y, s.W, s.H, pivotX, pivotY, ArtStyle.PixelsPerUnit * scale));
        }

        for (int p = 0; p < pages.Length; p++) textures.Register(pageKeys[p], pages[p]);
        return new ArtCatalog(entries, pageKeys, backgroundKeys, deferred);
    }

    /// <summary>Rows of a background painted at a time: a whole one in floats would be four times its picture.</summary>
    public const int BackgroundBandRows = 100;

    /// <summary>Paints one background, a band of rows at a time into one reused buffer, straight into its picture.</summary>
    internal static PixelImage PaintBackground(ArtPiece piece, int bandRows = BackgroundBandRows)
    {
        using var turn = ContentTurn.Gate.EnterScope();
        var image = new PixelImage(piece.Width, piece.Height);
        var band = new PaintCanvas(piece.Width, piece.Height, 0, bandRows);
        for (int top = 0; top < image.Height; top += bandRows)
        {
            if (top > 0) band.MoveBand(top);
            piece.Paint(band);
            band.CopyInto(image);
        }

        return image;
    }

    /// <summary>Paints one background in the form the game keeps it (<see cref="ForTexture"/>), with the bytes its painting let go of.</summary>
    internal static PixelImage PaintBackgroundForTexture(ArtPiece piece, out long letGo)
    {
        var painted = PaintBackground(piece);
        var kept = ForTexture(painted);
        // The band canvas holds four floats a pixel of its rows.
        letGo = (long)piece.Width * BackgroundBandRows * 16 + (ReferenceEquals(kept, painted) ? 0 : painted.Pixels.LongLength);
        return kept;
    }

    /// <summary>
    /// A painted background as the driver should hold it: an opaque one block-compressed (an eighth of its
    /// bytes in memory, in the cache and in the driver), one with clear pixels as painted.
    /// </summary>
    internal static PixelImage ForTexture(PixelImage painted) => BlockCompression.IsOpaque(painted) ? BlockCompression.EncodeBc1(painted) : painted;

    private static Dictionary<string, (int X, int Y, int W, int H)> GroupBoxes(IReadOnlyList<ArtPiece> pieces, PixelImage[] images)
    {
        var boxes = new Dictionary<string, (int X, int Y, int W, int H)>(StringComparer.Ordinal);
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].Group is not { } group) continue;
            var b = OpaqueBox(images[i]);
            if (boxes.TryGetValue(group, out var a))
            {
                int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
                int x1 = Math.Max(a.X + a.W, b.X + b.W), y1 = Math.Max(a.Y + a.H, b.Y + b.H);
                b = (x0, y0, x1 - x0, y1 - y0);
            }

            boxes[group] = b;
        }

        return boxes;
    }

    /// <summary>The box holding every pixel that is not fully clear, plus a clear margin (a 1x1 box for an empty image).</summary>
    private static (int X, int Y, int W, int H) OpaqueBox(PixelImage image)
    {
        var px = image.Pixels;
        int minX = image.Width, minY = image.Height, maxX = -1, maxY = -1;
        for (int y = 0; y < image.Height; y++)
        {
            int row = y * image.Width * 4;
            for (int x = 0; x < image.Width; x++)
            {
                if (px[row + x * 4 + 3] == 0) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                maxY = y;
            }
        }

        if (maxX < 0) return (0, 0, 1, 1);
        // One clear pixel kept around the art, so the extruded padding is clear too and edges fade out when filtered.
        minX = Math.Max(minX - 1, 0);
        minY = Math.Max(minY - 1, 0);
        maxX = Math.Min(maxX + 1, image.Width - 1);
        maxY = Math.Min(maxY + 1, image.Height - 1);
        return (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>Copies a box of the source and repeats its edge pixels into the padding, so filtering at the edge reads the edge.</summary>
    private static void CopyExtruded(PixelImage source, int sx, int sy, int w, int h, PixelImage page, int dx, int dy, int pad)
    {
        for (int y = -pad; y < h + pad; y++)
        {
            int srcY = sy + Math.Clamp(y, 0, h - 1);
            int dstRow = ((dy + y) * page.Width + dx) * 4;
            int srcRow = srcY * source.Width * 4;
            for (int x = -pad; x < w + pad; x++)
            {
                int s = srcRow + (sx + Math.Clamp(x, 0, w - 1)) * 4;
                int d = dstRow + x * 4;
                page.Pixels[d] = source.Pixels[s];
                page.Pixels[d + 1] = source.Pixels[s + 1];
                page.Pixels[d + 2] = source.Pixels[s + 2];
                page.Pixels[d + 3] = source.Pixels[s + 3];
            }
        }
    }
}

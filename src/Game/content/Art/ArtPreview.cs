/*
 * Looks up each texture by key in the library, so the kit must have registered its pages first,
 * and a background still on the shelf makes Write throw. ContactSheet works in two passes: it lays
 * out the cells to learn the sheet's height, then paints the ground, sprites, pivot crosses and
 * names over one another in that order. Nothing is kept between calls.
 */
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// Writes what the kit built as PNG files for people to look at: each atlas page, each background,
/// and a contact sheet with every entry labelled and its pivot marked.
/// </summary>
public static class ArtPreview
{
    public static void Write(ArtCatalog catalog, TextureLibrary textures, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var key in catalog.PageKeys) PngWriter.Write(Texture(textures, key), Path.Combine(folder, key + ".png"));
        foreach (var key in catalog.BackgroundKeys) PngWriter.Write(Texture(textures, key), Path.Combine(folder, key + ".png"));
        PngWriter.Write(ContactSheet(catalog, textures), Path.Combine(folder, "contact_sheet.png"));
    }

    /// <summary>Every atlas entry on a neutral ground, in catalogue order, with its name under it.</summary>
    public static PixelImage ContactSheet(ArtCatalog catalog, TextureLibrary textures, int width = 1600, string? namePrefix = null)
    {
        const int Gap = 10, Label = 12;
        var cells = new List<(AtlasEntry Entry, int X, int Y)>();
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (var e in catalog.Entries)
        {
            // A background's texture key is its own name, whereas a sprite's is its page, so this
            // drops only backgrounds.
            if (catalog.BackgroundKeys.Contains(e.TextureKey)) continue;
            if (namePrefix is not null && !e.Name.StartsWith(namePrefix, StringComparison.Ordinal)) continue;
            int w = Math.Max(e.Width, e.Name.Length * (PreviewFont.GlyphWidth + 1));
            // With width 1600, a cell 100 wide fits at x 1490 but wraps at 1491. One too wide for
            // any row stays at the row's start, as wrapping would gain nothing.
            if (x + w + Gap > width && x > Gap)
            {
                x = Gap;
                y += rowHeight + Label + Gap;
                rowHeight = 0;
            }

            cells.Add((e, x, y));
            x += w + Gap;
            rowHeight = Math.Max(rowHeight, e.Height);
        }

        // The last row was never added to y, so its height goes in here; with no cells the sheet
        // is 32 rows high.
        var sheet = new PixelImage(width, y + rowHeight + Label + Gap);
        var ground = Color.FromHex("#8fa7b8");
        var checker = Color.FromHex("#9db3c2");
        for (int py = 0; py < sheet.Height; py++)
        {
            for (int px = 0; px < sheet.Width; px++) sheet.SetPixel(px, py, ((px / 8 + py / 8) & 1) == 0 ? ground : checker);
        }

        foreach (var (e, cx, cy) in cells)
        {
            var page = Texture(textures, e.TextureKey);
            for (int sy = 0; sy < e.Height; sy++)
            {
                for (int sx = 0; sx < e.Width; sx++) sheet.BlendPixel(cx + sx, cy + sy, page.GetPixel(e.X + sx, e.Y + sy));
            }

            // PivotY counts up from the bottom while rows run down, hence the flip: 0.25 of a
            // 40-pixel height lands on row 30.
            int pivotX = cx + (int)MathF.Round(e.PivotX * e.Width), pivotY = cy + (int)MathF.Round((1f - e.PivotY) * e.Height);
            for (int k = -3; k <= 3; k++)
            {
                sheet.SetPixel(pivotX + k, pivotY, Color.Red);
                sheet.SetPixel(pivotX, pivotY + k, Color.Red);
            }

            Text(sheet, e.Name, cx, cy + e.Height + 3, Color.FromHex("#1c1424"));
        }

        return sheet;
    }

    /// <summary>
    /// The step of GlyphWidth + 1 must match the label width ContactSheet reserves, or names run
    /// into the next cell.
    /// </summary>
    private static void Text(PixelImage image, string text, int x, int y, Color color)
    {
        for (int i = 0; i < text.Length; i++)
        {
            for (int gy = 0; gy < PreviewFont.GlyphHeight; gy++)
            {
                for (int gx = 0; gx < PreviewFont.GlyphWidth; gx++)
                {
                    if (PreviewFont.Ink(text[i], gx, gy)) image.SetPixel(x + i * (PreviewFont.GlyphWidth + 1) + gx, y + gy, color);
                }
            }
        }
    }

    private static PixelImage Texture(TextureLibrary textures, string key)
        => textures.TryGet(key, out var image) ? image : throw new KeyNotFoundException($"No texture '{key}' in the library.");
}

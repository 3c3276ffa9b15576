using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Skyfowl.Engine.Raylib;

/// <summary>
/// The fonts text is drawn with: a system TrueType font rasterised at a few sizes, or the library's
/// built-in font when the machine has none. A line is drawn from the smallest atlas at least its size:
/// shrinking glyphs by more than half under a bilinear filter frays their edges, growing them blurs.
/// Needs the window's graphics context: load after the window opens.
/// </summary>
internal sealed unsafe class TextFonts : IDisposable
{
    /// <summary>Atlas sizes in pixels, each at most twice the one before; the largest is the title's size.</summary>
    public static readonly int[] AtlasSizes = [32, 64, 104];

    private readonly Font[] atlases;

    private TextFonts(Font[] atlases, string? path)
    {
        this.atlases = atlases;
        Path = path;
    }

    /// <summary>How many fonts <see cref="For"/> chooses from.</summary>
    public int Count => atlases.Length;

    /// <summary>The font file in use; null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltIn => Path is null;

    /// <summary>Space added between glyphs, per pixel of size: the built-in font needs one of its ten pixels.</summary>
    public float SpacingPerSize => IsBuiltIn ? 0.1f : 0f;

    /// <summary>Line advance per pixel of size; a TrueType size already spans the ascent to the descent.</summary>
    public float LineHeightPerSize => IsBuiltIn ? 1.15f : 1f;

    /// <summary>Loads the first candidate that loads; says so once when none does.</summary>
    public static TextFonts Load(IReadOnlyList<string> candidates)
    {
        var codepoints = new int[256 - 32];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        foreach (var path in candidates)
        {
            var loaded = new Font[AtlasSizes.Length];
            int count = 0;
            for (; count < loaded.Length; count++)
            {
                if (LoadOne(path, AtlasSizes[count], codepoints) is not { } font) break;
                loaded[count] = font;
            }

            if (count == loaded.Length)
            {
                Log.Info($"Text font: {path}");
                return new TextFonts(loaded, path);
            }

            for (int i = 0; i < count; i++) RL.UnloadFont(loaded[i]);
        }

        Log.Warning(candidates.Count == 0
            ? "No system font found (looked for a bold sans-serif TrueType font): text uses the built-in font"
            : $"No system font could be loaded (tried {string.Join(", ", candidates)}): text uses the built-in font");
        return new TextFonts([RL.GetFontDefault()], null);
    }

    /// <summary>The font for a line of that size, and its index below <see cref="Count"/>.</summary>
    public Font For(float size, out int which)
    {
        which = 0;
        while (which < atlases.Length - 1 && size > atlases[which].BaseSize) which++;
        return atlases[which];
    }

    public void Dispose()
    {
        if (IsBuiltIn) return;
        for (int i = 0; i < atlases.Length; i++)
        {
            RL.UnloadFont(atlases[i]);
            atlases[i] = RL.GetFontDefault();
        }
    }

    private static Font? LoadOne(string path, int size, int[] codepoints)
    {
        var font = RL.LoadFontEx(path, size, codepoints, codepoints.Length);
        // A file the library cannot read comes back as its built-in font.
        if (!RL.IsFontValid(font) || font.Texture.Id == RL.GetFontDefault().Texture.Id || font.BaseSize != size)
        {
            Log.Debug($"Could not load the font {path} at {size} px");
            return null;
        }

        Trim(ref font);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // Drawing reads the atlas only; the glyphs' own bitmaps would just take memory.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            RL.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }

        return font;
    }

    /// <summary>
    /// The library packs the glyphs into a power-of-two atlas that is a third to a half empty at the bottom:
    /// the driver is given only the rows they use, put together again from the glyphs' own bitmaps.
    /// </summary>
    private static void Trim(ref Font font)
    {
        const int BytesPerPixel = 2;
        if (font.Texture.Format != PixelFormat.UncompressedGrayAlpha) return;
        int width = font.Texture.Width, rows = 0;
        for (int i = 0; i < font.GlyphCount; i++) rows = Math.Max(rows, (int)MathF.Ceiling(font.Recs[i].Y + font.Recs[i].Height) + font.GlyphPadding);
        rows = Math.Min(rows, font.Texture.Height);
        if (rows >= font.Texture.Height) return;
        // Off the managed heap: nothing in a quiet frame would collect a buffer this size, and it is freed at once.
        int length = width * rows * BytesPerPixel;
        byte* pixels = (byte*)NativeMemory.Alloc((nuint)length);
        Texture2D trimmed = default;
        try
        {
            // White and clear between the glyphs, as the library leaves it: a filtered edge then fades without darkening.
            var atlas = new Span<byte>(pixels, length);
            for (int i = 0; i < length; i += BytesPerPixel)
            {
                atlas[i] = 255;
                atlas[i + 1] = 0;
            }

            for (int i = 0; i < font.GlyphCount; i++)
            {
                var glyph = font.Glyphs[i].Image;
                var rec = font.Recs[i];
                if (glyph.Data == null || glyph.Format != PixelFormat.UncompressedGrayAlpha) return;
                int x0 = (int)rec.X, y0 = (int)rec.Y;
                if (x0 < 0 || y0 < 0 || x0 + glyph.Width > width || y0 + glyph.Height > rows) return;
                var source = new ReadOnlySpan<byte>(glyph.Data, glyph.Width * glyph.Height * BytesPerPixel);
                for (int y = 0; y < glyph.Height; y++)
                {
                    source.Slice(y * glyph.Width * BytesPerPixel, glyph.Width * BytesPerPixel).CopyTo(atlas[(((y0 + y) * width + x0) * BytesPerPixel)..]);
                }
            }

            trimmed = RL.LoadTextureFromImage(new Image { Data = pixels, Width = width, Height = rows, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        }
        finally
        {
            NativeMemory.Free(pixels);
        }

        if (trimmed.Id == 0) return;
        RL.UnloadTexture(font.Texture);
        font.Texture = trimmed;
    }
}

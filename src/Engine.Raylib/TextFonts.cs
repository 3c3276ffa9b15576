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
internal sealed unsafe partial class TextFonts : IDisposable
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
    /// The library packs the glyphs into a power-of-two atlas that is a third to a half empty at the bottom,
    /// white in every pixel with the glyphs in its alpha. The driver is given only the rows the glyphs use,
    /// put together again from the glyphs' own bitmaps, and where it can, only their alpha: one byte a pixel
    /// read as white with that alpha, instead of two.
    /// </summary>
    private static void Trim(ref Font font)
    {
        if (font.Texture.Format != PixelFormat.UncompressedGrayAlpha) return;
        int width = font.Texture.Width, rows = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i].Image;
            var rec = font.Recs[i];
            // Only glyphs as the library cuts them from its atlas can be put together again.
            if (glyph.Data == null || glyph.Format != PixelFormat.UncompressedGrayAlpha || rec.X < 0 || rec.Y < 0 || rec.X + glyph.Width > width) return;
            rows = Math.Max(rows, (int)rec.Y + glyph.Height + font.GlyphPadding);
        }

        rows = Math.Min(rows, font.Texture.Height);
        var trimmed = AlphaOnly.Works ? Atlas(font, width, rows, alphaOnly: true) : default;
        if (trimmed.Id != 0 && !AlphaOnly.ReadAsWhite(trimmed))
        {
            RL.UnloadTexture(trimmed);
            trimmed = default;
        }

        if (trimmed.Id == 0) trimmed = Atlas(font, width, rows, alphaOnly: false);
        if (trimmed.Id == 0) return;
        RL.UnloadTexture(font.Texture);
        font.Texture = trimmed;
    }

    private static Texture2D Atlas(Font font, int width, int rows, bool alphaOnly)
    {
        int step = alphaOnly ? 1 : 2;
        int length = width * rows * step;
        // Off the managed heap: nothing in a quiet frame would collect a buffer this size, and it is freed at once.
        byte* pixels = (byte*)NativeMemory.AllocZeroed((nuint)length);
        try
        {
            var atlas = new Span<byte>(pixels, length);
            // White and clear between the glyphs, as the library leaves it: a filtered edge then fades without darkening.
            if (!alphaOnly)
            {
                for (int i = 0; i < length; i += 2) atlas[i] = 255;
            }

            for (int i = 0; i < font.GlyphCount; i++)
            {
                var glyph = font.Glyphs[i].Image;
                int x0 = (int)font.Recs[i].X, y0 = (int)font.Recs[i].Y;
                var source = new ReadOnlySpan<byte>(glyph.Data, glyph.Width * glyph.Height * 2);
                for (int y = 0; y < glyph.Height; y++)
                {
                    var row = source.Slice(y * glyph.Width * 2, glyph.Width * 2);
                    var into = atlas[(((y0 + y) * width + x0) * step)..];
                    if (!alphaOnly) row.CopyTo(into);
                    else for (int x = 0; x < glyph.Width; x++) into[x] = row[2 * x + 1];
                }
            }

            var format = alphaOnly ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha;
            return RL.LoadTextureFromImage(new Image { Data = pixels, Width = width, Height = rows, Mipmaps = 1, Format = format });
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
    }

    /// <summary>
    /// A one-channel texture read as white with its channel as alpha, through the texture swizzle of the
    /// window's GL context (core since 3.3). Asked of the system's GL library directly, as the graphics
    /// library does not offer it; only where that library's name is known (Linux), else fonts keep two bytes a pixel.
    /// </summary>
    private static partial class AlphaOnly
    {
        private const int Texture2DTarget = 0x0DE1, SwizzleRgba = 0x8E46, One = 1, Red = 0x1903;

        public static bool Works { get; private set; } = OperatingSystem.IsLinux();

        [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
        private static partial void TexParameteriv(int target, int name, int* values);

        [LibraryImport("libGL.so.1", EntryPoint = "glGetTexParameteriv")]
        private static partial void GetTexParameteriv(int target, int name, int* values);

        /// <summary>Sets the swizzle and reads it back: false (and never tried again) when the context did not take it.</summary>
        public static bool ReadAsWhite(Texture2D texture)
        {
            int* wanted = stackalloc int[4] { One, One, One, Red };
            int* got = stackalloc int[4];
            try
            {
                Rlgl.EnableTexture(texture.Id);
                TexParameteriv(Texture2DTarget, SwizzleRgba, wanted);
                GetTexParameteriv(Texture2DTarget, SwizzleRgba, got);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                got[3] = 0;
            }
            finally
            {
                Rlgl.DisableTexture();
            }

            Works = got[0] == One && got[1] == One && got[2] == One && got[3] == Red;
            if (!Works) Log.Debug("The GL context took no texture swizzle: font atlases keep two bytes a pixel");
            return Works;
        }
    }
}

using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Skyfowl.Engine.Raylib;

/// <summary>
/// The window's text measure without a window: the same font file and atlas sizes as the renderer's
/// <see cref="TextFonts"/>, the same choice of atlas per line size, and the library's own measuring call
/// over the glyph metrics (no textures are made, so no graphics context is needed). Tests check with it
/// that texts fit their boxes as the window will draw them; the renderer keeps its own fonts.
/// </summary>
public sealed unsafe class WindowlessTextMeasure : ITextMeasure, IDisposable
{
    private readonly Font[] fonts;

    private WindowlessTextMeasure(Font[] fonts, string path)
    {
        this.fonts = fonts;
        FontPath = path;
    }

    public string FontPath { get; }

    /// <summary>Line advance, as the renderer steps lines of a TrueType font.</summary>
    public float LineHeight(float size) => size;

    /// <summary>The first of the renderer's font candidates that loads; null when none does (the renderer then uses the built-in font).</summary>
    public static WindowlessTextMeasure? Load() => Load(SystemFontSearch.Candidates());

    public static WindowlessTextMeasure? Load(IReadOnlyList<string> candidates)
    {
        var codepoints = new int[256 - 32];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        foreach (var path in candidates)
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (IOException)
            {
                continue;
            }

            var loaded = new Font[TextFonts.AtlasSizes.Length];
            int count = 0;
            for (; count < loaded.Length; count++)
            {
                if (Metrics(data, TextFonts.AtlasSizes[count], codepoints) is not { } font) break;
                loaded[count] = font;
            }

            if (count == loaded.Length) return new WindowlessTextMeasure(loaded, path);
            for (int i = 0; i < count; i++) Free(loaded[i]);
        }

        return null;
    }

    /// <summary>A line's width in pixels at a size, as the renderer measures it before drawing.</summary>
    public float LineWidth(string line, float size)
    {
        if (line.Length == 0) return 0f;
        int which = 0;
        while (which < fonts.Length - 1 && size > fonts[which].BaseSize) which++;
        var font = fonts[which];
        float at = font.BaseSize;
        var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
        Encoding.UTF8.GetBytes(line, bytes);
        fixed (byte* p = bytes) return RL.MeasureTextEx(font, (sbyte*)p, at, 0f).X / at * size;
    }

    public void Dispose()
    {
        foreach (var font in fonts) Free(font);
    }

    private static Font? Metrics(byte[] data, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            glyphs = RL.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null) return null;
        // The measuring call reads a glyph's box only when it has no advance; the box is its bitmap's.
        var recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)codepoints.Length, (nuint)sizeof(Rectangle));
        for (int i = 0; i < codepoints.Length; i++)
        {
            recs[i] = new Rectangle(0f, 0f, glyphs[i].Image.Width, glyphs[i].Image.Height);
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        return new Font { BaseSize = size, GlyphCount = codepoints.Length, Glyphs = glyphs, Recs = recs };
    }

    private static void Free(Font font)
    {
        RL.UnloadFontData(font.Glyphs, font.GlyphCount);
        NativeMemory.Free(font.Recs);
    }
}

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

        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // Drawing reads the atlas only; the glyphs' own bitmaps would just take memory.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            RL.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }

        return font;
    }
}

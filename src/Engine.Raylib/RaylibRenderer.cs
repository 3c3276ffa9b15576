using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Skyfowl.Engine.Raylib;

/// <summary>
/// Draws a draw list into the window: each pass clipped to its camera's rectangle (what lies outside every
/// viewport stays black: the letterbox bars), then the overlay. Items arrive in screen pixels with y up;
/// the window counts y down (see <see cref="DrawMaths"/>). The world's images are uploaded as textures
/// when they change, and text is measured with the fonts it is drawn with.
/// </summary>
public sealed unsafe class RaylibRenderer : IDrawBackend, ITextureBackend, ITextMeasure, IDisposable
{
    private const int MaxCachedTexts = 1024;

    private static readonly Vector2[] Rim8 = Directions(8);
    private static readonly Vector2[] Rim16 = Directions(16);

    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextBytes> utf8 = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextBlock> plainBlocks = new(StringComparer.Ordinal);
    private readonly Vector2[] rimOffsets = new Vector2[16];
    private readonly HashSet<string> missingTextures = new(StringComparer.Ordinal);
    private readonly List<string> unloaded = new();
    private readonly HashSet<string> opaqueTextures = new(StringComparer.Ordinal);
    private bool blending = true;
    private bool primed;
    private int uploadedVersion = -1;
    private int height;
    private uint lastTexture;
    private BareFrame? capture;
    private TextFonts? fonts;
    private TextBytes? scratchText;
    private bool blocksRefused;

    private TextBytes Scratch => scratchText ??= new TextBytes(new string(' ', 63), Fonts.Count);

    /// <summary>Needs the open window: the fonts are loaded on first use, on the thread that draws.</summary>
    public RaylibRenderer()
    {
    }

    /// <summary>The font file text is drawn with; null while the built-in font is in use.</summary>
    public string? FontPath => Fonts.Path;

    private TextFonts Fonts => fonts ??= TextFonts.Load(SystemFontSearch.Candidates());

    /// <summary>Times a sprite used another texture than the one before it, in the last frame.</summary>
    public int TextureSwitches { get; private set; }

    public int ItemsDrawn { get; private set; }

    /// <summary>Items of the last frame not drawn because an opaque item over their whole pass hid them (a pass's fill counts as one).</summary>
    public int ItemsHidden { get; private set; }

    /// <summary>Items of the last frame drawn without blending.</summary>
    public int OpaqueItemsDrawn { get; private set; }

    public DrawStats LastFrame => new(ItemsDrawn, TextureSwitches, screenshotFailed);

    private bool screenshotFailed;

    /// <summary>
    /// Opaque items hide what lies under them: large ones are drawn without blending, and what one over a whole
    /// pass hides is skipped. Off, every item is drawn blended, in full (to compare the pictures).
    /// </summary>
    public bool OpaqueShortcuts { get; set; } = true;

    /// <summary>Draws the list and returns the picture before it is presented: RGBA bytes, rows from the top.</summary>
    public byte[] DrawPicture(DrawList list)
    {
        BeginFrame();
        DrawList(list);
        var image = RL.LoadImageFromScreen();
        try
        {
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally
        {
            RL.UnloadImage(image);
            RL.EndDrawing();
        }
    }

    /// <summary>Times the steps of each frame's drawing into <see cref="LastSteps"/> (for measuring; off by default).</summary>
    public bool MeasureSteps { get; set; }

    /// <summary>The last frame's drawing by step, while <see cref="MeasureSteps"/> is on.</summary>
    public DrawSteps LastSteps { get; private set; }

    /// <summary>Draws one frame; with a path, also writes it as a PNG before it is presented.</summary>
    public void DrawFrame(DrawList list, string? screenshotPath)
    {
        long start = MeasureSteps ? Stopwatch.GetTimestamp() : 0;
        BeginFrame();
        DrawList(list);
        screenshotFailed = screenshotPath is not null && !WriteScreenshot(screenshotPath);
        if (MeasureSteps)
        {
            long submitted = Stopwatch.GetTimestamp();
            Rlgl.DrawRenderBatchActive();
            long flushed = Stopwatch.GetTimestamp();
            RL.EndDrawing();
            long presented = Stopwatch.GetTimestamp();
            LastSteps = new DrawSteps(Seconds(submitted - start), Seconds(flushed - submitted), Seconds(presented - flushed));
            return;
        }

        RL.EndDrawing();
    }

    private void BeginFrame()
    {
        // The fonts load on the first frame, with the window open, rather than at the first text.
        _ = Fonts;
        RL.BeginDrawing();
        if (OpaqueShortcuts && !primed) PrimeOpaqueDrawing();
        RL.ClearBackground(RColor.Black);
        height = RL.GetScreenHeight();
        TextureSwitches = 0;
        ItemsDrawn = 0;
        ItemsHidden = 0;
        OpaqueItemsDrawn = 0;
        lastTexture = 0;
    }

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;

    /// <summary>Draws a frame and records its calls as a <see cref="BareFrame"/> (sprites, quads, text and fills; other shapes are not recorded).</summary>
    public BareFrame CaptureBareFrame(DrawList list)
    {
        capture = new BareFrame();
        try
        {
            DrawFrame(list, null);
            return capture;
        }
        finally
        {
            capture = null;
        }
    }

    public float LineWidth(string text, float size) => Width(Utf8(text), size);

    public float LineHeight(float size) => size * Fonts.LineHeightPerSize;

    public void ReleaseTextures()
    {
        foreach (var texture in textures.Values) RL.UnloadTexture(texture);
        textures.Clear();
        opaqueTextures.Clear();
        uploadedVersion = -1;
    }

    public void Dispose()
    {
        ReleaseTextures();
        fonts?.Dispose();
        fonts = null;
    }

    private void DrawList(DrawList list)
    {
        int width = RL.GetScreenWidth();
        for (int p = 0; p < list.PassCount; p++)
        {
            var pass = list.Passes[p];
            // Clip to the part of the pass's rectangle that is on the screen.
            int x0 = Math.Clamp((int)MathF.Floor(pass.Rect.X), 0, width);
            int x1 = Math.Clamp((int)MathF.Ceiling(pass.Rect.XMax), 0, width);
            int y0 = Math.Clamp((int)MathF.Floor(pass.Rect.Y), 0, height);
            int y1 = Math.Clamp((int)MathF.Ceiling(pass.Rect.YMax), 0, height);
            if (x1 <= x0 || y1 <= y0) continue;
            var items = list.ItemsOf(p);
            bool fills = pass.ClearsBackground && !pass.IsOverlay;
            if (items.IsEmpty && !fills) continue;

            // What an opaque item over the whole pass hides (the pass's fill, the items before it) is not drawn at all.
            int first = OpaqueShortcuts ? LastCover(items, x0, y0, x1, y1) : -1;
            if (first >= 0) ItemsHidden += first + (fills ? 1 : 0);
            RL.BeginScissorMode(x0, height - y1, x1 - x0, y1 - y0);
            capture?.AddScissor(x0, height - y1, x1 - x0, y1 - y0);
            if (fills && first < 0)
            {
                var fill = ToRaylib(pass.Background);
                Blend(fill.A < 255 || !OpaqueShortcuts);
                RL.DrawRectangle(x0, height - y1, x1 - x0, y1 - y0, fill);
                capture?.AddFill(new Rectangle(x0, height - y1, x1 - x0, y1 - y0), fill);
            }

            for (int i = Math.Max(first, 0); i < items.Length; i++)
            {
                DrawItem(list, in items[i]);
            }

            RL.EndScissorMode();
            Blend(true);
        }
    }

    /// <summary>The last item of a pass that hides the whole pass, or -1: an unturned quad of full alpha over all of it.</summary>
    private int LastCover(ReadOnlySpan<DrawItem> items, int x0, int y0, int x1, int y1)
    {
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            if (DrawMaths.Covers(in item, x0, y0, x1, y1) && IsOpaque(in item)) return i;
        }

        return -1;
    }

    /// <summary>Whether the item's every pixel has full alpha: a plain rectangle of an opaque colour, or a sprite of an opaque texture.</summary>
    private bool IsOpaque(in DrawItem item)
    {
        if (ToRaylib(item.Color).A < 255 || item.PointCount > 0) return false;
        return item.Kind switch
        {
            DrawItemKind.Rectangle => item.Thickness <= 0f,
            DrawItemKind.Sprite => item.Sprite is { } sprite && opaqueTextures.Contains(sprite.Texture),
            _ => false,
        };
    }

    /// <summary>
    /// Blending on or off for what is drawn next. Large opaque items are drawn without it: the same picture, but the
    /// driver need not read what lies beneath. Switching ends the library's batch, so small items never switch.
    /// </summary>
    private void Blend(bool on)
    {
        if (!on) OpaqueItemsDrawn++;
        if (on == blending) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        blending = on;
        capture?.AddBlending(on);
    }

    /// <summary>Blending is left on for items smaller than this many pixels, which are not worth a batch of their own.</summary>
    private const float OpaqueDrawArea = 256f * 256f;

    private void BlendFor(in DrawItem item)
    {
        if (OpaqueShortcuts && item.Size.X * item.Size.Y >= OpaqueDrawArea) Blend(!IsOpaque(in item));
        else Blend(true);
    }

    private void DrawItem(DrawList list, in DrawItem item)
    {
        var color = ToRaylib(item.Color);
        // A wholly transparent item (a veil at rest) shows nothing, yet would cost a blended pass over its area.
        if (color.A == 0 && (item.Kind != DrawItemKind.Text || (ToRaylib(item.OutlineColor).A == 0 && ToRaylib(item.ShadowColor).A == 0))) return;
        ItemsDrawn++;
        if (item.Kind is DrawItemKind.Sprite or DrawItemKind.Rectangle) BlendFor(in item);
        else Blend(true);
        switch (item.Kind)
        {
            case DrawItemKind.Sprite:
                DrawSprite(in item, color);
                break;
            case DrawItemKind.Particle:
                if (item.Sprite is not null) DrawSprite(in item, color);
                else DrawQuad(in item, color, item.CornerRadius);
                break;
            case DrawItemKind.Rectangle:
                DrawQuad(in item, color, 0f);
                break;
            case DrawItemKind.RoundedRectangle:
                DrawQuad(in item, color, item.CornerRadius);
                break;
            case DrawItemKind.Ellipse:
            {
                var centre = Centre(in item);
                if (item.Thickness > 0f) RL.DrawEllipseLines((int)centre.X, (int)centre.Y, item.Size.X * 0.5f, item.Size.Y * 0.5f, color);
                else RL.DrawEllipse((int)centre.X, (int)centre.Y, item.Size.X * 0.5f, item.Size.Y * 0.5f, color);
                break;
            }

            case DrawItemKind.Line:
            {
                var points = list.PointsOf(in item);
                float thickness = item.Thickness > 0f ? item.Thickness : 1f;
                for (int i = 1; i < points.Length; i++) RL.DrawLineEx(Flip(points[i - 1]), Flip(points[i]), thickness, color);
                break;
            }

            case DrawItemKind.Polygon:
                DrawPolygon(list.PointsOf(in item), color, item.Thickness);
                break;
            case DrawItemKind.Text:
                DrawText(in item, color);
                break;
        }
    }

    private void DrawSprite(in DrawItem item, RColor color)
    {
        var sprite = item.Sprite;
        if (sprite is null) return;
        if (!textures.TryGetValue(sprite.Texture, out var texture))
        {
            // Art painted after start-up may not be there yet; it is drawn once it arrives.
            if (missingTextures.Add(sprite.Texture)) Log.Debug($"No texture named '{sprite.Texture}' yet; its sprites are not drawn");
            return;
        }

        if (texture.Id != lastTexture)
        {
            if (lastTexture != 0) TextureSwitches++;
            lastTexture = texture.Id;
        }

        if (!DrawMaths.TrySourceRect(sprite.Source, item.CropMin, item.CropMax, item.FlipX, item.FlipY, out var src)) return;
        var source = new Rectangle(src.X, src.Y, src.Width, src.Height);
        var dest = new Rectangle(item.Position.X, height - item.Position.Y, item.Size.X, item.Size.Y);
        var origin = DrawMaths.PivotFromTopLeft(item.Pivot, item.Size);
        RL.DrawTexturePro(texture, source, dest, origin, -item.Rotation, color);
        capture?.AddTexture(texture, source, dest, origin, -item.Rotation, color);
    }

    private void DrawQuad(in DrawItem item, RColor color, float cornerRadius)
    {
        if (cornerRadius > 0f && item.Rotation == 0f)
        {
            var topLeft = DrawMaths.TopLeft(item.Position, item.Pivot, item.Size, height);
            var rect = new Rectangle(topLeft.X, topLeft.Y, item.Size.X, item.Size.Y);
            float shorter = MathF.Max(1f, MathF.Min(item.Size.X, item.Size.Y));
            float roundness = Math.Clamp(2f * cornerRadius / shorter, 0f, 1f);
            if (item.Thickness > 0f) RL.DrawRectangleRoundedLinesEx(rect, roundness, 8, item.Thickness, color);
            else RL.DrawRectangleRounded(rect, roundness, 8, color);
            return;
        }

        var dest = new Rectangle(item.Position.X, height - item.Position.Y, item.Size.X, item.Size.Y);
        var origin = DrawMaths.PivotFromTopLeft(item.Pivot, item.Size);
        if (item.Thickness > 0f && item.Rotation == 0f)
        {
            RL.DrawRectangleLinesEx(new Rectangle(dest.X - origin.X, dest.Y - origin.Y, dest.Width, dest.Height), item.Thickness, color);
        }
        else
        {
            RL.DrawRectanglePro(dest, origin, -item.Rotation, color);
            capture?.AddQuad(dest, origin, -item.Rotation, color);
        }
    }

    private void DrawPolygon(ReadOnlySpan<Vector2> points, RColor color, float thickness)
    {
        if (points.Length < 2) return;
        if (thickness > 0f)
        {
            for (int i = 0; i < points.Length; i++) RL.DrawLineEx(Flip(points[i]), Flip(points[(i + 1) % points.Length]), thickness, color);
            return;
        }

        var a = Flip(points[0]);
        for (int i = 1; i + 1 < points.Length; i++)
        {
            var b = Flip(points[i]);
            var c = Flip(points[i + 1]);
            // The library culls clockwise triangles: hand every one over counter-clockwise.
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross < 0f) RL.DrawTriangle(a, b, c, color);
            else RL.DrawTriangle(a, c, b, color);
        }
    }

    private void DrawText(in DrawItem item, RColor color)
    {
        if (item.FontSize <= 0f) return;
        // A text given as characters is one plain line, encoded into a buffer kept for it: nothing is cached or made.
        var single = item.Characters.IsEmpty ? null : Scratch.Encode(item.Characters.Span);
        var block = single is not null ? null : item.Lines ?? PlainBlock(item.Text);
        if (single is null && (block is null || block.Count == 0)) return;
        var lines = block is null ? ReadOnlySpan<TextLine>.Empty : block.Lines;
        int count = block is null ? 1 : lines.Length;
        var fonts = Fonts;

        // Every line measured as culling measures it (this renderer is the world's text measure).
        Span<float> widths = count <= 64 ? stackalloc float[count] : new float[count];
        var blockSize = single is not null
            ? new Vector2(widths[0] = Width(single, item.FontSize), LineHeight(item.FontSize))
            : this.Measure(block!, item.FontSize, widths);
        var topLeft = DrawMaths.TextBlockTopLeft(item.Position, item.Anchor, blockSize, height);

        bool outline = item.OutlineWidth > 0f && item.OutlineColor.A > 0f;
        bool shadow = item.ShadowColor.A > 0f && item.ShadowOffset != Vector2.Zero;
        var rim = outline ? Rim(item.OutlineWidth) : ReadOnlySpan<Vector2>.Empty;
        var outlineColor = ToRaylib(item.OutlineColor);
        var shadowColor = ToRaylib(item.ShadowColor);
        var shadowShift = new Vector2(item.ShadowOffset.X, -item.ShadowOffset.Y);

        // Shadows, then rims, then the glyphs: no line's rim covers another line's letters.
        for (int layer = shadow ? 0 : outline ? 1 : 2; layer < 3; layer++)
        {
            if (layer == 1 && !outline) continue;
            float y = topLeft.Y;
            for (int i = 0; i < count; i++)
            {
                var line = single is not null ? new TextLine(string.Empty, item.FontSize, 1f) : lines[i];
                float size = item.FontSize * line.Scale;
                var text = single ?? Utf8(line.Text);
                // Whole pixels keep the glyphs' edges as sharp as the atlas has them.
                var at = new Vector2(MathF.Round(DrawMaths.LineLeft(topLeft.X, blockSize.X, widths[i], item.Alignment)), MathF.Round(y));
                y += LineHeight(size);
                if (text.Length <= 1) continue;
                var font = fonts.For(size, out _);
                float spacing = size * fonts.SpacingPerSize;
                switch (layer)
                {
                    case 0:
                        // An outlined text casts the shadow of its rim too.
                        for (int r = 0; r < rim.Length; r++) DrawLine(font, text, at + shadowShift + rim[r], size, spacing, shadowColor);
                        DrawLine(font, text, at + shadowShift, size, spacing, shadowColor);
                        break;
                    case 1:
                        for (int r = 0; r < rim.Length; r++) DrawLine(font, text, at + rim[r], size, spacing, outlineColor);
                        break;
                    default:
                        DrawLine(font, text, at, size, spacing, line.Color is { } own ? ToRaylib(own.WithAlpha(own.A * item.Color.A)) : color);
                        break;
                }
            }
        }
    }

    /// <summary>Offsets the rim is stamped at: eight around, sixteen once gaps would show between them.</summary>
    private ReadOnlySpan<Vector2> Rim(float width)
    {
        var directions = width > 3f ? Rim16 : Rim8;
        var span = rimOffsets.AsSpan(0, directions.Length);
        for (int i = 0; i < directions.Length; i++) span[i] = directions[i] * width;
        return span;
    }

    private static Vector2[] Directions(int count)
    {
        var result = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float angle = i * 2f * MathF.PI / count;
            result[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        return result;
    }

    /// <summary>A line's width in pixels: widths grow in step with the size, so each font is measured once per text.</summary>
    private float Width(TextBytes text, float size)
    {
        if (text.Length <= 1) return 0f;
        var font = Fonts.For(size, out int which);
        if (float.IsNaN(text.UnitWidths[which]))
        {
            float at = font.BaseSize;
            fixed (byte* p = text.Zero) text.UnitWidths[which] = RL.MeasureTextEx(font, (sbyte*)p, at, at * Fonts.SpacingPerSize).X / at;
        }

        return text.UnitWidths[which] * size;
    }

    private void DrawLine(Font font, TextBytes text, Vector2 topLeft, float size, float spacing, RColor color)
    {
        capture?.AddText(font, text.Zero.AsSpan(0, text.Length - 1), topLeft, size, spacing, color);
        fixed (byte* p = text.Zero) RL.DrawTextEx(font, (sbyte*)p, topLeft, size, spacing, color);
    }

    private TextBytes Utf8(string text)
    {
        if (utf8.TryGetValue(text, out var bytes)) return bytes;
        // Texts that change every frame (a score) would grow the cache without bound.
        if (utf8.Count >= MaxCachedTexts) utf8.Clear();
        bytes = new TextBytes(text, Fonts.Count);
        utf8[text] = bytes;
        return bytes;
    }

    /// <summary>An item made without lines: its text read as markup once, sizes relative to the item's.</summary>
    private TextBlock? PlainBlock(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (plainBlocks.TryGetValue(text, out var block)) return block;
        if (plainBlocks.Count >= MaxCachedTexts) plainBlocks.Clear();
        block = new TextBlock();
        TextMarkup.Parse(text, 1f, block);
        plainBlocks[text] = block;
        return block;
    }

    /// <summary>A text's UTF-8 bytes ending in a zero, as the library reads strings, and its width per pixel of size in each font.</summary>
    private sealed class TextBytes
    {
        public byte[] Zero;
        public readonly float[] UnitWidths;

        public TextBytes(string text, int fonts)
        {
            UnitWidths = new float[fonts];
            Array.Fill(UnitWidths, float.NaN);
            Zero = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, Zero);
            Length = Zero.Length;
        }

        /// <summary>Bytes with the closing zero; 1 is an empty line.</summary>
        public int Length { get; private set; }

        /// <summary>Takes these characters instead, in the same buffer while they fit; widths are measured again.</summary>
        public TextBytes Encode(ReadOnlySpan<char> text)
        {
            int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
            if (Zero.Length < needed) Zero = new byte[Math.Max(needed, Zero.Length * 2)];
            int written = Encoding.UTF8.GetBytes(text, Zero);
            Zero[written] = 0;
            Length = written + 1;
            Array.Fill(UnitWidths, float.NaN);
            return this;
        }
    }

    private Vector2 Centre(in DrawItem item) => DrawMaths.Centre(item.Position, item.Pivot, item.Size, height);

    private Vector2 Flip(Vector2 p) => DrawMaths.ToWindow(p, height);

    private static RColor ToRaylib(Engine.Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void UploadTextures(TextureLibrary library)
    {
        if (library.Version == uploadedVersion) return;
        uploadedVersion = library.Version;
        library.TakeUnloads(unloaded);
        foreach (var key in unloaded)
        {
            if (textures.Remove(key, out var gone)) RL.UnloadTexture(gone);
            opaqueTextures.Remove(key);
        }

        unloaded.Clear();
        foreach (var key in library.Keys)
        {
            // Uploaded images are released from the library, so whatever is still there is new.
            if (!library.TryGet(key, out var image)) continue;
            if (textures.Remove(key, out var old)) RL.UnloadTexture(old);
            var texture = Upload(image);
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            textures[key] = texture;
            NoteOpacity(key, image);
            library.Release(key, image);
        }

        missingTextures.Clear();
    }

    private void NoteOpacity(string key, PixelImage image)
    {
        if (image.IsOpaque()) opaqueTextures.Add(key);
        else opaqueTextures.Remove(key);
    }

    /// <summary>
    /// Draws one pixel of an opaque texture and one of a plain fill without blending, under the clear, the first
    /// time there is such a texture: the driver builds its code for that state then (the first screen, tens of
    /// milliseconds on a software driver) rather than in the first frame of the hunt.
    /// </summary>
    private void PrimeOpaqueDrawing()
    {
        string? any = null;
        foreach (var key in opaqueTextures)
        {
            any = key;
            break;
        }

        if (any is null || !textures.TryGetValue(any, out var texture)) return;
        primed = true;
        RL.BeginScissorMode(0, 0, 1, 1);
        Blend(false);
        RL.DrawTexturePro(texture, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0f, RColor.White);
        RL.DrawRectangle(0, 0, 1, 1, RColor.Black);
        RL.EndScissorMode();
        Blend(true);
    }

    /// <summary>
    /// A block-compressed image goes to the driver as it is (a software driver keeps it so, an eighth of the
    /// RGBA bytes); a driver without the format, or a size the library cannot hand over in blocks, gets it decoded.
    /// </summary>
    private Texture2D Upload(PixelImage image)
    {
        if (image.Format == ImageFormat.Bc1)
        {
            if (!blocksRefused && image.Width % 4 == 0 && image.Height % 4 == 0)
            {
                var texture = Load(image, PixelFormat.CompressedDxt1Rgb);
                if (texture.Id != 0) return texture;
                blocksRefused = true;
                Log.Warning("The graphics driver takes no block-compressed textures; backgrounds are kept uncompressed (more memory)");
            }

            image = BlockCompression.DecodeBc1(image);
        }

        return Load(image, PixelFormat.UncompressedR8G8B8A8);
    }

    private static Texture2D Load(PixelImage image, PixelFormat format)
    {
        fixed (byte* pixels = image.Pixels)
        {
            var raw = new Image { Data = pixels, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = format };
            return RL.LoadTextureFromImage(raw);
        }
    }

    private static bool WriteScreenshot(string path)
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            bool written = RL.ExportImage(image, path);
            if (!written) Log.Error($"Could not write the screenshot to {path}");
            else Log.Info($"Screenshot written to {path}");
            return written;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}

/// <summary>
/// One frame's drawing by step: handing the draw list to the library (which compiles any new driver state
/// as it is first drawn), the last batch, and the present (the driver finishing the picture and showing it).
/// </summary>
public readonly record struct DrawSteps(double SubmitSeconds, double FlushSeconds, double PresentSeconds);

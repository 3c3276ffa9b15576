using System.Numerics;
using System.Runtime.CompilerServices;
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// A painting surface. Callers draw in design pixels (y down); <see cref="Scale"/> maps them to real
/// pixels, so the same painting code gives 1x or 2x art. Colours are kept premultiplied in floats
/// while painting, so many soft layers blend without banding, and become bytes once at the end.
/// </summary>
public sealed class PaintCanvas
{
    private readonly float[] data;
    // A band holds only rows bandTop .. bandTop + bandRows - 1 of the canvas; painting elsewhere is dropped.
    private int bandTop;
    private readonly int bandRows;
    private float[]? rowCoverage;
    private float[]? crossings;

    /// <param name="margin">Extra room on every side, in design pixels, outside the design area (which keeps its coordinates), so strokes near the edge are not cut off.</param>
    public PaintCanvas(int designWidth, int designHeight, float scale = 1f, float margin = 0f)
    {
        if (scale <= 0f) throw new ArgumentOutOfRangeException(nameof(scale), "The scale must be positive.");
        ArgumentOutOfRangeException.ThrowIfNegative(margin);
        Scale = scale;
        Margin = margin;
        DesignWidth = designWidth;
        DesignHeight = designHeight;
        Width = Math.Max(1, (int)MathF.Ceiling((designWidth + 2f * margin) * scale));
        Height = Math.Max(1, (int)MathF.Ceiling((designHeight + 2f * margin) * scale));
        bandRows = Height;
        data = new float[Width * Height * 4];
    }

    /// <summary>
    /// A canvas holding only <paramref name="rows"/> rows from <paramref name="top"/> (at scale 1, no margin), for
    /// pictures too large to hold whole in floats: the same painting run once per band, each band turned into its
    /// rows of the picture, gives the picture the whole canvas would. Only row-by-row painting is allowed on a band.
    /// </summary>
    public PaintCanvas(int designWidth, int designHeight, int top, int rows)
    {
        Scale = 1f;
        DesignWidth = designWidth;
        DesignHeight = designHeight;
        Width = Math.Max(1, designWidth);
        Height = Math.Max(1, designHeight);
        ArgumentOutOfRangeException.ThrowIfNegative(top);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(top, Height);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rows);
        isBand = true;
        bandTop = top;
        bandRows = Math.Min(rows, Height);
        data = new float[Width * bandRows * 4];
    }

    private readonly bool isBand;

    /// <summary>Clears a band and moves it to start at <paramref name="top"/>, keeping its buffer; it may run past the bottom.</summary>
    public void MoveBand(int top)
    {
        if (!isBand) throw new InvalidOperationException("Only a band moves.");
        ArgumentOutOfRangeException.ThrowIfNegative(top);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(top, Height);
        bandTop = top;
        Array.Clear(data);
    }

    /// <summary>The canvas rows this band holds that lie on the canvas.</summary>
    private int BandEnd => Math.Min(bandTop + bandRows, Height);

    /// <summary>Width in real pixels.</summary>
    public int Width { get; }

    /// <summary>Height in real pixels.</summary>
    public int Height { get; }

    public float Scale { get; }

    public float Margin { get; }

    /// <summary>The design area's width; the canvas runs from -Margin to DesignWidth + Margin.</summary>
    public float DesignWidth { get; }

    public float DesignHeight { get; }

    /// <summary>A real pixel column's centre in design coordinates.</summary>
    private float DesignX(int px) => (px + 0.5f) / Scale - Margin;

    private float DesignY(int py) => (py + 0.5f) / Scale - Margin;

    public void Fill(Shape shape, Color color) => Cover(shape, 0f, color, null);

    /// <summary>Fills the shape grown (or shrunk, if negative) by <paramref name="grow"/> design pixels.</summary>
    public void Fill(Shape shape, Color color, float grow) => Cover(shape, grow, color, null);

    /// <summary>Fills with a colour chosen per design-space point (gradients, textures, patterns).</summary>
    public void Fill(Shape shape, Func<float, float, Color> paint) => Cover(shape, 0f, default, paint);

    /// <summary>Fills with a vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public void FillGradient(Shape shape, Color top, Color bottom, float y0, float y1)
    {
        float span = MathF.Max(y1 - y0, 1e-3f);
        Cover(shape, 0f, default, (_, y) => Color.Lerp(top, bottom, (y - y0) / span));
    }

    /// <summary>The outline of the shape: the shape grown by the outline width, in ink. Paint it before the fill.</summary>
    public void Ink(Shape shape, float width = ArtStyle.Outline) => Cover(shape, width, ArtStyle.Ink, null);

    /// <summary>Outline, flat fill, shade and highlight: the house look for one part.</summary>
    public void Part(Shape shape, Color fill, float rim = 3f)
    {
        Ink(shape);
        Cover(shape, 0f, fill, null);
        Lighting(shape, fill, rim);
    }

    /// <summary>Outline and flat fill only, for small details where a rim would be noise.</summary>
    public void Flat(Shape shape, Color fill)
    {
        Ink(shape);
        Cover(shape, 0f, fill, null);
    }

    /// <summary>
    /// The shade and highlight crescents of a part already filled with <paramref name="fill"/>; with
    /// <paramref name="only"/>, just where the silhouette's crescents fall inside that region (for
    /// one silhouette made of differently coloured regions).
    /// </summary>
    public void Lighting(Shape shape, Color fill, float rim = 3f, Shape? only = null)
    {
        if (rim <= 0f) return;
        // Inside the shape but outside its copy moved toward the light: the side facing away from it.
        var shade = shape.Minus(shape.Move(ArtStyle.LightX * rim, ArtStyle.LightY * rim));
        float h = MathF.Max(rim * 0.5f, 1f);
        var highlight = shape.Grow(-h * 0.6f).Minus(shape.Move(-ArtStyle.LightX * h, -ArtStyle.LightY * h));
        Cover(only is null ? shade : shade.Within(only), 0f, ArtStyle.ShadeOf(fill), null);
        Cover(only is null ? highlight : highlight.Within(only), 0f, ArtStyle.HighlightOf(fill), null);
    }

    /// <summary>A crescent inside the shape on the side the offset points away from.</summary>
    public void Rim(Shape shape, Color color, float dx, float dy) => Cover(shape.Minus(shape.Move(dx, dy)), 0f, color, null);

    public void Line(float x0, float y0, float x1, float y1, float width, Color color)
        => Cover(Shape.Capsule(x0, y0, x1, y1, width * 0.5f), 0f, color, null);

    /// <summary>Rows from y0 to y1 (design pixels) over the whole width, blending between colour stops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void VerticalGradient(float[] stops, Color[] colors)
    {
        if (stops.Length != colors.Length || stops.Length == 0) throw new ArgumentException("Each stop needs one colour.", nameof(colors));
        for (int py = bandTop; py < BandEnd; py++)
        {
            var c = Sample(stops, colors, DesignY(py));
            for (int px = 0; px < Width; px++) Blend(px, py, c, 1f);
        }
    }

    /// <summary>Columns over a band of rows, blending between colour stops along x.</summary>
    public void HorizontalGradient(float[] stops, Color[] colors, float y0, float y1)
    {
        if (stops.Length != colors.Length || stops.Length == 0) throw new ArgumentException("Each stop needs one colour.", nameof(colors));
        int r0 = Math.Max(ToPixel(y0, Height, false), bandTop), r1 = Math.Min(ToPixel(y1, Height, true), BandEnd);
        for (int px = 0; px < Width; px++)
        {
            var c = Sample(stops, colors, DesignX(px));
            for (int py = r0; py < r1; py++) Blend(px, py, c, 1f);
        }
    }

    /// <summary>
    /// Scanline fill with coverage anti-aliasing (four sub-rows, exact coverage across each row), for
    /// large outlines such as hills where a distance per pixel would be wasteful. Even-odd rule.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => FillPolygon(points, color, null);

    /// <summary>Scanline fill with a colour chosen per design-space point.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Func<float, float, Color> paint) => FillPolygon(points, default, paint);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillPolygon(ReadOnlySpan<Vector2> points, Color color, Func<float, float, Color>? paint)
    {
        if (points.Length < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }

        int y0 = Math.Max(ToPixel(minY, Height, false), bandTop), y1 = Math.Min(ToPixel(maxY, Height, true), BandEnd);
        var acc = rowCoverage ??= new float[Width + 1];
        if (crossings is null || crossings.Length < points.Length) crossings = new float[points.Length];
        var xs = crossings;
        const int Sub = 4;
        for (int py = y0; py < y1; py++)
        {
            Array.Clear(acc);
            int lo = Width, hi = -1;
            for (int s = 0; s < Sub; s++)
            {
                float sy = (py + (s + 0.5f) / Sub) / Scale - Margin;
                int n = 0;
                for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
                {
                    var a = points[j];
                    var b = points[i];
                    if ((a.Y > sy) == (b.Y > sy)) continue;
                    xs[n++] = (a.X + (sy - a.Y) * (b.X - a.X) / (b.Y - a.Y) + Margin) * Scale;
                }

                Array.Sort(xs, 0, n);
                for (int k = 0; k + 1 < n; k += 2)
                {
                    float xa = Math.Clamp(xs[k], 0f, Width), xb = Math.Clamp(xs[k + 1], 0f, Width);
                    if (xb <= xa) continue;
                    int ia = (int)xa, ib = Math.Min((int)xb, Width - 1);
                    lo = Math.Min(lo, ia);
                    hi = Math.Max(hi, ib);
                    if (ia == ib)
                    {
                        acc[ia] += (xb - xa) / Sub;
                        continue;
                    }

                    acc[ia] += (ia + 1 - xa) / Sub;
                    for (int x = ia + 1; x < ib; x++) acc[x] += 1f / Sub;
                    acc[ib] += (xb - ib) / Sub;
                }
            }

            float fy = DesignY(py);
            for (int x = lo; x <= hi; x++)
            {
                if (acc[x] <= 0f) continue;
                Blend(x, py, paint is null ? color : paint(DesignX(x), fy), MathF.Min(acc[x], 1f));
            }
        }
    }

    /// <summary>Blends a noise pattern of <paramref name="color"/> inside the shape, <paramref name="amount"/> at its strongest.</summary>
    public void Mottle(Shape clip, Color color, float featureSize, float amount, uint seed, int octaves = 3)
        => Cover(clip, 0f, default, MottlePaint(color, featureSize, amount, seed, octaves));

    /// <summary>The colour function behind <see cref="Mottle"/>, for fills that take one (such as polygons).</summary>
    public static Func<float, float, Color> MottlePaint(Color color, float featureSize, float amount, uint seed, int octaves = 3)
    {
        float k = 1f / MathF.Max(featureSize, 0.01f);
        return (x, y) =>
        {
            float n = TextureNoise.Fractal(x * k, y * k, octaves, seed);
            float a = Math.Clamp((n - 0.45f) * 2.5f, 0f, 1f) * amount;
            return color.WithAlpha(color.A * a);
        };
    }

    /// <summary>Scattered round dots inside the shape: one chance per cell of <paramref name="cell"/> design pixels.</summary>
    public void Scatter(Shape clip, Color color, float cell, float chance, float radius, uint seed)
    {
        var b = clip.Bounds;
        if (float.IsInfinity(b.MinX) || float.IsInfinity(b.MaxX)) b = new ShapeBounds(-Margin, -Margin, DesignWidth + Margin, DesignHeight + Margin);
        int cx0 = (int)MathF.Floor(b.MinX / cell), cx1 = (int)MathF.Ceiling(b.MaxX / cell);
        int cy0 = (int)MathF.Floor(b.MinY / cell), cy1 = (int)MathF.Ceiling(b.MaxY / cell);
        for (int cy = cy0; cy <= cy1; cy++)
        {
            for (int cx = cx0; cx <= cx1; cx++)
            {
                if (TextureNoise.Hash(cx, cy, seed) >= chance) continue;
                float x = (cx + TextureNoise.Hash(cx, cy, seed + 1u)) * cell;
                float y = (cy + TextureNoise.Hash(cx, cy, seed + 2u)) * cell;
                if (clip.Distance(x, y) > 0f) continue;
                float r = radius * (0.6f + 0.8f * TextureNoise.Hash(cx, cy, seed + 3u));
                Cover(Shape.Circle(x, y, r).Within(clip), 0f, color, null);
            }
        }
    }

    /// <summary>
    /// A soft outline around everything painted so far, put behind it: for glyphs and other pieces
    /// drawn without per-part outlines.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Outline(float width, Color color)
    {
        WholeOnly();
        float r = width * Scale;
        int reach = (int)MathF.Ceiling(r + 0.5f);
        var alpha = new float[Width * Height];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = data[i * 4 + 3];
        for (int py = 0; py < Height; py++)
        {
            for (int px = 0; px < Width; px++)
            {
                float best = 0f;
                for (int oy = -reach; oy <= reach; oy++)
                {
                    int qy = py + oy;
                    if ((uint)qy >= (uint)Height) continue;
                    for (int ox = -reach; ox <= reach; ox++)
                    {
                        int qx = px + ox;
                        if ((uint)qx >= (uint)Width) continue;
                        float a = alpha[qy * Width + qx];
                        if (a <= best) continue;
                        float fall = Math.Clamp(r + 0.5f - MathF.Sqrt(ox * ox + oy * oy), 0f, 1f);
                        best = MathF.Max(best, a * fall);
                    }
                }

                if (best <= 0f) continue;
                // Behind: what is there stays on top of the ink.
                int i = (py * Width + px) * 4;
                float under = best * color.A * (1f - data[i + 3]);
                data[i] += color.R * under;
                data[i + 1] += color.G * under;
                data[i + 2] += color.B * under;
                data[i + 3] += under;
            }
        }
    }

    /// <summary>Paints another canvas of the same scale over this one, its top-left at (x, y) design pixels.</summary>
    public void Draw(PaintCanvas source, float x, float y)
    {
        WholeOnly();
        source.WholeOnly();
        int ox = (int)MathF.Round((x + Margin - source.Margin) * Scale), oy = (int)MathF.Round((y + Margin - source.Margin) * Scale);
        for (int sy = 0; sy < source.Height; sy++)
        {
            int py = oy + sy;
            if ((uint)py >= (uint)Height) continue;
            for (int sx = 0; sx < source.Width; sx++)
            {
                int px = ox + sx;
                if ((uint)px >= (uint)Width) continue;
                int s = (sy * source.Width + sx) * 4, d = (py * Width + px) * 4;
                float keep = 1f - source.data[s + 3];
                for (int c = 0; c < 4; c++) data[d + c] = source.data[s + c] + data[d + c] * keep;
            }
        }
    }

    /// <summary>Opacity at a real pixel, for tests and tools.</summary>
    public float AlphaAt(int px, int py)
    {
        WholeOnly();
        return data[(py * Width + px) * 4 + 3];
    }

    // Reads across rows: a band lacks the rows it would read.
    private void WholeOnly()
    {
        if (isBand) throw new InvalidOperationException("Outlines, drawing one canvas on another and reading back need the whole canvas, not a band.");
    }

    public PixelImage ToImage()
    {
        WholeOnly();
        var image = new PixelImage(Width, Height);
        CopyInto(image);
        return image;
    }

    /// <summary>Writes the rows this canvas holds (all of them, or a band's) into a picture of the canvas's size.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CopyInto(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.Width != Width || image.Height != Height) throw new ArgumentException("The picture must be the canvas's size.", nameof(image));
        var bytes = image.Pixels.AsSpan(bandTop * Width * 4);
        for (int i = 0; i < Width * (BandEnd - bandTop); i++)
        {
            int k = i * 4;
            float a = Math.Clamp(data[k + 3], 0f, 1f);
            if (a <= 0.5f / 255f)
            {
                bytes.Slice(k, 4).Clear();
                continue;
            }

            float inv = 1f / a;
            bytes[k] = ToByte(data[k] * inv);
            bytes[k + 1] = ToByte(data[k + 1] * inv);
            bytes[k + 2] = ToByte(data[k + 2] * inv);
            bytes[k + 3] = ToByte(a);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Cover(Shape shape, float grow, Color solid, Func<float, float, Color>? paint)
    {
        var b = shape.Bounds.Grow(MathF.Max(grow, 0f) + 1f);
        int x0 = ToPixel(b.MinX, Width, false), x1 = ToPixel(b.MaxX, Width, true);
        int y0 = Math.Max(ToPixel(b.MinY, Height, false), bandTop), y1 = Math.Min(ToPixel(b.MaxY, Height, true), BandEnd);
        for (int py = y0; py < y1; py++)
        {
            float y = DesignY(py);
            int px = x0;
            while (px < x1)
            {
                float x = DesignX(px);
                float d = (shape.Distance(x, y) - grow) * Scale;
                if (d >= 0.5f)
                {
                    // Far outside: the distance says how many pixels cannot be inside (with margin for
                    // shapes whose distance is only close to exact).
                    px += d > 3f ? (int)((d - 1f) * 0.6f) : 1;
                    continue;
                }

                float coverage = MathF.Min(0.5f - d, 1f);
                if (d < -3f && paint is null)
                {
                    int run = Math.Min((int)((-d - 1f) * 0.6f), x1 - px);
                    for (int k = 0; k < run; k++) Blend(px + k, py, solid, 1f);
                    px += Math.Max(run, 1);
                    continue;
                }

                Blend(px, py, paint is null ? solid : paint(x, y), coverage);
                px++;
            }
        }
    }

    private int ToPixel(float designValue, int size, bool end)
    {
        if (float.IsNegativeInfinity(designValue)) return 0;
        if (float.IsPositiveInfinity(designValue)) return size;
        float v = (designValue + Margin) * Scale;
        return Math.Clamp(end ? (int)MathF.Ceiling(v) : (int)MathF.Floor(v), 0, size);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Blend(int px, int py, Color c, float coverage)
    {
        float a = Math.Clamp(c.A, 0f, 1f) * coverage;
        if (a <= 0f) return;
        int i = ((py - bandTop) * Width + px) * 4;
        float keep = 1f - a;
        data[i] = c.R * a + data[i] * keep;
        data[i + 1] = c.G * a + data[i + 1] * keep;
        data[i + 2] = c.B * a + data[i + 2] * keep;
        data[i + 3] = a + data[i + 3] * keep;
    }

    private static Color Sample(float[] stops, Color[] colors, float at)
    {
        if (at <= stops[0]) return colors[0];
        for (int i = 1; i < stops.Length; i++)
        {
            if (at <= stops[i]) return Color.Lerp(colors[i - 1], colors[i], (at - stops[i - 1]) / MathF.Max(stops[i] - stops[i - 1], 1e-4f));
        }

        return colors[^1];
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

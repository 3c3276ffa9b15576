using System.Numerics;
using Skyfowl.Engine;
using static Skyfowl.Content.Curve;

namespace Skyfowl.Content;

/// <summary>
/// The five backdrops: a sky gradient (bluest at the top, palest or warmest at the horizon), far,
/// middle and near hills that fade toward the sky with distance, trees or cacti, and the ground band
/// whose top edge is the line the walkers stand on. Each is painted twice as wide as the 1120x800
/// design framing, which sits in its middle with the sun: a wide window shows more of the land, never
/// a stretched one. The clouds are sprites of their own, so they can drift.
/// </summary>
internal static class BackgroundPainter
{
    public const int DesignWidth = 1120, Width = 2 * DesignWidth, Height = 800;

    /// <summary>Where the design framing starts in the painted width.</summary>
    public const float Margin = (Width - DesignWidth) / 2f;

    public static readonly string[] CloudNames = ["cloud_0", "cloud_1", "cloud_2"];

    /// <summary>The ground line, 18 % of the height from the bottom.</summary>
    public const float GroundLine = Height * (1f - 0.18f);

    public static readonly string[] Names = ["bg_menu", "bg_level1", "bg_level2", "bg_level3", "bg_level4"];

    private enum Scenery { Birches, Meadow, Autumn, Desert, Snow }

    private sealed record Theme(
        Scenery Kind, uint Seed, Color SkyTop, Color SkyMid, Color Horizon, Color Sun, bool Moon, float SunX, float SunY, float SunR,
        Color Cloud, Color Far, Color Mid, Color Near, Color GroundTop, Color Ground, Color GroundDark, Color Foliage, Color FoliageAlt);

    private static readonly Theme[] Themes =
    [
        new(Scenery.Birches, 7u, C("#3f9fe6"), C("#86cdf2"), C("#fff2cc"), C("#fff6d8"), false, 560, 230, 56,
            C("#ffffff"), C("#a7cfd8"), C("#7fbf8a"), C("#5eaa55"), C("#8fd45a"), C("#5fa640"), C("#4a8a36"), C("#9bd14e"), C("#c7e36a")),
        new(Scenery.Meadow, 11u, C("#4fb0ee"), C("#9fd9f5"), C("#e8f7f2"), C("#fffbe6"), false, 880, 150, 46,
            C("#ffffff"), C("#b3d6d2"), C("#8ccb7c"), C("#62b34e"), C("#9be05e"), C("#63ad43"), C("#4b8f35"), C("#4f9f3c"), C("#74c04a")),
        new(Scenery.Autumn, 23u, C("#5aa6dc"), C("#a9cfe0"), C("#ffe0ad"), C("#fff0cf"), false, 260, 170, 44,
            C("#fff8ef"), C("#c9b9b0"), C("#c99a5e"), C("#b0773a"), C("#d8b04e"), C("#a77a36"), C("#86602b"), C("#e0722f"), C("#f2b43a")),
        new(Scenery.Desert, 31u, C("#4b3b8f"), C("#d56a92"), C("#ffb45a"), C("#fff0a8"), false, 700, 420, 70,
            C("#ffc7a6"), C("#c7708a"), C("#d98b62"), C("#e0a35c"), C("#f2c777"), C("#e0a55a"), C("#c98a48"), C("#5c9a4a"), C("#79b558")),
        new(Scenery.Snow, 43u, C("#12205e"), C("#7a6ea6"), C("#d8a7c2"), C("#f6f2e0"), true, 300, 150, 34,
            C("#c9cbe8"), C("#7f86b8"), C("#a9b3d6"), C("#d6def0"), C("#ffffff"), C("#e6ecf7"), C("#c3cde6"), C("#2f6b5a"), C("#3d8068")),
    ];

    public static void Add(ArtSheet sheet)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            var theme = Themes[i];
            sheet.AddBackground(Names[i], Width, Height, c => Paint(c, theme));
        }

        for (int i = 0; i < Names.Length; i++)
        {
            if (!Themes[i].Moon) continue;
            var theme = Themes[i];
            string name = Names[i];
            sheet.AddBackground(StarSkyName(name), StarSkyWidth, StarSkyHeight, c => PaintStarSky(c, theme, name));
        }

        for (int i = 0; i < Names.Length; i++)
        {
            var top = Themes[i].SkyTop;
            var zenith = Zenith(Names[i]);
            sheet.Add(SkyHighName(Names[i]), 8, SkyHighHeight, 4f, SkyHighHeight * 0.5f,
                c => c.Fill(Shape.Rect(0f, 0f, 8f, SkyHighHeight), (_, y) => SkyHighAt(zenith, top, y / SkyHighHeight)));
        }

        for (int i = 0; i < CloudNames.Length; i++)
        {
            uint seed = 101u + (uint)i * 17u;
            float s = 0.8f + 0.2f * i;
            sheet.Add(CloudNames[i], 200, 110, 100, 55, c => Cloud(c, 100f, 62f, s, new ArtRandom(seed)));
        }

    }

    /// <summary>The colour at the very top of a backdrop's sky, which the sky above it goes on with.</summary>
    public static Color SkyTop(string name) => Themes[Index(name)].SkyTop;

    /// <summary>The sky over a backdrop, for windows taller than its picture: its top colour at the bottom, deepening up to the zenith's.</summary>
    public static string SkyHighName(string name) => name + "_high";

    public const int SkyHighHeight = 256;

    /// <summary>The deepest colour of a backdrop's sky, straight up, where the sky over it ends.</summary>
    public static Color Zenith(string name)
    {
        var top = SkyTop(name);
        return new Color(top.R * 0.5f, top.G * 0.62f, top.B * 0.82f, top.A);
    }

    /// <summary>Zenith at the top (0), the picture's top colour at the bottom (1), easing in toward the bottom.</summary>
    private static Color SkyHighAt(Color zenith, Color top, float down)
    {
        float t = Math.Clamp(down, 0f, 1f);
        return Color.Lerp(zenith, top, t * t * (3f - 2f * t));
    }

    /// <summary>
    /// A night's stars over its picture, for tall windows: the sky over the picture as its sky sprite paints
    /// it, with the picture's stars going on, thinning out toward the top. Half the painted width, so two
    /// side by side cover it at the picture's own scale.
    /// </summary>
    public static string StarSkyName(string name) => name + "_stars";

    public static bool HasStarSky(string name) => Array.IndexOf(Names, name) is int i && i >= 0 && Themes[i].Moon;

    public const int StarSkyWidth = DesignWidth, StarSkyHeight = 1200;

    /// <summary>How many picture heights the sky sprite over a picture covers.</summary>
    public const float SkyHighHeights = 2f;

    private static void PaintStarSky(PaintCanvas c, Theme t, string name)
    {
        var zenith = Zenith(name);
        // Row y lies (StarSkyHeight - y) pixels over the picture's top; the sky sprite reaches SkyHighHeights pictures up.
        c.Fill(Shape.Rect(0, 0, StarSkyWidth, StarSkyHeight), (_, y) => SkyHighAt(zenith, t.SkyTop, 1f - (StarSkyHeight - y) / (Height * SkyHighHeights)));
        var star = C("#fffbe8");
        c.Scatter(Shape.Rect(0, StarSkyHeight * 0.5f, StarSkyWidth, StarSkyHeight * 0.5f), star, 46f, 0.35f, 1.3f, t.Seed + 6u);
        c.Scatter(Shape.Rect(0, StarSkyHeight * 0.2f, StarSkyWidth, StarSkyHeight * 0.3f), star, 46f, 0.22f, 1.2f, t.Seed + 7u);
        c.Scatter(Shape.Rect(0, 0, StarSkyWidth, StarSkyHeight * 0.2f), star, 46f, 0.1f, 1.1f, t.Seed + 8u);
    }

    /// <summary>The tint of a backdrop's clouds.</summary>
    public static Color CloudTint(string name) => Themes[Index(name)].Cloud;

    /// <summary>Where the sun stands, in the painted picture's pixels (y down), so clouds can keep off it.</summary>
    public static Vector2 SunAt(string name) => new(Themes[Index(name)].SunX + Margin, Themes[Index(name)].SunY);

    private static int Index(string name) => Math.Max(0, Array.IndexOf(Names, name));

    private static Color C(string hex) => Color.FromHex(hex);

    private static void Paint(PaintCanvas c, Theme t)
    {
        var rng = new ArtRandom(t.Seed);
        t = t with { SunX = t.SunX + Margin };
        c.VerticalGradient([0f, GroundLine * 0.55f, GroundLine - 60f], [t.SkyTop, t.SkyMid, t.Horizon]);

        // Sun or moon with a soft glow.
        float glow = t.SunR * 3.2f;
        c.Fill(Shape.Circle(t.SunX, t.SunY, glow), (x, y) =>
        {
            float d = MathF.Sqrt((x - t.SunX) * (x - t.SunX) + (y - t.SunY) * (y - t.SunY)) / glow;
            float a = (1f - d) * (1f - d) * 0.7f;
            return t.Sun.WithAlpha(MathF.Max(a, 0f));
        });
        c.Fill(Shape.Circle(t.SunX, t.SunY, t.SunR), t.Sun);
        if (t.Moon)
        {
            c.Fill(Shape.Circle(t.SunX - 10, t.SunY + 6, 7), ArtColor.Darken(t.Sun, 0.08f));
            c.Fill(Shape.Circle(t.SunX + 12, t.SunY - 10, 5), ArtColor.Darken(t.Sun, 0.08f));
            c.Scatter(Shape.Rect(0, 0, Width, GroundLine * 0.6f), C("#fffbe8"), 46f, 0.35f, 1.3f, t.Seed + 5u);
        }

        // Hills from far to near: paler and bluer with distance.
        float[] bases = [470f, 560f, 625f];
        float[] amps = [70f, 45f, 26f];
        var far = Hills(t.Kind == Scenery.Desert ? Mesas(t.Seed) : Profile(t.Seed + 1u, bases[0], amps[0], 0.004f));
        c.FillPolygon(Lift(far, 2f), ArtColor.Lighten(t.Far, 0.25f));
        c.FillPolygon(far, t.Far);

        var mid = Profile(t.Seed + 2u, bases[1], amps[1], 0.006f);
        for (int i = 0; i < 52; i++)
        {
            float x = rng.Range(0, Width);
            DistantTree(c, t, x, HeightAt(mid, x) + 4, rng.Range(0.6f, 1.1f));
        }

        c.FillPolygon(Lift(Hills(mid), 2f), ArtColor.Lighten(t.Mid, 0.2f));
        c.FillPolygon(Hills(mid), t.Mid);

        var near = Profile(t.Seed + 3u, bases[2], amps[2], 0.008f);
        var nearHill = Hills(near);
        c.FillPolygon(Lift(nearHill, ArtStyle.Outline), ArtStyle.Ink);
        c.FillPolygon(nearHill, t.Near);
        c.FillPolygon(nearHill, PaintCanvas.MottlePaint(ArtColor.Darken(t.Near, 0.15f), 26f, 0.35f, t.Seed + 9u));

        // Trees on the near hills, kept to the sides so the middle of the field stays open.
        foreach (float x in TreeSpots(rng))
        {
            float y = HeightAt(near, x) + 6;
            switch (t.Kind)
            {
                case Scenery.Desert: Cactus(c, t, x, y, rng.Range(0.8f, 1.2f), rng); break;
                case Scenery.Snow: Pine(c, t, x, y, rng.Range(0.8f, 1.25f), true); break;
                case Scenery.Birches: Birch(c, t, x, y, rng.Range(0.85f, 1.2f), rng); break;
                default: RoundTree(c, t, x, y, rng.Range(0.8f, 1.2f), rng); break;
            }
        }

        Ground(c, t, rng);
    }

    /// <summary>A white cloud with a cool rim underneath; the backdrop tints it.</summary>
    private static void Cloud(PaintCanvas c, float x, float y, float s, ArtRandom rng)
    {
        var puffs = new Shape[5];
        for (int i = 0; i < puffs.Length; i++)
        {
            float px = x + (i - 2) * 26f * s, r = (i is 0 or 4 ? 20f : 30f + rng.Range(-4, 8)) * s;
            puffs[i] = Shape.Circle(px, y - r * 0.35f + (i is 0 or 4 ? 8f * s : 0f), r);
        }

        var cloud = Shape.Union([.. puffs, Shape.Box(x, y + 6 * s, 120 * s, 26 * s, 13 * s)]);
        c.Fill(cloud, ArtPalette.White);
        c.Rim(cloud, C("#d3e6f2"), 0f, -6f * s);
    }

    private static Vector2[] Profile(uint seed, float baseY, float amp, float freq)
    {
        var pts = new Vector2[Width / 8 + 3];
        for (int i = 0; i < pts.Length; i++)
        {
            float x = i * 8f - 8f;
            float n = TextureNoise.Fractal(x * freq, 0.5f, 3, seed);
            float wave = MathF.Sin(x * freq * 2.1f + seed) * 0.3f;
            pts[i] = new Vector2(x, baseY - amp * (n * 1.4f - 0.2f + wave));
        }

        return pts;
    }

    /// <summary>Flat-topped desert buttes for the far layer.</summary>
    private static Vector2[] Mesas(uint seed)
    {
        var pts = new Vector2[Width / 8 + 3];
        for (int i = 0; i < pts.Length; i++)
        {
            float x = i * 8f - 8f;
            float n = TextureNoise.Value(x * 0.006f, 3.5f, seed);
            float top = n > 0.55f ? 380f + (1f - n) * 30f : 470f - n * 40f;
            pts[i] = new Vector2(x, top);
        }

        return pts;
    }

    private static Vector2[] Hills(Vector2[] profile)
    {
        var pts = new Vector2[profile.Length + 2];
        profile.CopyTo(pts, 0);
        pts[^2] = new Vector2(Width + 8, Height);
        pts[^1] = new Vector2(-8, Height);
        return pts;
    }

    private static Vector2[] Lift(Vector2[] polygon, float by)
    {
        var pts = (Vector2[])polygon.Clone();
        for (int i = 0; i < pts.Length - 2; i++) pts[i].Y -= by;
        return pts;
    }

    private static float HeightAt(Vector2[] profile, float x)
    {
        int i = Math.Clamp((int)((x + 8f) / 8f), 0, profile.Length - 2);
        float f = Math.Clamp((x - profile[i].X) / 8f, 0f, 1f);
        return profile[i].Y + (profile[i + 1].Y - profile[i].Y) * f;
    }

    private static float[] TreeSpots(ArtRandom rng)
    {
        var spots = new List<float>();
        float x = rng.Range(10, 60);
        while (x < Width)
        {
            bool middle = x > Margin + DesignWidth * 0.36f && x < Margin + DesignWidth * 0.7f;
            if (!middle || rng.Next() < 0.25f) spots.Add(x);
            x += rng.Range(70, 150);
        }

        return [.. spots];
    }

    private static void DistantTree(PaintCanvas c, Theme t, float x, float y, float s)
    {
        var color = ArtColor.Darken(t.Mid, 0.12f);
        if (t.Kind == Scenery.Desert)
        {
            c.Fill(Shape.Union(Shape.Capsule(x, y, x, y - 26 * s, 3f * s), Shape.Capsule(x - 7 * s, y - 10 * s, x - 7 * s, y - 18 * s, 2.2f * s), Shape.Capsule(x - 7 * s, y - 10 * s, x, y - 10 * s, 2.2f * s)), color);
            return;
        }

        if (t.Kind == Scenery.Snow)
        {
            c.Fill(Shape.Polygon(x - 9 * s, y, x, y - 34 * s, x + 9 * s, y), color);
            return;
        }

        c.Fill(Shape.Union(Shape.Circle(x, y - 16 * s, 11 * s), Shape.Circle(x - 7 * s, y - 8 * s, 8 * s), Shape.Circle(x + 7 * s, y - 8 * s, 8 * s), Shape.Box(x, y - 2, 3 * s, 8 * s)), color);
    }

    private static void RoundTree(PaintCanvas c, Theme t, float x, float y, float s, ArtRandom rng)
    {
        var trunk = Shape.Polygon(x - 6 * s, y, x - 4 * s, y - 46 * s, x + 4 * s, y - 46 * s, x + 6 * s, y).Grow(1.5f);
        c.Part(trunk, ArtPalette.Leather, 3f);
        var blobs = new Shape[5];
        for (int i = 0; i < blobs.Length; i++)
        {
            float a = i / (float)blobs.Length * MathF.PI * 2f;
            blobs[i] = Shape.Circle(x + MathF.Cos(a) * 20 * s, y - 64 * s + MathF.Sin(a) * 14 * s, rng.Range(17, 23) * s);
        }

        var canopy = Shape.Union([.. blobs, Shape.Circle(x, y - 70 * s, 26 * s)]);
        var leaf = rng.Next() < 0.5f ? t.Foliage : t.FoliageAlt;
        c.Part(canopy, leaf, 7f * s);
        for (int i = 0; i < 4; i++)
        {
            float bx = x + rng.Range(-22, 22) * s, by = y - 66 * s + rng.Range(-18, 14) * s;
            c.Fill(Shape.Circle(bx, by, 6 * s).Within(canopy.Grow(-3)), ArtColor.Lighten(leaf, 0.22f));
        }
    }

    private static void Birch(PaintCanvas c, Theme t, float x, float y, float s, ArtRandom rng)
    {
        var trunk = Shape.Polygon(x - 5 * s, y, x - 3 * s, y - 84 * s, x + 3 * s, y - 84 * s, x + 5 * s, y).Grow(1.2f);
        c.Part(trunk, ArtPalette.White, 2f);
        for (int i = 0; i < 6; i++)
        {
            float my = y - rng.Range(8, 80) * s;
            c.Fill(Shape.Box(x + rng.Range(-2, 2), my, rng.Range(4, 8) * s, 2.2f, 1).Within(trunk), ArtStyle.Ink);
        }

        var canopy = Shape.Union(Shape.Ellipse(x, y - 94 * s, 20 * s, 30 * s), Shape.Ellipse(x - 12 * s, y - 76 * s, 14 * s, 18 * s), Shape.Ellipse(x + 12 * s, y - 80 * s, 14 * s, 18 * s));
        var leaf = rng.Next() < 0.5f ? t.Foliage : t.FoliageAlt;
        c.Part(canopy, leaf, 6f * s);
        c.Fill(Shape.Ellipse(x - 6 * s, y - 104 * s, 6 * s, 9 * s), ArtColor.Lighten(leaf, 0.25f));
    }

    private static void Pine(PaintCanvas c, Theme t, float x, float y, float s, bool snow)
    {
        c.Part(Shape.Box(x, y - 8 * s, 8 * s, 18 * s, 2), ArtPalette.LeatherDark, 2f);
        for (int tier = 0; tier < 3; tier++)
        {
            float by = y - (14 + tier * 24) * s, w = (34 - tier * 8) * s, h = 40 * s;
            var layer = Shape.Polygon(x - w, by, x, by - h, x + w, by).Grow(2f);
            c.Part(layer, tier % 2 == 0 ? t.Foliage : t.FoliageAlt, 4f);
            if (snow)
            {
                var cap = Shape.Polygon(x - w * 0.5f, by - h * 0.5f, x, by - h, x + w * 0.5f, by - h * 0.5f, x + w * 0.2f, by - h * 0.42f, x - w * 0.15f, by - h * 0.46f).Grow(2f).Within(layer);
                c.Fill(cap, ArtPalette.White);
                c.Fill(Shape.Box(x, by + 1, w * 1.9f, 4, 2).Within(layer.Grow(1)), ArtColor.Mix(ArtPalette.White, t.Near, 0.3f));
            }
        }
    }

    private static void Cactus(PaintCanvas c, Theme t, float x, float y, float s, ArtRandom rng)
    {
        float h = 80 * s;
        var trunk = Shape.Capsule(x, y, x, y - h, 9 * s);
        float ly = y - h * rng.Range(0.35f, 0.5f), ry = y - h * rng.Range(0.45f, 0.6f);
        var left = Shape.Union(Shape.Capsule(x - 2, ly, x - 20 * s, ly, 6 * s), Shape.Capsule(x - 20 * s, ly, x - 20 * s, ly - 24 * s, 6 * s));
        var right = Shape.Union(Shape.Capsule(x + 2, ry, x + 18 * s, ry, 6 * s), Shape.Capsule(x + 18 * s, ry, x + 18 * s, ry - 20 * s, 6 * s));
        var cactus = Shape.Union(trunk, left, right);
        c.Part(cactus, t.Foliage, 5f);
        c.Fill(Shape.Stripes(0f, 6f * s, 1.3f, x).Within(cactus.Grow(-3)), ArtColor.Darken(t.Foliage, 0.22f));
    }

    private static void Ground(PaintCanvas c, Theme t, ArtRandom rng)
    {
        float g = GroundLine;
        var band = Shape.Rect(-10, g, Width + 20, Height - g + 10);
        c.Fill(Shape.Rect(-10, g - ArtStyle.Outline, Width + 20, Height - g + 10 + ArtStyle.Outline), ArtStyle.Ink);
        c.FillGradient(band, t.Ground, t.GroundDark, g, Height);
        c.Fill(Shape.Rect(-10, g, Width + 20, 12), t.GroundTop);
        c.Fill(Shape.Rect(-10, g + 12, Width + 20, 3), ArtColor.Darken(t.Ground, 0.18f));
        var lower = Shape.Rect(-10, g + 15, Width + 20, Height - g);
        c.Mottle(lower, ArtColor.Darken(t.Ground, 0.14f), 18f, 0.45f, t.Seed + 21u);
        c.Scatter(lower, ArtColor.Lighten(t.Ground, 0.2f), 14f, 0.3f, 1.6f, t.Seed + 22u);
        c.Scatter(lower, ArtColor.Darken(t.Ground, 0.25f), 18f, 0.25f, 1.8f, t.Seed + 23u);

        // A few details on the band: flowers and stones, leaves, pebbles or snow lumps.
        for (int i = 0; i < 36; i++)
        {
            float x = rng.Range(10, Width - 10), y = rng.Range(g + 26, Height - 14);
            switch (t.Kind)
            {
                case Scenery.Meadow or Scenery.Birches:
                    var petal = rng.Next() < 0.5f ? C("#fff4f0") : C("#ffd84a");
                    c.Fill(Shape.Circle(x, y, 3.2f), petal);
                    c.Fill(Shape.Circle(x, y, 1.3f), C("#f29a3a"));
                    break;
                case Scenery.Autumn:
                    c.Fill(Shape.Ellipse(x, y, 5, 2.6f, rng.Range(-40, 40)), rng.Next() < 0.5f ? t.Foliage : t.FoliageAlt);
                    break;
                case Scenery.Snow:
                    c.Fill(Shape.Ellipse(x, y, 10, 3.5f), ArtPalette.White);
                    break;
                default:
                    c.Flat(Shape.Ellipse(x, y, 6, 3.5f), ArtColor.Darken(t.Ground, 0.3f));
                    break;
            }
        }

        if (t.Kind == Scenery.Snow) c.Scatter(Shape.Rect(0, 0, Width, g - 40), C("#ffffff").WithAlpha(0.85f), 34f, 0.45f, 1.8f, t.Seed + 31u);
    }
}

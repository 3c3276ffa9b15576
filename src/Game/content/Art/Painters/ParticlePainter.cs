/*
 * Registers the small loose sprites on an ArtSheet and paints them. Add hands the sheet a name, a
 * canvas size, the canvas centre and a paint delegate per sprite; the private methods are those
 * delegates and draw in design pixels with y down. Nothing passes between them except
 * FeatherColors, which feeds both feather shapes. Inside a painter, call order is layer order: ink
 * goes first, then fill, then shade and glints, because later paint covers earlier paint.
 */
using System.Numerics;
using Skyfowl.Engine;
using static Skyfowl.Content.Curve;

namespace Skyfowl.Content;

/// <summary>Small pieces: the life heart, the crown, loose feathers, the hit splash, a round particle and a spark.</summary>
internal static class ParticlePainter
{
    /// <summary>
    /// The index becomes part of the sprite name, feather_0 to feather_2, so reordering changes
    /// which colour a name shows. Entry 1 also colours feather_tuft.
    /// </summary>
    public static readonly Color[] FeatherColors = [ArtPalette.White, Color.FromHex("#a8693a"), Color.FromHex("#3fa7c9")];

    public static void Add(ArtSheet sheet)
    {
        sheet.Add("life", 48, 44, 24, 22, Heart);
        sheet.Add("crown", 68, 54, 34, 27, Crown);
        for (int i = 0; i < FeatherColors.Length; i++)
        {
            // A fresh local per turn, so a delegate keeps its own colour; capturing i instead
            // would share one variable that ends at 3.
            var color = FeatherColors[i];
            sheet.Add("feather_" + i, 44, 18, 22, 9, c => Feather(c, color), "feather");
        }

        // A feather on a square canvas, corner to corner: particles are drawn square.
        sheet.Add("feather_tuft", 40, 40, 20, 20, c => Tuft(c, FeatherColors[1]));
        sheet.Add("splash", 44, 44, 22, 22, Splash);
        sheet.Add("particle_round", 16, 16, 8, 8, Round);
        sheet.Add("spark", 30, 30, 15, 15, Spark);
    }

    private static void Heart(PaintCanvas c)
    {
        // The classic parametric heart, scaled to the box.
        var pts = new Vector2[72];
        // Steps of 5 degrees from 0 to 355; the full turn is left out because it would repeat the
        // first point.
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i / (float)pts.Length * 2f * MathF.PI;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // The minus sign turns the curve upright on a y-down canvas. x spans 24 ± 19.2 and the
            // tip lies at 21 + 17 * 1.2 = 41.4, so the 2 pixel outline just fits in 48 by 44.
            pts[i] = V(24 + x * 1.2f, 21 - y * 1.2f);
        }

        var heart = Shape.Polygon(pts);
        c.Part(heart, ArtPalette.Red, 5f);
        c.Fill(Shape.Ellipse(15, 13, 4.5f, 3, -35), ArtColor.Lighten(ArtPalette.Red, 0.7f));
    }

    private static void Crown(PaintCanvas c)
    {
        // Points and band are joined before painting, so the outline runs round the whole crown
        // and not across it.
        var crown = Shape.Union(
            Shape.Polygon(8, 44, 6, 14, 20, 28, 34, 8, 48, 28, 62, 14, 60, 44).Grow(2f),
            Shape.Rect(8, 38, 52, 10, 3));
        c.Part(crown, ArtPalette.Gold, 4f);
        c.Fill(Shape.Rect(8, 38, 52, 2.5f), ArtColor.Darken(ArtPalette.Gold, 0.25f));
        // Each ball sits one pixel above a point of the crown. With their outlines the outer two
        // reach x = 0 and x = 68, the full canvas width.
        foreach (var (x, y) in new[] { (6f, 13f), (34f, 7f), (62f, 13f) })
        {
            c.Flat(Shape.Circle(x, y, 4f), ArtColor.Lighten(ArtPalette.Gold, 0.3f));
        }

        c.Flat(Shape.Circle(34, 31, 5f), ArtPalette.Red);
        c.Flat(Shape.Box(20, 33, 6, 6, 1.5f, 45), Color.FromHex("#3f8fe0"));
        c.Flat(Shape.Box(48, 33, 6, 6, 1.5f, 45), Color.FromHex("#3fbf7a"));
        c.Fill(Shape.Circle(32.5f, 29.5f, 1.5f), ArtPalette.White);
    }

    private static void Tuft(PaintCanvas c, Color color)
    {
        var vane = Shape.Ellipse(20, 20, 16, 6.5f, -45);
        // Ink covers the whole grown shape, so it must come before the fill, which leaves only the
        // edge showing.
        c.Ink(vane, 1.8f);
        c.Fill(vane, color);
        c.Rim(vane, ArtColor.Darken(color, 0.25f), 0f, -2f);
        c.Fill(Shape.Capsule(13, 23, 17, 19, 0.8f).Within(vane), ArtColor.Darken(color, 0.35f));
        c.Fill(Shape.Capsule(23, 13, 27, 17, 0.8f).Within(vane), ArtColor.Darken(color, 0.35f));
        // Runs along the vane's long axis and past its lower left end, leaving a bare shaft there.
        // Painted last so it lies over the notches.
        var quill = Shape.Capsule(6, 34, 31, 9, 1f);
        c.Ink(quill, 1f);
        c.Fill(quill, ArtColor.Lighten(color, 0.5f));
    }

    private static void Feather(PaintCanvas c, Color color)
    {
        var vane = Shape.Union(
            Curve.Tapered(V(8, 10), V(22, 3), V(40, 7), 4.5f, 2.5f),
            Shape.Ellipse(24, 8, 15, 5.5f, -6));
        c.Ink(vane, 1.5f);
        c.Fill(vane, color);
        // The copy is moved up 2 pixels, so the shade stays along the lower edge.
        c.Rim(vane, ArtColor.Darken(color, 0.25f), 0f, -2f);
        // Notches in the vane and the quill down its middle.
        c.Fill(Shape.Capsule(16, 14, 19, 9, 0.7f).Within(vane), ArtColor.Darken(color, 0.35f));
        c.Fill(Shape.Capsule(28, 2, 30, 6, 0.7f).Within(vane), ArtColor.Darken(color, 0.35f));
        var quill = Curve.Tapered(V(2, 12), V(20, 6), V(40, 7), 1.1f, 0.6f);
        c.Ink(quill, 1f);
        c.Fill(quill, ArtColor.Lighten(color, 0.5f));
    }

    private static void Splash(PaintCanvas c)
    {
        // A round splat with a few thick runs and loose drops, like paint thrown at a wall.
        var rng = new ArtRandom(77u);
        // A fixed seed gives the same splat on every run. Each turn of the loop draws four
        // numbers, so an added or reordered call changes the shapes after it.
        var parts = new List<Shape> { Shape.Circle(22, 22, 10.5f) };
        var drops = new List<Shape>();
        for (int i = 0; i < 5; i++)
        {
            // Runs are 72 degrees apart with up to 20 of jitter either way, so neighbours keep at
            // least 32 degrees between them.
            float a = i * 72f + rng.Range(-20, 20);
            var end = Toward(V(22, 22), a, rng.Range(13, 16));
            parts.Add(Shape.Capsule(V(22, 22), end, 5f, 3.2f));
            var drop = Toward(V(22, 22), a + 36f, rng.Range(17, 20));
            drops.Add(Shape.Circle(drop.X, drop.Y, rng.Range(1.8f, 2.6f)));
        }

        var red = Color.FromHex("#d8283a");
        // One union, so outline and lighting follow the whole splat and no lines show where runs
        // meet the disc.
        var splat = Shape.Union([.. parts]);
        c.Part(splat, red, 4f);
        foreach (var d in drops) c.Flat(d, red);
        c.Fill(Shape.Ellipse(18, 17, 3.5f, 2.2f, -30), ArtColor.Lighten(red, 0.6f));
    }

    /// <summary>White with a soft edge, for tinting.</summary>
    private static void Round(PaintCanvas c)
        => c.Fill(Shape.Circle(8, 8, 7.5f), (x, y) =>
        {
            // Distance from the centre as a share of the radius. Alpha stays 1 up to about d =
            // 0.29, is 0.7 at d = 0.5 and reaches 0 at the rim.
            float d = MathF.Sqrt((x - 8) * (x - 8) + (y - 8) * (y - 8)) / 7.5f;
            return ArtPalette.White.WithAlpha(Math.Clamp(1.4f - d * 1.4f, 0f, 1f));
        });

    private static void Spark(PaintCanvas c)
    {
        c.Fill(Shape.Circle(15, 15, 13), (x, y) =>
        {
            float d = MathF.Sqrt((x - 15) * (x - 15) + (y - 15) * (y - 15)) / 13f;
            // Squared falloff: alpha is 0.6 in the middle, 0.15 halfway out and 0 at the rim, so
            // the glow has no visible edge behind the star.
            return ArtPalette.Gold.WithAlpha(MathF.Max(0f, (1f - d) * (1f - d) * 0.6f));
        });
        var star = Shape.Polygon(IconPainter.StarPoints(15, 15, 13, 3.2f, 4, -90f));
        c.Fill(star, ArtColor.Lighten(ArtPalette.Gold, 0.55f));
        c.Fill(Shape.Circle(15, 15, 3.5f), ArtPalette.White);
    }
}

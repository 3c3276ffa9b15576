using System.Numerics;
using Skyfowl.Engine;
using static Skyfowl.Content.Curve;

namespace Skyfowl.Content;

/// <summary>
/// The archer, facing right: legs on the ground, an upper body that turns about the waist, a bow per
/// draw amount (with both hands) and the arrow. The layout numbers are shared with <see cref="ArcherRig"/>.
/// </summary>
internal static class ArcherPainter
{
    // Legs canvas: soles (outline included) on y = 78, waist at y = 16.
    private const int LegsW = 72, LegsH = 80;
    private static readonly Vector2 LegsPivot = V(36, 78);

    // Spine canvas: the waist is the pivot.
    private const int SpineW = 100, SpineH = 104;
    private static readonly Vector2 Waist = V(38, 90);
    private static readonly Vector2 Shoulder = V(45, 55);
    private static readonly Vector2 Grip = V(82, 55);

    // Bow canvas: the grip is the pivot.
    private const int BowW = 88, BowH = 108;
    private static readonly Vector2 BowGrip = V(66, 54);

    public static readonly float[] DrawAmounts = [0f, 0.25f, 0.5f, 0.75f, 1f];

    public const float NockAtRest = -6f, NockAtFullDraw = -34f;

    public const int ArrowW = 76, ArrowH = 24;

    public const float ArrowNockX = 4f, ArrowTipX = 73f;

    /// <summary>The legs' canvas puts the waist 16 design pixels from its top.</summary>
    public static float WaistAboveFeet => LegsPivot.Y - 16f;

    public static Vector2 GripFromWaist => Grip - Waist;

    public static void Add(ArtSheet sheet)
    {
        sheet.Add("archer_legs", LegsW, LegsH, LegsPivot.X, LegsPivot.Y, Legs);
        sheet.Add("archer_spine", SpineW, SpineH, Waist.X, Waist.Y, Spine);
        // The head again on its own, drawn over the bow: the string and the arrow pass behind the face.
        sheet.Add("archer_head", SpineW, SpineH, Waist.X, Waist.Y, Head);
        for (int i = 0; i < DrawAmounts.Length; i++)
        {
            float d = DrawAmounts[i];
            sheet.Add("bow_" + i, BowW, BowH, BowGrip.X, BowGrip.Y, c => Bow(c, d), "bow");
        }

        sheet.Add("arrow", ArrowW, ArrowH, ArrowW * 0.5f, ArrowH * 0.5f, Arrow);
    }

    private static void Legs(PaintCanvas c)
    {
        var trousers = ArtPalette.Cloth;
        // Far leg first, a step darker, so the near one reads in front.
        Leg(c, V(30, 20), V(25, 44), V(22, 66), ArtColor.Darken(trousers, 0.2f), ArtColor.Darken(ArtPalette.LeatherDark, 0.15f));
        c.Part(Shape.Box(36, 22, 30, 16, 6), trousers);
        Leg(c, V(42, 20), V(47, 44), V(49, 66), trousers, ArtPalette.LeatherDark);
        // The tunic's hem over the hips.
        c.Part(Shape.Polygon(22, 12, 52, 12, 55, 30, 19, 30).Grow(2), ArtPalette.Leaf);
        c.Fill(Shape.Polygon(22, 24, 52, 24, 55, 30, 19, 30).Grow(2).Within(Shape.Polygon(22, 12, 52, 12, 55, 30, 19, 30).Grow(2)), ArtPalette.LeafDark);
    }

    private static void Leg(PaintCanvas c, Vector2 hip, Vector2 knee, Vector2 ankle, Color cloth, Color boot)
    {
        var leg = Shape.Union(Shape.Capsule(hip, knee, 7f, 6f), Shape.Capsule(knee, ankle, 6f, 5.5f));
        c.Part(leg, cloth);
        // Boot: the shin's lower part and a foot pointing forward (right).
        var shaft = Shape.Capsule(Vector2.Lerp(knee, ankle, 0.45f), ankle, 6.5f, 6.5f);
        var foot = Shape.Box(ankle.X + 4f, 71f, 20f, 10f, 4.5f);
        var bootShape = Shape.Union(shaft, foot);
        c.Part(bootShape, boot);
        c.Fill(Shape.Box(ankle.X + 4f, 75f, 21f, 3f, 1.5f).Within(bootShape), ArtColor.Darken(boot, 0.4f));
        c.Fill(Shape.Capsule(Vector2.Lerp(knee, ankle, 0.45f) + V(-6.5f, 0), Vector2.Lerp(knee, ankle, 0.45f) + V(6.5f, 0), 1.8f).Within(bootShape.Grow(0.5f)), ArtColor.Lighten(boot, 0.25f));
    }

    /// <summary>Head, hair and cap, in the upper body's canvas.</summary>
    private static void Head(PaintCanvas c)
    {
        var head = Shape.Union(Shape.Circle(46, 35, 14), Shape.Circle(57, 39, 6));
        c.Part(Shape.Circle(36, 38, 8), ArtPalette.Hair, 2f);
        c.Part(head, ArtPalette.Skin, 3f);
        c.Fill(Shape.Circle(60, 37, 4.2f), ArtColor.Darken(ArtPalette.Skin, 0.06f));
        // The ear is a soft shade, not outlined, so it never reads as a second eye.
        c.Fill(Shape.Ellipse(39, 38, 3f, 4f), ArtColor.Darken(ArtPalette.Skin, 0.14f));
        c.Fill(Shape.Capsule(39.5f, 36, 38.5f, 40, 0.8f), ArtColor.Darken(ArtPalette.Skin, 0.35f));
        c.Fill(Shape.Circle(53, 43, 3.2f), ArtPalette.Blush.WithAlpha(0.7f));
        c.Fill(Shape.Ellipse(52, 34, 2.9f, 4.3f), ArtPalette.Eye);
        c.Fill(Shape.Circle(53, 32.4f, 1.2f), ArtPalette.White);
        c.Line(49, 27.5f, 55, 28.5f, 1.6f, ArtPalette.Hair);
        c.Line(53, 46, 57, 45.5f, 1.3f, ArtColor.Darken(ArtPalette.Skin, 0.5f));

        // Cap with its point toward the back and a red feather.
        c.Part(Shape.Ellipse(24, 12, 13, 3.2f, -28), ArtPalette.Red, 1.5f);
        c.Fill(Shape.Capsule(15, 17, 33, 8, 0.7f), ArtColor.Darken(ArtPalette.Red, 0.35f));
        var cap = Shape.Polygon(28, 28, 63, 27, 59, 17, 46, 11, 28, 14, 14, 22).Grow(1.5f);
        c.Part(cap, ArtPalette.LeafDark, 3f);
        c.Fill(Shape.Polygon(28, 28, 63, 27, 62, 24, 28, 25).Grow(1f).Within(cap), ArtColor.Darken(ArtPalette.LeafDark, 0.3f));
    }

    private static void Spine(PaintCanvas c)
    {
        // Quiver across the back, behind everything.
        var quiver = Shape.Box(24, 64, 12, 40, 5, -18);
        foreach (var (dx, color) in new[] { (-4f, ArtPalette.Red), (1f, ArtPalette.White), (6f, ArtPalette.Red) })
        {
            var tip = V(17 + dx * 0.9f, 36 + MathF.Abs(dx) * 0.4f);
            c.Part(Shape.Ellipse(tip.X, tip.Y, 3.2f, 7f, -18 + dx * 2), color, 1.5f);
        }

        c.Part(quiver, ArtPalette.Leather);
        c.Fill(Shape.Box(24, 64, 14, 4, 1, -18).Move(-4, -12).Within(quiver.Grow(1)), ArtPalette.LeatherDark);

        // Tunic: a rounded trapezoid leaning a little toward the aim.
        var torso = Shape.Polygon(26, 94, 52, 94, 55, 66, 51, 52, 33, 52, 26, 64).Grow(3);
        c.Part(torso, ArtPalette.Leaf, 4f);
        // Collar and laces.
        c.Fill(Shape.Polygon(40, 51, 52, 51, 47, 60).Grow(1), ArtPalette.Skin);
        c.Line(46, 62, 50, 70, 1.5f, ArtPalette.LeafDark);

        // Belt round the waist: centred on the pivot, so it covers the joint at any turn.
        var belt = Shape.Box(Waist.X + 1, Waist.Y, 36, 8, 3);
        c.Part(belt, ArtPalette.Leather, 2f);
        c.Flat(Shape.Box(Waist.X + 10, Waist.Y, 7, 7, 1.5f), ArtPalette.Gold);

        Head(c);

        // Bow arm, straight out to the grip (the hand itself comes with the bow).
        c.Part(Shape.Capsule(Shoulder, Shoulder + V(16, 0), 6.5f, 5.5f), ArtPalette.Leaf, 2f);
        var forearm = Shape.Capsule(Shoulder + V(15, 0), Grip - V(3, 0), 4.5f, 4f);
        c.Part(forearm, ArtPalette.Skin, 2f);
        c.Part(Shape.Box(Grip.X - 11, Grip.Y, 10, 10, 2.5f), ArtPalette.Leather, 2f);
    }

    private static void Bow(PaintCanvas c, float draw)
    {
        var g = BowGrip;
        float bend = draw;
        var tipTop = g + V(-7 - 11 * bend, -46 + 3 * bend);
        var tipBottom = g + V(-7 - 11 * bend, 46 - 3 * bend);
        float nockX = g.X + NockAtRest + (NockAtFullDraw - NockAtRest) * draw;
        var nock = V(nockX, g.Y);

        // Rear (drawing) arm from the shoulder to the string hand.
        var shoulder = g + V(Shoulder.X - Grip.X, 0);
        var elbow = Vector2.Lerp(shoulder + V(10, 11), shoulder + V(-17, -3), SmoothStep(draw));

        // Limbs: thick at the grip, thin at the tips, curving forward then back.
        var upper = Curve.Tapered(g + V(1, -6), g + V(10 + 6 * bend, -30 + 2 * bend), tipTop, 3.6f, 2.1f);
        var lower = Curve.Tapered(g + V(1, 6), g + V(10 + 6 * bend, 30 - 2 * bend), tipBottom, 3.6f, 2.1f);
        var bow = Shape.Union(upper, lower, Shape.Box(g.X + 1, g.Y, 8, 16, 3));
        c.Ink(bow);
        c.Fill(bow, ArtPalette.Wood);
        c.Rim(bow, ArtColor.Darken(ArtPalette.Wood, 0.35f), -1.6f, 0);
        c.Fill(Shape.Circle(tipTop.X, tipTop.Y, 2.4f), ArtPalette.LeatherDark);
        c.Fill(Shape.Circle(tipBottom.X, tipBottom.Y, 2.4f), ArtPalette.LeatherDark);

        var str = Shape.Union(Shape.Capsule(tipTop, nock, 0.8f), Shape.Capsule(nock, tipBottom, 0.8f));
        c.Ink(str, 1f);
        c.Fill(str, ArtPalette.String);

        c.Part(Shape.Capsule(shoulder, elbow, 6.5f, 5.5f), ArtColor.Darken(ArtPalette.Leaf, 0.12f), 2f);
        c.Part(Shape.Capsule(elbow, nock + V(-2, 0), 5f, 4.2f), ArtPalette.Skin, 2f);
        c.Part(Shape.Capsule(Vector2.Lerp(elbow, nock, 0.45f), Vector2.Lerp(elbow, nock, 0.8f), 5f, 4.6f), ArtPalette.Leather, 1.5f);
        c.Part(Shape.Circle(nock.X - 1, nock.Y, 5f), ArtPalette.Skin, 2f);
        c.Line(nock.X - 3, nock.Y - 2, nock.X + 1, nock.Y - 2, 1.2f, ArtColor.Darken(ArtPalette.Skin, 0.45f));

        // Bow hand round the grip.
        c.Part(Shape.Box(g.X + 1, g.Y, 11, 12, 4.5f), ArtPalette.Skin, 2f);
        c.Line(g.X - 3, g.Y - 1.5f, g.X + 4, g.Y - 1.5f, 1.1f, ArtColor.Darken(ArtPalette.Skin, 0.45f));
        c.Line(g.X - 3, g.Y + 2, g.X + 4, g.Y + 2, 1.1f, ArtColor.Darken(ArtPalette.Skin, 0.45f));
    }

    private static void Arrow(PaintCanvas c)
    {
        float y = ArrowH * 0.5f;
        var shaft = Shape.Capsule(10, y, 62, y, 1.7f);
        var head = Shape.Polygon(60, y - 5.5f, 73, y, 60, y + 5.5f, 63, y).Grow(0.6f);
        var upperFeather = Shape.Polygon(6, y - 8, 14, y - 8, 24, y - 1, 9, y - 1).Grow(0.8f);
        var lowerFeather = Shape.Polygon(6, y + 8, 14, y + 8, 24, y + 1, 9, y + 1).Grow(0.8f);
        var all = Shape.Union(shaft, head, upperFeather, lowerFeather, Shape.Capsule(4, y, 10, y, 2.2f));
        c.Ink(all, 1.5f);
        c.Fill(shaft, ArtPalette.WoodLight);
        c.Fill(Shape.Capsule(10, y + 1, 62, y + 1, 0.7f), ArtPalette.Wood);
        c.Fill(upperFeather, ArtPalette.Red);
        c.Fill(lowerFeather, ArtColor.Darken(ArtPalette.Red, 0.25f));
        c.Fill(Shape.Capsule(9, y - 4, 20, y - 2, 0.7f), ArtColor.Lighten(ArtPalette.Red, 0.4f));
        c.Fill(Shape.Capsule(4, y, 10, y, 2.2f), ArtPalette.LeatherDark);
        c.Fill(head, ArtPalette.Steel);
        c.Fill(head.Minus(head.Move(0, -2f)), ArtPalette.SteelDark);
    }

    private static float SmoothStep(float t) => t * t * (3f - 2f * t);
}

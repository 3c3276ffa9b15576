using System.Numerics;
using Skyfowl.Engine;
using static Skyfowl.Content.Curve;

namespace Skyfowl.Content;

/// <summary>
/// The crane in flight, facing left like the birds: neck stretched out, legs trailing straight
/// behind, broad white wings with black inner flight feathers, on the birds' flap frames
/// (0 up, 1 level on the way down, 2 down, 3 level on the way up).
/// </summary>
internal static class FlyingCranePainter
{
    private const int Width = 160, Height = 150;

    /// <summary>Body centre and pivot, in design pixels from the top-left.</summary>
    private static readonly Vector2 Centre = new(88, 76);

    private const float WingLength = 60f, Chord = 36f;

    public static void Add(ArtSheet sheet)
    {
        for (int f = 0; f < BirdPainter.WingAngles.Length; f++)
        {
            int frame = f;
            sheet.Add("crane_fly_" + f, Width, Height, Centre.X, Centre.Y, c => Paint(c, frame), "crane_fly");
        }
    }

    private static void Paint(PaintCanvas c, int frame)
    {
        var o = Centre;
        float angle = BirdPainter.WingAngles[frame], reach = BirdPainter.WingReach[frame];
        var shoulder = o + V(-7, -5);

        var far = BirdPainter.Wing(shoulder + V(7, -3), angle - 12f, WingLength * reach * 0.9f, Chord, true);
        PaintWing(c, far, ArtColor.Darken(ArtPalette.CraneWhite, 0.3f), ArtColor.Darken(ArtPalette.CraneBlack, 0.3f));

        Leg(c, o + V(16, 2), o + V(66, -3), ArtColor.Darken(ArtPalette.CraneLeg, 0.3f));

        // Short white tail fan.
        var tail = Shape.Union(Shape.Ellipse(o.X + 29, o.Y - 3, 13, 6f, -6), Shape.Ellipse(o.X + 28, o.Y + 2, 11, 5f, 8));
        c.Part(tail, ArtColor.Darken(ArtPalette.CraneWhite, 0.06f), 2f);

        // Body, neck and head as one outlined silhouette; the neck reaches straight out, a little raised.
        var headC = o + V(-56, -9);
        var body = Shape.Ellipse(o.X, o.Y, 27, 13f, -4);
        var neck = Tapered(o + V(-20, -3), o + V(-38, -8), headC + V(5, 0), 7f, 4.2f, 5);
        var head = Shape.Ellipse(headC.X, headC.Y, 8f, 6f, -4);
        var beak = Shape.Polygon(headC.X - 4, headC.Y - 3, headC.X - 24, headC.Y + 2.5f, headC.X - 4, headC.Y + 3.5f).Grow(0.8f);
        var all = Shape.Union(body, neck, head);
        c.Ink(beak);
        c.Ink(all);
        c.Fill(beak, ArtColor.Mix(ArtPalette.CraneLeg, ArtPalette.Gold, 0.35f));
        c.Fill(body, ArtPalette.CraneWhite);
        c.Fill(neck, ArtPalette.CraneBlack);
        // The white nape runs along the top of the neck from behind the eye and widens into the body.
        c.Fill(Tapered(headC + V(6, -2), o + V(-36, -11), o + V(-16, -9), 1.8f, 4.5f, 5).Within(neck), ArtPalette.CraneWhite);
        c.Fill(head, ArtPalette.CraneBlack);
        c.Fill(Shape.Ellipse(headC.X + 4, headC.Y + 0.5f, 4.5f, 3.5f).Within(head), ArtPalette.CraneWhite);
        c.Fill(Shape.Circle(headC.X - 1, headC.Y - 6f, 4.5f).Within(head.Grow(0.5f)), ArtPalette.CraneRed);
        c.Lighting(all, ArtPalette.CraneWhite, 3f, body);
        c.Lighting(all, ArtPalette.CraneBlack, 2f, Shape.Union(neck, head));
        c.Fill(Shape.Circle(headC.X - 2.5f, headC.Y - 0.5f, 1.8f), ArtPalette.Gold);
        c.Fill(Shape.Circle(headC.X - 2.5f, headC.Y - 0.5f, 1f), ArtPalette.Eye);

        Leg(c, o + V(13, 6), o + V(63, 6), ArtPalette.CraneLeg);

        var near = BirdPainter.Wing(shoulder, angle, WingLength * reach, Chord, true);
        PaintWing(c, near, ArtPalette.CraneWhite, ArtPalette.CraneBlack);
    }

    /// <summary>A leg held straight back in flight, its ankle a small knob and the toes folded together.</summary>
    private static void Leg(PaintCanvas c, Vector2 hip, Vector2 toe, Color color)
    {
        var ankle = Vector2.Lerp(hip, toe, 0.42f);
        var foot = Vector2.Lerp(hip, toe, 0.86f);
        var down = Vector2.Normalize(new Vector2(-(toe - hip).Y, (toe - hip).X));
        var leg = Shape.Union(
            Shape.Capsule(hip, ankle, 2.4f, 1.8f), Shape.Capsule(ankle, foot, 1.7f, 1.5f),
            Shape.Capsule(foot, toe - down, 1.4f, 0.7f), Shape.Capsule(foot, toe + down * 2.5f - (toe - foot) * 0.25f, 1.3f, 0.6f));
        c.Ink(leg, 1.6f);
        c.Fill(leg, color);
        c.Fill(Shape.Circle(ankle.X, ankle.Y, 2.3f), color);
    }

    /// <summary>White primaries at the tip, black secondaries along the trailing edge, white coverts over them.</summary>
    private static void PaintWing(PaintCanvas c, BirdPainter.WingShape w, Color white, Color black)
    {
        c.Ink(w.All);
        for (int i = w.Feathers.Length - 1; i >= 0; i--)
        {
            var f = w.Feathers[i];
            bool primary = i < 3;
            c.Fill(f, primary ? ArtColor.Darken(white, 0.35f) : ArtColor.Lighten(black, 0.18f));
            c.Fill(f, primary ? (i % 2 == 0 ? white : ArtColor.Darken(white, 0.06f)) : (i % 2 == 0 ? black : ArtColor.Lighten(black, 0.06f)), -0.9f);
        }

        c.Fill(w.Arm, white);
        c.Lighting(w.Arm, white, 1.5f);
    }
}

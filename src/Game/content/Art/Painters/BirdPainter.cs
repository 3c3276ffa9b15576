/*
 * Draws the side-view flying birds and supplies the wing geometry that the flying crane borrows.
 * Add turns each kind into a set of proportions and colours, sizes a canvas from them and
 * registers one paint callback per flap frame. Paint then works from back to front: far wing,
 * tail, body with neck and head, markings, beak and eye, near wing. Wing only builds shapes and
 * PaintWing colours them, which lets FlyingCranePainter reuse the same wing with its own colours.
 * The frame number indexes both flap tables, so their entries must stay paired.
 */
using System.Numerics;
using Skyfowl.Engine;
using static Skyfowl.Content.Curve;

namespace Skyfowl.Content;

/// <summary>
/// Flying birds facing left, one body plan with each kind's proportions and markings, and wing-flap
/// frames: 0 up, 1 level on the way down, 2 down, 3 level on the way up (loop 0-1-2-3).
/// </summary>
internal static class BirdPainter
{
    /// <summary>The flap shared by every flyer (the flying crane too): wing direction and reach per frame.</summary>
    internal static readonly float[] WingAngles = [-78f, -12f, 58f, 4f];
    /// <summary>
    /// Multiplies the wing length for the frame with the same index in WingAngles. Add loops over
    /// WingAngles.Length alone, so a frame added there needs a reach here too, or the lookup runs
    /// past the end.
    /// </summary>
    internal static readonly float[] WingReach = [1f, 0.72f, 0.92f, 0.6f];

    public static readonly string[] Kinds = ["sparrow", "duck", "goose", "eagle"];

    public static void Add(ArtSheet sheet)
    {
        foreach (var kind in Kinds)
        {
            var b = Plan(kind);
            // Width follows body length and height follows wing span, both cut down to whole
            // pixels. For the sparrow, 40 * 1.25 + 8 gives 58, and 40 * 0.52 * 2.1 + 20 = 63.68
            // gives 63.
            int w = (int)(b.Length * 1.25f) + 8, h = (int)(b.Length * b.Wing * 2.1f + b.Length * 0.5f);
            for (int f = 0; f < WingAngles.Length; f++)
            {
                // A for loop has one shared variable, so a callback run after the loop would see f
                // as 4, past the last frame. The copy gives each callback its own number.
                int frame = f;
                sheet.Add($"bird_{kind}_{f}", w, h, w * 0.5f, h * 0.5f, c => Paint(c, b, frame), "bird_" + kind);
            }
        }
    }

    /// <summary>
    /// Length is in design pixels and the other numbers are shares of it, so changing Length
    /// rescales most of the bird. A Neck of 0 means no neck shape is drawn.
    /// </summary>
    private sealed record Bird(
        float Length, float Wing, float Chord, float Neck, float HeadSize, float BeakLength, float BeakDepth,
        Color Body, Color Belly, Color Head, Color BeakColor, Color WingColor, Color WingTip, Color Tail, string Kind);

    /// <summary>
    /// The eagle is the fallback arm. A new name in Kinds without its own arm would take the
    /// eagle's proportions but keep its own Kind, so Paint would skip the eagle-only shapes.
    /// </summary>
    private static Bird Plan(string kind) => kind switch
    {
        "sparrow" => new Bird(40, 0.52f, 0.34f, 0f, 0.17f, 0.12f, 0.06f, ArtPalette.Sparrow, ArtPalette.Cream, ArtPalette.SparrowDark, ArtPalette.Beak, ArtPalette.Sparrow, ArtPalette.SparrowDark, ArtPalette.SparrowDark, kind),
        "duck" => new Bird(58, 0.55f, 0.3f, 0.1f, 0.13f, 0.15f, 0.055f, ArtPalette.DuckBody, ArtPalette.DuckChest, ArtPalette.DuckGreen, ArtPalette.Beak, ArtColor.Mix(ArtPalette.DuckBody, ArtPalette.White, 0.25f), ArtColor.Darken(ArtPalette.DuckBody, 0.3f), ArtPalette.GooseDark, kind),
        "goose" => new Bird(70, 0.6f, 0.3f, 0.2f, 0.085f, 0.11f, 0.045f, ArtPalette.Goose, ArtColor.Mix(ArtPalette.Goose, ArtPalette.White, 0.55f), ArtPalette.GooseDark, ArtPalette.GooseDark, ArtPalette.Goose, ArtColor.Darken(ArtPalette.Goose, 0.4f), ArtPalette.GooseDark, kind),
        _ => new Bird(72, 0.7f, 0.38f, 0.03f, 0.12f, 0.12f, 0.07f, ArtPalette.Eagle, ArtPalette.EagleDark, ArtPalette.White, ArtPalette.Gold, ArtPalette.Eagle, ArtPalette.EagleDark, ArtPalette.White, kind),
    };

    private static void Paint(PaintCanvas c, Bird b, int frame)
    {
        float L = b.Length;
        var centre = V(c.DesignWidth * 0.5f, c.DesignHeight * 0.5f);
        var shoulder = centre + V(-0.04f * L, -0.07f * L);
        float bodyRx = 0.31f * L, bodyRy = 0.15f * L;
        var body = Shape.Ellipse(centre.X + 0.04f * L, centre.Y, bodyRx, bodyRy, -6);
        // A longer neck pushes the head forward and, by a quarter as much, up. For the goose (L =
        // 70) the head lies 35 left of the centre and 9.8 above it.
        var headCentre = centre + V(-0.3f * L - b.Neck * L, -0.09f * L - b.Neck * 0.25f * L);
        float hr = b.HeadSize * L;

        // Far wing behind everything, darker and a little shorter.
        var far = Wing(shoulder + V(0.08f * L, -0.03f * L), WingAngles[frame] - 12f, b.Wing * L * WingReach[frame] * 0.9f, b.Chord * L, b.Kind == "eagle");
        PaintWing(c, far, ArtColor.Darken(b.WingColor, 0.32f), ArtColor.Darken(b.WingTip, 0.3f), null);

        // Tail fan.
        var tailRoot = centre + V(0.3f * L, -0.02f * L);
        float tailLength = b.Kind switch { "sparrow" => 0.3f, "eagle" => 0.28f, "duck" => 0.16f, _ => 0.2f } * L;
        float spread = b.Kind == "eagle" ? 0.07f * L : 0.06f * L;
        var tailFeathers = new Shape[3];
        for (int i = 0; i < 3; i++)
        {
            // The middle feather (i = 1) is the longest and the outer two are 12% shorter. The
            // goose's are 14 and 12.32 long, ending 5.6 above, 1.4 above and 2.8 below the root.
            var end = tailRoot + V(tailLength * (1f - MathF.Abs(i - 1) * 0.12f), (i - 1) * spread - 0.02f * L);
            tailFeathers[i] = Shape.Capsule(tailRoot, end, 0.045f * L, 0.07f * L);
        }

        // The eagle's tail is one shape with an uneven end. Apart from tailLength its offsets are
        // plain pixels, so they do not follow a change of Length.
        var tail = b.Kind == "eagle"
            ? Shape.Polygon(tailRoot.X - 4, tailRoot.Y - 5, tailRoot.X + tailLength, tailRoot.Y - 9, tailRoot.X + tailLength - 2, tailRoot.Y - 3, tailRoot.X + tailLength + 1, tailRoot.Y + 2, tailRoot.X + tailLength - 2, tailRoot.Y + 8, tailRoot.X - 4, tailRoot.Y + 6).Grow(1.5f)
            : Shape.Union(tailFeathers);
        c.Ink(tail);
        c.Fill(tail, b.Tail);
        if (b.Kind != "eagle") c.Fill(tailFeathers[1], ArtColor.Lighten(b.Tail, 0.12f), -1f);
        else c.Rim(tail, ArtColor.Darken(b.Tail, 0.15f), 0f, -2.5f);

        // Neck, body and head as one outlined silhouette.
        var neck = b.Neck > 0f ? Shape.Capsule(centre + V(-0.22f * L, -0.03f * L), headCentre, (b.Kind == "goose" ? 0.075f : 0.1f) * L, hr * 0.75f) : null;
        var head = Shape.Circle(headCentre.X, headCentre.Y, hr);
        var silhouette = neck is null ? Shape.Union(body, head) : Shape.Union(body, neck, head);
        // Inking the union, not each part, keeps outlines from crossing where body, neck and head
        // meet. The fills follow from body to head, so the head covers the end of the neck.
        c.Ink(silhouette);
        c.Fill(body, b.Body);
        var belly = Shape.Ellipse(centre.X - 0.04f * L, centre.Y + 0.08f * L, bodyRx * 0.85f, bodyRy * 0.7f, -6).Within(body);
        c.Fill(belly, b.Belly);
        if (neck is not null) c.Fill(neck, b.Kind == "duck" ? b.Head : ArtPalette.GooseDark);
        c.Fill(head, b.Head);
        c.Lighting(silhouette, b.Body, 0.06f * L, body);
        if (neck is not null) c.Lighting(silhouette, b.Kind == "duck" ? b.Head : ArtPalette.GooseDark, 0.06f * L, neck);
        c.Lighting(silhouette, b.Head, 0.06f * L, head);

        switch (b.Kind)
        {
            case "sparrow":
                c.Fill(Shape.Ellipse(headCentre.X + 1, headCentre.Y + 2, hr * 0.75f, hr * 0.5f).Within(head), ArtPalette.Cream);
                // The cap comes after the cheek because the two overlap, and the darker cap has to
                // win there.
                c.Fill(Shape.Circle(headCentre.X + hr * 0.2f, headCentre.Y - hr * 0.55f, hr * 0.75f).Within(head), ArtColor.Darken(b.Head, 0.2f));
                break;
            case "duck":
                var collar = Shape.Capsule(headCentre + V(hr * 0.3f, hr * 0.85f), headCentre + V(hr * 1.25f, hr * 1.35f), 1.6f);
                // The collar lies mostly below the head circle, on the neck, so it is clipped to
                // the whole silhouette; clipping to the head would cut most of it away.
                c.Fill(collar.Within(silhouette), ArtPalette.White);
                c.Fill(Shape.Circle(headCentre.X - hr * 0.3f, headCentre.Y - hr * 0.4f, hr * 0.45f).Within(head), ArtColor.Lighten(b.Head, 0.3f));
                break;
            case "goose":
                c.Fill(Shape.Ellipse(headCentre.X + hr * 0.3f, headCentre.Y + hr * 0.35f, hr * 0.75f, hr * 0.5f, 30).Within(head), ArtPalette.White);
                break;
            case "eagle":
                // The white reaches back from the head onto the body, hence the clip to the
                // silhouette. The lighting below joins this ellipse with the head so both are
                // shaded as one form.
                c.Fill(Shape.Ellipse(headCentre.X + hr * 0.9f, headCentre.Y + hr * 0.25f, hr * 1.2f, hr * 1.05f, 20).Within(silhouette), ArtPalette.White);
                c.Lighting(Shape.Union(Shape.Ellipse(headCentre.X + hr * 0.9f, headCentre.Y + hr * 0.25f, hr * 1.2f, hr * 1.05f, 20), head).Within(silhouette), ArtPalette.White, 2f);
                break;
        }

        // Beak and eye.
        var tip = headCentre + V(-hr - b.BeakLength * L, hr * 0.15f);
        var beak = b.Kind == "eagle"
            ? Shape.Polygon(headCentre.X - hr * 0.7f, headCentre.Y - hr * 0.45f, tip.X + 2, tip.Y - 2, tip.X, tip.Y + 3, tip.X + 3, tip.Y + 2, headCentre.X - hr * 0.6f, headCentre.Y + hr * 0.5f).Grow(0.8f)
            : Shape.Polygon(headCentre.X - hr * 0.7f, headCentre.Y - b.BeakDepth * L, tip.X, tip.Y, headCentre.X - hr * 0.6f, headCentre.Y + b.BeakDepth * L + hr * 0.25f).Grow(b.Kind == "duck" ? 1.5f : 0.8f);
        c.Flat(beak, b.BeakColor);
        c.Fill(Shape.Capsule(headCentre.X - hr * 0.65f, headCentre.Y + hr * 0.15f, tip.X + 2, tip.Y + 0.3f, 0.5f).Within(beak), ArtColor.Darken(b.BeakColor, 0.45f));
        var eye = headCentre + V(-hr * 0.3f, -hr * 0.15f);
        // The floor of 2 keeps small heads from getting a speck of an eye: the goose's 5.95 head
        // radius would give only 1.67, while the eagle's 8.64 gives 2.42.
        float er = MathF.Max(hr * 0.28f, 2f);
        if (b.Kind is "goose") c.Fill(Shape.Circle(eye.X, eye.Y, er + 1f), ArtPalette.GooseDark);
        c.Fill(Shape.Circle(eye.X, eye.Y, er), ArtPalette.Eye);
        c.Fill(Shape.Circle(eye.X - er * 0.3f, eye.Y - er * 0.35f, er * 0.4f), ArtPalette.White);

        // Near wing over the body.
        var near = Wing(shoulder, WingAngles[frame], b.Wing * L * WingReach[frame], b.Chord * L, b.Kind == "eagle");
        PaintWing(c, near, b.WingColor, b.WingTip, b.Kind == "duck" ? Color.FromHex("#4372dc") : null);
    }

    /// <summary>
    /// A wing from the shoulder toward <paramref name="degrees"/>: a thick arm with a fan of feathers
    /// along its trailing edge (toward the tail), the outer ones pointing out to the tip.
    /// </summary>
    internal static WingShape Wing(Vector2 shoulder, float degrees, float length, float chord, bool fingers)
    {
        // Y grows downward, so negative degrees raise the wing and positive ones lower it; 0
        // points right, toward the tail.
        float a = degrees * MathF.PI / 180f;
        var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var back = new Vector2(-along.Y, along.X);
        // Of the two perpendiculars, the one pointing right is the trailing side. At -78 degrees
        // it already does; at 58 it comes out as (-0.85, 0.53) and is flipped.
        if (back.X < 0f) back = -back;
        float turn = MathF.Atan2(back.Y, back.X) - a;
        // (where on the arm, degrees toward the tail, length as a share of the wing)
        float[] layout = fingers
            ? [0.98f, 2f, 0.44f, 0.9f, 10f, 0.46f, 0.8f, 19f, 0.46f, 0.67f, 29f, 0.44f, 0.53f, 40f, 0.4f, 0.37f, 52f, 0.36f, 0.2f, 64f, 0.32f]
            : [0.96f, 4f, 0.38f, 0.84f, 14f, 0.4f, 0.7f, 25f, 0.38f, 0.54f, 37f, 0.36f, 0.36f, 50f, 0.32f, 0.18f, 62f, 0.28f];
        // Three numbers per feather make 7 feathers with fingers and 6 without. They run from the
        // tip inward, and both PaintWing methods choose colours by that index, so keep the order.
        int n = layout.Length / 3;
        var feathers = new Shape[n];
        // The sign says which way feathers fan from the arm: +1 at -78 degrees, -1 at 58. Taking
        // the sine keeps it right when the difference wraps, since -270 degrees is the same turn
        // as 90.
        float sign = MathF.Sign(turn) == 0 ? 1f : MathF.Sign(MathF.Sin(turn));
        for (int i = 0; i < n; i++)
        {
            // Roots stay within the inner 62% and the feathers supply the rest. With length 42 and
            // chord 21, the goose's first root is 25 out and its feather 21.2 long, so the tip
            // passes the nominal length a little.
            var root = shoulder + along * (layout[3 * i] * length * 0.62f) + back * (chord * 0.12f);
            float fa = a + sign * layout[3 * i + 1] * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(fa), MathF.Sin(fa));
            float len = layout[3 * i + 2] * length * (fingers && i < 3 ? 1.05f : 1f) + chord * 0.25f;
            // Fingered wings get narrower outer feathers, which opens gaps at the tip.
            float r = chord * (fingers && i < 4 ? 0.13f : 0.17f);
            feathers[i] = Shape.Capsule(root, root + dir * len, r, r * 0.75f);
        }

        var arm = Shape.Capsule(shoulder + back * (chord * 0.1f), shoulder + along * (length * 0.6f) + back * (chord * 0.06f), chord * 0.34f, chord * 0.16f);
        return new WingShape(arm, feathers, Shape.Union([arm, .. feathers]));
    }

    /// <summary>
    /// All joins the arm and every feather so the wing can be inked with one outer line; Arm and
    /// Feathers stay separate for colouring.
    /// </summary>
    internal sealed record WingShape(Shape Arm, Shape[] Feathers, Shape All);

    private static void PaintWing(PaintCanvas c, WingShape w, Color color, Color tip, Color? patch)
    {
        c.Ink(w.All);
        // Goes from the innermost feather to the tip, so each outer feather overlaps its inner
        // neighbour.
        for (int i = w.Feathers.Length - 1; i >= 0; i--)
        {
            var f = w.Feathers[i];
            c.Fill(f, ArtColor.Darken(ArtStyle.Ink, -0.2f));
            c.Fill(f, i < 2 ? tip : (i % 2 == 0 ? color : ArtColor.Darken(color, 0.08f)), -0.9f);
        }

        if (patch is { } p)
        {
            // Recolours the two feathers just inside the tip pair. This has to come before the
            // arm, which covers the feather roots.
            for (int i = 2; i < Math.Min(4, w.Feathers.Length); i++) c.Fill(w.Feathers[i], p, -0.9f);
        }

        c.Fill(w.Arm, ArtColor.Lighten(color, 0.06f));
        c.Lighting(w.Arm, ArtColor.Lighten(color, 0.06f), 1.5f);
    }
}

/*
 * Registers the walk frames of three animals on an art sheet and paints them from simple shapes.
 * Add hands the sheet one painter per frame, each bound to its own phase in the cycle. From that
 * phase alone the painter works out the body's bob, the swing of head or tail and the pose of each
 * leg, so frames share no state and may be painted in any order. Layering is purely the order of
 * the calls: far legs first, then the parts behind the body, the body itself, and the near legs
 * last. The leg helpers get foot and joint positions from Gait and build the limb round them.
 */
using System.Numerics;
using Skyfowl.Engine;
using static Skyfowl.Content.Curve;

namespace Skyfowl.Content;

/// <summary>The innocent animals, walking left with six frames each: a crane, a giraffe and a zebra.</summary>
internal static class AnimalPainter
{
    /// <summary>
    /// Divides the cycle for all three animals, so changing it changes both the number of sprites
    /// and the phase step between them.
    /// </summary>
    public const int Frames = 6;

    public static void Add(ArtSheet sheet)
    {
        for (int f = 0; f < Frames; f++)
        {
            // The cast avoids integer division, which would give 0 every time. Phases run 0, 1/6
            // up to 5/6 and stop short of 1, so the last frame does not repeat the first when the
            // cycle loops. Being declared inside the loop, each painter captures its own phase;
            // capturing f would let a painter run after the loop read 6.
            float phase = f / (float)Frames;
            sheet.Add("crane_walk_" + f, 112, 140, 58, 134, c => Crane(c, phase), "crane_walk");
        }

        for (int f = 0; f < Frames; f++)
        {
            float phase = f / (float)Frames;
            // The last two numbers are the pivot. Its y of 250 has to match the ground constant in
            // Giraffe, or the hooves leave the line the sprite stands on; the crane (134) and the
            // zebra (126) are tied in the same way.
            sheet.Add("giraffe_walk_" + f, 200, 256, 104, 250, c => Giraffe(c, phase), "giraffe_walk");
        }

        for (int f = 0; f < Frames; f++)
        {
            float phase = f / (float)Frames;
            sheet.Add("zebra_walk_" + f, 176, 132, 90, 126, c => Zebra(c, phase), "zebra_walk");
        }
    }

    private static void Crane(PaintCanvas c, float phase)
    {
        const float ground = 134f;
        float bob = Gait.Bob(phase, 2f);
        var hip = V(62, 70 + bob);
        var farLeg = ArtColor.Darken(ArtPalette.CraneLeg, 0.3f);
        // Half a cycle ahead of the near leg, so the two alternate. It is drawn first and darkened
        // so that it reads as the leg behind.
        BirdLeg(c, hip + V(3, 0), phase + 0.5f, ground, farLeg);

        // Drooping black tail plumes behind the body.
        var plumes = Shape.Union(
            Shape.Ellipse(88, 66 + bob, 14, 7, 30),
            Shape.Ellipse(84, 71 + bob, 13, 6, 48),
            Shape.Ellipse(91, 60 + bob, 12, 6, 15));
        c.Part(plumes, ArtPalette.CraneBlack, 2f);

        // One full swing per cycle: 0, 2.6, 2.6, 0, -2.6, -2.6 pixels over the six frames. The
        // head takes all of it, the neck's middle half and the neck's base none, so the neck bends
        // instead of sliding.
        float nod = MathF.Sin(phase * 2f * MathF.PI) * 3f;
        var neckBase = V(44, 56 + bob);
        var headC = V(30 + nod, 22 + bob);
        var neck = Curve.Tapered(neckBase, V(50 + nod * 0.5f, 36 + bob), headC + V(2, 4), 7.5f, 4.5f);
        var body = Shape.Ellipse(64, 60 + bob, 26, 15, -10);
        var head = Shape.Ellipse(headC.X, headC.Y, 8, 7, -10);
        var beak = Shape.Polygon(headC.X - 4, headC.Y - 3, headC.X - 24, headC.Y + 3, headC.X - 4, headC.Y + 4).Grow(0.8f);
        var all = Shape.Union(body, neck, head);
        c.Ink(beak);
        // Inking the union gives one outline round the whole bird. The fills follow and cover any
        // ink that falls inside, so no line separates neck from body.
        c.Ink(all);
        c.Fill(beak, ArtColor.Mix(ArtPalette.CraneLeg, ArtPalette.Gold, 0.35f));
        c.Fill(body, ArtPalette.CraneWhite);
        c.Fill(neck, ArtPalette.CraneBlack);
        c.Fill(Curve.Tapered(neckBase + V(4, -14), V(52 + nod * 0.5f, 34 + bob), headC + V(6, 4), 2.6f, 3.2f).Within(neck), ArtPalette.CraneWhite);
        c.Fill(head, ArtPalette.CraneBlack);
        c.Fill(Shape.Ellipse(headC.X + 4, headC.Y + 1, 5, 4).Within(head), ArtPalette.CraneWhite);
        c.Fill(Shape.Circle(headC.X + 1, headC.Y - 6, 4.5f).Within(head.Grow(0.5f)), ArtPalette.CraneRed);
        c.Lighting(all, ArtPalette.CraneWhite, 3f, body);
        c.Lighting(all, ArtPalette.CraneBlack, 2f, Shape.Union(neck, head));
        // The eye comes after the lighting passes, which would otherwise shade it.
        c.Fill(Shape.Circle(headC.X - 2.5f, headC.Y - 0.5f, 1.8f), ArtPalette.Gold);
        c.Fill(Shape.Circle(headC.X - 2.5f, headC.Y - 0.5f, 1f), ArtPalette.Eye);
        // Folded wing: only its lower edge and feather lines show on the white body.
        var wing = Shape.Ellipse(66, 57 + bob, 21, 9, -8).Within(body);
        c.Fill(wing, ArtColor.Darken(ArtPalette.CraneWhite, 0.05f));
        c.Rim(wing, ArtColor.Darken(ArtPalette.CraneWhite, 0.3f), 0f, -1.6f);
        // Three short strokes starting at x = 64, 71 and 78, clipped to the wing so none spills
        // onto the body.
        for (int i = 0; i < 3; i++) c.Fill(Shape.Capsule(64 + i * 7, 60 + bob, 70 + i * 7, 63 + bob, 0.6f).Within(wing), ArtColor.Darken(ArtPalette.CraneWhite, 0.3f));

        BirdLeg(c, hip + V(-3, 0), phase, ground, ArtPalette.CraneLeg);
    }

    private static void BirdLeg(PaintCanvas c, Vector2 hip, float phase, float ground, Color color)
    {
        // The wrap matters because callers add an offset: frame 5 of the far leg arrives as 1.33
        // and becomes 0.33. The height of 7 above ground leaves room for the toes, which reach 3
        // down plus a radius of 1.5, and for their ink.
        var ankle = Gait.Foot(hip, ground - 7, phase % 1f, 14f, 10f);
        // A bird's visible joint is its ankle, which bends backward.
        var joint = Gait.Knee(hip, ankle, 30f, 34f, 1f);
        var leg = Shape.Union(Shape.Capsule(hip, joint, 2.6f, 2.2f), Shape.Capsule(joint, ankle, 2.2f, 2f));
        var toes = Shape.Union(Shape.Capsule(ankle, ankle + V(-10, 3), 1.5f), Shape.Capsule(ankle, ankle + V(4, 3), 1.4f));
        var all = Shape.Union(leg, toes);
        c.Ink(all, 1.6f);
        c.Fill(all, color);
        // Slightly wider than the leg's 2.2 at this point, so the joint shows as a small knob.
        c.Fill(Shape.Circle(joint.X, joint.Y, 2.8f), color);
    }

    private static void Giraffe(PaintCanvas c, float phase)
    {
        const float ground = 250f;
        float bob = Gait.Bob(phase, 3f);
        var shoulder = V(84, 134 + bob);
        var hipJ = V(142, 140 + bob);
        var farCoat = ArtColor.Darken(ArtPalette.Giraffe, 0.25f);
        var farPatch = ArtColor.Darken(ArtPalette.GiraffePatch, 0.25f);

        // The four legs run a quarter cycle apart: near hind 0, near front 0.25, far hind 0.5, far
        // front 0.75. Hind and front legs take opposite bend signs, so their joints fold in
        // opposite directions.
        Leg(c, hipJ + V(4, 0), phase + 0.5f, ground, 52f, 58f, 1f, 8.5f, farCoat, farPatch, 18f, null);
        Leg(c, shoulder + V(4, 0), phase + 0.75f, ground, 50f, 60f, -1f, 8.5f, farCoat, farPatch, 18f, null);

        // Tail with a dark tuft.
        var tailEnd = V(170 + MathF.Sin(phase * 2f * MathF.PI) * 3f, 186 + bob);
        c.Part(Shape.Capsule(V(154, 122 + bob), tailEnd, 2f, 1.5f), ArtPalette.Giraffe, 0f);
        // Placed from the tail's end, so the tuft follows the swing.
        c.Part(Shape.Ellipse(tailEnd.X, tailEnd.Y + 6, 3.5f, 8), ArtPalette.Mane, 1.5f);

        var body = Shape.Ellipse(114, 128 + bob, 44, 27, -10);
        var headC = V(40, 30 + bob);
        var neck = Shape.Capsule(V(84, 118 + bob), headC + V(8, 10), 16f, 9f);
        var head = Shape.Union(Shape.Ellipse(headC.X, headC.Y, 16, 9.5f, 24), Shape.Ellipse(headC.X - 12, headC.Y + 7, 7.5f, 6.5f, 24));
        var all = Shape.Union(body, neck, head);

        // Ossicones and ear behind the head.
        c.Part(Shape.Capsule(headC + V(6, -6), headC + V(9, -20), 2.4f), ArtPalette.Giraffe, 0f);
        c.Part(Shape.Circle(headC.X + 9, headC.Y - 21, 3.4f), ArtPalette.Mane, 0f);
        c.Part(Shape.Capsule(headC + V(12, -4), headC + V(15, -18), 2.4f), ArtPalette.Giraffe, 0f);
        c.Part(Shape.Circle(headC.X + 15, headC.Y - 19, 3.4f), ArtPalette.Mane, 0f);
        // Mane along the back of the neck.
        var mane = Shape.Capsule(V(96, 112 + bob), headC + V(16, 0), 5f, 3f);
        c.Part(mane, ArtPalette.Mane, 0f);

        c.Ink(all);
        c.Fill(all, ArtPalette.Giraffe);
        c.Fill(Shape.Cells(15f, 3.2f, 11u).Within(body.Grow(-1.5f)), ArtPalette.GiraffePatch);
        // The circle round the head cuts away the top of the neck, so patches stop before the
        // face. Shrinking the neck keeps them off its outline.
        c.Fill(Shape.Cells(11f, 2.8f, 12u).Within(neck.Grow(-2.5f).Minus(Shape.Circle(headC.X, headC.Y, 22))), ArtPalette.GiraffePatch);
        // Repeats the second ellipse of the head's union to tint the muzzle; change both together.
        c.Fill(Shape.Ellipse(headC.X - 12, headC.Y + 7, 7.5f, 6.5f, 24), ArtColor.Lighten(ArtPalette.Giraffe, 0.2f));
        c.Lighting(all, ArtPalette.Giraffe, 5f);
        c.Fill(Shape.Ellipse(headC.X - 17, headC.Y + 5, 1.6f, 1.2f), ArtStyle.Ink);
        c.Fill(Shape.Ellipse(headC.X - 1, headC.Y - 1, 2.4f, 2.8f), ArtPalette.Eye);
        c.Fill(Shape.Circle(headC.X - 1.7f, headC.Y - 1.9f, 0.9f), ArtPalette.White);
        c.Line(headC.X - 5, headC.Y - 5, headC.X + 1, headC.Y - 5.5f, 1.3f, ArtPalette.Mane);
        c.Part(Shape.Ellipse(headC.X + 17, headC.Y - 5, 7, 3, -25), ArtPalette.Giraffe, 1.5f);

        Leg(c, hipJ + V(-4, 0), phase, ground, 52f, 58f, 1f, 9.5f, ArtPalette.Giraffe, ArtPalette.GiraffePatch, 18f, 21u);
        Leg(c, shoulder + V(-4, 0), phase + 0.25f, ground, 50f, 60f, -1f, 9.5f, ArtPalette.Giraffe, ArtPalette.GiraffePatch, 18f, 22u);
    }

    private static void Zebra(PaintCanvas c, float phase)
    {
        const float ground = 126f;
        float bob = Gait.Bob(phase, 2.5f);
        var shoulder = V(68, 66 + bob);
        var hipJ = V(116, 68 + bob);
        var farCoat = ArtColor.Darken(ArtPalette.Zebra, 0.3f);
        var farStripe = ArtColor.Darken(ArtPalette.ZebraStripe, 0.1f);

        // Same quarter-cycle spacing as the giraffe's legs.
        StripedLeg(c, hipJ + V(4, 0), phase + 0.5f, ground, 1f, farCoat, farStripe);
        StripedLeg(c, shoulder + V(4, 0), phase + 0.75f, ground, -1f, farCoat, farStripe);

        var tailEnd = V(146 + MathF.Sin(phase * 2f * MathF.PI) * 2f, 98 + bob);
        c.Part(Shape.Capsule(V(126, 56 + bob), tailEnd, 2f, 1.6f), ArtPalette.Zebra, 0f);
        c.Part(Shape.Ellipse(tailEnd.X, tailEnd.Y + 5, 3.5f, 7), ArtPalette.ZebraStripe, 1f);

        var body = Shape.Ellipse(92, 62 + bob, 38, 21, -3);
        var headC = V(30, 44 + bob);
        var neck = Shape.Capsule(V(66, 56 + bob), headC + V(8, -6), 15f, 10f);
        var head = Shape.Union(Shape.Ellipse(headC.X, headC.Y, 9.5f, 17, 38), Shape.Ellipse(headC.X - 9, headC.Y + 11, 7.5f, 7, 38));
        var all = Shape.Union(body, neck, head);

        // Upright mane along the neck, striped.
        var mane = Shape.Capsule(V(66, 42 + bob), headC + V(14, -18), 5f, 4f);
        c.Ink(mane);
        // The mane is finished before the body and neck are inked, so they cover its lower edge
        // and only the crest shows.
        c.Fill(mane, ArtPalette.Zebra);
        c.Fill(Shape.Stripes(140f, 6f, 3f).Within(mane), ArtPalette.ZebraStripe);
        c.Part(Shape.Ellipse(headC.X + 10, headC.Y - 20, 3.5f, 8, 20), ArtPalette.Zebra, 1.5f);

        c.Ink(all);
        c.Fill(all, ArtPalette.Zebra);
        c.Fill(Shape.Stripes(4f, 11f, 5f, 0f, 2.5f, 40f).Within(body), ArtPalette.ZebraStripe);
        // Neck stripes stop one pixel short of the head, which gets its own stripe direction in
        // the next step.
        c.Fill(Shape.Stripes(-48f, 8f, 4f, 2f).Within(neck.Minus(head.Grow(1f))), ArtPalette.ZebraStripe);
        c.Fill(Shape.Stripes(128f, 6f, 2.6f).Within(head), ArtPalette.ZebraStripe);
        // Has to follow the head's stripes, since it covers them with a solid dark muzzle.
        c.Fill(Shape.Ellipse(headC.X - 9, headC.Y + 11, 7.5f, 7, 38), ArtPalette.ZebraStripe);
        c.Lighting(all, ArtPalette.Zebra, 4f);
        c.Fill(Shape.Circle(headC.X - 13, headC.Y + 12, 1.3f), ArtPalette.Hoof);
        // A disc of plain coat under the eye, so the dark pupil does not merge with a stripe.
        c.Fill(Shape.Circle(headC.X + 1, headC.Y - 5, 3.4f), ArtPalette.Zebra);
        c.Fill(Shape.Ellipse(headC.X + 1, headC.Y - 5, 2.2f, 2.6f), ArtPalette.Eye);
        c.Fill(Shape.Circle(headC.X + 0.4f, headC.Y - 5.8f, 0.8f), ArtPalette.White);

        StripedLeg(c, hipJ + V(-4, 0), phase, ground, 1f, ArtPalette.Zebra, ArtPalette.ZebraStripe);
        StripedLeg(c, shoulder + V(-4, 0), phase + 0.25f, ground, -1f, ArtPalette.Zebra, ArtPalette.ZebraStripe);
    }

    private static void StripedLeg(PaintCanvas c, Vector2 top, float phase, float ground, float bend, Color coat, Color stripe)
    {
        // The hoof box is centred 3 lower and is 6 high, so with the foot at this height its
        // bottom edge lies 2 pixels above ground.
        var hoof = Gait.Foot(top, ground - 8, phase % 1f, 12f, 9f);
        var joint = Gait.Knee(top, hoof, 27f, 30f, bend);
        var leg = Shape.Union(Shape.Capsule(top, joint, 7.5f, 5f), Shape.Capsule(joint, hoof, 4.5f, 4f));
        c.Ink(leg);
        c.Fill(leg, coat);
        c.Fill(Shape.Stripes(90f, 7f, 3.5f).Within(leg), stripe);
        c.Flat(Shape.Box(hoof.X - 1, hoof.Y + 3, 11, 6, 2), ArtPalette.Hoof);
    }

    /// <summary>
    /// The width tapers down the limb: 9.5 at the top gives about 6.2 at the joint and 4.75 at the
    /// hoof. A null patchSeed falls back to 5, so both far legs share one pattern, while the near
    /// legs pass different seeds.
    /// </summary>
    private static void Leg(PaintCanvas c, Vector2 top, float phase, float ground, float upper, float lower, float bend, float width, Color coat, Color patch, float stride, uint? patchSeed)
    {
        var hoof = Gait.Foot(top, ground - 9, phase % 1f, stride, 14f);
        var joint = Gait.Knee(top, hoof, upper, lower, bend);
        var leg = Shape.Union(Shape.Capsule(top, joint, width, width * 0.65f), Shape.Capsule(joint, hoof, width * 0.6f, width * 0.5f));
        c.Ink(leg);
        c.Fill(leg, coat);
        // The upper segment again, shrunk by 2, so patches keep off the outline and the lower leg
        // stays plain.
        var upperPart = Shape.Capsule(top, joint, width, width * 0.65f).Grow(-2f);
        c.Fill(Shape.Cells(10f, 2.6f, patchSeed ?? 5u).Within(upperPart), patch);
        c.Lighting(leg, coat, 2.5f);
        // A little wider than the segments meeting here (0.68 against 0.65 of the width), so it
        // hides their seam.
        c.Fill(Shape.Circle(joint.X, joint.Y, width * 0.68f), ArtColor.Darken(coat, 0.06f));
        c.Flat(Shape.Box(hoof.X - 1, hoof.Y + 3.5f, width * 1.3f, 7, 2), ArtPalette.Hoof);
    }
}

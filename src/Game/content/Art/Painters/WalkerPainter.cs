/*
 * Paints two walking figures and the loose parts of one of them, and registers them on an
 * ArtSheet. Ninja and Brute turn a phase from 0 up to 1 into a pose: a bobbing hip carries the
 * body, while the feet are placed against Ground, and knees are worked out from hip and ankle.
 * Limbs on the far side use phase + 0.5 and darker colours. Painting runs from back to front, so
 * the order of calls decides what covers what. The BruteArm, BruteLeg, BruteTorso and BruteHead
 * methods take explicit positions, which lets the walk and the loose pieces share them.
 */
using System.Numerics;
using Skyfowl.Engine;
using static Skyfowl.Content.Curve;

namespace Skyfowl.Content;

/// <summary>
/// The attackers walking in from the right (facing left): a ninja and a chunky robot brute, six walk
/// frames each, plus the brute's loose pieces for when it breaks apart.
/// </summary>
internal static class WalkerPainter
{
    public const int Frames = 6;
    /// <summary>
    /// Height is tight for the brute: with no bob its head centre is at y = 32, and the antenna
    /// ball with its outline reaches 32 - 26 - 3.2 - 2 = 0.8.
    /// </summary>
    private const int W = 112, H = 140;
    /// <summary>
    /// The line the soles stand on, outline included. A ninja ankle at Ground - 8 = 126 puts the
    /// boot's bottom at 132, and 2 pixels of ink bring it to 134; the brute's ankle at 121 plus 11
    /// plus 2 gives the same. Change a boot's size and its ankle offset together.
    /// </summary>
    private const float Ground = 134f;

    public static void Add(ArtSheet sheet)
    {
        for (int f = 0; f < Frames; f++)
        {
            // Runs from 0 to 5/6; a frame at 1 would repeat the pose at 0. Declared inside the
            // loop so each delegate captures its own value.
            float phase = f / (float)Frames;
            sheet.Add("ninja_walk_" + f, W, H, W * 0.5f, Ground, c => Ninja(c, phase), "ninja_walk");
        }

        for (int f = 0; f < Frames; f++)
        {
            float phase = f / (float)Frames;
            sheet.Add("brute_walk_" + f, W, H, W * 0.5f, Ground, c => Brute(c, phase), "brute_walk");
        }

        // The loose pieces use fixed joints in near-side colours, and are registered with the
        // canvas centre where the walk frames give the ground line.
        sheet.Add("brute_piece_head", 56, 56, 28, 28, c => BruteHead(c, V(28, 30)));
        sheet.Add("brute_piece_torso", 90, 80, 45, 38, c => BruteTorso(c, V(45, 36)));
        sheet.Add("brute_piece_arm", 56, 72, 28, 36, c => BruteArm(c, V(30, 14), V(24, 36), V(28, 56), false));
        sheet.Add("brute_piece_leg", 56, 64, 28, 32, c => BruteLeg(c, V(30, 10), V(26, 30), V(30, 50), false));
    }

    private static void Ninja(PaintCanvas c, float phase)
    {
        float bob = Gait.Bob(phase, 3f);
        // The body hangs from this point, so adding the bob here moves head, arms and torso
        // together.
        var hip = V(W * 0.5f + 2, 86 + bob);
        // Together 44, against 40 from the hip at 86 to an ankle at 126, which leaves slack for a
        // bent knee. Raising the hip uses that slack up.
        const float thigh = 22f, shin = 22f;
        var cloth = ArtPalette.NinjaCloth;
        var far = ArtColor.Darken(cloth, 0.3f);

        // Far arm and leg behind the body, half a cycle out of step.
        NinjaArm(c, hip + V(4, -38), phase + 0.5f, far);
        NinjaLeg(c, hip + V(3, 0), phase + 0.5f, thigh, shin, far);

        // Scabbard behind the body, slanting down to the back.
        c.Part(Shape.Capsule(hip + V(-6, -8), hip + V(34, 14), 3.4f), ArtPalette.NinjaDark, 1.5f);
        // Covers the last stretch of the scabbard at the same radius, so it reads as a metal tip.
        c.Fill(Shape.Capsule(hip + V(30, 11.5f), hip + V(34, 14), 3.4f), ArtPalette.Gold);
        // Body: a tunic, wider at the chest, leaning into the walk.
        var torso = Shape.Polygon(hip.X - 13, hip.Y + 6, hip.X + 14, hip.Y + 6, hip.X + 15, hip.Y - 30, hip.X + 9, hip.Y - 42, hip.X - 12, hip.Y - 42, hip.X - 17, hip.Y - 30).Grow(3);
        c.Part(torso, cloth, 4f);
        // The neck opening is clipped to the torso, as its grown corners would otherwise stick out
        // above the collar.
        c.Fill(Shape.Polygon(hip.X - 6, hip.Y - 42, hip.X + 4, hip.Y - 42, hip.X - 2, hip.Y - 22).Grow(1).Within(torso), ArtColor.Darken(cloth, 0.35f));
        // Sash with its ends trailing behind.
        float flutter = MathF.Sin(phase * 4f * MathF.PI) * 2f;
        // Flutter makes two waves per walk cycle, so the six frames give 0, 1.7, -1.7 and then the
        // same again. Only the loose end moves; the root stays put under the sash painted next.
        c.Part(Shape.Polygon(hip.X + 12, hip.Y - 2, hip.X + 30, hip.Y + 6 + flutter, hip.X + 28, hip.Y + 11 + flutter, hip.X + 12, hip.Y + 4).Grow(1), ArtColor.Darken(ArtPalette.Sash, 0.15f), 1.5f);
        c.Part(Shape.Box(hip.X, hip.Y - 2, 36, 9, 3, -4), ArtPalette.Sash, 2f);

        // The near leg comes after tunic and sash, so the thigh overlaps the hem.
        NinjaLeg(c, hip + V(-4, 0), phase, thigh, shin, cloth);

        // The hilt sticks out forward through the sash.
        c.Part(Shape.Capsule(hip + V(-10, -9), hip + V(-24, -17), 2.8f), ArtPalette.Sash, 1f);
        // i / 2 gives 0, 0.5 and 1, so the first and last wraps sit exactly on the two end points.
        for (int i = 0; i < 3; i++)
        {
            var at = Vector2.Lerp(hip + V(-12, -10), hip + V(-22, -16), i / 2f);
            c.Fill(Shape.Capsule(at + V(-1, 1.6f), at + V(1, -1.6f), 0.7f), ArtColor.Darken(ArtPalette.Sash, 0.5f));
        }

        c.Flat(Shape.Ellipse(hip.X - 9, hip.Y - 8.5f, 2f, 5.5f, -30), ArtPalette.Gold);

        // Head: a hood with an eye slit; the band's knot tails fly behind.
        var headC = hip + V(-3, -58);
        // The two tails take flutter with opposite signs, so they spread and close. Both start
        // inside the hood's radius of 15, and the hood painted after them hides their roots.
        c.Part(Shape.Polygon(headC.X + 11, headC.Y - 4, headC.X + 27, headC.Y - 10 - flutter, headC.X + 28, headC.Y - 5 - flutter, headC.X + 12, headC.Y + 1).Grow(1), ArtPalette.Sash, 1.5f);
        c.Part(Shape.Polygon(headC.X + 11, headC.Y - 2, headC.X + 24, headC.Y + 2 + flutter, headC.X + 22, headC.Y + 6 + flutter, headC.X + 10, headC.Y + 3).Grow(1), ArtColor.Darken(ArtPalette.Sash, 0.15f), 1.5f);
        var head = Shape.Circle(headC.X, headC.Y, 15);
        c.Part(head, ArtPalette.NinjaDark, 3f);
        // The box reaches 17 pixels left of the centre but the hood only 15, so it is cut to the
        // hood.
        var slit = Shape.Box(headC.X - 7, headC.Y - 1, 20, 9, 4).Within(head);
        c.Fill(slit, ArtPalette.Skin);
        c.Fill(Shape.Box(headC.X - 7, headC.Y + 2.5f, 20, 2, 1).Within(slit), ArtColor.Darken(ArtPalette.Skin, 0.2f));
        c.Fill(Shape.Box(headC.X - 3, headC.Y - 7, 30, 4, 1.5f, -4).Within(head.Grow(0.5f)), ArtPalette.Sash);
        // Eyes with angry brows.
        foreach (float ex in new[] { -12f, -4.5f })
        {
            c.Fill(Shape.Ellipse(headC.X + ex, headC.Y - 0.5f, 2f, 2.6f), ArtPalette.Eye);
            c.Fill(Shape.Circle(headC.X + ex - 0.6f, headC.Y - 1.3f, 0.8f), ArtPalette.White);
        }

        // Both brows drop towards the gap between the eyes, which gives the scowl.
        c.Line(headC.X - 15, headC.Y - 5.5f, headC.X - 9, headC.Y - 3.5f, 1.8f, ArtPalette.NinjaDark);
        c.Line(headC.X - 7, headC.Y - 3.5f, headC.X - 1.5f, headC.Y - 5.5f, 1.8f, ArtPalette.NinjaDark);

        NinjaArm(c, hip + V(-4, -38), phase, cloth);
    }

    private static void NinjaLeg(PaintCanvas c, Vector2 hip, float phase, float thigh, float shin, Color cloth)
    {
        // Far legs arrive with phases up to 5/6 + 0.5 = 1.33, so the phase is wrapped to 0.33
        // here. The arms need no wrap because a cosine repeats by itself.
        var ankle = Gait.Foot(hip, Ground - 8, phase % 1f, 13f, 9f);
        var knee = Gait.Knee(hip, ankle, thigh, shin, -1f);
        // Joined into one shape so no outline crosses the knee.
        var leg = Shape.Union(Shape.Capsule(hip, knee, 7.5f, 6f), Shape.Capsule(knee, ankle, 6f, 4.5f));
        c.Part(leg, cloth, 2.5f);
        // Wraps round the shin and a split-toe boot.
        c.Fill(Shape.Capsule(Vector2.Lerp(knee, ankle, 0.55f), Vector2.Lerp(knee, ankle, 0.95f), 5.2f).Within(leg), ArtColor.Lighten(cloth, 0.18f));
        // Centred 5 pixels left of the ankle, so the toe points the way the figure walks.
        var foot = Shape.Box(ankle.X - 5, ankle.Y + 2.5f, 15, 7, 3.5f);
        c.Part(foot, ArtPalette.NinjaDark, 1.5f);
    }

    private static void NinjaArm(PaintCanvas c, Vector2 shoulder, float phase, Color cloth)
    {
        // Goes from -28 at phase 0 to 28 at phase 0.5. The upper arm thus turns between 62 and 118
        // degrees, and the forearm, with 1.3 times the swing less 25, between 28.6 and 101.4.
        float swing = -MathF.Cos(phase * 2f * MathF.PI) * 28f;
        var elbow = Toward(shoulder, 90f + swing, 17f);
        var hand = Toward(elbow, 90f + swing * 1.3f - 25f, 15f);
        c.Part(Shape.Union(Shape.Capsule(shoulder, elbow, 6f, 5f), Shape.Capsule(elbow, hand, 5f, 4.2f)), cloth, 2f);
        c.Part(Shape.Circle(hand.X, hand.Y, 4.6f), ArtPalette.NinjaDark, 1.5f);
    }

    private static void Brute(PaintCanvas c, float phase)
    {
        float bob = Gait.Bob(phase, 4f);
        var hip = V(W * 0.5f + 2, 98 + bob);
        var dark = true;
        // Elbow and hand must get the same shoulder and phase, or the arm comes apart.
        BruteArm(c, hip + V(22, -50), ArmElbow(hip + V(22, -50), phase + 0.5f), ArmHand(hip + V(22, -50), phase + 0.5f), dark);
        BruteLegWalk(c, hip + V(8, 0), phase + 0.5f, dark);
        BruteLegWalk(c, hip + V(-10, 0), phase, false);
        // Painted after both legs, so the body hides the hip joints; the near arm goes on last,
        // over the torso.
        BruteTorso(c, hip + V(0, -26));
        BruteHead(c, hip + V(-6, -66));
        BruteArm(c, hip + V(-18, -48), ArmElbow(hip + V(-18, -48), phase), ArmHand(hip + V(-18, -48), phase), false);
    }

    /// <summary>
    /// Swings between 73 and 117 degrees.
    /// </summary>
    private static Vector2 ArmElbow(Vector2 shoulder, float phase) => Toward(shoulder, 95f - MathF.Cos(phase * 2f * MathF.PI) * 22f, 20f);

    private static Vector2 ArmHand(Vector2 shoulder, float phase)
    {
        // Works the elbow out again so the forearm starts exactly where the upper arm ends; the
        // forearm then swings between 55 and 115 degrees.
        var e = ArmElbow(shoulder, phase);
        return Toward(e, 100f - MathF.Cos(phase * 2f * MathF.PI) * 30f - 15f, 18f);
    }

    private static void BruteLegWalk(PaintCanvas c, Vector2 hip, float phase, bool far)
    {
        var ankle = Gait.Foot(hip, Ground - 13, phase % 1f, 11f, 8f);
        // Two lengths of 15 span 30, against 23 from the hip at 98 to an ankle at 121, so the knee
        // has room to bend.
        var knee = Gait.Knee(hip, ankle, 15f, 15f, -1f);
        BruteLeg(c, hip, knee, ankle, far);
    }

    /// <summary>
    /// Far limbs are darkened to set them apart from the near ones. Torso and head use the palette
    /// colours directly.
    /// </summary>
    private static Color Metal(bool far) => far ? ArtColor.Darken(ArtPalette.Robot, 0.3f) : ArtPalette.Robot;

    private static Color JointColor(bool far) => far ? ArtColor.Darken(ArtPalette.Joint, 0.3f) : ArtPalette.Joint;

    private static void BruteLeg(PaintCanvas c, Vector2 hip, Vector2 knee, Vector2 ankle, bool far)
    {
        c.Part(Shape.Capsule(hip, knee, 8.5f), JointColor(far), 2f);
        c.Part(Shape.Capsule(knee, ankle, 11f, 10f), Metal(far), 3f);
        // The knee joint goes over the ends of both leg segments and hides where they meet.
        c.Part(Shape.Circle(knee.X, knee.Y, 6.5f), JointColor(far), 2f);
        // A band 60 percent of the way down the shin: for the loose leg, knee (26, 30) and ankle
        // (30, 50) give (28.4, 42).
        c.Fill(Shape.Box(knee.X * 0.4f + ankle.X * 0.6f, knee.Y * 0.4f + ankle.Y * 0.6f, 12, 3, 1.5f), ArtColor.Darken(Metal(far), 0.3f));
        // A heavy boot, toe to the left.
        var boot = Shape.Box(ankle.X - 6, ankle.Y + 5, 28, 12, 4);
        c.Part(boot, JointColor(far), 2f);
        c.Fill(Shape.Box(ankle.X - 6, ankle.Y + 9.5f, 28, 3, 1.5f).Within(boot), ArtColor.Darken(JointColor(far), 0.35f));
    }

    private static void BruteArm(PaintCanvas c, Vector2 shoulder, Vector2 elbow, Vector2 hand, bool far)
    {
        c.Part(Shape.Capsule(shoulder, elbow, 8.5f), JointColor(far), 2f);
        c.Part(Shape.Capsule(elbow, hand, 11.5f, 13f), Metal(far), 3f);
        c.Part(Shape.Circle(shoulder.X, shoulder.Y, 12.5f), Metal(far), 3f);
        c.Fill(Shape.Circle(shoulder.X, shoulder.Y, 3f), ArtColor.Darken(Metal(far), 0.35f));
        // Clamp hand.
        var dir = Vector2.Normalize(hand - elbow);
        // The forearm's direction turned a quarter, so the clamp follows the arm at any angle.
        // Elbow and hand must differ, since normalizing a zero vector gives NaN.
        var side = new Vector2(-dir.Y, dir.X);
        var tip = hand + dir * 9f;
        // The prongs open from 5 to 6 pixels off the axis and end 8 pixels beyond the hand.
        c.Part(Shape.Capsule(hand + side * 5f, tip + side * 6f - dir * 1f, 3.5f, 2.8f), JointColor(far), 1.5f);
        c.Part(Shape.Capsule(hand - side * 5f, tip - side * 6f - dir * 1f, 3.5f, 2.8f), JointColor(far), 1.5f);
        // Painted last so the palm covers the roots of both prongs.
        c.Part(Shape.Box(hand.X, hand.Y, 14, 14, 4), ArtColor.Darken(JointColor(far), 0.1f), 2f);
    }

    private static void BruteTorso(PaintCanvas c, Vector2 centre)
    {
        var body = Shape.Box(centre.X, centre.Y, 66, 54, 13);
        c.Part(body, ArtPalette.Robot, 5f);
        var panel = Shape.Box(centre.X - 6, centre.Y - 2, 28, 22, 4);
        c.Flat(panel, ArtPalette.Joint);
        c.Fill(Shape.Circle(centre.X - 13, centre.Y - 5, 3.5f), ArtPalette.Visor);
        c.Fill(Shape.Circle(centre.X - 3, centre.Y - 5, 3.5f), ArtPalette.Gold);
        c.Fill(Shape.Circle(centre.X + 6, centre.Y - 5, 3.5f), ArtPalette.Red);
        c.Fill(Shape.Box(centre.X - 6, centre.Y + 4, 22, 3, 1.5f), ArtColor.Darken(ArtPalette.Joint, 0.35f));
        foreach (var (rx, ry) in new[] { (-27f, -20f), (25f, -20f), (-27f, 20f), (25f, 20f) })
        {
            c.Fill(Shape.Circle(centre.X + rx, centre.Y + ry, 2f), ArtColor.Darken(ArtPalette.Robot, 0.35f));
            c.Fill(Shape.Circle(centre.X + rx - 0.5f, centre.Y + ry - 0.5f, 0.9f), ArtColor.Lighten(ArtPalette.Robot, 0.4f));
        }

        // Spans 24.5 to 33.5 below the centre, across the body's lower edge at 27. In the walk
        // that is around hip height, so it also covers the tops of the legs.
        c.Part(Shape.Box(centre.X, centre.Y + 29, 44, 9, 4), ArtPalette.Joint, 2f);
    }

    private static void BruteHead(PaintCanvas c, Vector2 centre)
    {
        // Line draws no outline, so a wider ink stroke goes down first and leaves 0.7 pixels
        // showing on each side of the antenna.
        c.Line(centre.X + 6, centre.Y - 14, centre.X + 10, centre.Y - 25, 2.4f, ArtStyle.Ink);
        c.Line(centre.X + 6, centre.Y - 14, centre.X + 10, centre.Y - 25, 1f, ArtPalette.Joint);
        c.Flat(Shape.Circle(centre.X + 10, centre.Y - 26, 3.2f), ArtPalette.Red);
        // The neck starts 4 pixels above the head's lower edge, so the head must be painted after
        // it to hide the join.
        c.Part(Shape.Box(centre.X + 1, centre.Y + 15, 18, 8, 2), ArtPalette.Joint, 1.5f);
        var head = Shape.Box(centre.X, centre.Y, 38, 30, 9);
        c.Part(head, ArtPalette.Robot, 4f);
        // Visor on the face side (left), with a glowing eye.
        var visor = Shape.Box(centre.X - 9, centre.Y - 2, 24, 11, 5);
        // Not clipped to the head: it reaches 21 pixels left of the centre where the head ends at
        // 19, so the visor juts out in front.
        c.Flat(visor, ArtPalette.NinjaDark);
        c.Fill(Shape.Ellipse(centre.X - 14, centre.Y - 2, 4.5f, 3.5f), ArtPalette.Visor);
        // The halo can go over the eye because it has the same colour; only the ring outside the
        // eye changes.
        c.Fill(Shape.Ellipse(centre.X - 14, centre.Y - 2, 7f, 5.5f), ArtPalette.Visor.WithAlpha(0.35f));
        c.Fill(Shape.Circle(centre.X - 15.5f, centre.Y - 3.5f, 1.3f), ArtPalette.White);
        // Grille for a mouth.
        for (int i = 0; i < 3; i++) c.Fill(Shape.Box(centre.X - 12 + i * 5, centre.Y + 9, 2.2f, 5, 1), ArtColor.Darken(ArtPalette.Robot, 0.4f));
        c.Fill(Shape.Circle(centre.X + 12, centre.Y + 1, 4f), ArtColor.Darken(ArtPalette.Robot, 0.2f));
    }
}

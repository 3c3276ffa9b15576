/*
 * Registers the interface icons, each drawn by a small method in a 64-unit square centred on (32,
 * 32). Most methods only build one merged shape and hand it to Glyphs, which gives them the same
 * outline, fill and bottom shade. Ring and Trophy use other colours and so paint themselves. The
 * "off" icons draw their glyph first and then call Slashed, so the slash lies on top.
 */
using System.Numerics;
using Skyfowl.Engine;
using static Skyfowl.Content.Curve;

namespace Skyfowl.Content;

/// <summary>
/// 64x64 icons: cream glyphs with a heavy outline and a shade along the bottom, so they read on the
/// buttons, on the board and straight on the sky. "Off" states get the same red slash.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// Sets the canvas and the pivot only. The glyph coordinates below are written for 64 and do
    /// not follow a change here.
    /// </summary>
    public const int Size = 64;
    private static readonly Color Glyph = ArtPalette.White;
    private static readonly Color Slash = Color.FromHex("#e2483d");

    public static void Add(ArtSheet sheet)
    {
        Icon(sheet, "icon_quit", Cross);
        Icon(sheet, "icon_options", Gear);
        Icon(sheet, "icon_sound_on", c => Speaker(c, true));
        // The muted speaker also loses its waves, while the muted music icon keeps its notes whole
        // under the slash.
        Icon(sheet, "icon_sound_off", c => { Speaker(c, false); Slashed(c); });
        Icon(sheet, "icon_music_on", Notes);
        Icon(sheet, "icon_music_off", c => { Notes(c); Slashed(c); });
        Icon(sheet, "icon_pause", Pause);
        Icon(sheet, "icon_play", Play);
        Icon(sheet, "icon_leaderboard", Trophy);
        Icon(sheet, "icon_ring", Ring);
    }

    /// <summary>The keys' ring round a round icon: the buttons' highlight colour, with a light inner line.</summary>
    private static void Ring(PaintCanvas c)
    {
        // A band 6 wide, from radius 23 to 29. The light line, from 25.5 to 27, runs close to its
        // middle.
        var ring = Shape.Circle(32, 32, 29).Minus(Shape.Circle(32, 32, 23));
        c.Ink(ring, 2f);
        c.Fill(ring, Color.FromHex("#fbd27a"));
        c.Fill(Shape.Circle(32, 32, 27).Minus(Shape.Circle(32, 32, 25.5f)), ArtPalette.White.WithAlpha(0.7f));
    }

    private static void Icon(ArtSheet sheet, string name, Action<PaintCanvas> paint)
        => sheet.Add(name, Size, Size, Size * 0.5f, Size * 0.5f, paint, "icon");

    /// <summary>
    /// Expects one merged shape: separate calls for overlapping parts would draw outlines across
    /// the glyph.
    /// </summary>
    private static void Glyphs(PaintCanvas c, Shape glyph)
    {
        c.Ink(glyph, 3f);
        c.Fill(glyph, Glyph);
        c.Rim(glyph, Color.FromHex("#d9cdb8"), 0f, -3.5f);
    }

    private static void Cross(PaintCanvas c) => Glyphs(c, Shape.Union(Shape.Capsule(18, 18, 46, 46, 6.5f), Shape.Capsule(46, 18, 18, 46, 6.5f)));

    private static void Gear(PaintCanvas c)
    {
        var teeth = new Shape[5];
        // Each bar sticks out on both sides of the hub, so four bars at 0, 45, 90 and 135 degrees
        // make eight teeth. They reach 25 from the centre, 7.5 beyond the hub.
        for (int i = 0; i < 4; i++) teeth[i] = Shape.Box(32, 32, 11, 50, 3, i * 45f);
        teeth[4] = Shape.Circle(32, 32, 17.5f);
        // The hole is cut after the union, since the bars run through the centre and would fill it
        // again.
        Glyphs(c, Shape.Union(teeth).Minus(Shape.Circle(32, 32, 7)));
    }

    private static Shape SpeakerShape() => Shape.Union(
        Shape.Rect(10, 25, 12, 15, 2.5f),
        Shape.Polygon(18, 25, 32, 13, 32, 51, 18, 40).Grow(1.5f));

    private static void Speaker(PaintCanvas c, bool waves)
    {
        var glyph = SpeakerShape();
        if (waves)
        {
            var right = Shape.Rect(33, 0, 40, 64);
            // Each wave is a ring around (30, 32), cut to the part right of the speaker and then
            // to a wedge. The inner wedge opens about 35 degrees each way (24 over 34), the outer
            // about 41.
            var arc1 = Shape.Circle(30, 32, 12).Minus(Shape.Circle(30, 32, 7)).Within(right).Within(Shape.Polygon(30, 32, 64, 8, 64, 56));
            var arc2 = Shape.Circle(30, 32, 23).Minus(Shape.Circle(30, 32, 18)).Within(right).Within(Shape.Polygon(30, 32, 64, 2, 64, 62));
            glyph = Shape.Union(glyph, arc1.Grow(0.5f), arc2.Grow(0.5f));
        }

        Glyphs(c, glyph);
    }

    private static void Notes(PaintCanvas c)
    {
        // Both stems end inside the slanted beam, so the union hides their round tops. Moving the
        // beam means moving the stem ends as well.
        var glyph = Shape.Union(
            Shape.Ellipse(20, 46, 8, 6, -22),
            Shape.Ellipse(44, 41, 8, 6, -22),
            Shape.Capsule(26, 45, 26, 16, 2.6f),
            Shape.Capsule(50, 40, 50, 11, 2.6f),
            Shape.Polygon(24, 13, 52, 7, 52, 16, 24, 22).Grow(1f));
        Glyphs(c, glyph);
    }

    private static void Slashed(PaintCanvas c)
    {
        var slash = Shape.Capsule(12, 12, 52, 52, 4f);
        // The slash gets its own outline over the finished glyph, which keeps it distinct where
        // they cross.
        c.Ink(slash, 3f);
        c.Fill(slash, Slash);
    }

    private static void Pause(PaintCanvas c) => Glyphs(c, Shape.Union(Shape.Rect(15, 12, 12, 40, 4), Shape.Rect(37, 12, 12, 40, 4)));

    private static void Play(PaintCanvas c) => Glyphs(c, Shape.Polygon(20, 13, 50, 32, 20, 51).Grow(3.5f));

    private static void Trophy(PaintCanvas c)
    {
        var cup = Shape.Union(
            Shape.Polygon(16, 10, 48, 10, 46, 26, 40, 34, 24, 34, 18, 26).Grow(2f),
            Shape.Circle(14, 20, 8).Minus(Shape.Circle(14, 20, 3.5f)),
            Shape.Circle(50, 20, 8).Minus(Shape.Circle(50, 20, 3.5f)),
            Shape.Rect(28, 33, 8, 10, 1),
            Shape.Rect(20, 42, 24, 6, 2),
            Shape.Rect(16, 47, 32, 8, 3));
        // Same outline and shade settings as Glyphs, repeated because the cup is gold. Cup,
        // handles and foot are merged first so that one outline surrounds them.
        c.Ink(cup, 3f);
        c.Fill(cup, ArtPalette.Gold);
        c.Rim(cup, ArtColor.Darken(ArtPalette.Gold, 0.25f), 0f, -3.5f);
        c.Fill(Shape.Capsule(23, 15, 24, 25, 2.2f), ArtColor.Lighten(ArtPalette.Gold, 0.6f));
        c.Fill(Shape.Polygon(StarPoints(32, 21, 7.5f, 3.2f, 5, -90f)), ArtColor.Lighten(ArtPalette.Gold, 0.5f));
    }

    /// <summary>
    /// Alternates outer and inner corners, 180 / points degrees apart. The trophy's star has 10
    /// corners 36 degrees apart; starting at -90, the first is straight up at (32, 13.5) and the
    /// next near (33.9, 18.4). Zero points gives an empty array.
    /// </summary>
    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int points, float startDegrees)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = Toward(V(cx, cy), startDegrees + i * 180f / points, r);
        }

        return pts;
    }
}

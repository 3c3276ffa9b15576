using System.Numerics;
using Skyfowl.Engine;
using static Skyfowl.Content.Curve;

namespace Skyfowl.Content;

/// <summary>Interface pieces: the button in three states, the wooden board for panels, and the slider.</summary>
internal static class UiPainter
{
    public const int ButtonW = 240, ButtonH = 88;

    public static void Add(ArtSheet sheet)
    {
        sheet.Add("button", ButtonW, ButtonH, ButtonW * 0.5f, ButtonH * 0.5f, c => Button(c, 0f, 0f), "button");
        sheet.Add("button_highlight", ButtonW, ButtonH, ButtonW * 0.5f, ButtonH * 0.5f, c => Button(c, 0f, 1f), "button");
        sheet.Add("button_pressed", ButtonW, ButtonH, ButtonW * 0.5f, ButtonH * 0.5f, c => Button(c, 1f, 0f), "button");
        sheet.Add("panel", 480, 352, 240, 176, Panel);
        sheet.Add("slider_track", 320, 32, 160, 16, SliderTrack);
        sheet.Add("slider_fill", 320, 32, 160, 16, SliderFill);
        sheet.Add("slider_handle", 48, 48, 24, 24, SliderHandle);
    }

    private static readonly Color Face = Color.FromHex("#f7b538");
    private static readonly Color Lip = Color.FromHex("#c46d1f");

    /// <summary>A rounded button with a lip below its face; pressing sinks the face onto the lip.</summary>
    private static void Button(PaintCanvas c, float pressed, float highlight)
    {
        const float x = 6, w = ButtonW - 12, h = 66, r = 24;
        float lipDepth = 10f - 7f * pressed;
        float top = 6 + (10f - lipDepth);
        var lip = Shape.Rect(x, top + lipDepth, w, h, r);
        var face = Shape.Rect(x, top, w, h, r);
        var all = Shape.Union(lip, face);
        c.Ink(all, 2.5f);
        c.Fill(lip, ArtColor.Darken(Lip, 0.1f * pressed));
        var faceColor = highlight > 0f ? ArtColor.Lighten(Face, 0.22f) : pressed > 0f ? ArtColor.Darken(Face, 0.1f) : Face;
        c.FillGradient(face, ArtColor.Lighten(faceColor, 0.2f), faceColor, top, top + h);
        c.Rim(face, ArtColor.Darken(faceColor, 0.18f), 0f, -5f);
        c.Fill(Shape.Capsule(x + 24, top + 12, x + w - 24, top + 12, 4f).Within(face), ArtColor.Lighten(faceColor, 0.55f).WithAlpha(0.75f));
        if (highlight > 0f) c.Fill(face.Grow(-4f).Minus(face.Grow(-6.5f)), ArtPalette.White.WithAlpha(0.6f));
    }

    /// <summary>
    /// A board in a frame: one clean face of wood inside, with only a fine grain running along it, so
    /// text and pictures anywhere on it read clearly; the knots sit in the frame.
    /// </summary>
    private static void Panel(PaintCanvas c)
    {
        var board = Shape.Rect(6, 6, 468, 340, 26);
        c.Ink(board, 2.5f);
        c.Fill(board, Color.FromHex("#8a4f2a"));
        var inner = Shape.Rect(22, 22, 436, 308, 14);
        c.Fill(inner, ArtStyle.Ink);
        var face = Shape.Rect(24, 24, 432, 304, 12);
        var wood = Color.FromHex("#cf9456");
        c.FillGradient(face, ArtColor.Lighten(wood, 0.14f), wood, 24, 328);
        c.Fill(Shape.Stripes(90f, 11f, 0.9f, 1.3f, 2.2f, 160f).Within(face.Grow(-4)), ArtColor.Darken(wood, 0.1f).WithAlpha(0.35f));
        c.Mottle(face, ArtColor.Darken(wood, 0.08f), 26f, 0.22f, 41u);
        c.Rim(face, ArtColor.Darken(wood, 0.22f), 0f, -4f);

        // Frame highlight, a knot or two in the frame, and nails at the corners.
        c.Rim(board.Minus(inner.Grow(2)), Color.FromHex("#a8653a"), 0f, 4f);
        c.Flat(Shape.Ellipse(120, 14, 7, 3.2f), Color.FromHex("#6e3c1f"));
        c.Flat(Shape.Ellipse(372, 338, 8, 3.4f), Color.FromHex("#6e3c1f"));
        foreach (var (nx, ny) in new[] { (15f, 15f), (465f, 15f), (15f, 337f), (465f, 337f), (240f, 14f), (240f, 338f) })
        {
            c.Flat(Shape.Circle(nx, ny, 4.5f), ArtPalette.SteelDark);
            c.Fill(Shape.Circle(nx - 1.2f, ny - 1.2f, 1.6f), ArtPalette.Steel);
        }
    }

    /// <summary>The lit part of a volume bar: a light capsule with a shine, tinted by the bar.</summary>
    private static void SliderFill(PaintCanvas c)
    {
        var bar = Shape.Capsule(16, 16, 304, 16, 10);
        c.Ink(bar, 2.5f);
        c.FillGradient(bar, ArtPalette.White, Color.FromHex("#d8d8d8"), 6, 26);
        c.Fill(Shape.Capsule(22, 12, 298, 12, 2.5f).Within(bar), Color.White.WithAlpha(0.8f));
    }

    private static void SliderTrack(PaintCanvas c)
    {
        var track = Shape.Capsule(16, 16, 304, 16, 10);
        c.Ink(track, 2.5f);
        c.Fill(track, Color.FromHex("#5a3424"));
        c.Rim(track, ArtColor.Darken(Color.FromHex("#5a3424"), 0.5f), 0f, 4f);
        c.Fill(Shape.Capsule(20, 21, 300, 21, 1.5f).Within(track), Color.FromHex("#7e4d33"));
    }

    private static void SliderHandle(PaintCanvas c)
    {
        var knob = Shape.Circle(24, 24, 18);
        c.Part(knob, ArtPalette.Gold, 5f);
        c.Fill(Shape.Circle(24, 24, 9), ArtColor.Darken(ArtPalette.Gold, 0.15f));
        c.Rim(Shape.Circle(24, 24, 9), ArtColor.Lighten(ArtPalette.Gold, 0.4f), 0f, -2f);
    }
}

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

    private static void Panel(PaintCanvas c)
    {
        var board = Shape.Rect(6, 6, 468, 340, 26);
        c.Ink(board, 2.5f);
        c.Fill(board, Color.FromHex("#8a4f2a"));
        // Planks inside a frame, grain running along them.
        var inner = Shape.Rect(22, 22, 436, 308, 14);
        c.Fill(inner, ArtStyle.Ink);
        float plankH = 308f / 4f;
        for (int i = 0; i < 4; i++)
        {
            var plank = Shape.Rect(24, 24 + i * plankH, 432, plankH - 4, 8).Within(inner);
            var wood = i % 2 == 0 ? Color.FromHex("#c98a4e") : Color.FromHex("#c07f45");
            c.FillGradient(plank, ArtColor.Lighten(wood, 0.12f), wood, 24 + i * plankH, 24 + (i + 1) * plankH);
            c.Fill(Shape.Stripes(90f, 9f, 1.4f, i * 3.7f, 2.4f, 120f + i * 30f).Within(plank.Grow(-3)), ArtColor.Darken(wood, 0.18f).WithAlpha(0.6f));
            c.Mottle(plank, ArtColor.Darken(wood, 0.2f), 20f, 0.3f, 40u + (uint)i);
            c.Rim(plank, ArtColor.Darken(wood, 0.22f), 0f, -3f);
            float kx = 90 + (i * 137) % 280;
            c.Flat(Shape.Ellipse(kx, 24 + i * plankH + plankH * 0.5f, 9, 4.5f), ArtColor.Darken(wood, 0.25f));
        }

        // Frame highlight and nails at the corners.
        c.Rim(board.Minus(inner.Grow(2)), Color.FromHex("#a8653a"), 0f, 4f);
        foreach (var (nx, ny) in new[] { (15f, 15f), (465f, 15f), (15f, 337f), (465f, 337f), (240f, 14f), (240f, 338f) })
        {
            c.Flat(Shape.Circle(nx, ny, 4.5f), ArtPalette.SteelDark);
            c.Fill(Shape.Circle(nx - 1.2f, ny - 1.2f, 1.6f), ArtPalette.Steel);
        }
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

/*
 * Checks PaintCanvas against geometry that can be worked out by hand. Shapes are painted in white,
 * and the alpha of all pixels is added up, so a half-covered edge pixel counts as half and the sum
 * should equal the shape's true area. Other tests probe single pixels on either side of an edge to
 * place outlines, holes and clips. Pixel (x, y) has its centre at x + 0.5, y + 0.5, which the
 * chosen probe points depend on.
 */
using System.Numerics;
using Skyfowl.Content;

namespace Skyfowl.Game.Tests.Content;

public class CanvasTests
{
    public static TheoryData<string, float, float> Areas => new()
    {
        // shape, scale, area in design pixels
        { "circle", 1f, MathF.PI * 20.3f * 20.3f },
        { "circle", 2f, MathF.PI * 20.3f * 20.3f },
        { "ellipse", 1f, MathF.PI * 24f * 11f },
        { "turned box", 1f, 30f * 17f },
        { "rounded box", 1f, 30f * 20f - (4f - MathF.PI) * 6f * 6f },
        { "capsule", 1f, 40f * 12f + MathF.PI * 6f * 6f },
        { "triangle", 1f, 0.5f * 36.5f * 29.25f },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void Anti_aliased_coverage_adds_up_to_the_true_area(string shape, float scale, float area)
    {
        var canvas = new PaintCanvas(64, 64, scale);
        var s = shape switch
        {
            "circle" => Shape.Circle(31.7f, 32.2f, 20.3f),
            "ellipse" => Shape.Ellipse(32f, 31.5f, 24f, 11f, 30f),
            "turned box" => Shape.Box(32.4f, 31.8f, 30f, 17f, 0f, 37f),
            "rounded box" => Shape.Box(32f, 32f, 30f, 20f, 6f),
            "capsule" => Shape.Capsule(12.2f, 30f, 52.2f, 30f, 6f),
            _ => Shape.Polygon(10.2f, 50f, 46.7f, 50f, 20f, 20.75f),
        };

        canvas.Fill(s, Skyfowl.Engine.Color.White);

        // The ellipse's distance is an estimate, so its edge is allowed a little more slack.
        Assert.Equal(area * scale * scale, CoveredPixels(canvas), area * scale * scale * (shape == "ellipse" ? 0.02f : 0.006f));
    }

    [Fact]
    public void Scanline_polygons_cover_their_area_and_leave_holes_open()
    {
        var canvas = new PaintCanvas(64, 64);
        // A 40 x 30.5 frame with a 20 x 10 hole, both edges off the pixel grid (even-odd fill).
        Vector2[] ring =
        [
            new(10.25f, 10.5f), new(50.25f, 10.5f), new(50.25f, 41f), new(10.25f, 41f), new(10.25f, 10.5f),
            new(20.25f, 20.5f), new(20.25f, 30.5f), new(40.25f, 30.5f), new(40.25f, 20.5f), new(20.25f, 20.5f),
        ];

        canvas.FillPolygon(ring, Skyfowl.Engine.Color.White);

        // 1220 for the frame less 200 for the hole leaves 1020 pixels.
        Assert.Equal(40f * 30.5f - 20f * 10f, CoveredPixels(canvas), 1f);
        Assert.Equal(0f, canvas.AlphaAt(30, 25));
        Assert.Equal(1f, canvas.AlphaAt(15, 15), 3);
    }

    [Fact]
    public void An_outline_rings_the_fill_with_the_given_width()
    {
        var canvas = new PaintCanvas(64, 64);
        var disc = Shape.Circle(32f, 32f, 12f);
        canvas.Ink(disc, 3f);
        canvas.Fill(disc, Skyfowl.Engine.Color.White);

        var image = canvas.ToImage();
        // Along a radius: fill inside 12, ink from 12 to 15, clear beyond.
        Assert.Equal(Skyfowl.Engine.Color.White, image.GetPixel(32 + 10, 32));
        Assert.Equal(ArtStyle.Ink, image.GetPixel(32 + 13, 32));
        Assert.Equal(0f, canvas.AlphaAt(32 + 16, 32));
    }

    [Fact]
    public void A_soft_outline_goes_behind_what_is_painted_and_reaches_its_width()
    {
        var canvas = new PaintCanvas(64, 64);
        canvas.Fill(Shape.Box(32f, 32f, 20f, 20f), Skyfowl.Engine.Color.White);
        canvas.Outline(3f, ArtStyle.Ink);

        var image = canvas.ToImage();
        Assert.Equal(Skyfowl.Engine.Color.White, image.GetPixel(32, 32));
        // The box spans 22 to 42, so pixel 41 is its last column. The outline reaches 45, which
        // puts pixel 43 in ink and leaves 46 clear.
        Assert.Equal(Skyfowl.Engine.Color.White, image.GetPixel(41, 32));
        Assert.Equal(ArtStyle.Ink, image.GetPixel(43, 32));
        Assert.Equal(ArtStyle.Ink, image.GetPixel(32, 20));
        Assert.Equal(0f, canvas.AlphaAt(46, 32));
        // Round at the corners: a pixel three across and three down from the corner is past the width.
        Assert.Equal(0f, canvas.AlphaAt(44, 44));
    }

    [Fact]
    public void Clipped_patterns_stay_inside_their_clip()
    {
        var canvas = new PaintCanvas(64, 64);
        var clip = Shape.Circle(32f, 32f, 16f);
        canvas.Fill(Shape.Stripes(20f, 6f, 3f).Within(clip), Skyfowl.Engine.Color.White);
        canvas.Fill(Shape.Cells(8f, 2f, 3u).Within(clip), Skyfowl.Engine.Color.White);

        float inside = 0f, outside = 0f;
        for (int y = 0; y < canvas.Height; y++)
        {
            for (int x = 0; x < canvas.Width; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - 32f) * (x + 0.5f - 32f) + (y + 0.5f - 32f) * (y + 0.5f - 32f));
                // A pixel's corner is about 0.71 from its centre, so one centred more than 16.8
                // from the middle cannot touch the circle of radius 16. Pixels between the two
                // radii may be partly covered.
                if (d > 16.8f) outside += canvas.AlphaAt(x, y);
                else inside += canvas.AlphaAt(x, y);
            }
        }

        Assert.Equal(0f, outside);
        // The lower bound shows that the patterns painted something; the upper one is the area of
        // the whole clip, about 804.
        Assert.InRange(inside, 200f, MathF.PI * 16f * 16f);
    }

    private static float CoveredPixels(PaintCanvas canvas)
    {
        float sum = 0f;
        for (int y = 0; y < canvas.Height; y++)
        {
            for (int x = 0; x < canvas.Width; x++) sum += canvas.AlphaAt(x, y);
        }

        return sum;
    }
}

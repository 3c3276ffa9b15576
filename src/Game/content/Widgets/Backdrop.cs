using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// What a painted backdrop needs around it on any window: the sky going on above it for windows
/// taller than the design framing, deepening toward the zenith, and its clouds, drifting slowly across,
/// some of them up in that sky, so a tall window's sky is not a bare band.
/// </summary>
public static class Backdrop
{
    private const int CloudCount = 7;

    /// <summary>Clouds over the picture, seen only in windows taller than the design framing.</summary>
    private const int HighCloudCount = 6;

    /// <summary>Cloud rows in the painted picture's pixels, from the top.</summary>
    private const float CloudTop = 60f, CloudBottom = 290f;

    /// <summary>How far up the sky deepens to the zenith's colour, in picture heights over its top.</summary>
    private const float SkyHighHeights = BackgroundPainter.SkyHighHeights;

    /// <summary>Where the high clouds float, in picture heights over its top.</summary>
    private const float HighCloudLow = 0.08f, HighCloudHigh = 1.2f;

    /// <summary>Dresses <paramref name="background"/>, which shows the backdrop <paramref name="name"/>; sprites come from <paramref name="sprite"/> at the backdrop's scale.</summary>
    public static void Dress(World world, GameObject background, string name, Func<string, Sprite> sprite, float cloudSpeed)
    {
        var view = background.GetComponent<SpriteRenderer>();
        if (view?.Sprite is not { } picture) return;
        var size = picture.WorldSize;
        float unitsPerPixel = size.Y / BackgroundPainter.Height;

        // Tall enough for any window down to a sixth as wide as it is high; a flat shape, so no texture
        // edge can show a seam where it meets the picture.
        float height = size.Y * 8f;
        var above = world.CreateObject("SkyAbove", background.Transform);
        above.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f + height * 0.5f - unitsPerPixel, 0f);
        above.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = ShapeKind.Rectangle;
            r.Size = new Vector2(size.X, height);
            r.CornerRadius = 0f;
            // Above the deepening sky it goes on in the zenith's colour, tinted as the picture is.
            r.FillColor = BackgroundPainter.Zenith(name) * view.Color;
            r.SortingOrder = view.SortingOrder + 1;
        });

        // From the picture's top colour (one pixel over its edge, hiding the edge's filtering) up to the
        // zenith's. Only the inside of the atlas sprite is drawn: its clear border would show as a line.
        var deep = Inside(sprite(BackgroundPainter.SkyHighName(name)), 2f);
        var high = world.CreateObject("SkyHigh", background.Transform);
        float highHeight = size.Y * SkyHighHeights;
        high.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f + highHeight * 0.5f - unitsPerPixel, -0.05f);
        high.Transform.LocalScale = new Vector3(size.X / deep.WorldSize.X, highHeight / deep.WorldSize.Y, 1f);
        high.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = deep;
            r.Color = view.Color;
            r.SortingOrder = view.SortingOrder + 1;
        });

        // A night's stars go on over the picture: two halves side by side, as painted (only their inside
        // is drawn, so no texture edge wraps round into a line).
        if (BackgroundPainter.HasStarSky(name))
        {
            var inside = Inside(sprite(BackgroundPainter.StarSkyName(name)), 1f);
            float starHeight = BackgroundPainter.StarSkyHeight * unitsPerPixel;
            for (int half = 0; half < 2; half++)
            {
                var part = world.CreateObject("StarSky", background.Transform);
                part.Transform.LocalPosition = new Vector3((half - 0.5f) * size.X * 0.5f, size.Y * 0.5f + starHeight * 0.5f - unitsPerPixel, -0.07f);
                part.Transform.LocalScale = new Vector3(size.X * 0.5f / inside.WorldSize.X, starHeight / inside.WorldSize.Y, 1f);
                part.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = inside;
                    r.Color = view.Color;
                    r.SortingOrder = view.SortingOrder + 1;
                });
            }
        }

        uint seed = 7u;
        foreach (char ch in name) seed = seed * 31u + ch;
        var rng = new ArtRandom(seed);
        var sun = BackgroundPainter.SunAt(name);
        var tint = BackgroundPainter.CloudTint(name);
        for (int i = 0; i < CloudCount; i++)
        {
            // Spread across the painted width, each in its own slot, off the sun's face.
            float px = (i + rng.Range(0.15f, 0.85f)) * BackgroundPainter.Width / CloudCount;
            float py = rng.Range(CloudTop, CloudBottom);
            if (MathF.Abs(px - sun.X) < 150f && MathF.Abs(py - sun.Y) < 110f) py = sun.Y > 170f ? CloudTop : CloudBottom;
            var cloud = world.CreateObject("Cloud", background.Transform);
            cloud.Transform.LocalPosition = new Vector3((px - BackgroundPainter.Width * 0.5f) * unitsPerPixel, (BackgroundPainter.Height * 0.5f - py) * unitsPerPixel, -0.1f);
            cloud.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = sprite(BackgroundPainter.CloudNames[i % BackgroundPainter.CloudNames.Length]);
                r.Color = (tint * view.Color).WithAlpha(0.95f);
                r.SortingOrder = view.SortingOrder + 2;
            });
            cloud.AddComponent<CloudDrift>(d =>
            {
                d.Speed = cloudSpeed * rng.Range(0.6f, 1.4f);
                d.HalfSpan = size.X * 0.5f + 120f * unitsPerPixel;
            });
        }

        for (int i = 0; i < HighCloudCount; i++)
        {
            float px = (i + rng.Range(0.15f, 0.85f)) * BackgroundPainter.Width / HighCloudCount;
            // Alternately low and high, so any stretch of the sky a window shows has some.
            float up = HighCloudLow + (HighCloudHigh - HighCloudLow) * (i % 3 / 3f + rng.Range(0.05f, 0.3f));
            var cloud = world.CreateObject("HighCloud", background.Transform);
            cloud.Transform.LocalPosition = new Vector3((px - BackgroundPainter.Width * 0.5f) * unitsPerPixel, size.Y * (0.5f + up), -0.1f);
            float scale = rng.Range(1f, 1.35f);
            cloud.Transform.LocalScale = new Vector3(scale, scale, 1f);
            cloud.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = sprite(BackgroundPainter.CloudNames[(i + 1) % BackgroundPainter.CloudNames.Length]);
                r.Color = (tint * view.Color).WithAlpha(0.9f);
                r.SortingOrder = view.SortingOrder + 2;
            });
            cloud.AddComponent<CloudDrift>(d =>
            {
                d.Speed = cloudSpeed * rng.Range(0.5f, 1.1f);
                d.HalfSpan = size.X * 0.5f + 160f * unitsPerPixel;
            });
        }
    }

    /// <summary>The sprite without <paramref name="border"/> atlas pixels on each side, centred.</summary>
    private static Sprite Inside(Sprite sprite, float border)
    {
        var r = sprite.Source;
        return new Sprite(sprite.Texture, new PixelRect(r.X + border, r.Y + border, r.Width - 2f * border, r.Height - 2f * border), new Vector2(0.5f, 0.5f), sprite.PixelsPerUnit);
    }
}

/// <summary>Drifts a cloud to the left in its backdrop's own units and brings it back in at the right; real time, so it never stops.</summary>
public sealed class CloudDrift : Behaviour
{
    public float Speed = 0.5f;
    public float HalfSpan = 30f;

    protected override void OnFrame()
    {
        var p = Transform.LocalPosition;
        p.X -= Speed * Time.UnscaledDeltaTime;
        if (p.X < -HalfSpan) p.X += 2f * HalfSpan;
        Transform.LocalPosition = p;
    }
}

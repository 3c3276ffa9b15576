using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// What a painted backdrop needs around it on any window: the sky going on above it for windows
/// taller than the design framing, and its clouds, drifting slowly across.
/// </summary>
public static class Backdrop
{
    private const int CloudCount = 7;

    /// <summary>Cloud rows in the painted picture's pixels, from the top.</summary>
    private const float CloudTop = 60f, CloudBottom = 290f;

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
            // Tinted as the picture is, so the two meet without a seam.
            r.FillColor = BackgroundPainter.SkyTop(name) * view.Color;
            r.SortingOrder = view.SortingOrder + 1;
        });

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

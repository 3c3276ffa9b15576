using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// A picture the backend resolves: a part of a texture named by a key, where its pivot sits, and how many
/// of its pixels make one world unit. Immutable, so any number of renderers share one.
/// </summary>
public sealed class Sprite
{
    /// <param name="texture">The key the backend loads the texture by (a file path relative to the game's assets, say).</param>
    /// <param name="source">The part of the texture, in its pixels, counted from the texture's top-left corner as image files store it.</param>
    /// <param name="pivot">The point the object's position sits on, in fractions of the picture from its bottom-left.</param>
    public Sprite(string texture, PixelRect source, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentException.ThrowIfNullOrEmpty(texture);
        if (!(source.Width > 0f) || !(source.Height > 0f)) throw new ArgumentOutOfRangeException(nameof(source), source, "A sprite needs a positive width and height.");
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        Texture = texture;
        Source = source;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        WorldSize = new Vector2(source.Width / pixelsPerUnit, source.Height / pixelsPerUnit);
    }

    public string Texture { get; }

    public PixelRect Source { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Width and height in world units at scale 1.</summary>
    public Vector2 WorldSize { get; }

    /// <summary>A whole texture of known size with its pivot in the centre.</summary>
    public static Sprite Whole(string texture, int width, int height, float pixelsPerUnit = 100f)
        => new(texture, new PixelRect(0f, 0f, width, height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public override string ToString() => $"{Texture} [{Source.X}, {Source.Y}, {Source.Width}x{Source.Height}]";
}

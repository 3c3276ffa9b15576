using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// The content library seen at the hunt's scale: the field is 56 x 40 units in the play framing, so the
/// art, painted at 80 pixels per unit, is drawn at a quarter of that to keep one art pixel per screen
/// pixel in the design window.
/// </summary>
public sealed class HuntArt
{
    /// <summary>World units per art unit.</summary>
    public const float Scale = 4f;

    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public HuntArt(ContentLibrary content) => Content = content;

    public ContentLibrary Content { get; }

    public bool Has(string name) => Content.HasSprite(name);

    public Sprite Sprite(string name)
    {
        if (sprites.TryGetValue(name, out var sprite)) return sprite;
        var e = Content.Art[name];
        sprite = new Sprite(e.TextureKey, new PixelRect(e.X, e.Y, e.Width, e.Height), new Vector2(e.PivotX, e.PivotY), e.PixelsPerUnit / Scale);
        sprites[name] = sprite;
        return sprite;
    }

    /// <summary>Sprites named by the prefix and 0, 1, 2 ... in order.</summary>
    public Sprite[] Frames(string prefix)
    {
        var frames = new List<Sprite>();
        for (int i = 0; Has(prefix + i); i++) frames.Add(Sprite(prefix + i));
        return frames.ToArray();
    }

    public AudioClip Sound(string name) => Content.Sound(name);

    /// <summary>UI sprites keep the art's own size: the canvas is laid out in design pixels.</summary>
    public Sprite UiSprite(string name) => Content.Sprite(name);
}

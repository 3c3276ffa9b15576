/*
 * Builds the art kit once, in the constructor, and offers its textures and catalogue to the tests
 * along with helpers that look up images, sprites and alpha.
 */
using Skyfowl.Content;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Content;

/// <summary>One build of the whole kit shared by the tests that only read it.</summary>
public sealed class ArtKitFixture
{
    public ArtKitFixture()
    {
        Textures = new TextureLibrary();
        Catalog = ArtKit.Build(Textures);
    }

    public TextureLibrary Textures { get; }

    public ArtCatalog Catalog { get; }

    public PixelImage Texture(string key)
    {
        Assert.True(Textures.TryGet(key, out var image), $"no texture '{key}'");
        return image;
    }

    public IEnumerable<AtlasEntry> Sprites => Catalog.Entries.Where(e => !Catalog.BackgroundKeys.Contains(e.TextureKey));

    /// <summary>
    /// Pixels lie row by row, four bytes each with alpha last: in an image 10 wide, pixel (2, 1)
    /// has its alpha at byte 51.
    /// </summary>
    public static int Alpha(PixelImage image, int x, int y) => image.Pixels[(y * image.Width + x) * 4 + 3];
}

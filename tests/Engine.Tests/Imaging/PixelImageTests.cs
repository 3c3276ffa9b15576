/*
 * Checks PixelImage.IsOpaque by filling an image with full alpha and then lowering the alpha of at
 * most one pixel, placed where a vectorised scan could miss it.
 */
namespace Skyfowl.Engine.Tests.Imaging;

public class PixelImageTests
{
    /// <summary>
    /// The fourth value is the index of the odd pixel, row by row; -1 leaves the image untouched,
    /// and 34 is the last of 7 x 5.
    /// </summary>
    public static TheoryData<string, int, int, int, byte, bool> Opacity() => new()
    {
        // A 7x5 image: long enough for whole vectors and a tail after them.
        { "every pixel at full alpha", 7, 5, -1, 255, true },
        { "the first pixel clear", 7, 5, 0, 0, false },
        { "one pixel in the middle nearly opaque", 7, 5, 17, 254, false },
        { "the last pixel half clear", 7, 5, 34, 128, false },
        { "a single pixel image, clear", 1, 1, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Opacity))]
    public void An_image_is_opaque_only_when_every_pixel_has_full_alpha(string name, int width, int height, int odd, byte alpha, bool opaque)
    {
        var image = new PixelImage(width, height);
        image.Fill(new Color(0.2f, 0.4f, 0.6f, 1f));
        if (odd >= 0) image.Pixels[odd * 4 + 3] = alpha;

        Assert.True(image.IsOpaque() == opaque, name);
    }
}

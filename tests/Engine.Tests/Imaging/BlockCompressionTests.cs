namespace Skyfowl.Engine.Tests.Imaging;

public class BlockCompressionTests
{
    private static PixelImage Image(int width, int height, Func<int, int, (int R, int G, int B)> colour)
    {
        var image = new PixelImage(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var (r, g, b) = colour(x, y);
                int k = (y * width + x) * 4;
                (image.Pixels[k], image.Pixels[k + 1], image.Pixels[k + 2], image.Pixels[k + 3]) = ((byte)r, (byte)g, (byte)b, 255);
            }
        }

        return image;
    }

    private static (double Mean, int Max) Error(PixelImage a, PixelImage b)
    {
        long sum = 0;
        int max = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
        {
            if (i % 4 == 3) continue;
            int d = Math.Abs(a.Pixels[i] - b.Pixels[i]);
            sum += d;
            max = Math.Max(max, d);
        }

        return (sum / (a.Pixels.Length * 0.75), max);
    }

    public static TheoryData<string, int, int, double, int> Cases => new()
    {
        // Flat colours come within a step or two, closer than 16-bit colour's 8 levels of red and blue.
        { "flat orange", 8, 8, 2.0, 2 },
        { "flat dark grey", 8, 8, 2.0, 2 },
        { "flat odd blue", 8, 8, 2.0, 2 },
        // A slow sky gradient: no block jumps by a 16-bit step.
        { "slow vertical gradient", 16, 64, 1.5, 3 },
        // Two colours in a block are its two ends, exact to 5:6:5.
        { "two-colour checks", 8, 8, 3.0, 4 },
        // A steep ramp of one hue to another: four colours a block follow it.
        { "steep diagonal ramp", 32, 32, 3.0, 8 },
        // Sizes that are not whole blocks: the edge blocks repeat the last row and column.
        { "6x5 ramp", 6, 5, 3.0, 8 },
        { "1x1 pixel", 1, 1, 2.0, 2 },
    };

    private static (int, int, int) Colour(string name, int x, int y) => name switch
    {
        "flat orange" => (231, 122, 37),
        "flat dark grey" => (29, 29, 29),
        "flat odd blue" => (13, 77, 203),
        "slow vertical gradient" => (63 + y / 2, 159 + y / 3, 230 - y / 4),
        "two-colour checks" => (x + y) % 2 == 0 ? (255, 255, 255) : (16, 96, 40),
        "steep diagonal ramp" => ((x + y) * 4, (x + y) * 2 + 40, 255 - (x + y) * 3),
        "6x5 ramp" => (x * 20 + y * 4, x * 10 + y * 2, 128),
        _ => (200, 10, 90),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Encoded_and_decoded_an_opaque_image_stays_close_and_opaque(string name, int width, int height, double meanLimit, int maxLimit)
    {
        var image = Image(width, height, (x, y) => Colour(name, x, y));

        var blocks = BlockCompression.EncodeBc1(image);
        var back = BlockCompression.DecodeBc1(blocks);

        Assert.Equal((ImageFormat.Bc1, width, height), (blocks.Format, blocks.Width, blocks.Height));
        Assert.Equal(((width + 3) / 4) * ((height + 3) / 4) * 8, blocks.Pixels.Length);
        Assert.Equal((ImageFormat.Rgba32, width, height), (back.Format, back.Width, back.Height));
        // Every block is written in the four-colour order: a three-colour block would decode a pixel clear.
        for (int i = 3; i < back.Pixels.Length; i += 4) Assert.Equal(255, back.Pixels[i]);
        var (mean, max) = Error(image, back);
        Assert.True(mean <= meanLimit && max <= maxLimit, $"{name}: mean error {mean:F2}, max {max}");
    }

    [Fact]
    public void Encoding_is_the_same_every_time()
    {
        var random = new Random(5);
        var image = Image(64, 32, (_, _) => (random.Next(256), random.Next(256), random.Next(256)));

        Assert.Equal(BlockCompression.EncodeBc1(image).Pixels, BlockCompression.EncodeBc1(image).Pixels);
    }

    [Fact]
    public void Only_fully_opaque_images_count_as_opaque_and_blocks_are_not_read_by_pixel()
    {
        var image = Image(4, 4, (_, _) => (10, 20, 30));
        Assert.True(BlockCompression.IsOpaque(image));
        image.Pixels[4 * 5 + 3] = 254;
        Assert.False(BlockCompression.IsOpaque(image));

        var blocks = BlockCompression.EncodeBc1(image);
        Assert.Throws<InvalidOperationException>(() => blocks.GetPixel(0, 0));
        Assert.Throws<ArgumentException>(() => BlockCompression.EncodeBc1(blocks));
        Assert.Throws<ArgumentException>(() => BlockCompression.DecodeBc1(image));
        Assert.Throws<ArgumentException>(() => new PixelImage(8, 8, new byte[8 * 8 * 4], ImageFormat.Bc1));
    }
}

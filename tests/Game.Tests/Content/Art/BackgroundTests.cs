/*
 * Checks the painted backgrounds in three ways: that painting in bands equals painting whole, that
 * the pictures have the sky and ground the game's layout expects, and that the game's loaded
 * copies stay close to them. The band test paints straight from the pieces, while the picture
 * tests read the shared fixture. The last test loads the content into a headless world and
 * compares it with that same fixture. Blueness and RowMean reduce a row of pixels to averages, so
 * the picture tests judge rows rather than single details.
 */
using Skyfowl.Content;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Content;

public class BackgroundTests(ArtKitFixture kit) : IClassFixture<ArtKitFixture>
{
    public static TheoryData<string> Names => new() { "bg_menu", "bg_level1", "bg_level2", "bg_level3", "bg_level4" };

    public static TheoryData<string, int> Banded => new()
    {
        { "bg_menu", ArtKit.BackgroundBandRows },
        { "bg_level1", ArtKit.BackgroundBandRows },
        { "bg_level2", ArtKit.BackgroundBandRows },
        { "bg_level3", ArtKit.BackgroundBandRows },
        { "bg_level4", ArtKit.BackgroundBandRows },
        { "bg_level4_stars", ArtKit.BackgroundBandRows },
        // A last band that runs past the bottom, and bands of one row.
        { "bg_level4", 333 },
        { "bg_level4_stars", 1 },
    };

    [Theory]
    [MemberData(nameof(Banded))]
    public void A_background_painted_a_band_of_rows_at_a_time_is_the_picture_painted_whole(string name, int bandRows)
    {
        var sheet = new ArtSheet();
        Painters.AddAll(sheet);
        // Single also fails if the name is missing or is used by two background pieces.
        var piece = sheet.Pieces.Single(p => p.Name == name && p.Background);
        var canvas = new PaintCanvas(piece.Width, piece.Height);
        piece.Paint(canvas);
        var whole = canvas.ToImage().Pixels;

        var banded = ArtKit.PaintBackground(piece, bandRows).Pixels;

        Assert.Equal(whole.Length, banded.Length);
        // The length of the equal start is also the index of the first differing byte. Four bytes
        // make a pixel, so in an image 100 wide, byte 1000 is pixel 250, in row 2.
        int first = whole.AsSpan().CommonPrefixLength(banded);
        Assert.True(first == whole.Length, $"{name} in bands of {bandRows} rows differs first at byte {first} (row {first / 4 / piece.Width})");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_background_fills_the_design_screen_with_many_colours(string name)
    {
        var image = kit.Texture(name);
        Assert.Equal((ArtKit.BackgroundWidth, ArtKit.BackgroundHeight), (image.Width, image.Height));
        Assert.Equal((name, 0, 0, ArtKit.BackgroundWidth, ArtKit.BackgroundHeight), (kit.Catalog[name].TextureKey, kit.Catalog[name].X, kit.Catalog[name].Y, kit.Catalog[name].Width, kit.Catalog[name].Height));

        var colours = new HashSet<int>();
        int clear = 0;
        for (int i = 0; i < image.Pixels.Length; i += 4)
        {
            // Red, green and blue are packed into one number, so the set counts distinct colours;
            // alpha is left out and checked on its own below.
            colours.Add(image.Pixels[i] | image.Pixels[i + 1] << 8 | image.Pixels[i + 2] << 16);
            clear += image.Pixels[i + 3] == 255 ? 0 : 1;
        }

        Assert.Equal(0, clear);
        Assert.True(colours.Count > 500, $"{name} has only {colours.Count} colours");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_sky_is_bluer_at_the_top_than_down_toward_the_horizon(string name)
    {
        var image = kit.Texture(name);
        // Row 4 stands for the top of the sky and row 350 for the part nearer the horizon.
        float top = Blueness(image, 4), low = Blueness(image, 350);
        Assert.True(top > low + 0.1f, $"{name}: blue over red is {top:F2} at the top, {low:F2} lower down");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_ground_band_starts_at_the_ground_line(string name)
    {
        // The sharpest change between rows in the lower half is the top edge of the ground band,
        // 18 % of the height up from the bottom.
        var image = kit.Texture(name);
        float groundLine = ArtKit.BackgroundHeight * (1f - 0.18f);
        int sharpest = -1;
        float biggest = 0f;
        // The search begins here, so strong edges higher up, in the sky or scenery, cannot be
        // taken for the ground line.
        var previous = RowMean(image, 480);
        for (int y = 481; y < image.Height; y++)
        {
            var row = RowMean(image, y);
            // The channel changes are added as absolute values, so a row that gains green while
            // losing blue does not cancel out.
            float change = MathF.Abs(row.R - previous.R) + MathF.Abs(row.G - previous.G) + MathF.Abs(row.B - previous.B);
            if (change > biggest)
            {
                biggest = change;
                sharpest = y;
            }

            previous = row;
        }

        Assert.InRange(sharpest, groundLine - 3, groundLine + 3);

        // Below it the band is ground all the way across: only small details (flowers, stones) stand out from the row.
        for (int y = (int)groundLine + 20; y < image.Height; y += 20)
        {
            var mean = RowMean(image, y);
            int odd = 0;
            for (int x = 0; x < image.Width; x++)
            {
                var p = image.GetPixel(x, y);
                // A pixel stands out when its three channel differences from the row's mean add up
                // to more than 0.3.
                odd += MathF.Abs(p.R - mean.R) + MathF.Abs(p.G - mean.G) + MathF.Abs(p.B - mean.B) > 0.3f ? 1 : 0;
            }

            // Fewer than one pixel in twenty may stand out: a row of 1000 allows 49.
            Assert.True(odd < image.Width / 20, $"{name}: {odd} pixels of row {y} are not ground");
        }
    }

    [Fact]
    public void The_game_holds_its_backgrounds_block_compressed_close_to_the_painted_ones_and_its_atlas_pages_as_painted()
    {
        var world = new World(new HeadlessPlatform(), PreferencesStore.InMemory());
        // Backgrounds are not deferred, because the loop below looks them up as soon as loading
        // returns.
        var content = ContentLibrary.Load(world, deferBackgrounds: false);
        try
        {
            foreach (var key in content.Art.BackgroundKeys)
            {
                Assert.True(world.Textures.TryGet(key, out var held), $"no texture '{key}'");
                Assert.Equal(ImageFormat.Bc1, held.Format);
                var painted = kit.Texture(key);
                var back = BlockCompression.DecodeBc1(held);
                long error = 0;
                for (int i = 0; i < painted.Pixels.Length; i++) error += Math.Abs(painted.Pixels[i] - back.Pixels[i]);
                // The summed error is held below the number of bytes, so the mean error is under
                // one step of 255 for each channel, alpha included.
                Assert.True(error < painted.Pixels.Length, $"{key}: mean error {error / (double)painted.Pixels.Length:F2} a channel");
            }

            foreach (var key in content.Art.PageKeys)
            {
                Assert.True(world.Textures.TryGet(key, out var page));
                // Atlas pages must match byte for byte; the slack above is for the
                // block-compressed backgrounds.
                Assert.Equal(kit.Texture(key).Pixels, page.Pixels);
            }
        }
        finally
        {
            // Runs even when an assertion fails, so the world is shut down either way.
            world.Shutdown();
        }
    }

    /// <summary>
    /// Mean of blue minus red along one row: grey gives 0, blue sky a positive value and warm
    /// colours a negative one.
    /// </summary>
    private static float Blueness(PixelImage image, int y)
    {
        float sum = 0f;
        for (int x = 0; x < image.Width; x++)
        {
            var p = image.GetPixel(x, y);
            sum += p.B - p.R;
        }

        return sum / image.Width;
    }

    private static Color RowMean(PixelImage image, int y)
    {
        float r = 0f, g = 0f, b = 0f;
        for (int x = 0; x < image.Width; x++)
        {
            var p = image.GetPixel(x, y);
            r += p.R;
            g += p.G;
            b += p.B;
        }

        return new Color(r / image.Width, g / image.Width, b / image.Width);
    }
}

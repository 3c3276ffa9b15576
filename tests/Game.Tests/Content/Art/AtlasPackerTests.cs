/*
 * Checks that AtlasPacker keeps rectangles apart and on their pages, opens a new page when one is
 * full, and refuses what can never fit. Random sets of sizes cover the general rules; a small set
 * worked out by hand covers the page limits.
 */
using Skyfowl.Content;

namespace Skyfowl.Game.Tests.Content;

public class AtlasPackerTests
{
    public static TheoryData<int, int, int> Sets => new()
    {
        // how many, largest side, seed
        { 1, 50, 1 },
        { 60, 120, 2 },
        { 300, 40, 3 },
        { 90, 300, 4 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Packed_rectangles_stay_on_their_page_and_apart(int count, int largest, int seed)
    {
        // The fixed seed makes a failing set come back the same on the next run.
        var random = new Random(seed);
        var sizes = new List<(int Width, int Height)>();
        for (int i = 0; i < count; i++) sizes.Add((random.Next(1, largest + 1), random.Next(1, largest + 1)));
        var packer = new AtlasPacker(512, 512, 2);

        var placed = packer.Pack(sizes);

        Assert.Equal(count, placed.Length);
        for (int i = 0; i < count; i++)
        {
            var (page, x, y) = (placed[i].Page, placed[i].X, placed[i].Y);
            var (w, h) = packer.UsedSize(page);
            // The padding of 2 must lie on the page as well, so it is taken off here and added to
            // the far edges below, which are held to the used size.
            Assert.InRange(x - 2, 0, 512);
            Assert.InRange(y - 2, 0, 512);
            Assert.InRange(x + sizes[i].Width + 2, 0, w);
            Assert.InRange(y + sizes[i].Height + 2, 0, h);
            for (int j = 0; j < i; j++)
            {
                if (placed[j].Page != page) continue;
                // Four is the padding of both neighbours together.
                bool apart = x + sizes[i].Width + 4 <= placed[j].X || placed[j].X + sizes[j].Width + 4 <= x
                    || y + sizes[i].Height + 4 <= placed[j].Y || placed[j].Y + sizes[j].Height + 4 <= y;
                Assert.True(apart, $"{i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void A_full_page_spills_onto_a_new_one_and_a_rectangle_too_big_for_any_page_is_refused()
    {
        var packer = new AtlasPacker(256, 256, 2);
        // Padded, the big ones measure 204 each way, so two cannot share a 256 page. The small one
        // becomes 104 x 44, and 204 + 44 = 248 still fits.
        var placed = packer.Pack([(200, 200), (200, 200), (100, 40)]);

        Assert.Equal(2, packer.PageCount);
        Assert.NotEqual(placed[0].Page, placed[1].Page);
        // The small one fits beside the first big one rather than opening a third page.
        Assert.Equal(0, placed[2].Page);

        // With padding on both sides, 253 becomes 257, one more than the page holds.
        Assert.Throws<ArgumentException>(() => new AtlasPacker(256, 256, 2).Pack([(253, 10)]));
    }
}

/*
 * Checks that equal seeds give equal sequences and that integer and float draws stay in range.
 */
namespace Skyfowl.Engine.Tests.Randomness;

public class RandomSourceTests
{
    [Fact]
    public void The_same_seed_draws_the_same_numbers_within_the_stated_bounds()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);

        // ToList draws the numbers once; a lazy query would draw new ones each time it is read.
        var first = Enumerable.Range(0, 1000).Select(_ => a.Range(-90, 90)).ToList();
        var second = Enumerable.Range(0, 1000).Select(_ => b.Range(-90, 90)).ToList();
        var floats = Enumerable.Range(0, 1000).Select(_ => a.Range(2f, 3f)).ToList();

        Assert.Equal(first, second);
        Assert.InRange(first.Min(), -90, -85);
        // The upper bound is exclusive for integers, so 90 must not appear.
        Assert.InRange(first.Max(), 85, 89);
        Assert.All(floats, f => Assert.InRange(f, 2f, 3f));
        Assert.Equal(5, new RandomSource(1).Range(5, 5));
    }
}

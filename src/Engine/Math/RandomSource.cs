namespace Skyfowl.Engine;

/// <summary>
/// The world's random numbers. Seeded, so a run started with the same seed draws the same numbers;
/// float ranges include both ends, integer ranges exclude the upper bound as callers state it.
/// </summary>
public sealed class RandomSource
{
    private Random random;

    public RandomSource(int? seed = null) => random = seed is { } s ? new Random(s) : new Random();

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (float)(random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    /// <summary>A float in [min, max], both ends included (the bounds may come in either order).</summary>
    public float Range(float min, float max) => min + (max - min) * Math.Min(1f, Value);

    /// <summary>An integer in [min, maxExclusive); min itself when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);
}

namespace Skyfowl.Content;

/// <summary>Seeded white noise and random numbers, so every build makes the same samples.</summary>
internal struct Noise
{
    private uint state;

    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextBits()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next() => (int)NextBits() * (1f / 2147483648f);

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (NextBits() >> 8) * (1f / 16777216f);

    public float Range(float low, float high) => low + (high - low) * Unit();

    public int Below(int count) => (int)((NextBits() >> 8) % (uint)count);
}

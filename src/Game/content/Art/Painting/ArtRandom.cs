namespace Skyfowl.Content;

/// <summary>A small seeded generator for placing scenery: our own, so the art never changes with the runtime.</summary>
public sealed class ArtRandom(uint seed)
{
    private ulong state = seed * 0x9E3779B97F4A7C15ul + 0x632BE59BD9B4E019ul;

    public float Next()
    {
        state += 0x9E3779B97F4A7C15ul;
        ulong z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        z ^= z >> 31;
        return (z >> 40) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + (max - min) * Next();
}

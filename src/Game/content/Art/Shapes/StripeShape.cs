/*
 * Measures signed distance to endless parallel stripes, straight or wavy, by folding the point's
 * position across them into one period around the nearest centre line.
 */
using System.Runtime.CompilerServices;

namespace Skyfowl.Content;

internal sealed class StripeShape : Shape
{
    private readonly float cos, sin, period, halfWidth, phase, wave, waveK;

    public StripeShape(float degrees, float period, float width, float phase, float wave, float waveLength)
    {
        float a = degrees * MathF.PI / 180f;
        cos = MathF.Cos(a);
        sin = MathF.Sin(a);
        this.period = MathF.Max(period, 0.01f);
        halfWidth = width * 0.5f;
        this.phase = phase;
        this.wave = wave;
        waveK = 2f * MathF.PI / MathF.Max(waveLength, 0.01f);
    }

    public override ShapeBounds Bounds => ShapeBounds.Infinite;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float u = x * cos + y * sin + phase;
        if (wave != 0f) u += wave * MathF.Sin((-x * sin + y * cos) * waveK);
        float t = u / period;
        // Leaves t between -0.5 and 0.5, the offset from the nearest centre line: with period 10,
        // u = 12 gives 1.2 - 1 = 0.2, so 2 pixels.
        t -= MathF.Floor(t + 0.5f);
        return MathF.Abs(t) * period - halfWidth;
    }
}

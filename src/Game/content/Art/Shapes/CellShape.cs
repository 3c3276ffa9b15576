/*
 * Fills the plane with irregular patches, one around each hashed grid point. Distance searches the
 * 3 by 3 cells around the sample for the two nearest points and compares them; the same seed
 * repeats the layout.
 */
using System.Runtime.CompilerServices;

namespace Skyfowl.Content;

internal sealed class CellShape(float size, float gap, uint seed) : Shape
{
    public override ShapeBounds Bounds => ShapeBounds.Infinite;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        // Jittered grid points; half the gap between the nearest two is about the distance to a border.
        float gx = x / size, gy = y / size;
        int ix = (int)MathF.Floor(gx), iy = (int)MathF.Floor(gy);
        float f1 = float.MaxValue, f2 = float.MaxValue;
        for (int j = -1; j <= 1; j++)
        {
            for (int i = -1; i <= 1; i++)
            {
                int cx = ix + i, cy = iy + j;
                // Keeps the point between 0.15 and 0.85 of its cell; the shifted seed below gives
                // y its own hash.
                float px = cx + 0.15f + 0.7f * TextureNoise.Hash(cx, cy, seed);
                float py = cy + 0.15f + 0.7f * TextureNoise.Hash(cx, cy, seed + 7919u);
                float dx = gx - px, dy = gy - py;
                float d = dx * dx + dy * dy;
                if (d < f1)
                {
                    f2 = f1;
                    f1 = d;
                }
                else if (d < f2)
                {
                    f2 = d;
                }
            }
        }

        float border = (MathF.Sqrt(f2) - MathF.Sqrt(f1)) * 0.5f * size;
        // With size 10, gap 2 and roots 0.3 and 0.7, border is 2 and the result is -1, inside a
        // patch.
        return gap * 0.5f - border;
    }
}

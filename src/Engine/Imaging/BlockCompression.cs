using System.Buffers.Binary;
using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// Encodes opaque images as <see cref="ImageFormat.Bc1"/> blocks and decodes them again. A driver that keeps
/// such textures as they come holds a large backdrop in an eighth of its RGBA bytes. Each block gets the
/// better of two encodings: a line through its colours (fitted, then refined by least squares), or for a
/// nearly flat block its mean colour made from a pair of endpoints whose blend lands closer than 5:6:5
/// can, so slow sky gradients keep their steps below what 16-bit colour would show.
/// </summary>
public static class BlockCompression
{
    public const int Bc1BlockBytes = 8;

    // For each 8-bit value, the 5-bit (or 6-bit) endpoint pair whose two-thirds blend comes closest.
    private static readonly (byte Near, byte Far)[] Blend5 = BlendTable(5);
    private static readonly (byte Near, byte Far)[] Blend6 = BlendTable(6);

    /// <summary>Whether every pixel of an RGBA image is fully opaque.</summary>
    public static bool IsOpaque(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.Format != ImageFormat.Rgba32) return image.Format == ImageFormat.Bc1;
        var px = image.Pixels;
        for (int i = 3; i < px.Length; i += 4)
        {
            if (px[i] != 255) return false;
        }

        return true;
    }

    /// <summary>An RGBA image as BC1 blocks; alpha is ignored (the image is taken as opaque). Edge blocks repeat the last row and column.</summary>
    public static PixelImage EncodeBc1(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.Format != ImageFormat.Rgba32) throw new ArgumentException($"A {image.Format} image cannot be encoded again.", nameof(image));
        int across = (image.Width + 3) / 4, down = (image.Height + 3) / 4;
        var blocks = new byte[PixelImage.ByteCount(image.Width, image.Height, ImageFormat.Bc1)];
        var px = image.Pixels;
        int width = image.Width, height = image.Height;
        Parallel.For(0, down, by =>
        {
            Span<Vector3> colours = stackalloc Vector3[16];
            for (int bx = 0; bx < across; bx++)
            {
                for (int i = 0; i < 16; i++)
                {
                    int x = Math.Min(bx * 4 + (i & 3), width - 1), y = Math.Min(by * 4 + (i >> 2), height - 1);
                    int k = (y * width + x) * 4;
                    colours[i] = new Vector3(px[k], px[k + 1], px[k + 2]);
                }

                EncodeBlock(colours, blocks.AsSpan((by * across + bx) * Bc1BlockBytes, Bc1BlockBytes));
            }
        });
        return new PixelImage(image.Width, image.Height, blocks, ImageFormat.Bc1);
    }

    /// <summary>BC1 blocks back to opaque RGBA pixels, as a driver without the format would need them.</summary>
    public static PixelImage DecodeBc1(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.Format != ImageFormat.Bc1) throw new ArgumentException($"A {image.Format} image is not block-compressed.", nameof(image));
        var result = new PixelImage(image.Width, image.Height);
        var px = result.Pixels;
        int across = (image.Width + 3) / 4;
        Span<Vector3> palette = stackalloc Vector3[4];
        for (int b = 0; b < image.Pixels.Length / Bc1BlockBytes; b++)
        {
            var block = image.Pixels.AsSpan(b * Bc1BlockBytes, Bc1BlockBytes);
            ushort c0 = BinaryPrimitives.ReadUInt16LittleEndian(block), c1 = BinaryPrimitives.ReadUInt16LittleEndian(block[2..]);
            bool clearFourth = Palette(c0, c1, palette);
            uint picks = BinaryPrimitives.ReadUInt32LittleEndian(block[4..]);
            for (int i = 0; i < 16; i++)
            {
                int x = b % across * 4 + (i & 3), y = b / across * 4 + (i >> 2);
                if (x >= image.Width || y >= image.Height) continue;
                int pick = (int)(picks >> (2 * i)) & 3;
                int k = (y * image.Width + x) * 4;
                var c = palette[pick];
                px[k] = (byte)c.X;
                px[k + 1] = (byte)c.Y;
                px[k + 2] = (byte)c.Z;
                px[k + 3] = (byte)(clearFourth && pick == 3 ? 0 : 255);
            }
        }

        return result;
    }

    private static void EncodeBlock(ReadOnlySpan<Vector3> colours, Span<byte> block)
    {
        var mean = Vector3.Zero;
        for (int i = 0; i < 16; i++) mean += colours[i];
        mean /= 16f;

        Span<byte> picks = stackalloc byte[16];
        Span<byte> best = stackalloc byte[16];
        var (f0, f1) = FlatPair(mean);
        // Picks count from the ends as first found: 2 lies two thirds toward b0, 3 two thirds toward b1.
        float bestError = FlatError(colours, f0, f1);
        ushort b0 = f0, b1 = f1;
        best.Fill(2);
        if (bestError > 0f)
        {
            var (lo, hi) = LineEnds(colours, mean);
            for (int round = 0; round < 3; round++)
            {
                ushort c0 = Pack(hi), c1 = Pack(lo);
                if (c0 == c1) break;
                float error = Assign(colours, c0, c1, picks);
                if (error < bestError)
                {
                    bestError = error;
                    (b0, b1) = (c0, c1);
                    picks.CopyTo(best);
                }

                // Least squares over the picks just made moves the ends to where they serve these colours best.
                if (!Refit(colours, c0, c1, picks, out hi, out lo)) break;
            }
        }

        // Four colours need the first end to be the greater; swapping the ends swaps picks 0/1 and 2/3.
        if (b0 < b1)
        {
            (b0, b1) = (b1, b0);
            for (int i = 0; i < 16; i++) best[i] ^= 1;
        }
        else if (b0 == b1)
        {
            best.Clear();
        }

        BinaryPrimitives.WriteUInt16LittleEndian(block, b0);
        BinaryPrimitives.WriteUInt16LittleEndian(block[2..], b1);
        uint bits = 0;
        for (int i = 0; i < 16; i++) bits |= (uint)best[i] << (2 * i);
        BinaryPrimitives.WriteUInt32LittleEndian(block[4..], bits);
    }

    /// <summary>Endpoints whose two-thirds blend (pick 2) is closest to <paramref name="colour"/>, channel by channel.</summary>
    private static (ushort, ushort) FlatPair(Vector3 colour)
    {
        var r = Blend5[Byte(colour.X)];
        var g = Blend6[Byte(colour.Y)];
        var b = Blend5[Byte(colour.Z)];
        return ((ushort)(r.Near << 11 | g.Near << 5 | b.Near), (ushort)(r.Far << 11 | g.Far << 5 | b.Far));
    }

    private static float FlatError(ReadOnlySpan<Vector3> colours, ushort c0, ushort c1)
    {
        Vector3 a = Unpack(c0), b = Unpack(c1);
        var colour = c0 == c1 ? a : Third(a, a, b);
        float error = 0f;
        for (int i = 0; i < 16; i++) error += Vector3.DistanceSquared(colours[i], colour);
        return error;
    }

    /// <summary>The ends of the block's colours along their main direction (power iteration on the covariance).</summary>
    private static (Vector3 Lo, Vector3 Hi) LineEnds(ReadOnlySpan<Vector3> colours, Vector3 mean)
    {
        float xx = 0, xy = 0, xz = 0, yy = 0, yz = 0, zz = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 16; i++)
        {
            var d = colours[i] - mean;
            xx += d.X * d.X;
            xy += d.X * d.Y;
            xz += d.X * d.Z;
            yy += d.Y * d.Y;
            yz += d.Y * d.Z;
            zz += d.Z * d.Z;
            min = Vector3.Min(min, colours[i]);
            max = Vector3.Max(max, colours[i]);
        }

        var axis = max - min;
        for (int k = 0; k < 6; k++)
        {
            var next = new Vector3(xx * axis.X + xy * axis.Y + xz * axis.Z, xy * axis.X + yy * axis.Y + yz * axis.Z, xz * axis.X + yz * axis.Y + zz * axis.Z);
            float length = next.Length();
            if (length < 1e-6f) break;
            axis = next / length;
        }

        if (axis.LengthSquared() < 1e-12f) return (mean, mean);
        axis = Vector3.Normalize(axis);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 16; i++)
        {
            float t = Vector3.Dot(colours[i] - mean, axis);
            lo = MathF.Min(lo, t);
            hi = MathF.Max(hi, t);
        }

        return (Clamp(mean + lo * axis), Clamp(mean + hi * axis));
    }

    /// <summary>Each colour's nearest of the four the ends give; the summed squared error.</summary>
    private static float Assign(ReadOnlySpan<Vector3> colours, ushort c0, ushort c1, Span<byte> picks)
    {
        Span<Vector3> palette = stackalloc Vector3[4];
        // Four colours come only with the greater end first: made so, then put back in this pair's order.
        Palette(Math.Max(c0, c1), Math.Min(c0, c1), palette);
        if (c0 < c1) (palette[0], palette[1], palette[2], palette[3]) = (palette[1], palette[0], palette[3], palette[2]);
        float total = 0f;
        for (int i = 0; i < 16; i++)
        {
            int pick = 0;
            float nearest = float.MaxValue;
            for (int p = 0; p < 4; p++)
            {
                float d = Vector3.DistanceSquared(colours[i], palette[p]);
                if (d < nearest)
                {
                    nearest = d;
                    pick = p;
                }
            }

            picks[i] = (byte)pick;
            total += nearest;
        }

        return total;
    }

    private static bool Refit(ReadOnlySpan<Vector3> colours, ushort c0, ushort c1, ReadOnlySpan<byte> picks, out Vector3 hi, out Vector3 lo)
    {
        // Colour i is a_i * end0 + b_i * end1; solve the 2x2 normal equations for both ends at once.
        float aa = 0, ab = 0, bb = 0;
        Vector3 ax = Vector3.Zero, bx = Vector3.Zero;
        for (int i = 0; i < 16; i++)
        {
            float a = picks[i] switch { 0 => 1f, 1 => 0f, 2 => 2f / 3f, _ => 1f / 3f };
            float b = 1f - a;
            aa += a * a;
            ab += a * b;
            bb += b * b;
            ax += a * colours[i];
            bx += b * colours[i];
        }

        float det = aa * bb - ab * ab;
        if (MathF.Abs(det) < 1e-6f)
        {
            hi = lo = default;
            return false;
        }

        hi = Clamp((ax * bb - bx * ab) / det);
        lo = Clamp((bx * aa - ax * ab) / det);
        return Pack(hi) != c0 || Pack(lo) != c1;
    }

    /// <summary>The block's four colours; true when the fourth is the clear one (ends in the three-colour order).</summary>
    private static bool Palette(ushort c0, ushort c1, Span<Vector3> palette)
    {
        var a = Unpack(c0);
        var b = Unpack(c1);
        palette[0] = a;
        palette[1] = b;
        if (c0 > c1)
        {
            palette[2] = Third(a, a, b);
            palette[3] = Third(a, b, b);
            return false;
        }

        palette[2] = new Vector3(MathF.Floor((a.X + b.X) / 2f), MathF.Floor((a.Y + b.Y) / 2f), MathF.Floor((a.Z + b.Z) / 2f));
        palette[3] = Vector3.Zero;
        return true;
    }

    private static Vector3 Third(Vector3 a, Vector3 b, Vector3 c)
    {
        var sum = a + b + c;
        return new Vector3(MathF.Floor((sum.X + 1f) / 3f), MathF.Floor((sum.Y + 1f) / 3f), MathF.Floor((sum.Z + 1f) / 3f));
    }

    private static ushort Pack(Vector3 c)
    {
        int r = (int)MathF.Round(c.X * 31f / 255f), g = (int)MathF.Round(c.Y * 63f / 255f), b = (int)MathF.Round(c.Z * 31f / 255f);
        return (ushort)(r << 11 | g << 5 | b);
    }

    private static Vector3 Unpack(ushort c)
    {
        int r = c >> 11, g = (c >> 5) & 63, b = c & 31;
        return new Vector3(Expand5(r), Expand6(g), Expand5(b));
    }

    private static int Expand5(int v) => v << 3 | v >> 2;

    private static int Expand6(int v) => v << 2 | v >> 4;

    private static Vector3 Clamp(Vector3 c) => Vector3.Clamp(c, Vector3.Zero, new Vector3(255f));

    private static int Byte(float v) => Math.Clamp((int)MathF.Round(v), 0, 255);

    private static (byte, byte)[] BlendTable(int bits)
    {
        int levels = 1 << bits;
        Func<int, int> expand = bits == 5 ? Expand5 : Expand6;
        var table = new (byte, byte)[256];
        for (int v = 0; v < 256; v++)
        {
            int bestError = int.MaxValue;
            for (int near = 0; near < levels; near++)
            {
                for (int far = 0; far < levels; far++)
                {
                    int blend = (2 * expand(near) + expand(far) + 1) / 3;
                    // Ties go to the closer pair, which decoders that round differently agree on best.
                    int error = Math.Abs(blend - v) * 256 + Math.Abs(near - far);
                    if (error >= bestError) continue;
                    bestError = error;
                    table[v] = ((byte)near, (byte)far);
                }
            }
        }

        return table;
    }
}

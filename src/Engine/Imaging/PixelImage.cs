namespace Skyfowl.Engine;

/// <summary>How an image's bytes hold its pixels.</summary>
public enum ImageFormat
{
    /// <summary>R, G, B, A bytes a pixel, row by row from the top.</summary>
    Rgba32,

    /// <summary>
    /// Opaque, in blocks of 4x4 pixels of 8 bytes each (two 5:6:5 colours and sixteen 2-bit picks), blocks
    /// row by row from the top: an eighth of the bytes, for a driver that keeps textures as they come
    /// (see <see cref="BlockCompression"/>).
    /// </summary>
    Bc1,
}

/// <summary>
/// An RGBA image in memory, 8 bits per channel, row 0 at the top (as image files and textures store
/// them). Procedural art is painted into these once at start-up and handed to the backend as textures.
/// A finished opaque image may be held block-compressed instead (<see cref="ImageFormat.Bc1"/>), which
/// only the backend and <see cref="BlockCompression"/> read.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a valid image size.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>An image over <paramref name="pixels"/> as they are (in <paramref name="format"/>'s layout), not copied.</summary>
    public PixelImage(int width, int height, byte[] pixels, ImageFormat format = ImageFormat.Rgba32)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a valid image size.");
        if (pixels.LongLength != ByteCount(width, height, format)) throw new ArgumentException($"{pixels.Length} bytes are not a {width}x{height} {format} image.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        Format = format;
    }

    public int Width { get; }

    public int Height { get; }

    public ImageFormat Format { get; }

    /// <summary>R, G, B, A bytes, row by row from the top (or the blocks of a <see cref="ImageFormat.Bc1"/> image).</summary>
    public byte[] Pixels { get; }

    /// <summary>The bytes an image of that size takes in that format.</summary>
    public static long ByteCount(int width, int height, ImageFormat format) => format switch
    {
        ImageFormat.Bc1 => (long)((width + 3) / 4) * ((height + 3) / 4) * BlockCompression.Bc1BlockBytes,
        _ => (long)width * height * 4,
    };

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = Index(x, y);
        Pixels[i] = ToByte(color.R);
        Pixels[i + 1] = ToByte(color.G);
        Pixels[i + 2] = ToByte(color.B);
        Pixels[i + 3] = ToByte(color.A);
    }

    /// <summary>Paints <paramref name="color"/> over the pixel with source-over alpha blending.</summary>
    public void BlendPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || color.A <= 0f) return;
        int i = Index(x, y);
        float a = Math.Clamp(color.A, 0f, 1f);
        float da = Pixels[i + 3] / 255f;
        float outA = a + da * (1f - a);
        if (outA <= 0f) return;
        for (int c = 0; c < 3; c++)
        {
            float src = c == 0 ? color.R : c == 1 ? color.G : color.B;
            float dst = Pixels[i + c] / 255f;
            Pixels[i + c] = ToByte((src * a + dst * da * (1f - a)) / outA);
        }

        Pixels[i + 3] = ToByte(outA);
    }

    public void Fill(Color color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) SetPixel(x, y, color);
        }
    }

    /// <summary>Copies <paramref name="source"/> in with its top-left corner at (x, y), blending.</summary>
    public void Draw(PixelImage source, int x, int y)
    {
        for (int sy = 0; sy < source.Height; sy++)
        {
            for (int sx = 0; sx < source.Width; sx++) BlendPixel(x + sx, y + sy, source.GetPixel(sx, sy));
        }
    }

    /// <summary>Whether every pixel has full alpha, so drawing the image over anything hides what is beneath.</summary>
    public bool IsOpaque()
    {
        // Block-compressed images are written in the four-colour order only, which has no clear pixel.
        if (Format == ImageFormat.Bc1) return true;
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(Pixels);
        // Alpha is the fourth byte of each pixel: the top byte of a little-endian word.
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            var vectors = System.Runtime.InteropServices.MemoryMarshal.Cast<uint, System.Numerics.Vector<uint>>(words);
            var mask = new System.Numerics.Vector<uint>(alpha);
            foreach (var v in vectors)
            {
                if (!System.Numerics.Vector.EqualsAll(v & mask, mask)) return false;
            }

            i = vectors.Length * System.Numerics.Vector<uint>.Count;
        }

        for (; i < words.Length; i++)
        {
            if ((words[i] & alpha) != alpha) return false;
        }

        return true;
    }

    private int Index(int x, int y) => Format == ImageFormat.Rgba32
        ? (y * Width + x) * 4
        : throw new InvalidOperationException($"A {Format} image is read whole, not by pixel.");

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

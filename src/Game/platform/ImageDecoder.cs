using Gemfall.Engine;
using StbImageSharp;

namespace com.tovikar;

/// <summary>
/// Decodes PNG and JPEG (and the other formats stb_image reads) into RGBA for <see cref="Texture2D.LoadImage"/>.
/// The header is read first, so a picture that claims a huge size is refused before any pixels
/// are allocated; images come from addresses other players choose.
/// </summary>
public static class ImageDecoder
{
    public const int MaxSide = 2048;

    /// <summary>Makes this the engine's decoder; calling it again changes nothing.</summary>
    public static void Install() => Texture2D.decoder ??= Decode;

    /// <summary>
    /// Decodes, then shrinks by averaging so that neither side passes <paramref name="maxSide"/> (the
    /// shape kept): a hundred rows of avatars then hold a hundred small pictures, not a hundred of
    /// up to 2048 x 2048.
    /// </summary>
    public static (int width, int height, byte[] rgba)? Decode(byte[] data, int maxSide)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSide, 1);
        if (Decode(data) is not { } full) return null;
        return Shrink(full.width, full.height, full.rgba, maxSide);
    }

    /// <summary>Box-filters RGBA pixels down to fit <paramref name="maxSide"/>; pictures that already fit come back as they are.</summary>
    public static (int width, int height, byte[] rgba) Shrink(int width, int height, byte[] rgba, int maxSide)
    {
        if (width <= maxSide && height <= maxSide) return (width, height, rgba);
        double scale = (double)maxSide / Math.Max(width, height);
        int w = Math.Clamp((int)Math.Round(width * scale), 1, maxSide), h = Math.Clamp((int)Math.Round(height * scale), 1, maxSide);
        var result = new byte[w * h * 4];
        Span<long> sum = stackalloc long[4];
        for (int y = 0; y < h; y++)
        {
            int y0 = (int)((long)y * height / h), y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * height / h));
            for (int x = 0; x < w; x++)
            {
                int x0 = (int)((long)x * width / w), x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * width / w));
                sum.Clear();
                for (int sy = y0; sy < y1; sy++)
                    for (int i = (sy * width + x0) * 4, end = (sy * width + x1) * 4; i < end; i += 4)
                    {
                        sum[0] += rgba[i]; sum[1] += rgba[i + 1]; sum[2] += rgba[i + 2]; sum[3] += rgba[i + 3];
                    }
                long n = (long)(y1 - y0) * (x1 - x0);
                int o = (y * w + x) * 4;
                for (int c = 0; c < 4; c++) result[o + c] = (byte)((sum[c] + n / 2) / n);
            }
        }
        return (w, h, result);
    }

    public static (int width, int height, byte[] rgba)? Decode(byte[] data)
    {
        try
        {
            using (var header = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info is not { } i || i.Width <= 0 || i.Height <= 0 || i.Width > MaxSide || i.Height > MaxSide) return null;
            }
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (image.Data.Length != image.Width * image.Height * 4) return null;
            return (image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or OverflowException)
        {
            return null;
        }
    }
}

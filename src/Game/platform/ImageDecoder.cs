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

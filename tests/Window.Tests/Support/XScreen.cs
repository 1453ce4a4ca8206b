/*
 * Copies the root window of an X display into memory, writes it as a PNG file and returns that
 * file decoded. Grab opens its own connection for each call and reorders the native pixels to RGB;
 * Encode compresses them and has Chunk frame each part, with Crc for the checksum. Nothing is kept
 * between calls.
 */
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Gemfall.Window.Tests;

/// <summary>
/// A picture of a whole X display as the player sees it now (XGetImage of the root window), for
/// tests that drive the game with real input and so cannot ask it for a screenshot at a set frame.
/// </summary>
public static partial class XScreen
{
    /// <summary>Grabs <paramref name="displayName"/> (":N") and writes it to <paramref name="path"/> as a PNG.</summary>
    public static Png Grab(string displayName, string path)
    {
        var display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display {displayName}");
        try
        {
            var root = XDefaultRootWindow(display);
            int w = XDisplayWidth(display, 0), h = XDisplayHeight(display, 0);
            var image = XGetImage(display, root, 0, 0, (uint)w, (uint)h, ~0UL, 2 /* ZPixmap */);
            if (image == IntPtr.Zero) throw new InvalidOperationException("XGetImage failed");
            // XImage: width, height, xoffset, format, data, byte_order, bitmap_unit, bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel
            var data = Marshal.ReadIntPtr(image, 16);
            // Offsets follow the 64-bit struct: the data pointer fills bytes 16 to 23, and
            // bytes_per_line is the sixth int after it, 24 + 5 * 4 = 44.
            int stride = Marshal.ReadInt32(image, 44), bpp = Marshal.ReadInt32(image, 48);
            if (bpp != 32) throw new InvalidOperationException($"{bpp} bits a pixel; the test displays are 24-bit (32 a pixel)");
            var rgb = new byte[w * h * 3];
            var row = new byte[stride];
            for (int y = 0; y < h; y++)
            {
                // Rows in the image start stride bytes apart, which may exceed w * 4, whereas rgb
                // is packed.
                Marshal.Copy(data + y * stride, row, 0, stride);
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 3;
                    // Pixels are read as blue, green, red, unused. With w = 1280, pixel (2, 1)
                    // lands at (1280 + 2) * 3 = 3846.
                    rgb[i] = row[x * 4 + 2];
                    rgb[i + 1] = row[x * 4 + 1];
                    rgb[i + 2] = row[x * 4];
                }
            }
            XFree(data);
            XFree(image);
            File.WriteAllBytes(path, Encode(w, h, rgb));
            return Png.Load(path);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>An 8-bit RGB PNG, unfiltered rows.</summary>
    static byte[] Encode(int w, int h, byte[] rgb)
    {
        using var raw = new MemoryStream();
        // Disposing the compressor before raw is read writes out its last block and checksum;
        // otherwise IDAT would be cut short.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < h; y++)
            {
                // PNG puts a filter type before each row; 0 means the bytes are stored as they
                // are.
                z.WriteByte(0);
                z.Write(rgb, y * w * 3, w * 3);
            }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // 8 bits a channel, colour type 2 (RGB, no alpha); the last three bytes stay 0: deflate,
        // standard filtering, no interlace.
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts only the body, but the CRC covers type and body, so the empty IEND has
    /// length 0 and a CRC over its four letters.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(body);
        uint crc = Crc(Crc(0xFFFFFFFF, head.AsSpan(4)), body) ^ 0xFFFFFFFF;
        var tail = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>
    /// Advances a running CRC-32 register, so that Chunk can feed type and body in turn; the caller
    /// supplies the all-ones start and the final inversion.
    /// </summary>
    static uint Crc(uint c, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);
}

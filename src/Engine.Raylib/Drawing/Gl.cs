using System.Runtime.InteropServices;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// The few GL calls the binding does not expose: two of Raylib's GL layer with their arguments, and,
/// on Linux, three of the system's GL library (where software GL is what players without a graphics
/// driver get). Elsewhere those three do nothing.
/// </summary>
internal static class Gl
{
    public const uint ReadFramebuffer = 0x8CA8;
    public const int ColorBufferBit = 0x4000;
    const uint Texture2D = 0x0DE1, Rgba8 = 0x8058, Bgra = 0x80E1, UnsignedByte = 0x1401;

    [DllImport("raylib", EntryPoint = "rlBindFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    public static extern void BindFramebuffer(uint target, uint framebuffer);

    /// <summary>Passed straight to glBlitFramebuffer: corners (x0, y0, x1, y1), whatever Raylib's names say.</summary>
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    public static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    static extern void GlFlush();

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    static extern void GlBindTexture(uint target, uint texture);

    [DllImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    static extern void GlTexImage2D(uint target, int level, uint internalFormat, int width, int height, int border, uint format, uint type, IntPtr pixels);

    static bool _missing = !OperatingSystem.IsLinux();

    /// <summary>
    /// Hands what is queued to the GPU now. Under software GL that starts the rasteriser's threads on the
    /// first part of the frame while the rest is still being laid out, instead of all of it at the swap.
    /// </summary>
    public static void Flush()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (_missing) return;
        try { GlFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
        }
    }

    /// <summary>
    /// Gives an empty render texture blue-green-red-alpha storage, the byte order of a window's own buffer
    /// under software GL, so that copying it into the window moves rows instead of converting pixels.
    /// </summary>
    public static void UseWindowByteOrder(uint texture, int width, int height) => Try(() =>
    {
        GlBindTexture(Texture2D, texture);
        GlTexImage2D(Texture2D, 0, Rgba8, width, height, 0, Bgra, UnsignedByte, IntPtr.Zero);
        GlBindTexture(Texture2D, 0);
    });

    static void Try(Action call)
    {
        if (_missing) return;
        try { call(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
        }
    }
}

using System.Runtime.InteropServices;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// The few GL calls the binding does not expose: two of Raylib's GL layer with their arguments, and,
/// on Linux (where software GL is what players without a graphics driver get), the system GL library's
/// flush. Elsewhere the flush only hands Raylib's batch to GL.
/// </summary>
internal static class Gl
{
    public const uint ReadFramebuffer = 0x8CA8;
    public const int ColorBufferBit = 0x4000;

    [DllImport("raylib", EntryPoint = "rlBindFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    public static extern void BindFramebuffer(uint target, uint framebuffer);

    /// <summary>Passed straight to glBlitFramebuffer: corners (x0, y0, x1, y1), whatever Raylib's names say.</summary>
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    public static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    static extern void GlFlush();

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    static extern IntPtr GlGetString(uint name);

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)", say), on Linux; null elsewhere or when unknown.</summary>
    public static string? Renderer()
    {
        if (_missing) return null;
        try { return Marshal.PtrToStringAnsi(GlGetString(0x1F01)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    static bool _missing = !OperatingSystem.IsLinux();

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    static extern void GlBindTexture(uint target, uint texture);

    [DllImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    static extern void GlTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, IntPtr pixels);

    /// <summary>
    /// Gives a texture blank storage with blue first in each pixel, as the window's own pixels are
    /// (GL_RGBA storage asked for from GL_BGRA bytes), on Linux; elsewhere the texture is left as it is.
    /// </summary>
    public static void StoreBlueFirst(uint texture, int width, int height)
    {
        const uint Texture2D = 0x0DE1, Bgra = 0x80E1, UnsignedByte = 0x1401;
        const int Rgba = 0x1908;
        if (_missing) return;
        try
        {
            GlBindTexture(Texture2D, texture);
            GlTexImage2D(Texture2D, 0, Rgba, width, height, 0, Bgra, UnsignedByte, IntPtr.Zero);
            GlBindTexture(Texture2D, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
        }
    }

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
}

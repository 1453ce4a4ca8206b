using System.Runtime.InteropServices;

namespace Gemfall.Engine.Raylib;

/// <summary>The two calls of Raylib's GL layer that the binding does not expose with their arguments.</summary>
internal static class Gl
{
    public const uint ReadFramebuffer = 0x8CA8;
    public const int ColorBufferBit = 0x4000;

    [DllImport("raylib", EntryPoint = "rlBindFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    public static extern void BindFramebuffer(uint target, uint framebuffer);

    /// <summary>Passed straight to glBlitFramebuffer: corners (x0, y0, x1, y1), whatever Raylib's names say.</summary>
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    public static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}

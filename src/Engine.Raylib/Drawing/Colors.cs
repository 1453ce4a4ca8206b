/*
 * Converts each channel separately, alpha included, by rounding and clamping.
 */
using RlColor = Raylib_cs.Color;

namespace Gemfall.Engine.Raylib;

/// <summary>Engine colours (0..1 floats) to Raylib's bytes.</summary>
internal static class Colors
{
    public static RlColor ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Adding 0.5 rounds to nearest: 0.5 becomes 128, and 1.2 clamps to 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

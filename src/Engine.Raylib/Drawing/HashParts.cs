using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Gemfall.Engine.Raylib;

/// <summary>Raylib's structs added to a hash field by field: they have no hash of their own, and the default one boxes.</summary>
internal static class HashParts
{
    public static void Add(ref HashCode h, Rectangle r)
    {
        h.Add(r.X);
        h.Add(r.Y);
        h.Add(r.Width);
        h.Add(r.Height);
    }

    public static void Add(ref HashCode h, RlColor c) => h.Add(c.R | c.G << 8 | c.B << 16 | c.A << 24);
}

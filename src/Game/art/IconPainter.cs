using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>Paints small flat icons from signed distances (negative inside), with a one-pixel soft edge.</summary>
internal static class IconPainter
{
    /// <summary>A square texture of <paramref name="size"/> pixels; <paramref name="shape"/> maps a point in -1..1 (y up) to a distance in the same units and a colour.</summary>
    public static Texture2D Paint(string name, int size, Func<Vector2, (float distance, Color color)> shape)
    {
        var layer = new PixelLayer(size, size);
        float unit = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * unit - 1f, 1f - (y + 0.5f) * unit);
                var (d, c) = shape(p);
                float coverage = Math.Clamp(0.5f - d / unit, 0f, 1f);
                if (coverage > 0) layer.Blend(x, y, c, coverage);
            }
        return layer.ToTexture(name);
    }

    public static float Circle(Vector2 p, Vector2 centre, float radius) => (p - centre).Length() - radius;

    public static float Ring(Vector2 p, float radius, float thickness) => MathF.Abs(p.Length() - radius) - thickness / 2;

    /// <summary>A rectangle of half-size <paramref name="half"/> with rounded corners.</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>A triangle given by its corners (any order), slightly rounded by <paramref name="radius"/>.</summary>
    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float radius)
    {
        float d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        bool inside = Side(p, a, b) == Side(p, b, c) && Side(p, b, c) == Side(p, c, a);
        return (inside ? -d : d) - radius;
    }

    static bool Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) > 0;

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return (p - (a + ab * t)).Length();
    }
}

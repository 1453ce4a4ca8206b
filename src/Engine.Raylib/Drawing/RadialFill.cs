using System.Numerics;
using Raylib_cs;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// The outline of a rectangle swept clockwise from the top centre (a radial fill). Points are in window
/// pixels (y down); with the centre they make a triangle fan.
/// </summary>
public static class RadialFill
{
    /// <summary>At most: the start, four corners and the end.</summary>
    public const int MaxPoints = 6;

    /// <summary>Writes the outline for <paramref name="amount"/> (0..1) into <paramref name="points"/>; returns how many.</summary>
    public static int Outline(Rectangle r, float amount, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || r.Width <= 0 || r.Height <= 0) return 0;
        float hw = r.Width / 2, hh = r.Height / 2;
        var c = new Vector2(r.X + hw, r.Y + hh);
        float end = amount * 2 * MathF.PI;
        float corner = MathF.Atan2(hw, hh);
        int n = 0;
        points[n++] = new Vector2(c.X, r.Y);
        // the corners in sweep order: top-right, bottom-right, bottom-left, top-left
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, 2 * MathF.PI - corner];
        for (int i = 0; i < 4; i++)
            if (corners[i] < end) points[n++] = PointAt(c, hw, hh, corners[i]);
        points[n++] = PointAt(c, hw, hh, end);
        return n;
    }

    static Vector2 PointAt(Vector2 c, float hw, float hh, float angle)
    {
        float dx = MathF.Sin(angle), dy = -MathF.Cos(angle);
        float tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }
}

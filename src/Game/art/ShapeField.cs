using System.Numerics;

namespace com.tovikar;

/// <summary>
/// A gem outline as a signed distance field in unit space (y up, radius about 1): negative inside.
/// Exact distances give analytic antialiasing and a bevel that follows the outline's facets.
/// </summary>
internal sealed class ShapeField
{
    readonly Vector2[]? _polygon;
    readonly float _rounding;
    readonly float _circle;

    ShapeField(Vector2[]? polygon, float rounding, float circle)
    {
        _polygon = polygon;
        _rounding = rounding;
        _circle = circle;
    }

    public static ShapeField Polygon(Vector2[] points, float rounding) => new(points, rounding, 0);

    public static ShapeField Circle(float radius) => new(null, 0, radius);

    /// <summary>A regular polygon of <paramref name="sides"/> corners, the first at <paramref name="startDegrees"/>.</summary>
    public static ShapeField Regular(int sides, float radius, float startDegrees, float rounding, float stretchY = 1f)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (startDegrees + 360f * i / sides) * MathF.PI / 180f;
            pts[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius * stretchY);
        }
        return Polygon(pts, rounding);
    }

    public static ShapeField Star(int points, float outer, float inner, float rounding)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (90f + 180f * i / points) * MathF.PI / 180f;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return Polygon(pts, rounding);
    }

    /// <summary>The classic heart curve, sampled into a polygon and scaled to fit the unit radius.</summary>
    public static ShapeField Heart(float radius, float rounding)
    {
        const int n = 96;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = MathF.PI * 2f * i / n;
            float s = MathF.Sin(t);
            float x = 16f * s * s * s;
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[n - 1 - i] = new Vector2(x, y + 2.5f) * (radius / 17f);
        }
        return Polygon(pts, rounding);
    }

    public float Distance(Vector2 p)
    {
        if (_polygon is null) return p.Length() - _circle;
        var v = _polygon;
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d) - _rounding;
    }
}

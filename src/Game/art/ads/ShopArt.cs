using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The shops' own pictures: the advert offer and the "+" of the lobby's header; made once on first use.</summary>
internal static class ShopArt
{
    static readonly Lazy<Sprite> _advert = new(() => Sprite.FromTexture(PaintAdvert(160)));
    static readonly Lazy<Sprite> _plus = new(() => Sprite.FromTexture(PaintPlus(96)));

    /// <summary>A little screen with a play mark: "watch an advert".</summary>
    public static Sprite Advert => _advert.Value;

    /// <summary>A green disc with a white plus.</summary>
    public static Sprite Plus => _plus.Value;

    static Texture2D PaintAdvert(int size)
    {
        // the screen, with its stand, and the play mark cut out of it
        static float Field(Vector2 p)
        {
            float screen = AdsIconPainter.RoundBox(p - new Vector2(0, 0.12f), new Vector2(0.86f, 0.62f), 0.2f);
            float stand = AdsIconPainter.RoundBox(p - new Vector2(0, -0.72f), new Vector2(0.34f, 0.08f), 0.06f);
            float play = Triangle(p - new Vector2(0.05f, 0.12f), 0.34f);
            return MathF.Min(MathF.Max(screen, -play), stand);
        }
        return AdsIconPainter.Paint("shop-advert", size, Field, Color.Hex("#FF7AA8"), Color.Hex("#C2336B"), Color.Hex("#7A1745"));
    }

    static Texture2D PaintPlus(int size)
    {
        var t = AdsIconPainter.Paint("shop-plus", size, p => p.Length() - 0.88f, Color.Hex("#5BE08A"), Color.Hex("#23A04F"), Color.Hex("#11642E"), 0.4f);
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f - half) / half, -(y + 0.5f - half) / half);
                float d = MathF.Min(AdsIconPainter.RoundBox(p, new Vector2(0.5f, 0.13f), 0.1f), AdsIconPainter.RoundBox(p, new Vector2(0.13f, 0.5f), 0.1f)) * half;
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                if (a <= 0) continue;
                var under = t.GetPixel(x, y);
                t.SetPixel(x, y, Color.Lerp(under, Color.white, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>Distance to an equilateral play triangle pointing right, of circumradius <paramref name="r"/>.</summary>
    static float Triangle(Vector2 p, float r)
    {
        var a = new Vector2(r, 0);
        var b = new Vector2(-r * 0.5f, r * 0.866f);
        var c = new Vector2(-r * 0.5f, -r * 0.866f);
        float d = MathF.Min(AdsIconPainter.Capsule(p, a, b, 0), MathF.Min(AdsIconPainter.Capsule(p, b, c, 0), AdsIconPainter.Capsule(p, c, a, 0)));
        float s1 = Cross(b - a, p - a), s2 = Cross(c - b, p - b), s3 = Cross(a - c, p - c);
        bool inside = (s1 > 0 && s2 > 0 && s3 > 0) || (s1 < 0 && s2 < 0 && s3 < 0);
        return inside ? -d : d;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}

using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The board's non-gem pictures: marker, sparkle, clearing burst, placeholder, tiles and frame.</summary>
internal static class EffectPainter
{
    internal delegate Color Shader(Vector2 p, float pixel);

    /// <summary>Runs a shader over a square texture; p is in unit space (-1..1, y up).</summary>
    internal static Texture2D Shade(string name, int width, int height, Shader shader)
    {
        var layer = new PixelLayer(width, height);
        float pixel = 2f / height;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2((x + 0.5f - width / 2f) * pixel, -(y + 0.5f - height / 2f) * pixel);
                var c = shader(p, pixel);
                layer.Blend(x, y, c.WithAlpha(1f), c.a);
            }
        }
        return layer.ToTexture(name);
    }

    /// <summary>Marks a soft picture, painted at least as large as it is drawn, to be sampled at the nearest texel.</summary>
    internal static Texture2D Nearest(Texture2D texture)
    {
        texture.filterMode = FilterMode.Point;
        return texture;
    }

    static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    internal static float Cover(float d, float pixel) => Math.Clamp(0.5f - d / pixel, 0f, 1f);

    /// <summary>A glowing golden frame round the picked cell.</summary>
    public static Texture2D Marker() => Shade("marker", 128, 128, (p, px) =>
    {
        float d = RoundedBox(p, new Vector2(0.9f), 0.22f);
        float ring = Cover(MathF.Abs(d) - 0.05f, px);
        float glow = MathF.Exp(-Sq(d / 0.12f)) * 0.6f;
        float t = Math.Clamp(0.5f + p.Y * 0.5f, 0f, 1f);
        var gold = Color.Lerp(Color.Hex("#FF9A1F"), Color.Hex("#FFF3B0"), t);
        float a = MathF.Max(ring, glow * (d < 0 ? 0.7f : 1f));
        var c = Color.Lerp(gold, Color.white, ring * 0.35f);
        return c.WithAlpha(a);
    });

    /// <summary>A four-pointed twinkle with a soft glow.</summary>
    public static Texture2D Sparkle() => Shade("sparkle", 64, 64, (p, px) =>
    {
        float ax = MathF.Abs(p.X), ay = MathF.Abs(p.Y);
        float star = Math.Clamp(1f - (ax * ay * 40f + (ax + ay) * 0.9f), 0f, 1f);
        float glow = MathF.Exp(-p.LengthSquared() / 0.06f) * 0.8f;
        float a = Math.Clamp(star * 1.6f + glow, 0f, 1f);
        var c = Color.Lerp(Color.Hex("#FFE9A8"), Color.white, Math.Clamp(star * 1.5f, 0f, 1f));
        return c.WithAlpha(a);
    });

    /// <summary>
    /// A burst of light: a bright ring with rays, grown and faded by its component. Painted about as
    /// large as a 1080-line window draws it at its biggest and sampled at the nearest texel, like the
    /// other effect pictures: a soft picture looks the same, for less software-GL work.
    /// </summary>
    public static Texture2D MatchBurst() => Nearest(Shade("match-burst", 256, 256, (p, px) =>
    {
        float r = p.Length();
        float ring = MathF.Exp(-Sq((r - 0.62f) / 0.07f));
        float angle = MathF.Atan2(p.Y, p.X);
        float rays = MathF.Pow(MathF.Max(0f, MathF.Cos(angle * 8f)), 6f) * Math.Clamp(1f - r, 0f, 1f) * Math.Clamp(r * 3f, 0f, 1f);
        float core = MathF.Exp(-r * r / 0.05f);
        float a = Math.Clamp(ring * 0.9f + rays * 0.7f + core * 0.8f, 0f, 1f) * Math.Clamp((1f - r) * 8f, 0f, 1f);
        var c = Color.Lerp(Color.Hex("#FFD36B"), Color.white, Math.Clamp(core + ring * 0.5f, 0f, 1f));
        return c.WithAlpha(a);
    }));

    /// <summary>The placeholder of a just-cleared cell: a faint dimple, seen at most for a frame.</summary>
    public static Texture2D EmptyCell() => Shade("empty", 32, 32, (p, px) =>
    {
        float a = MathF.Exp(-p.LengthSquared() / 0.15f) * 0.18f;
        return Color.white.WithAlpha(a);
    });

    /// <summary>A background tile: a slightly inset rounded square, lit from the top.</summary>
    public static Texture2D Tile() => Shade("tile", 128, 128, (p, px) =>
    {
        float d = RoundedBox(p, new Vector2(0.94f), 0.2f);
        float cover = Cover(d, px);
        float t = Math.Clamp(0.5f + p.Y * 0.5f, 0f, 1f);
        var body = Color.Lerp(new Color(0.78f, 0.78f, 0.86f), Color.white, t);
        float inner = Math.Clamp(-d / 0.08f, 0f, 1f);
        body = Color.Lerp(new Color(0.55f, 0.55f, 0.65f), body, inner);
        return body.WithAlpha(cover);
    });

    /// <summary>The board's frame: a rounded panel with a golden edge, drawn behind the tiles.</summary>
    public static Texture2D BoardFrame(int size) => Shade("board-frame", size, size, (p, px) =>
    {
        float d = RoundedBox(p, new Vector2(0.985f), 0.07f);
        float cover = Cover(d, px);
        float edge = Cover(MathF.Abs(d + 0.012f) - 0.006f, px);
        float t = Math.Clamp(0.5f + p.Y * 0.5f, 0f, 1f);
        var body = Color.Lerp(Color.Hex("#1A1038"), Color.Hex("#2E1F5E"), t).WithAlpha(0.92f * cover);
        var gold = Color.Lerp(Color.Hex("#B86A12"), Color.Hex("#FFD77A"), t);
        return Color.Lerp(body, gold.WithAlpha(cover), edge);
    });

    /// <summary>The plate over the board's top edge: new gems slide out from under it instead of appearing in the open.</summary>
    public static Texture2D HeaderPlate(int width, int height) => Shade("header-plate", width, height, (p, px) =>
    {
        float aspect = width / (float)height;
        var q = new Vector2(p.X, p.Y);
        float d = RoundedBox(q, new Vector2(aspect - 0.02f, 0.9f), 0.35f);
        float cover = Cover(d, px);
        float edge = Cover(MathF.Abs(d + 0.09f) - 0.05f, px);
        float t = Math.Clamp(0.5f + p.Y * 0.5f, 0f, 1f);
        var body = Color.Lerp(Color.Hex("#1A1038"), Color.Hex("#34226A"), t);
        var gold = Color.Lerp(Color.Hex("#B86A12"), Color.Hex("#FFD77A"), t);
        var c = Color.Lerp(body, gold, edge);
        float shine = MathF.Exp(-Sq((p.Y - 0.35f) / 0.18f)) * 0.12f;
        return new Color(MathF.Min(1, c.r + shine), MathF.Min(1, c.g + shine), MathF.Min(1, c.b + shine), cover);
    });

    /// <summary>The scene's backdrop: a deep violet gradient with a soft light behind the board.</summary>
    public static Texture2D Backdrop() => Shade("backdrop", 320, 180, (p, px) =>
    {
        float t = Math.Clamp(0.5f + p.Y * 0.5f, 0f, 1f);
        var c = Color.Lerp(Color.Hex("#0E0A24"), Color.Hex("#3A1F6B"), t);
        float light = MathF.Exp(-(Sq(p.X * 0.55f) + Sq(p.Y - 0.1f)) / 0.6f);
        c = Color.Lerp(c, Color.Hex("#5B3A9E"), light * 0.45f);
        float vignette = Math.Clamp(1.15f - (Sq(p.X * 0.5625f) + Sq(p.Y)) * 0.35f, 0f, 1f);
        return new Color(c.r * vignette, c.g * vignette, c.b * vignette, 1f);
    });

    static float Sq(float v) => v * v;
}

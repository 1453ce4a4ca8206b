/*
 * Paints the advert's three sprites in code, pixel by pixel, and keeps each in a Lazy that runs
 * its painter on the first read of the matching property; later reads return the same instance.
 * The backdrop and the ring are composed on a PixelLayer that becomes a texture at the end. The
 * close button starts as a finished AdsIconPainter texture, and its cross is then mixed in through
 * GetPixel and SetPixel.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The pictures of our house advert, made once per process on first use.</summary>
internal static class AdArt
{
    static readonly Lazy<Sprite> _backdrop = new(() => Sprite.FromTexture(PaintBackdrop(640, 360)));
    static readonly Lazy<Sprite> _close = new(() => Sprite.FromTexture(PaintClose(96)));
    static readonly Lazy<Sprite> _ring = new(() => Sprite.FromTexture(PaintRing(128)));

    /// <summary>Deep violet with light rays fanning out behind the title.</summary>
    public static Sprite Backdrop => _backdrop.Value;

    /// <summary>A white cross on a dark disc: the close button.</summary>
    public static Sprite Close => _close.Value;

    /// <summary>A ring for the countdown, filled radially as the advert runs.</summary>
    public static Sprite Ring => _ring.Value;

    static Texture2D PaintBackdrop(int w, int h)
    {
        var layer = new PixelLayer(w, h);
        var top = Color.Hex("#3A1675");
        var bottom = Color.Hex("#10061F");
        var glow = Color.Hex("#FF8FD6");
        var centre = new Vector2(w * 0.5f, h * 0.42f);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // The opaque gradient must go down before the light: AddLight raises colour but
                // leaves alpha alone, and a full-coverage Blend afterwards would wipe the glow
                // out.
                layer.Blend(x, y, Color.Lerp(top, bottom, (float)y / h), 1f);
                var d = new Vector2(x, y) - centre;
                float r = d.Length() / h;
                float angle = MathF.Atan2(d.Y, d.X);
                // The cosine peaks 14 times a turn, giving 14 beams, and the sixth power narrows
                // them. A whole number keeps them evenly spaced across the jump in Atan2 at the
                // left.
                float ray = MathF.Pow(0.5f + 0.5f * MathF.Cos(angle * 14f), 6f);
                float fade = Math.Clamp(1.2f - r, 0f, 1f);
                layer.AddLight(x, y, glow, 0.10f * ray * fade);
                // Reaches zero at 0.55 of the height, 198 pixels from the centre when h is 360;
                // squaring it below softens that edge.
                float halo = Math.Clamp(1f - r / 0.55f, 0f, 1f);
                layer.AddLight(x, y, glow, 0.35f * halo * halo);
            }
        }
        // a scatter of sparkles, always in the same places
        uint seed = 2166136261u;
        for (int i = 0; i < 70; i++)
        {
            seed = seed * 1103515245u + 12345u;
            // The shift leaves 24 bits, so the cast cannot turn negative and the remainder is a
            // valid column.
            int sx = (int)(seed >> 8) % w;
            seed = seed * 1103515245u + 12345u;
            int sy = (int)(seed >> 8) % h;
            float bright = 0.35f + (i % 5) * 0.12f;
            for (int dy = -2; dy <= 2; dy++)
                for (int dx = -2; dx <= 2; dx++)
                {
                    int px = sx + dx, py = sy + dy;
                    if (px < 0 || py < 0 || px >= w || py >= h) continue;
                    // A plus-shaped spark: 1 in the middle, 0.65 one pixel out, 0.3 two out, and 0
                    // off the axes, where AddLight returns at once.
                    float k = (dx == 0 || dy == 0) ? 1f - (Math.Abs(dx) + Math.Abs(dy)) * 0.35f : 0f;
                    layer.AddLight(px, py, Color.white, bright * k);
                }
        }
        return layer.ToTexture("ad-backdrop");
    }

    static Texture2D PaintClose(int size)
    {
        // Radius 0.86 leaves about 6.7 of the 48 pixels from centre to edge free for the offset
        // shadow.
        var t = AdsIconPainter.Paint("ad-close", size, p => p.Length() - 0.86f,
            Color.Hex("#3B2D5E"), Color.Hex("#1C1433"), Color.Hex("#E8E0FF"), 0.25f);
        DrawCross(t, size);
        return t;
    }

    // The cross goes on after the disc is painted, in solid white with antialiased edges.
    static void DrawCross(Texture2D t, int size)
    {
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f - half) / half, -(y + 0.5f - half) / half);
                // Multiplying by half turns unit distance into pixels, which the half-pixel edge
                // below expects; at size 96 each arm is 4.32 pixels to either side of its line.
                float d = MathF.Min(AdsIconPainter.Capsule(p, new(-0.36f, -0.36f), new(0.36f, 0.36f), 0.09f),
                                    AdsIconPainter.Capsule(p, new(-0.36f, 0.36f), new(0.36f, -0.36f), 0.09f)) * half;
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                if (a <= 0) continue;
                var under = t.GetPixel(x, y);
                t.SetPixel(x, y, new Color(
                    under.r + (1 - under.r) * a, under.g + (1 - under.g) * a, under.b + (1 - under.b) * a,
                    MathF.Max(under.a, a)));
            }
        t.Apply();
    }

    static Texture2D PaintRing(int size)
    {
        var layer = new PixelLayer(size, size);
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = new Vector2(x + 0.5f - half, y + 0.5f - half).Length() / half;
                // The band covers radii 0.75 to 0.95, or 48 to 60.8 pixels at size 128.
                float d = (MathF.Abs(r - 0.85f) - 0.1f) * half;
                layer.Blend(x, y, Color.white, Math.Clamp(0.5f - d, 0f, 1f));
            }
        return layer.ToTexture("ad-ring");
    }
}

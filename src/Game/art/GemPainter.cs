/*
 * Computes a gem picture pixel by pixel from the signed distance to the colour's outline. Paint
 * picks the look and radius, lays a halo first for the pop and rainbow kinds, then has PaintBody
 * stack shadow, shaded stone, highlights and marks on the same PixelLayer. Later layers cover
 * earlier ones, so the order of the calls is part of the picture. Shape coordinates are in units
 * of the gem's radius with y up, while distances are turned into pixels to keep edges equally
 * sharp at either radius. Nothing mutable is static, which lets BoardArt paint gems in parallel.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Paints a cut gem: soft drop shadow, faceted bevel lit from the top left, a domed table with an
/// inner glow, a dark rim, and a glossy highlight; the special kinds add their marks on top.
/// </summary>
internal static class GemPainter
{
    /// <summary>
    /// Points towards the light: left, up and out of the picture. It must stay above Half, since
    /// static fields initialise in textual order.
    /// </summary>
    static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.65f, 0.75f));
    /// <summary>
    /// Halfway between the light and the viewer on +Z; a normal along it gives the strongest
    /// highlight.
    /// </summary>
    static readonly Vector3 Half = Vector3.Normalize(Light + Vector3.UnitZ);

    /// <summary>
    /// BoardArt also passes this as the sprite's pixels per unit, so a gem is one world unit wide.
    /// </summary>
    public const int Size = 128;

    public static Texture2D Paint(GemColor color, GemType type)
    {
        var look = GemLook.For(color);
        var layer = new PixelLayer(Size, Size);
        float radius = Size * 0.43f;
        if (type == GemType.PopGem)
        {
            // The body shrinks from about 55 to 46 pixels so that the ring, at about 56, stays
            // clear around it.
            PaintHalo(layer, look, Size * 0.47f);
            radius = Size * 0.36f;
        }
        if (type == GemType.RainbowGem)
        {
            PaintHalo(layer, GemLook.For(GemColor.None), Size * 0.47f);
            look = GemLook.For(GemColor.None);
        }
        PaintBody(layer, look, radius, type);
        return layer.ToTexture($"gem-{color}-{type}");
    }

    static void PaintBody(PixelLayer layer, GemLook look, float radius, GemType type)
    {
        var shape = look.shape;
        float c = Size / 2f;
        float px = 1f / radius; // one pixel in unit space
        // The offset is added to the sample point, which moves the shadow the opposite way: 2.5
        // pixels right and 4 down.
        var shadowOffset = new Vector2(-2.5f * px, 4f * px); // towards bottom right in unit space (x left is negative)

        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Samples the pixel's centre and flips y, as rows run downwards. With radius 55,
                // column 0 lies at about -1.15, so there is room beyond the outline for shadow and
                // halo.
                var p = new Vector2((x + 0.5f - c) / radius, -(y + 0.5f - c) / radius);

                float ds = shape.Distance(p + shadowOffset) * radius;
                // Full from 6 pixels inside the outline, gone 3 pixels outside; squaring it below
                // softens the outer end.
                float shadow = Math.Clamp((3f - ds) / 9f, 0f, 1f);
                if (shadow > 0) layer.Blend(x, y, new Color(0.02f, 0.0f, 0.08f), 0.45f * shadow * shadow);

                float d = shape.Distance(p) * radius;
                // Distance is negative inside, so a pixel centred on the outline gets 0.5 and the
                // edge blends over one pixel.
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f) continue;

                float inside = -d;
                float bevel = radius * 0.2f;
                Vector3 n;
                if (inside < bevel)
                {
                    // Differences across one pixel give the outward direction of the outline,
                    // which tilts the bevel's normal.
                    float gx = shape.Distance(p + new Vector2(px * 0.5f, 0)) - shape.Distance(p - new Vector2(px * 0.5f, 0));
                    float gy = shape.Distance(p + new Vector2(0, px * 0.5f)) - shape.Distance(p - new Vector2(0, px * 0.5f));
                    var g = new Vector2(gx, gy);
                    // Normalising a zero vector would give NaN; where the field is flat the normal
                    // faces the viewer instead.
                    g = g.LengthSquared() > 1e-12f ? Vector2.Normalize(g) : Vector2.Zero;
                    n = Vector3.Normalize(new Vector3(g.X * 0.85f, g.Y * 0.85f, 0.6f));
                }
                else
                {
                    n = Vector3.Normalize(new Vector3(p.X * 0.45f, p.Y * 0.45f, 1f));
                }

                var baseDark = look.dark;
                var baseLight = look.light;
                if (type == GemType.RainbowGem)
                {
                    // Turns the angle of -0.5 to 0.5 turns into 0 to 1, as Hsv needs a hue that is
                    // not negative: straight down is -0.25 and becomes 0.75.
                    float hue = (MathF.Atan2(p.Y, p.X) / (2f * MathF.PI) + 1f) % 1f;
                    var h = Hsv(hue, 0.85f, 1f);
                    baseDark = new Color(h.r * 0.35f, h.g * 0.35f, h.b * 0.4f);
                    baseLight = Color.Lerp(h, Color.white, 0.45f);
                }

                // The clamp also protects the power below, where a negative base with a fractional
                // exponent gives NaN.
                float diffuse = Math.Clamp(Vector3.Dot(n, Light), 0f, 1f);
                var col = Color.Lerp(baseDark, baseLight, MathF.Pow(diffuse, 1.3f));
                if (inside >= bevel) col = Color.Lerp(col, baseDark, Math.Clamp(-p.Y * 0.25f + 0.05f, 0f, 0.3f));

                // Darkest up to half a pixel inside the outline and gone at 2.5 pixels.
                float rim = Math.Clamp(1f - (inside - 0.5f) / 2f, 0f, 1f);
                col = Color.Lerp(col, new Color(baseDark.r * 0.5f, baseDark.g * 0.5f, baseDark.b * 0.5f), rim * 0.8f);
                layer.Blend(x, y, col.WithAlpha(1f), coverage);

                float shine = MathF.Pow(Math.Clamp(Vector3.Dot(n, Half), 0f, 1f), 48f);
                layer.AddLight(x, y, Color.white, shine * 0.55f * coverage);

                // Light coming back through the stone, low and to the right.
                float glow = MathF.Exp(-(Sq(p.X - 0.18f) + Sq(p.Y + 0.35f)) / 0.10f);
                // Needs no coverage factor: the table starts a full bevel inside, where coverage
                // is already 1.
                if (inside >= bevel) layer.AddLight(x, y, baseLight, glow * 0.35f);

                // Gloss: a soft tilted ellipse near the top left.
                var q = Rotate(p - new Vector2(-0.28f, 0.36f), 0.6f);
                // Below 1 inside the ellipse. Turning the sample point by 0.6 radians tilts the
                // ellipse itself the other way, clockwise.
                float e = Sq(q.X / 0.30f) + Sq(q.Y / 0.13f);
                float gloss = Math.Clamp((1f - e) * 2.2f, 0f, 1f);
                if (inside > 1.5f) layer.Blend(x, y, Color.white, gloss * 0.55f);
                float glint = MathF.Exp(-(Sq(p.X + 0.02f) + Sq(p.Y - 0.52f)) / 0.004f);
                if (inside > 1.5f) layer.Blend(x, y, Color.white, glint * 0.7f);

                if (inside > 1f) PaintMarks(layer, x, y, p, type, inside);
            }
        }
    }

    /// <summary>Stripes for the line gems, a bright core for the rainbow: the marks that name a special kind.</summary>
    static void PaintMarks(PixelLayer layer, int x, int y, Vector2 p, GemType type, float inside)
    {
        // Marks start one pixel inside the outline and reach full strength at four, so they do not
        // cut into the rim. Normal and PopGem have no case below and get none.
        float fade = Math.Clamp((inside - 1f) / 3f, 0f, 1f);
        switch (type)
        {
            case GemType.HorizontalGem:
                Stripes(layer, x, y, p.Y, fade);
                break;
            case GemType.VerticalGem:
                Stripes(layer, x, y, p.X, fade);
                break;
            case GemType.RainbowGem:
                float r = p.Length();
                // The product term punishes the diagonals: the star reaches 0.625 along an axis
                // but only about 0.16 diagonally, which makes four points.
                float star = Math.Clamp(1f - (MathF.Abs(p.X) * MathF.Abs(p.Y) * 60f + r * 1.6f), 0f, 1f);
                layer.Blend(x, y, Color.white, Math.Clamp(star * 1.4f, 0f, 1f) * fade);
                float core = MathF.Exp(-r * r / 0.02f);
                layer.Blend(x, y, Color.white, core * fade);
                break;
        }
    }

    static void Stripes(PixelLayer layer, int x, int y, float across, float fade)
    {
        const float spacing = 0.42f;
        float k = across / spacing;
        // Rounds to the closest of the stripes at -0.42, 0 and 0.42. For across = 0.5, k is 1.19,
        // nearest is 1 and dist is 0.08, so band is 0.45 and edge 0.55.
        float nearest = MathF.Round(k);
        if (MathF.Abs(nearest) > 1f) return;
        float dist = MathF.Abs(k - nearest) * spacing;
        float band = Math.Clamp((0.085f - dist) * 90f, 0f, 1f);
        // The wider band minus the bright one leaves a dark outline on both sides and cannot go
        // negative.
        float edge = Math.Clamp((0.13f - dist) * 90f, 0f, 1f) - band;
        layer.Blend(x, y, new Color(0.1f, 0.05f, 0.15f), edge * 0.35f * fade);
        layer.Blend(x, y, new Color(1f, 1f, 0.97f), band * 0.85f * fade);
    }

    /// <summary>The glowing ring of the 3 x 3 blast gem.</summary>
    static void PaintHalo(PixelLayer layer, GemLook look, float ringRadius)
    {
        float c = Size / 2f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float r = MathF.Sqrt(Sq(x + 0.5f - c) + Sq(y + 0.5f - c));
                float glow = MathF.Exp(-Sq((r - ringRadius * 0.86f) / (Size * 0.09f)));
                layer.Blend(x, y, look.light, glow * 0.55f);
                // Solid within 1.2 pixels of the ring's centre line and gone at 2.2.
                float ring = Math.Clamp(2.2f - MathF.Abs(r - ringRadius * 0.93f), 0f, 1f);
                layer.Blend(x, y, Color.Lerp(look.light, Color.white, 0.6f), ring);
            }
        }
    }

    public static Color Hsv(float h, float s, float v)
    {
        // Splits the hue into six sectors, with f the position within one. A hue of 0.75 gives
        // sector 4 and f = 0.5, a violet; a hue of 1 wraps to sector 0, red.
        float i = MathF.Floor(h * 6f);
        float f = h * 6f - i;
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        return ((int)i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    static float Sq(float v) => v * v;

    static Vector2 Rotate(Vector2 v, float angle)
    {
        float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
        return new Vector2(v.X * cs - v.Y * sn, v.X * sn + v.Y * cs);
    }
}

using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The white pictures of the board's effects, tinted when drawn: a soft dot, a four-point spark, a beam,
/// a streak, a ring and a glow. Soft edges all round, so they need no multisampling. Each is painted about as
/// large as it is drawn at its biggest in a 1080-line window and sampled at the nearest texel: soft
/// pictures look the same that way, and under software GL nearest sampling costs far less than
/// blending four texels (these cover most of a heavy frame's added light).
/// </summary>
internal static class FeelPainter
{
    static Texture2D Shade(string name, int width, int height, Func<Vector2, float> alpha)
    {
        var layer = new PixelLayer(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // unit space: -1..1 on both axes whatever the aspect
                var p = new Vector2((x + 0.5f) / width * 2f - 1f, 1f - (y + 0.5f) / height * 2f);
                layer.Blend(x, y, Color.white, Math.Clamp(alpha(p), 0f, 1f));
            }
        return EffectPainter.Nearest(layer.ToTexture(name));
    }

    public static Texture2D Dot() => Shade("fx-dot", 96, 96, p =>
    {
        float r = p.Length();
        return MathF.Exp(-r * r * 4f) * Math.Clamp((1f - r) * 6f, 0f, 1f);
    });

    public static Texture2D Spark() => Shade("fx-spark", 144, 144, p =>
    {
        float ax = MathF.Abs(p.X), ay = MathF.Abs(p.Y);
        float star = Math.Clamp(1f - (ax * ay * 30f + (ax + ay) * 1.1f), 0f, 1f);
        return star * 1.4f + MathF.Exp(-p.LengthSquared() * 12f) * 0.7f;
    });

    /// <summary>Long and thin: bright along its axis, fading to both ends and sides.</summary>
    public static Texture2D Beam() => Shade("fx-beam", 384, 96, p =>
    {
        float across = MathF.Exp(-p.Y * p.Y * 9f) * 0.65f + MathF.Exp(-p.Y * p.Y * 80f) * 0.6f;
        float along = Math.Clamp((1f - MathF.Abs(p.X)) * 5f, 0f, 1f);
        return across * along;
    });

    /// <summary>A piece of a trail: soft across like the dot; along, flat with ends that fade over an eighth of
    /// its length each, so that pieces overlapping by that much add up to an even streak.</summary>
    public static Texture2D Streak() => Shade("fx-streak", 96, 96, p =>
    {
        float ay = MathF.Abs(p.Y);
        float across = MathF.Exp(-ay * ay * 4f) * Math.Clamp((1f - ay) * 6f, 0f, 1f);
        float along = Math.Clamp((1f - MathF.Abs(p.X)) * 4f, 0f, 1f);
        return across * along;
    });

    public static Texture2D Ring() => Shade("fx-ring", 384, 384, p =>
    {
        float r = p.Length();
        return MathF.Exp(-MathF.Pow((r - 0.86f) / 0.07f, 2f)) + MathF.Exp(-MathF.Pow((r - 0.8f) / 0.2f, 2f)) * 0.3f;
    });

    public static Texture2D Glow() => Shade("fx-glow", 192, 192, p =>
    {
        float r = p.Length();
        return MathF.Exp(-r * r * 3f) * Math.Clamp((1f - r) * 4f, 0f, 1f);
    });

    /// <summary>The light colour of each gem colour, by <see cref="GemColor"/> value; the rainbow's is white.</summary>
    public static Color[] GemColors()
    {
        var colors = new Color[(int)GemColor.None + 1];
        for (var c = GemColor.Green; c <= GemColor.None; c++)
        {
            var look = GemLook.For(c);
            colors[(int)c] = c == GemColor.None ? Color.white : Color.Lerp(look.mid, look.light, 0.35f);
        }
        return colors;
    }
}

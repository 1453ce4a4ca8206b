using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Paints a flat-lit icon from a distance field in unit space (y up, radius about 1): a soft
/// shadow, a vertical gradient fill, a darker rim and a glint at the top left.
/// </summary>
internal static class AdsIconPainter
{
    public static Texture2D Paint(string name, int size, Func<Vector2, float> field, Color top, Color bottom, Color rim, float glint = 0.55f)
    {
        var layer = new PixelLayer(size, size);
        float half = size / 2f;
        float rimWidth = size * 0.055f;
        var shadowOffset = new Vector2(0.02f, 0.05f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f - half) / half, -(y + 0.5f - half) / half);
                float ds = field(p + shadowOffset) * half;
                float shadow = Math.Clamp((2f - ds) / 6f, 0f, 1f);
                if (shadow > 0) layer.Blend(x, y, new Color(0.05f, 0.0f, 0.1f), 0.35f * shadow * shadow);

                float d = field(p) * half;
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0) continue;
                float t = Math.Clamp((1f - p.Y) / 2f, 0f, 1f);
                var fill = Color.Lerp(top, bottom, t);
                float rimMix = Math.Clamp((rimWidth - -d) / 1.5f + 0.5f, 0f, 1f);
                layer.Blend(x, y, Color.Lerp(fill, rim, rimMix), coverage);

                // a soft oval glint up and to the left
                var g = (p - new Vector2(-0.3f, 0.42f)) / new Vector2(0.42f, 0.22f);
                float glow = Math.Clamp(1f - g.Length(), 0f, 1f);
                if (glow > 0 && -d > rimWidth) layer.AddLight(x, y, Color.white, glint * glow * glow);
            }
        }
        return layer.ToTexture(name);
    }

    /// <summary>Distance to a segment from <paramref name="a"/> to <paramref name="b"/>, minus a half thickness (a capsule).</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius) => IconPainter.Segment(p, a, b) - radius;

    /// <summary>Distance to a box centred on the origin with rounded corners.</summary>
    public static float RoundBox(Vector2 p, Vector2 halfSize, float radius) => IconPainter.Box(p, Vector2.Zero, halfSize, radius);
}

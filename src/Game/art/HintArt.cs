using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The pictures of the board's help: the hint's glow, and the tutorial's arrow and fingertip.</summary>
internal static class HintArt
{
    static readonly Lazy<Sprite> _glow = new(() => Sprite.FromTexture(Glow(), 96));
    static readonly Lazy<Sprite> _arrow = new(() => Sprite.FromTexture(Arrow(), 128));
    static readonly Lazy<Sprite> _touch = new(() => Sprite.FromTexture(Touch(), 128));

    /// <summary>A soft white-blue halo one cell and a bit across, laid under a hinted gem.</summary>
    public static Sprite HintGlow => _glow.Value;
    /// <summary>A double-cell arrow pointing right (+x), turned by its object towards the swap.</summary>
    public static Sprite SwipeArrow => _arrow.Value;
    /// <summary>A fingertip: a pale disc with a ring, where the swipe presses.</summary>
    public static Sprite Fingertip => _touch.Value;

    static Texture2D Glow() => EffectPainter.Shade("hint-glow", 128, 128, (p, _) =>
    {
        float r = p.Length();
        float halo = MathF.Exp(-MathF.Pow(r / 0.62f, 4f));
        float rim = MathF.Exp(-MathF.Pow((r - 0.72f) / 0.1f, 2f)) * 0.6f;
        var c = Color.Lerp(Color.Hex("#9FE8FF"), Color.white, Math.Clamp(1f - r, 0f, 1f) * 0.6f);
        return c.WithAlpha(Math.Clamp(halo * 0.8f + rim, 0f, 1f) * Math.Clamp((1f - r) * 6f, 0f, 1f));
    });

    static Texture2D Arrow() => EffectPainter.Shade("swipe-arrow", 256, 128, (p, px) =>
    {
        // Shaft from x -1.5 to 0.9, head from 0.7 to 1.8; p.x spans -2..2 across the width.
        float shaft = MathF.Max(MathF.Max(-1.5f - p.X, p.X - 0.9f), MathF.Abs(p.Y) - 0.16f);
        float head = MathF.Max(MathF.Max(0.6f - p.X, p.X - 1.85f), MathF.Abs(p.Y) - (1.85f - p.X) * 0.55f);
        float d = MathF.Min(shaft, head);
        float body = EffectPainter.Cover(d, px);
        float outline = EffectPainter.Cover(d - 0.09f, px);
        var fill = Color.Lerp(Color.Hex("#FFE27A"), Color.white, Math.Clamp(0.5f + p.Y, 0f, 1f) * 0.5f);
        var edge = Color.Hex("#5A2A00");
        var c = Color.Lerp(edge, fill, body);
        return c.WithAlpha(MathF.Max(outline * 0.85f, body));
    });

    static Texture2D Touch() => EffectPainter.Shade("fingertip", 128, 128, (p, px) =>
    {
        float r = p.Length();
        float disc = EffectPainter.Cover(r - 0.5f, px);
        float ring = EffectPainter.Cover(MathF.Abs(r - 0.72f) - 0.07f, px);
        float shadow = MathF.Exp(-MathF.Pow(r / 0.8f, 2f)) * 0.35f;
        var c = Color.Lerp(Color.Hex("#FFFFFF"), Color.Hex("#FFF1C4"), r);
        float a = MathF.Max(MathF.Max(disc * 0.9f, ring * 0.95f), shadow);
        return (disc + ring > 0.01f ? c : new Color(0f, 0f, 0f, 1f)).WithAlpha(a);
    });
}

using Gemfall.Engine;

namespace com.tovikar;

/// <summary>A float RGBA image that pictures are composed on, straight alpha, rows from the top.</summary>
internal sealed class PixelLayer
{
    public readonly int width;
    public readonly int height;
    readonly float[] _rgba;

    public PixelLayer(int width, int height)
    {
        this.width = width;
        this.height = height;
        _rgba = new float[width * height * 4];
    }

    /// <summary>Paints <paramref name="c"/> over the pixel with the given coverage (alpha-over).</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        float a = Math.Clamp(c.a * coverage, 0f, 1f);
        if (a <= 0f) return;
        int i = (y * width + x) * 4;
        float da = _rgba[i + 3];
        float oa = a + da * (1f - a);
        if (oa <= 1e-6f) return;
        float k = da * (1f - a);
        _rgba[i] = (c.r * a + _rgba[i] * k) / oa;
        _rgba[i + 1] = (c.g * a + _rgba[i + 1] * k) / oa;
        _rgba[i + 2] = (c.b * a + _rgba[i + 2] * k) / oa;
        _rgba[i + 3] = oa;
    }

    /// <summary>Adds light to the colour without changing coverage (glints on a body already painted).</summary>
    public void AddLight(int x, int y, Color c, float amount)
    {
        if (amount <= 0f) return;
        int i = (y * width + x) * 4;
        _rgba[i] = MathF.Min(1f, _rgba[i] + c.r * amount);
        _rgba[i + 1] = MathF.Min(1f, _rgba[i + 1] + c.g * amount);
        _rgba[i + 2] = MathF.Min(1f, _rgba[i + 2] + c.b * amount);
    }

    public Texture2D ToTexture(string name)
    {
        var bytes = new byte[width * height * 4];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(_rgba[i] * 255f), 0, 255);
        var t = new Texture2D(width, height, bytes) { name = name };
        t.Apply();
        return t;
    }
}

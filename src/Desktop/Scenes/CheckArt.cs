using Gemfall.Engine;

namespace Gemfall.Desktop;

/// <summary>Small pictures made in code for the drawing check: plain squares, a framed panel, a checker, an arrow.</summary>
internal static class CheckArt
{
    public static Texture2D Solid(int size, Color c) => Paint(size, size, (_, _) => c);

    /// <summary>A light centre in a dark frame <paramref name="border"/> pixels wide, for nine-slice drawing.</summary>
    public static Texture2D Framed(int size, int border, Color frame, Color centre) =>
        Paint(size, size, (x, y) => x < border || y < border || x >= size - border || y >= size - border ? frame : centre);

    public static Texture2D Checker(int size, int cell, Color a, Color b) =>
        Paint(size, size, (x, y) => (x / cell + y / cell) % 2 == 0 ? a : b);

    /// <summary>An arrow pointing right (towards +x), on a clear background.</summary>
    public static Texture2D ArrowRight(int size, Color c) => Paint(size, size, (x, y) =>
    {
        float fx = x / (float)size, fy = y / (float)size;
        bool shaft = fx < 0.6f && MathF.Abs(fy - 0.5f) < 0.12f;
        bool head = fx >= 0.6f && MathF.Abs(fy - 0.5f) < (1f - fx) * 1.1f;
        return shaft || head ? c : Color.clear;
    });

    static Texture2D Paint(int w, int h, Func<int, int, Color> colour)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            t.SetPixel(x, y, colour(x, y));
        return t;
    }
}

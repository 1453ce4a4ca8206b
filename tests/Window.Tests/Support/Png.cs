using StbImageSharp;

namespace Gemfall.Window.Tests;

/// <summary>A decoded screenshot: RGBA pixels, rows from the top as in the picture.</summary>
public sealed class Png
{
    readonly ImageResult _image;

    Png(ImageResult image) => _image = image;

    public static Png Load(string path) => new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));

    public int Width => _image.Width;
    public int Height => _image.Height;

    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            int i = (y * _image.Width + x) * 4;
            return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
        }
    }

    /// <summary>Whether the pixel is within <paramref name="tolerance"/> of a colour on every channel.</summary>
    public bool IsNear(int x, int y, (byte r, byte g, byte b) c, int tolerance = 12)
    {
        var p = this[x, y];
        return Math.Abs(p.r - c.r) <= tolerance && Math.Abs(p.g - c.g) <= tolerance && Math.Abs(p.b - c.b) <= tolerance;
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < _image.Data.Length; i += 4) seen.Add(_image.Data[i] << 16 | _image.Data[i + 1] << 8 | _image.Data[i + 2]);
        return seen.Count;
    }

    /// <summary>How many pixels of a region differ between two pictures of the same size.</summary>
    public int CountDifferent(Png other, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
        for (int x = x0; x < x0 + w; x++)
            if (this[x, y] != other[x, y]) n++;
        return n;
    }

    /// <summary>How many pixels of a region are not close to a colour (what was drawn over a backdrop).</summary>
    public int CountNotNear(int x0, int y0, int w, int h, (byte r, byte g, byte b) c)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
        for (int x = x0; x < x0 + w; x++)
            if (!IsNear(x, y, c)) n++;
        return n;
    }

    public static (byte r, byte g, byte b) Rgb(string hex) =>
        (Convert.ToByte(hex.Substring(1, 2), 16), Convert.ToByte(hex.Substring(3, 2), 16), Convert.ToByte(hex.Substring(5, 2), 16));

    public override string ToString() => $"{Width}x{Height}";
}

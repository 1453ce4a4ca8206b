namespace Gemfall.Engine;

/// <summary>
/// An image in memory as RGBA bytes, rows from the top. The backend uploads it to the GPU when
/// first drawn and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    static int _nextId;

    public readonly int id = Interlocked.Increment(ref _nextId);
    public int width { get; private set; }
    public int height { get; private set; }
    public byte[] pixels { get; private set; }
    public string name = "";

    /// <summary>How the backend samples it; read when it is uploaded.</summary>
    public FilterMode filterMode = FilterMode.Bilinear;

    /// <summary>Bumped by <see cref="Apply"/> so the backend knows to upload again.</summary>
    public int version { get; private set; }

    /// <summary>Decodes encoded image bytes (PNG, JPEG) into RGBA; set by the platform layer.</summary>
    public static Func<byte[], (int width, int height, byte[] rgba)?>? decoder;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public Texture2D(int width, int height, byte[] rgba) : this(width, height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        pixels = rgba;
    }

    /// <summary>Sets a pixel; y counts rows from the top.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Apply() => version++;

    /// <summary>Replaces the texture with decoded image bytes; false (texture unchanged) if they do not decode.</summary>
    public bool LoadImage(byte[] data)
    {
        var decoded = decoder?.Invoke(data);
        if (decoded is not { } d) return false;
        width = d.width; height = d.height; pixels = d.rgba;
        Apply();
        return true;
    }
}

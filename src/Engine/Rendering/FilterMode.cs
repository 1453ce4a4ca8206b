namespace Gemfall.Engine;

/// <summary>How a texture is sampled when drawn at another size than its own.</summary>
public enum FilterMode
{
    /// <summary>Blends the four nearest texels: smooth at any size.</summary>
    Bilinear,
    /// <summary>Takes the nearest texel. Cheaper to draw under software GL; looks the same for soft pictures painted at least as large as they are drawn.</summary>
    Point,
}

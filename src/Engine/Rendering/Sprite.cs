using System.Numerics;

namespace Gemfall.Engine;

/// <summary>A region of a texture with a pivot and a scale in pixels per world unit.</summary>
public sealed class Sprite
{
    public Texture2D texture { get; }
    /// <summary>The region in texture pixels; x, y is its top-left corner (texture rows run from the top).</summary>
    public Rect rect { get; }
    /// <summary>Pivot in pixels from the region's bottom-left corner.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Borders for nine-slice drawing, in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }
    public string name = "";

    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture; this.rect = rect; this.pivot = pivot; this.pixelsPerUnit = pixelsPerUnit; this.border = border;
    }

    /// <summary>Makes a sprite; <paramref name="normalizedPivot"/> is relative to the region (0.5, 0.5 is its centre).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 normalizedPivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        return new Sprite(texture, rect, new Vector2(normalizedPivot.X * rect.width, normalizedPivot.Y * rect.height), pixelsPerUnit, border)
        {
            name = texture.name,
        };
    }

    /// <summary>The whole texture, centred, sized so that its height is one world unit.</summary>
    public static Sprite FromTexture(Texture2D t, float? pixelsPerUnit = null, Vector4 border = default) =>
        Create(t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f), pixelsPerUnit ?? t.height, border);

    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}

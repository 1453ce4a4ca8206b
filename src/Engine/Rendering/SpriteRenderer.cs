namespace Gemfall.Engine;

/// <summary>Draws a sprite at its object's transform. Depth is the world z: smaller is nearer.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool enabled = true;
    /// <summary>Breaks ties between renderers at the same depth; larger is drawn later (nearer).</summary>
    public int sortingOrder;
    /// <summary>
    /// A hint that this sprite rarely changes (backdrops, frames, tiles). The window may then keep the
    /// farthest such sprites drawn in a layer of their own and reuse it while they stay as they are.
    /// </summary>
    public bool isStatic;
}

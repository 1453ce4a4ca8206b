using Gemfall.Engine;

namespace Gemfall.Desktop;

/// <summary>Repaints a texture once, after a delay: the window must upload the new pixels.</summary>
public sealed class TextureRepainter : Behaviour
{
    public Texture2D? texture;
    public Color to = Color.white;
    public float after = 0.3f;

    protected override void Start() => Invoke(Repaint, after);

    void Repaint()
    {
        if (texture is null) return;
        for (int y = 0; y < texture.height; y++)
        for (int x = 0; x < texture.width; x++)
            texture.SetPixel(x, y, to);
        texture.Apply();
    }
}

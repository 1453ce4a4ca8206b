using Gemfall.Engine;

namespace Gemfall.Desktop;

/// <summary>Repaints a texture once, after a delay: the window must upload the new pixels.</summary>
public sealed class TextureRepainter : Behaviour
{
    public Texture2D? Texture;
    public Color To = Color.white;
    public float After = 0.3f;

    protected override void Start() => Invoke(Repaint, After);

    void Repaint()
    {
        if (Texture is null) return;
        for (int y = 0; y < Texture.height; y++)
        for (int x = 0; x < Texture.width; x++)
            Texture.SetPixel(x, y, To);
        Texture.Apply();
    }
}

using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// One frame's picture: black outside the 16:9 view, the main camera's background inside it, the
/// world's sprites far to near, then every canvas by sorting order. The world is handed to GL before
/// the canvases are laid out, so that software GL draws the one while the other is prepared.
/// </summary>
internal sealed class Renderer : IDisposable
{
    readonly TextureCache _textures = new();
    readonly SceneWalker _walker = new();
    readonly ClipStack _clips = new();
    readonly WorldPass _world;
    readonly CanvasPass _canvas;
    readonly TextRenderer _text;
    readonly Fonts _fonts;

    public Renderer(Fonts fonts)
    {
        _fonts = fonts;
        _text = new TextRenderer(fonts);
        _world = new WorldPass(_textures);
        _canvas = new CanvasPass(new ImagePainter(_textures), _text, _clips);
    }

    public int textureCount => _textures.count;

    public void Draw()
    {
        _walker.Collect();
        var vp = Screen.viewport;
        var view = new Rectangle(vp.x, Screen.height - vp.y - vp.height, vp.width, vp.height);
        var camera = Camera.main;
        bool layered = camera is not null && _world.Prepare(camera, _walker.sprites); // before the clip: it draws off screen
        // the static layer's copy covers the view; only bars beside a view narrower than the window need black
        bool covered = layered && vp.x <= 0 && vp.y <= 0 && vp.width >= Screen.width && vp.height >= Screen.height;
        if (!covered) ClearBackground(Raylib_cs.Color.Black);
        if (layered) _world.CopyLayer(camera!, view);
        _clips.Push(view);
        if (camera is not null) _world.Draw(camera, _walker.sprites, layered, view);
        Gl.Flush(); // the world is queued: let it be drawn while the canvases are laid out
        foreach (var canvas in _walker.canvases) _canvas.Draw(canvas, _walker.buttonsByGraphic);
        _clips.Pop();
    }

    public void EndFrame()
    {
        _textures.EndFrame();
        _text.EndFrame();
    }

    public void Dispose()
    {
        _world.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}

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
    readonly FrameCache? _frames;
    readonly PlainShader? _shader;

    /// <param name="fonts">The faces labels are drawn in.</param>
    /// <param name="keepFrames">Whether an unchanged frame is copied from the last instead of drawn
    /// (not with a multisampled window, whose picture cannot be copied as rows).</param>
    /// <param name="plainShader">Whether pictures are drawn with <see cref="PlainShader"/> rather than Raylib's own.</param>
    public Renderer(Fonts fonts, bool keepFrames = true, bool plainShader = true)
    {
        _fonts = fonts;
        _shader = plainShader ? new PlainShader() : null;
        _frames = keepFrames ? new FrameCache() : null;
        _text = new TextRenderer(fonts);
        _world = new WorldPass(_textures);
        _canvas = new CanvasPass(new ImagePainter(_textures), _text, _clips);
    }

    public int TextureCount => _textures.Count;

    /// <summary>Frames copied from the last one unchanged; pictures kept for it.</summary>
    public (long shown, long stored) KeptFrames => _frames is null ? (0, 0) : (_frames.Shown, _frames.Stored);

    public void Draw()
    {
        _walker.Collect();
        int key = _frames is null ? 0 : FrameKey();
        if (_frames is not null && _frames.TryShow(key)) return;
        _shader?.Begin();
        DrawFrame();
        _shader?.End();
        _frames?.AfterDrawn(key);
    }

    /// <summary>The hash of everything the frame is drawn from: the same hash, the same picture.</summary>
    int FrameKey()
    {
        var h = new HashCode();
        h.Add(Screen.width);
        h.Add(Screen.height);
        h.Add(Screen.viewport);
        if (Camera.main is { } camera) WorldPass.AddTo(ref h, camera, _walker.Sprites);
        foreach (var canvas in _walker.Canvases) _canvas.AddTo(ref h, canvas, _walker.ButtonsByGraphic);
        return h.ToHashCode();
    }

    void DrawFrame()
    {
        var vp = Screen.viewport;
        var view = new Rectangle(vp.x, Screen.height - vp.y - vp.height, vp.width, vp.height);
        var camera = Camera.main;
        bool layered = camera is not null && _world.Prepare(camera, _walker.Sprites); // before the clip: it draws off screen
        // the static layer's copy covers the view; only bars beside a view narrower than the window need black
        bool covered = layered && vp.x <= 0 && vp.y <= 0 && vp.width >= Screen.width && vp.height >= Screen.height;
        if (!covered) ClearBackground(Raylib_cs.Color.Black);
        if (layered) _world.CopyLayer(camera!, view);
        _clips.Push(view);
        if (camera is not null) _world.Draw(camera, _walker.Sprites, layered, view);
        Gl.Flush(); // the world is queued: let it be drawn while the canvases are laid out
        foreach (var canvas in _walker.Canvases) _canvas.Draw(canvas, _walker.ButtonsByGraphic);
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
        _shader?.Dispose();
        _frames?.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}

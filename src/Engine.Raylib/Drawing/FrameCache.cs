using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// The last picture, kept while nothing in it changes: a screen where nothing moves costs a copy of
/// memory a frame instead of every blended layer drawn again. A frame is known by the hash of all it
/// is drawn from; when one repeats the one before it, the window's picture is copied aside, and from
/// then on each frame with that hash is copied back instead of drawn. Stored as the window stores its
/// pixels (blue first, top row first), so that software GL makes both copies plain copies of rows.
/// </summary>
internal sealed class FrameCache : IDisposable
{
    const uint DrawFramebuffer = 0x8CA9;

    RenderTexture2D _kept;
    bool _hasTexture, _valid;
    int _keptHash, _lastHash;

    /// <summary>Frames copied from the cache, and pictures put into it (for tests and figures).</summary>
    public long Shown { get; private set; }
    public long Stored { get; private set; }

    /// <summary>Copies the kept picture into the window if it is this frame's; false when the frame must be drawn.</summary>
    public bool TryShow(int hash)
    {
        if (!_valid || hash != _keptHash || !SizeFits()) return false;
        int w = _kept.Texture.Width, h = _kept.Texture.Height;
        Gl.BindFramebuffer(Gl.ReadFramebuffer, _kept.Id);
        Gl.BindFramebuffer(DrawFramebuffer, 0);
        Gl.BlitFramebuffer(0, h, w, 0, 0, 0, w, h, Gl.ColorBufferBit); // rows reversed: the texture is upside down to GL
        Gl.BindFramebuffer(Gl.ReadFramebuffer, 0);
        Shown++;
        return true;
    }

    /// <summary>After a frame was drawn: one that repeats the frame before it is kept.</summary>
    public void AfterDrawn(int hash)
    {
        bool repeated = hash == _lastHash;
        _lastHash = hash;
        if (!repeated) return;
        if (!SizeFits())
        {
            if (_hasTexture) UnloadRenderTexture(_kept);
            _kept = LoadRenderTexture(Screen.width, Screen.height);
            _hasTexture = _kept.Id != 0;
            if (!_hasTexture) return;
            Gl.StoreBlueFirst(_kept.Texture.Id, Screen.width, Screen.height);
        }
        int w = _kept.Texture.Width, h = _kept.Texture.Height;
        Rlgl.DrawRenderBatchActive(); // the picture must be complete before it is copied
        Gl.BindFramebuffer(Gl.ReadFramebuffer, 0);
        Gl.BindFramebuffer(DrawFramebuffer, _kept.Id);
        Gl.BlitFramebuffer(0, 0, w, h, 0, h, w, 0, Gl.ColorBufferBit);
        Gl.BindFramebuffer(DrawFramebuffer, 0);
        _valid = true;
        _keptHash = hash;
        Stored++;
    }

    bool SizeFits() => _hasTexture && _kept.Texture.Width == Screen.width && _kept.Texture.Height == Screen.height;

    public void Dispose()
    {
        if (_hasTexture) UnloadRenderTexture(_kept);
        _hasTexture = _valid = false;
    }
}

using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// Draws the sprite renderers, far to near, through the main camera: position, rotation about z,
/// scale (negative flips), the sprite's pivot and the renderer's tint; quad batches in one run each,
/// added light where they ask for it. The camera's draw offset shakes the picture.
/// The farthest sprites marked static (backdrop, frame, tiles) are drawn once into a layer a little
/// larger than the window and then copied into the frame each frame while they stay unchanged:
/// under software GL that saves several blended full-window fills a frame. The layer keeps its pixels
/// as the window does (blue first, top row first), so that software GL makes the copy a plain copy of
/// memory rows instead of drawing it as a textured quad, which cost about as much as all the gems.
/// </summary>
internal sealed class WorldPass(TextureCache textures) : IDisposable
{
    /// <summary>Pixels of layer beyond each window edge: room for the shake to move it.</summary>
    const int Margin = 32;
    /// <summary>Fewer static sprites than this are simply drawn.</summary>
    const int MinStatic = 2;

    RenderTexture2D _layer;
    bool _hasLayer;
    int _layerHash;
    int _staticCount;

    /// <summary>How many times the static layer was drawn anew (for tests and figures).</summary>
    public int LayerRedraws { get; private set; }

    /// <summary>Before the view's clip is set: brings the static layer up to date. Returns whether there is one for this frame.</summary>
    public bool Prepare(Camera camera, List<SceneWalker.SpriteItem> sprites)
    {
        _staticCount = StaticPrefix(sprites);
        if (_staticCount < MinStatic) return false;
        int w = Screen.width + 2 * Margin, h = Screen.height + 2 * Margin;
        if (!_hasLayer || _layer.Texture.Width != w || _layer.Texture.Height != h)
        {
            if (_hasLayer) UnloadRenderTexture(_layer);
            _layer = LoadRenderTexture(w, h);
            _hasLayer = _layer.Id != 0;
            if (!_hasLayer) return false;
            Gl.StoreBlueFirst(_layer.Texture.Id, w, h);
            SetTextureFilter(_layer.Texture, TextureFilter.Point);
            _layerHash = 0;
        }
        int hash = Hash(camera, sprites, _staticCount);
        if (hash != _layerHash || LayerRedraws == 0)
        {
            BeginTextureMode(_layer);
            // drawn upside down, so that the layer's first row is its top one, as in the window; the
            // mirrored triangles would be culled as back faces
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, w, 0, h, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.DisableBackfaceCulling();
            ClearBackground(Colors.ToRaylib(camera.backgroundColor));
            Draw(camera, sprites, 0, _staticCount, new Vector2(Margin, Margin), shaken: false);
            EndTextureMode();
            Rlgl.EnableBackfaceCulling();
            _layerHash = hash;
            LayerRedraws++;
        }
        return true;
    }

    /// <summary>
    /// Copies the static layer into the view, moved by the shake. Made before the view's clip is set:
    /// software GL draws a clipped copy as a textured quad, and copies an unclipped one row by row.
    /// </summary>
    public void CopyLayer(Camera camera, Rectangle view)
    {
        var shake = ShakePixels(camera);
        int w = (int)view.Width, h = (int)view.Height;
        int srcX = (int)MathF.Round(view.X - shake.X) + Margin;
        int srcTop = (int)MathF.Round(view.Y - shake.Y) + Margin; // the layer's rows count from its top
        int dstX = (int)view.X, dstY = Screen.height - (int)view.Y - h; // the window's from its bottom
        Rlgl.DrawRenderBatchActive();
        Gl.BindFramebuffer(Gl.ReadFramebuffer, _layer.Id);
        // the layer is upside down to GL, hence the source's rows given bottom to top
        Gl.BlitFramebuffer(srcX, srcTop + h, srcX + w, srcTop, dstX, dstY, dstX + w, dstY + h, Gl.ColorBufferBit);
        Gl.BindFramebuffer(Gl.ReadFramebuffer, 0);
    }

    /// <summary>Draws the view: over the static layer's copy if prepared (else over the camera's background).</summary>
    public void Draw(Camera camera, List<SceneWalker.SpriteItem> sprites, bool prepared, Rectangle view)
    {
        if (!prepared)
        {
            DrawRectangleRec(view, Colors.ToRaylib(camera.backgroundColor));
            Draw(camera, sprites, 0, sprites.Count, Vector2.Zero, shaken: true);
            return;
        }
        Draw(camera, sprites, _staticCount, sprites.Count, Vector2.Zero, shaken: true);
    }

    static int StaticPrefix(List<SceneWalker.SpriteItem> sprites)
    {
        int n = 0;
        while (n < sprites.Count && sprites[n].Renderer is { isStatic: true }) n++;
        return n;
    }

    static Vector2 ShakePixels(Camera camera)
    {
        if (!Camera.drawOffsetEnabled) return Vector2.Zero;
        float ppu = Screen.viewport.height / (2f * MathF.Max(1e-4f, camera.orthographicSize));
        // world y up, window y down
        var px = new Vector2(camera.drawOffset.X * ppu, -camera.drawOffset.Y * ppu);
        return Vector2.Clamp(px, new Vector2(-Margin), new Vector2(Margin));
    }

    static int Hash(Camera camera, List<SceneWalker.SpriteItem> sprites, int count)
    {
        var h = new HashCode();
        AddCamera(ref h, camera);
        for (int i = 0; i < count; i++) AddRenderer(ref h, sprites[i].Renderer!);
        return h.ToHashCode();
    }

    /// <summary>Everything the view's picture is drawn from (the whole frame cache's key for the world), the shake included.</summary>
    public static void AddTo(ref HashCode h, Camera camera, List<SceneWalker.SpriteItem> sprites)
    {
        AddCamera(ref h, camera);
        h.Add(Camera.drawOffsetEnabled ? camera.drawOffset : System.Numerics.Vector2.Zero);
        foreach (var item in sprites)
        {
            if (item.Renderer is { } r) { AddRenderer(ref h, r); continue; }
            var batch = item.Batch!;
            h.Add(batch.additive);
            foreach (ref readonly var q in batch.quads)
            {
                h.Add(q.sprite);
                h.Add(q.sprite.texture.version);
                h.Add(q.position);
                h.Add(q.size);
                h.Add(q.angle);
                h.Add(q.color);
            }
        }
    }

    static void AddCamera(ref HashCode h, Camera camera)
    {
        h.Add(camera.transform.position);
        h.Add(camera.orthographicSize);
        h.Add(camera.backgroundColor);
        h.Add(Screen.viewport);
        h.Add(Screen.height);
    }

    static void AddRenderer(ref HashCode h, SpriteRenderer r)
    {
        var t = r.transform;
        h.Add(r.GetInstanceID());
        h.Add(t.position);
        h.Add(t.lossyScale);
        h.Add(t.angleZ);
        h.Add(r.color);
        h.Add(r.sprite);
        h.Add(r.sprite!.texture.version);
    }

    void Draw(Camera camera, List<SceneWalker.SpriteItem> sprites, int from, int to, Vector2 shift, bool shaken)
    {
        var vp = Screen.viewport;
        float windowHeight = Screen.height;
        float ppu = vp.height / (2f * MathF.Max(1e-4f, camera.orthographicSize));
        var eye = camera.transform.position - (shaken && Camera.drawOffsetEnabled ? new Vector3(camera.drawOffset, 0) : Vector3.Zero);
        var centre = vp.center;

        for (int i = from; i < to; i++)
        {
            if (sprites[i].Batch is { } batch)
            {
                DrawBatch(batch, eye, centre, ppu, windowHeight);
                continue;
            }
            var r = sprites[i].Renderer!;
            var sprite = r.sprite!;
            var tint = Colors.ToRaylib(r.color);
            if (tint.A == 0) continue;
            var t = r.transform;
            var pos = t.position;
            var scale = t.lossyScale;
            var rect = sprite.rect;

            float w = rect.width / sprite.pixelsPerUnit * MathF.Abs(scale.X) * ppu;
            float h = rect.height / sprite.pixelsPerUnit * MathF.Abs(scale.Y) * ppu;
            if (w <= 0 || h <= 0) continue;

            float pivotX = scale.X < 0 ? rect.width - sprite.pivot.X : sprite.pivot.X;
            float pivotY = scale.Y < 0 ? rect.height - sprite.pivot.Y : sprite.pivot.Y;
            var src = new Rectangle(rect.x, rect.y, scale.X < 0 ? -rect.width : rect.width, scale.Y < 0 ? -rect.height : rect.height);
            var dest = new Rectangle(shift.X + centre.X + (pos.X - eye.X) * ppu, shift.Y + windowHeight - (centre.Y + (pos.Y - eye.Y) * ppu), w, h);
            // origin is measured from the top-left of the drawn quad; the pivot from the sprite's bottom-left
            var origin = new Vector2(pivotX / rect.width * w, (1f - pivotY / rect.height) * h);
            // the engine turns counter-clockwise with y up; Raylib turns clockwise with y down
            DrawTexturePro(textures.Get(sprite.texture), src, dest, origin, -t.angleZ, tint);
        }
    }

    // textures of an added-light batch, in the order first met
    readonly Gemfall.Engine.Texture2D?[] _batchTextures = new Gemfall.Engine.Texture2D?[8];

    void DrawBatch(QuadBatch batch, Vector3 eye, Vector2 centre, float ppu, float windowHeight)
    {
        var quads = batch.quads;
        if (!batch.additive)
        {
            DrawQuads(quads, null, eye, centre, ppu, windowHeight);
            return;
        }
        // Added light sums the same in any order, so the batch is drawn a texture at a time: each change
        // of texture is a separate draw for GL, and under software GL a draw costs as much as a fair
        // number of pixels.
        int kinds = 0;
        bool overflow = false;
        for (int i = 0; i < quads.Length; i++)
        {
            var t = quads[i].sprite.texture;
            if (Array.IndexOf(_batchTextures, t, 0, kinds) >= 0) continue;
            if (kinds == _batchTextures.Length) { overflow = true; break; }
            _batchTextures[kinds++] = t;
        }
        BeginBlendMode(BlendMode.Additive);
        if (overflow) DrawQuads(quads, null, eye, centre, ppu, windowHeight);
        else for (int k = 0; k < kinds; k++) DrawQuads(quads, _batchTextures[k], eye, centre, ppu, windowHeight);
        EndBlendMode();
        Array.Clear(_batchTextures, 0, kinds);
    }

    /// <summary>The quads (only those of <paramref name="only"/> when given), in batch order.</summary>
    void DrawQuads(ReadOnlySpan<Quad> quads, Gemfall.Engine.Texture2D? only, Vector3 eye, Vector2 centre, float ppu, float windowHeight)
    {
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            if (only is not null && q.sprite.texture != only) continue;
            var rect = q.sprite.rect;
            float w = q.size.X * ppu, h = q.size.Y * ppu;
            if (w <= 0 || h <= 0) continue;
            var src = new Rectangle(rect.x, rect.y, rect.width, rect.height);
            var dest = new Rectangle(centre.X + (q.position.X - eye.X) * ppu, windowHeight - (centre.Y + (q.position.Y - eye.Y) * ppu), w, h);
            DrawTexturePro(textures.Get(q.sprite.texture), src, dest, new Vector2(w / 2, h / 2), -q.angle, Colors.ToRaylib(q.color));
        }
    }

    public void Dispose()
    {
        if (_hasLayer) UnloadRenderTexture(_layer);
        _hasLayer = false;
    }
}

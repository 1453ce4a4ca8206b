using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// Draws the sprite renderers, far to near, through the main camera: position, rotation about z,
/// scale (negative flips), the sprite's pivot and the renderer's tint; quad batches
/// in one run each, added light where they ask for it. The camera's draw offset shakes the picture.
/// </summary>
internal sealed class WorldPass(TextureCache textures)
{
    public void Draw(Camera camera, List<SceneWalker.SpriteItem> sprites)
    {
        var vp = Screen.viewport;
        float windowHeight = Screen.height;
        float ppu = vp.height / (2f * MathF.Max(1e-4f, camera.orthographicSize));
        var eye = camera.transform.position - (Camera.drawOffsetEnabled ? new Vector3(camera.drawOffset, 0) : Vector3.Zero);
        var centre = vp.center;

        for (int i = 0; i < sprites.Count; i++)
        {
            if (sprites[i].batch is { } batch)
            {
                DrawBatch(batch, eye, centre, ppu, windowHeight);
                continue;
            }
            var r = sprites[i].renderer!;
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
            var dest = new Rectangle(centre.X + (pos.X - eye.X) * ppu, windowHeight - (centre.Y + (pos.Y - eye.Y) * ppu), w, h);
            // origin is measured from the top-left of the drawn quad; the pivot from the sprite's bottom-left
            var origin = new Vector2(pivotX / rect.width * w, (1f - pivotY / rect.height) * h);
            // the engine turns counter-clockwise with y up; Raylib turns clockwise with y down
            DrawTexturePro(textures.Get(sprite.texture), src, dest, origin, -t.angleZ, tint);
        }
    }

    void DrawBatch(QuadBatch batch, Vector3 eye, Vector2 centre, float ppu, float windowHeight)
    {
        if (batch.additive) BeginBlendMode(BlendMode.Additive);
        var quads = batch.quads;
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            var rect = q.sprite.rect;
            float w = q.size.X * ppu, h = q.size.Y * ppu;
            if (w <= 0 || h <= 0) continue;
            var src = new Rectangle(rect.x, rect.y, rect.width, rect.height);
            var dest = new Rectangle(centre.X + (q.position.X - eye.X) * ppu, windowHeight - (centre.Y + (q.position.Y - eye.Y) * ppu), w, h);
            DrawTexturePro(textures.Get(q.sprite.texture), src, dest, new Vector2(w / 2, h / 2), -q.angle, Colors.ToRaylib(q.color));
        }
        if (batch.additive) EndBlendMode();
    }
}

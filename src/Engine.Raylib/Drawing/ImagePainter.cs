using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// Draws a UI image in a window rectangle: a plain colour (rounded when it has a corner radius) or a
/// sprite, whole, nine-sliced by its border, or partly filled (horizontal, vertical, radial).
/// </summary>
internal sealed class ImagePainter(TextureCache textures)
{
    readonly Vector2[] _outline = new Vector2[RadialFill.MaxPoints];

    /// <param name="img">The image widget: its sprite, type and fill.</param>
    /// <param name="dest">Its rectangle in window pixels.</param>
    /// <param name="pixelsPerUnit">Window pixels per canvas unit, for corner radii and slice borders.</param>
    /// <param name="tint">The colour to draw it in.</param>
    public void Draw(Image img, Rectangle dest, float pixelsPerUnit, RlColor tint)
    {
        if (tint.A == 0 || dest.Width <= 0 || dest.Height <= 0) return;
        var sprite = img.sprite;
        if (sprite is null)
        {
            DrawPlain(img, dest, pixelsPerUnit, tint);
            return;
        }
        var texture = textures.Get(sprite.texture);
        var src = new Rectangle(sprite.rect.x, sprite.rect.y, sprite.rect.width, sprite.rect.height);
        if (img.preserveAspect && img.type != ImageType.Sliced) dest = Fit(dest, src.Width / src.Height);
        switch (img.type)
        {
            case ImageType.Sliced when sprite.border != Vector4.Zero:
                DrawSliced(texture, src, sprite.border, dest, pixelsPerUnit, tint);
                break;
            case ImageType.Filled:
                DrawFilled(texture.Id, texture.Width, texture.Height, src, dest, img.fillMethod, img.fillAmount, tint);
                break;
            default:
                DrawTexturePro(texture, src, dest, Vector2.Zero, 0f, tint);
                break;
        }
    }

    /// <summary>Adds everything <see cref="Draw"/> reads, so that an unchanged image gives the same hash.</summary>
    public static void AddTo(ref HashCode h, Image img, Rectangle dest, float pixelsPerUnit, RlColor tint)
    {
        HashParts.Add(ref h, dest);
        h.Add(pixelsPerUnit);
        HashParts.Add(ref h, tint);
        h.Add(img.sprite);
        if (img.sprite is { } s) h.Add(s.texture.version);
        h.Add(img.preserveAspect);
        h.Add(img.type);
        h.Add(img.fillMethod);
        h.Add(img.fillAmount);
        h.Add(img.cornerRadius);
    }

    void DrawPlain(Image img, Rectangle dest, float pixelsPerUnit, RlColor tint)
    {
        if (img.type == ImageType.Filled)
        {
            if (img.fillMethod == FillMethod.Radial360)
            {
                // Raylib's shapes texture is one white texel: any texture coordinate gives the plain colour.
                DrawFilled(Rlgl.GetTextureIdDefault(), 1, 1, new Rectangle(0, 0, 1, 1), dest, FillMethod.Radial360, img.fillAmount, tint);
                return;
            }
            dest = Cut(dest, img.fillMethod, img.fillAmount);
            if (dest.Width <= 0 || dest.Height <= 0) return;
        }
        float radius = img.cornerRadius * pixelsPerUnit;
        if (radius >= 0.5f)
        {
            float roundness = MathF.Min(1f, 2f * radius / MathF.Min(dest.Width, dest.Height));
            DrawRectangleRounded(dest, roundness, 0, tint); // 0 segments: Raylib picks enough for the radius
        }
        else DrawRectangleRec(dest, tint);
    }

    /// <summary>The part of a rectangle a bar shows: from the left, or from the bottom.</summary>
    static Rectangle Cut(Rectangle r, FillMethod method, float amount) => method == FillMethod.Vertical
        ? new Rectangle(r.X, r.Y + r.Height * (1 - amount), r.Width, r.Height * amount)
        : new Rectangle(r.X, r.Y, r.Width * amount, r.Height);

    void DrawFilled(uint textureId, int texWidth, int texHeight, Rectangle src, Rectangle dest, FillMethod method, float amount, RlColor tint)
    {
        if (amount <= 0) return;
        if (method != FillMethod.Radial360)
        {
            var d = Cut(dest, method, amount);
            var s = method == FillMethod.Vertical
                ? new Rectangle(src.X, src.Y + src.Height * (1 - amount), src.Width, src.Height * amount)
                : new Rectangle(src.X, src.Y, src.Width * amount, src.Height);
            DrawQuad(textureId, texWidth, texHeight, s, d, tint);
            return;
        }
        int n = RadialFill.Outline(dest, amount, _outline);
        if (n < 2) return;
        var centre = new Vector2(dest.X + dest.Width / 2, dest.Y + dest.Height / 2);
        Rlgl.CheckRenderBatchLimit(4 * (n - 1));
        // Quads, not triangles: Rlgl forgets the texture when the primitive mode changes, and the
        // quads around this (sprites, glyphs) are quads. Each triangle is a quad with a repeated corner.
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < n; i++)
        {
            // counter-clockwise on screen, the front face for Raylib
            Vertex(centre, src, dest, texWidth, texHeight);
            Vertex(_outline[i + 1], src, dest, texWidth, texHeight);
            Vertex(_outline[i], src, dest, texWidth, texHeight);
            Vertex(_outline[i], src, dest, texWidth, texHeight);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 p, Rectangle src, Rectangle dest, int texWidth, int texHeight)
    {
        float u = (src.X + (p.X - dest.X) / dest.Width * src.Width) / texWidth;
        float v = (src.Y + (p.Y - dest.Y) / dest.Height * src.Height) / texHeight;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    static void DrawQuad(uint textureId, int texWidth, int texHeight, Rectangle src, Rectangle dest, RlColor tint)
    {
        if (dest.Width <= 0 || dest.Height <= 0) return;
        var texture = new RlTexture { Id = textureId, Width = texWidth, Height = texHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        DrawTexturePro(texture, src, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>Nine-slice: corners keep their size (one sprite pixel per canvas unit), edges and centre stretch.</summary>
    static void DrawSliced(RlTexture texture, Rectangle src, Vector4 border, Rectangle dest, float pixelsPerUnit, RlColor tint)
    {
        float l = border.X, b = border.Y, r = border.Z, t = border.W;
        float dl = l * pixelsPerUnit, db = b * pixelsPerUnit, dr = r * pixelsPerUnit, dt = t * pixelsPerUnit;
        // a rectangle smaller than its borders shrinks them evenly
        float sx = dl + dr > dest.Width ? dest.Width / (dl + dr) : 1f;
        float sy = dt + db > dest.Height ? dest.Height / (dt + db) : 1f;
        dl *= sx; dr *= sx; dt *= sy; db *= sy;

        Span<float> sxs = [src.X, src.X + l, src.X + src.Width - r, src.X + src.Width];
        Span<float> sys = [src.Y, src.Y + t, src.Y + src.Height - b, src.Y + src.Height];
        Span<float> dxs = [dest.X, dest.X + dl, dest.X + dest.Width - dr, dest.X + dest.Width];
        Span<float> dys = [dest.Y, dest.Y + dt, dest.Y + dest.Height - db, dest.Y + dest.Height];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            var s = new Rectangle(sxs[col], sys[row], sxs[col + 1] - sxs[col], sys[row + 1] - sys[row]);
            // stretched parts keep half a texel off their seams, so that filtering does not smear the frame into them
            if (col == 1 && s.Width > 1) s = s with { X = s.X + 0.5f, Width = s.Width - 1 };
            if (row == 1 && s.Height > 1) s = s with { Y = s.Y + 0.5f, Height = s.Height - 1 };
            var d = new Rectangle(dxs[col], dys[row], dxs[col + 1] - dxs[col], dys[row + 1] - dys[row]);
            if (s.Width > 0 && s.Height > 0 && d.Width > 0 && d.Height > 0) DrawTexturePro(texture, s, d, Vector2.Zero, 0f, tint);
        }
    }

    /// <summary>The largest rectangle of that aspect centred in <paramref name="r"/>.</summary>
    static Rectangle Fit(Rectangle r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rectangle(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rectangle(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }
}

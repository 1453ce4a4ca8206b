using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// One loaded font: its atlas and, per codepoint, where the glyph is and how far it advances.
/// Glyphs are looked up in our own tables (Raylib's lookup is a linear search) and drawn as quads.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>What the game writes: ASCII, Latin-1 and a few symbols, when the font has them.</summary>
    public static readonly int[] WantedCodepoints = BuildWanted();

    // A codepoint no font has: whatever the loader makes of it is what "missing" looks like.
    const int Sentinel = 0x10FFFD;

    Font _font;
    readonly bool _owned;
    readonly int[] _latin = new int[256];
    readonly Dictionary<int, int> _other = new();
    readonly Rectangle[] _recs;
    readonly int[] _offsetX, _offsetY, _advance;
    readonly int _fallback;

    public readonly string Source;
    public readonly int BaseSize;
    /// <summary>Extra space between glyphs per pixel of font size (Raylib's own font is set tight).</summary>
    public readonly float SpacingPerPixel;
    public int GlyphCount => _recs.Length;

    FontFace(Font font, bool owned, string source, float spacingPerPixel, int skipIndex)
    {
        _font = font;
        _owned = owned;
        this.Source = source;
        this.SpacingPerPixel = spacingPerPixel;
        BaseSize = font.BaseSize;
        int n = font.GlyphCount;
        _recs = new Rectangle[n];
        _offsetX = new int[n]; _offsetY = new int[n]; _advance = new int[n];
        Array.Fill(_latin, -1);
        for (int i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            _recs[i] = font.Recs[i];
            _offsetX[i] = g.OffsetX; _offsetY[i] = g.OffsetY;
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : (int)font.Recs[i].Width;
            if (i == skipIndex || (skipIndex >= 0 && SameGlyph(font, i, skipIndex))) continue;
            if (g.Value is >= 0 and < 256) _latin[g.Value] = i;
            else _other[g.Value] = i;
        }
        _fallback = IndexOf('?') is var q and >= 0 ? q : 0;
    }

    /// <summary>Atlases of the same font at smaller sizes, largest first: small labels draw from the nearest.</summary>
    FontFace[] _smaller = [];

    /// <summary>
    /// Loads a TrueType/OpenType file at <paramref name="size"/> pixels, with atlases at each of
    /// <paramref name="smallerSizes"/> (largest first) for labels drawn smaller; null if it does not load.
    /// </summary>
    public static FontFace? LoadFile(string path, int size, params int[] smallerSizes)
    {
        var face = LoadAtlas(path, size, mipmapped: smallerSizes.Length == 0);
        if (face is null) return null;
        var smaller = new List<FontFace>();
        for (int i = 0; i < smallerSizes.Length; i++)
            if (LoadAtlas(path, smallerSizes[i], mipmapped: i == smallerSizes.Length - 1) is { } f) smaller.Add(f);
        face._smaller = smaller.ToArray();
        return face;
    }

    /// <summary>
    /// The atlas to draw glyphs of <paramref name="sizePx"/> from: the smallest at least nine tenths of that
    /// size. Drawn near their own size, glyphs need no mipmaps; only the smallest atlas has them, for the
    /// smallest labels (blending two mipmap levels per pixel is slow under software GL).
    /// </summary>
    public FontFace For(float sizePx)
    {
        var best = this;
        foreach (var f in _smaller)
            if (f.BaseSize >= sizePx * 0.9f) best = f;
        return best;
    }

    static FontFace? LoadAtlas(string path, int size, bool mipmapped)
    {
        var codepoints = new int[WantedCodepoints.Length + 1];
        WantedCodepoints.CopyTo(codepoints, 0);
        codepoints[^1] = Sentinel;
        var font = LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == GetFontDefault().Texture.Id)
        {
            if (font.Texture.Id != 0 && font.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(font);
            return null;
        }
        var texture = font.Texture;
        if (mipmapped)
        {
            // mipmaps keep labels smooth when the atlas is drawn much smaller than it was made
            GenTextureMipmaps(ref texture);
            SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else SetTextureFilter(texture, TextureFilter.Bilinear);
        font.Texture = texture;
        return new FontFace(font, owned: true, path, spacingPerPixel: 0f, skipIndex: font.GlyphCount - 1);
    }

    /// <summary>Raylib's built-in bitmap font.</summary>
    public static FontFace BuiltIn() => new(GetFontDefault(), owned: false, "raylib built-in font", spacingPerPixel: 0.1f, skipIndex: -1);

    public bool Has(int codepoint) => IndexOf(codepoint) >= 0;

    int IndexOf(int codepoint)
    {
        if ((uint)codepoint < 256) return _latin[codepoint];
        return _other.TryGetValue(codepoint, out var i) ? i : -1;
    }

    int GlyphIndex(int codepoint) { int i = IndexOf(codepoint); return i >= 0 ? i : _fallback; }

    /// <summary>How far the pen moves for a glyph at a font size in pixels (spacing included).</summary>
    public float Advance(int codepoint, float sizePx) => _advance[GlyphIndex(codepoint)] * (sizePx / BaseSize) + SpacingPerPixel * sizePx;

    /// <summary>Draws one glyph with the top-left of its line box at (x, y), window pixels.</summary>
    public void Draw(int codepoint, float x, float y, float sizePx, RlColor tint)
    {
        int i = GlyphIndex(codepoint);
        var r = _recs[i];
        if (r.Width <= 0 || r.Height <= 0) return; // a space
        float scale = sizePx / BaseSize, pad = _font.GlyphPadding;
        var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var dst = new Rectangle(x + (_offsetX[i] - pad) * scale, y + (_offsetY[i] - pad) * scale, src.Width * scale, src.Height * scale);
        DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    static bool SameGlyph(Font font, int a, int b)
    {
        GlyphInfo ga = font.Glyphs[a], gb = font.Glyphs[b];
        if (ga.AdvanceX != gb.AdvanceX || ga.OffsetX != gb.OffsetX || ga.OffsetY != gb.OffsetY) return false;
        RlImage ia = ga.Image, ib = gb.Image;
        if (ia.Width != ib.Width || ia.Height != ib.Height || ia.Format != ib.Format) return false;
        if (ia.Data == null || ib.Data == null) return ia.Data == ib.Data || ia.Width * ia.Height == 0;
        int bytes = GetPixelDataSize(ia.Width, ia.Height, ia.Format);
        return new ReadOnlySpan<byte>(ia.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(ib.Data, bytes));
    }

    static int[] BuildWanted()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // symbols the game's labels use: multiply, ellipsis, hearts, stars, dashes, quotes, arrows, ticks
        list.AddRange([0x2026, 0x2665, 0x2661, 0x2764, 0x2605, 0x2606, 0x2022, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D,
                       0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x2716, 0x25B6, 0x25C0, 0x266A, 0x2212, 0x221E]);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in _smaller) f.Dispose();
        _smaller = [];
        if (_owned && _font.Texture.Id != 0) UnloadFont(_font);
        _font = default;
    }
}

using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// Draws labels: lines split at "\n" (a "\r" before it is ignored), nine alignments, best fit
/// shrinking, a drop shadow, bold from the bold face or by drawing twice. Line breaks and widths are
/// measured once per text and kept until the text changes.
/// </summary>
internal sealed class TextRenderer(Fonts fonts)
{
    /// <summary>Distance between the tops of two lines, in font sizes.</summary>
    public const float LineSpacing = 1.08f;

    sealed class Measured
    {
        public string Text = "";
        public FontFace? Face;
        public int Lines;
        public int[] Starts = new int[4], Ends = new int[4];
        /// <summary>Line widths at a font size of one pixel (widths grow linearly with size).</summary>
        public float[] UnitWidths = new float[4];
        public float MaxUnitWidth;
        public int LastUsedFrame;
    }

    readonly Dictionary<Text, Measured> _cache = new(ReferenceEqualityComparer.Instance);
    readonly List<Text> _evict = new();
    int _frame;

    /// <summary>Adds everything <see cref="Draw"/> reads, so that an unchanged label gives the same hash.</summary>
    public static void AddTo(ref HashCode h, Text t, Rectangle rect, float pixelsPerUnit, RlColor color, RlColor shadow)
    {
        h.Add(t.text);
        HashParts.Add(ref h, rect);
        h.Add(pixelsPerUnit);
        HashParts.Add(ref h, color);
        HashParts.Add(ref h, shadow);
        h.Add(t.bold);
        h.Add(t.fontSize);
        h.Add(t.bestFit);
        h.Add(t.minFontSize);
        h.Add(t.alignment);
        h.Add(t.ellipsis);
    }

    /// <summary>Draws <paramref name="t"/> inside a window rectangle (top-left origin, pixels).</summary>
    public void Draw(Text t, Rectangle rect, float pixelsPerUnit, RlColor color, RlColor shadow)
    {
        if (string.IsNullOrEmpty(t.text) || (color.A == 0 && shadow.A == 0)) return;
        var face = t.bold && fonts.Bold is { } b ? b : fonts.Regular;
        bool fauxBold = t.bold && fonts.Bold is null;
        var m = Measure(t, face);

        float size = t.fontSize * pixelsPerUnit;
        if (t.bestFit && m.MaxUnitWidth > 0)
        {
            float fitWidth = rect.Width / m.MaxUnitWidth;
            float fitHeight = rect.Height / (1 + (m.Lines - 1) * LineSpacing);
            size = MathF.Max(t.minFontSize * pixelsPerUnit, MathF.Min(size, MathF.Min(fitWidth, fitHeight)));
        }
        if (size < 1f) return;

        float blockHeight = size * (1 + (m.Lines - 1) * LineSpacing);
        float top = t.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.Y + rect.Height - blockHeight,
            _ => rect.Y + (rect.Height - blockHeight) / 2,
        };
        int column = (int)t.alignment % 3; // 0 left, 1 centre, 2 right

        float boldOffset = fauxBold ? MathF.Max(1f, size * 0.035f) : 0f;
        // laid out by the main atlas's metrics, drawn from the atlas nearest the size
        var glyphs = face.For(size);
        float shadowOffset = MathF.Max(1f, size * 0.05f);
        for (int line = 0; line < m.Lines; line++)
        {
            float width = m.UnitWidths[line] * size + boldOffset;
            int end = m.Ends[line];
            float dotsAt = -1;
            if (t.ellipsis && width > rect.Width + 0.5f) (end, dotsAt, width) = Cut(face, t.text, m.Starts[line], end, size, rect.Width - boldOffset);
            float x = column switch { 0 => rect.X, 1 => rect.X + (rect.Width - width) / 2, _ => rect.X + rect.Width - width };
            float y = top + line * size * LineSpacing;
            x = MathF.Round(x); y = MathF.Round(y);
            if (shadow.A > 0) DrawLine(face, glyphs, t.text, m.Starts[line], end, x + shadowOffset, y + shadowOffset, size, shadow, boldOffset);
            if (color.A > 0) DrawLine(face, glyphs, t.text, m.Starts[line], end, x, y, size, color, boldOffset);
            if (dotsAt < 0) continue;
            if (shadow.A > 0) DrawLine(face, glyphs, Ellipsis, 0, 1, x + dotsAt + shadowOffset, y + shadowOffset, size, shadow, boldOffset);
            if (color.A > 0) DrawLine(face, glyphs, Ellipsis, 0, 1, x + dotsAt, y, size, color, boldOffset);
        }
    }

    const string Ellipsis = "\u2026";

    /// <summary>Where a line must end so that it and a trailing "…" fit <paramref name="room"/>: the end, the "…"'s offset and the whole width.</summary>
    static (int end, float dotsAt, float width) Cut(FontFace face, string s, int start, int end, float size, float room)
    {
        float dots = face.Advance(Ellipsis[0], size), used = 0;
        int cut = start;
        for (int i = start; i < end; i++)
        {
            int next = i;
            float a = face.Advance(CodepointAt(s, ref next), size);
            if (used + a + dots > room) break;
            used += a;
            i = next;
            cut = next + 1;
        }
        // no space left hanging before the dots
        while (cut > start && s[cut - 1] == ' ') { cut--; used -= face.Advance(' ', size); }
        return (cut, used, used + dots);
    }

    static void DrawLine(FontFace face, FontFace glyphs, string s, int start, int end, float x, float y, float size, RlColor tint, float boldOffset)
    {
        for (int i = start; i < end; i++)
        {
            int cp = CodepointAt(s, ref i);
            glyphs.Draw(cp, x, y, size, tint);
            if (boldOffset > 0) glyphs.Draw(cp, x + boldOffset, y, size, tint);
            x += face.Advance(cp, size);
        }
    }

    Measured Measure(Text t, FontFace face)
    {
        if (!_cache.TryGetValue(t, out var m))
        {
            m = new Measured();
            _cache.Add(t, m);
        }
        m.LastUsedFrame = _frame;
        if (ReferenceEquals(m.Text, t.text) && m.Face == face) return m;

        var s = t.text;
        m.Text = s;
        m.Face = face;
        m.Lines = 0;
        m.MaxUnitWidth = 0;
        int lineStart = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            int lineEnd = i > lineStart && s[i - 1] == '\r' ? i - 1 : i;
            AddLine(m, face, s, lineStart, lineEnd);
            lineStart = i + 1;
        }
        return m;
    }

    static void AddLine(Measured m, FontFace face, string s, int start, int end)
    {
        if (m.Lines == m.Starts.Length)
        {
            Array.Resize(ref m.Starts, m.Lines * 2);
            Array.Resize(ref m.Ends, m.Lines * 2);
            Array.Resize(ref m.UnitWidths, m.Lines * 2);
        }
        float w = 0;
        for (int i = start; i < end; i++) w += face.Advance(CodepointAt(s, ref i), 1f);
        if (end > start) w -= face.SpacingPerPixel; // no spacing after the last glyph
        m.Starts[m.Lines] = start;
        m.Ends[m.Lines] = end;
        m.UnitWidths[m.Lines] = w;
        m.MaxUnitWidth = MathF.Max(m.MaxUnitWidth, w);
        m.Lines++;
    }

    /// <summary>The codepoint at <paramref name="i"/>; moves past the second half of a surrogate pair.</summary>
    static int CodepointAt(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) return char.ConvertToUtf32(c, s[++i]);
        return c;
    }

    /// <summary>Forgets the measurements of labels not drawn for a while (destroyed or hidden).</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 600 != 0) return;
        foreach (var (t, m) in _cache)
            if (_frame - m.LastUsedFrame > 600) _evict.Add(t);
        foreach (var t in _evict) _cache.Remove(t);
        _evict.Clear();
    }
}

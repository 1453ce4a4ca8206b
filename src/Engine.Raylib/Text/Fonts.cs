namespace Gemfall.Engine.Raylib;

/// <summary>The faces the UI draws with: a system TrueType font (regular and bold when found), or Raylib's own.</summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>Atlas size in pixels: big enough that the title stays sharp.</summary>
    public const int AtlasPixelSize = 96;
    /// <summary>Smaller atlases of the same faces, for labels drawn smaller (the last one mipmapped for the smallest).</summary>
    static readonly int[] SmallerAtlasSizes = [48, 24];

    public FontFace Regular { get; }
    /// <summary>The bold face, or null when only faux bold is possible.</summary>
    public FontFace? Bold { get; }
    public bool IsFallback { get; }

    Fonts(FontFace regular, FontFace? bold, bool isFallback)
    {
        this.Regular = regular;
        this.Bold = bold;
        this.IsFallback = isFallback;
    }

    public static Fonts Load(string? regularPath, string? boldPath)
    {
        var regular = regularPath is null ? null : FontFace.LoadFile(regularPath, AtlasPixelSize, SmallerAtlasSizes);
        if (regular is null)
        {
            Log.Warning(regularPath is null
                ? "No TrueType font found on this system; using Raylib's built-in font"
                : $"Could not load the font {regularPath}; using Raylib's built-in font");
            return new Fonts(FontFace.BuiltIn(), null, isFallback: true);
        }
        var bold = boldPath is null ? null : FontFace.LoadFile(boldPath, AtlasPixelSize, SmallerAtlasSizes);
        Log.Info($"Font: {regular.Source} ({regular.GlyphCount - 1} glyphs), bold: {bold?.Source ?? "faux bold"}");
        return new Fonts(regular, bold, isFallback: false);
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold?.Dispose();
    }
}

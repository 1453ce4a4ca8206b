namespace Gemfall.Engine;

/// <summary>A text label. "\n" (and "\r\n") break lines.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Height of a line in canvas units.</summary>
    public float fontSize = 28f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    /// <summary>Shrinks the text, down to <see cref="minFontSize"/>, so that it fits its rectangle.</summary>
    public bool bestFit = true;
    public float minFontSize = 10f;
    /// <summary>A line still too wide at its smallest size is cut short with "…" instead of running past its rectangle.</summary>
    public bool ellipsis;
    /// <summary>A soft shadow under the glyphs, for labels over busy backgrounds.</summary>
    public Color shadow = Color.clear;

    public Text() { raycastTarget = false; }
}

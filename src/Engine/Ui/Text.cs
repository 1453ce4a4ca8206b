using System.Globalization;

namespace Gemfall.Engine;

/// <summary>A text label. "\n" (and "\r\n") break lines.</summary>
public sealed class Text : Graphic
{
    [SerializeField] string _text = "";
    // A number given by SetNumber is written out when the text is first read (to be drawn, say): a count
    // that nobody looks at, as in a replay's check, makes no string a frame.
    [SerializeField] string? _numberPrefix;
    [SerializeField] long _number;

    public string text
    {
        get
        {
            if (_numberPrefix is { } prefix)
            {
                var digits = _number.ToString(CultureInfo.InvariantCulture);
                _text = prefix.Length == 0 ? digits : prefix + digits;
                _numberPrefix = null;
            }
            return _text;
        }
        set
        {
            _text = value;
            _numberPrefix = null;
        }
    }

    /// <summary>Shows <paramref name="prefix"/> and then <paramref name="number"/>, written out only once the text is read.</summary>
    public void SetNumber(string prefix, long number)
    {
        _numberPrefix = prefix;
        _number = number;
    }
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

using System.Globalization;
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Shows the number of a hidden source label (a prefix such as "+ " is kept) counting up to it instead of jumping, with a little
/// swell while it moves and, if given, a tick sound every few steps. The source keeps the exact value
/// (what the rules wrote); this label only shows it. Text that is not a number is copied as it is.
/// </summary>
public class CountingLabel : Behaviour
{
    public Text? source;
    public Text? shown;
    /// <summary>Seconds a count takes, however far it goes.</summary>
    public float seconds = 0.6f;
    public float delay;
    public SoundCue? tick;
    public float ticksPerSecond = 20f;

    long _from, _target, _value = -1;
    float _age, _tickWait;
    string? _copied;
    string _prefix = "";

    public long value => _value;

    /// <summary>
    /// Puts a counting twin over <paramref name="exact"/>, with its look and place, and hides the exact
    /// label (which keeps receiving the true value).
    /// </summary>
    public static CountingLabel Twin(Text exact, float seconds, float delay = 0f, SoundCue? tick = null)
    {
        var go = GameObject.CreateUi(exact.gameObject.name + "Counter", exact.transform.parent);
        var shown = go.AddComponent<Text>();
        shown.text = "0";
        shown.fontSize = exact.fontSize;
        shown.alignment = exact.alignment;
        shown.color = exact.color;
        shown.bold = exact.bold;
        shown.shadow = exact.shadow;
        shown.bestFit = exact.bestFit;
        shown.minFontSize = exact.minFontSize;
        var from = (RectTransform)exact.transform;
        var to = (RectTransform)go.transform;
        to.anchorMin = from.anchorMin;
        to.anchorMax = from.anchorMax;
        to.pivot = from.pivot;
        to.anchoredPosition = from.anchoredPosition;
        to.sizeDelta = from.sizeDelta;
        exact.enabled = false;
        var counter = go.AddComponent<CountingLabel>();
        counter.source = exact;
        counter.shown = shown;
        counter.seconds = seconds;
        counter.delay = delay;
        counter.tick = tick;
        return counter;
    }

    public bool counting => _value != _target;

    protected override void Update()
    {
        if (source is null || shown is null) return;
        // a number at the end of the text counts ("+ 9" counts its 9 behind the "+ ")
        var text = source.text;
        int digits = text.Length;
        while (digits > 0 && char.IsAsciiDigit(text[digits - 1])) digits--;
        if (digits == text.Length || !long.TryParse(text.AsSpan(digits), NumberStyles.None, CultureInfo.InvariantCulture, out var target))
        {
            if (!ReferenceEquals(_copied, source.text)) shown.text = _copied = source.text;
            return;
        }
        _copied = null;
        bool redraw = false;
        if (_prefix.Length != digits || !text.StartsWith(_prefix, StringComparison.Ordinal))
        {
            _prefix = text[..digits];
            redraw = true;
        }
        if (_value < 0) _value = _from = _target = 0;
        if (target != _target)
        {
            _from = _value;
            _target = target;
            _age = -(_value == 0 ? delay : 0); // the first count waits for its delay
        }
        _age += Time.unscaledDeltaTime;
        long next = _target;
        if (_age < seconds)
        {
            float t = Math.Clamp(_age / seconds, 0f, 1f);
            float eased = 1f - (1f - t) * (1f - t) * (1f - t);
            next = _from + (long)((_target - _from) * eased);
        }
        if (next != _value || redraw)
        {
            _value = next;
            shown.SetNumber(_prefix, next);
            if (tick is { } cue && (_tickWait -= Time.unscaledDeltaTime) <= 0)
            {
                GameSound.Play(cue);
                _tickWait = 1f / ticksPerSecond;
            }
        }
        float swell = counting ? 1.08f : 1f;
        var s = shown.transform.localScale.X;
        s += (swell - s) * Math.Min(1f, Time.unscaledDeltaTime * 12f);
        shown.transform.localScale = new Vector3(s, s, 1);
    }
}

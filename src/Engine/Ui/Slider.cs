/*
 * Keeps a number within its limits and mirrors it as the width of fillRect. SetFromCanvasX turns a
 * canvas position into a value and passes it through the same clamping, notifying setter.
 */
namespace Gemfall.Engine;

/// <summary>A value between a minimum and a maximum, shown by stretching its fill rectangle.</summary>
public sealed class Slider : Behaviour
{
    public float minValue;
    public float maxValue = 1f;
    public RectTransform? fillRect;
    /// <summary>Whether the player can drag it.</summary>
    public bool interactable;
    public event Action<float>? onValueChanged;

    float _value;

    public float value
    {
        get => _value;
        set
        {
            // Limits are ordered first, since Math.Clamp throws when the minimum exceeds the
            // maximum; NaN becomes minValue.
            float v = Math.Clamp(float.IsNaN(value) ? minValue : value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            // An equal value still redoes the layout, since the limits may have changed, but tells
            // no listener.
            if (v == _value) { Apply(); return; }
            _value = v;
            Apply();
            onValueChanged?.Invoke(v);
        }
    }

    public float normalizedValue => maxValue == minValue ? 0 : (_value - minValue) / (maxValue - minValue);

    protected override void Awake() => Apply();

    protected internal override void OnCloned(Component template) => _value = ((Slider)template)._value;

    void Apply()
    {
        if (fillRect is null) return;
        fillRect.anchorMin = new(0, 0);
        fillRect.anchorMax = new(normalizedValue, 1);
        fillRect.sizeDelta = default;
        fillRect.anchoredPosition = default;
    }

    internal void SetFromCanvasX(float x)
    {
        var r = ((RectTransform)transform).canvasRect;
        if (r.width <= 0) return;
        // With x 150 on a rectangle starting at 100, 200 wide, and limits 0 to 10: 50 / 200 = 0.25
        // gives 2.5.
        value = minValue + Math.Clamp((x - r.x) / r.width, 0, 1) * (maxValue - minValue);
    }
}

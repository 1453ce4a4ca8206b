namespace Gemfall.Engine;

/// <summary>
/// An animation controller with boolean parameters. A parameter can drive a pulse: while it is true
/// the object's scale swells and shrinks (the combo label's warning).
/// </summary>
public sealed class Animator : Behaviour
{
    readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    /// <summary>The parameter that makes the object pulse, if any.</summary>
    public string? pulseParameter;
    public float pulseScale = 1.25f;
    public float pulsesPerSecond = 3f;

    float _phase;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public bool isPulsing => pulseParameter is not null && GetBool(pulseParameter);

    protected override void Update()
    {
        if (pulseParameter is null) return;
        if (isPulsing)
        {
            _phase += Time.deltaTime * pulsesPerSecond;
            float s = 1f + (pulseScale - 1f) * (0.5f - 0.5f * MathF.Cos(_phase * 2f * MathF.PI));
            transform.localScale = new(s, s, 1);
        }
        else if (_phase != 0)
        {
            _phase = 0;
            transform.localScale = System.Numerics.Vector3.One;
        }
    }
}

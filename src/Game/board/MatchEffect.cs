using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The burst where a gem is cleared: grows quickly and fades over its life (the board destroys it after 1 s).</summary>
public class MatchEffect : Behaviour
{
    public float life = 1f;
    public float startScale = 0.45f;
    public float endScale = 1.35f;
    /// <summary>Below this opacity the burst is no longer drawn: it would change its brightest pixels by under 8 levels of 255, fading out.</summary>
    public const float FaintestShown = 0.03f;

    float _age;
    SpriteRenderer? _renderer;
    Color _color;

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _color = _renderer?.color ?? Color.white;
        Apply();
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        Apply();
    }

    void Apply()
    {
        float t = life <= 0 ? 1f : Math.Clamp(_age / life, 0f, 1f);
        float grow = 1f - MathF.Pow(1f - t, 3f);
        transform.localScale = new Vector3(startScale + (endScale - startScale) * grow);
        if (_renderer is null) return;
        float alpha = _color.a * (1f - t) * (1f - t);
        _renderer.color = _color.WithAlpha(alpha);
        // at its largest and all but gone: not worth filling its square under software GL
        _renderer.enabled = alpha >= FaintestShown;
    }
}

using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The burst where a gem is cleared: grows quickly and fades over its life (the board destroys it after 1 s).</summary>
public class MatchEffect : Behaviour
{
    public float life = 1f;
    public float startScale = 0.45f;
    public float endScale = 1.35f;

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
        if (_renderer is not null) _renderer.color = _color.WithAlpha(_color.a * (1f - t) * (1f - t));
    }
}

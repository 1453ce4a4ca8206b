/*
 * Adds each frame's time to one age that drives scale and opacity through the same sine, so both
 * peak together.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The picked gem's marker breathes, so the eye finds it at once.</summary>
public class SelectionPulse : Behaviour
{
    public float speed = 9f;
    public float amount = 0.07f;

    float _age;
    SpriteRenderer? _renderer;

    protected override void Start() => _renderer = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        _age += Time.deltaTime;
        // With the defaults the scale swings between 0.93 and 1.07, one breath taking 2π/9, about
        // 0.7 seconds.
        float s = 1f + amount * MathF.Sin(_age * speed);
        transform.localScale = new Vector3(s, s, 1);
        if (_renderer is not null) _renderer.color = Color.white.WithAlpha(0.8f + 0.2f * MathF.Sin(_age * speed));
    }
}

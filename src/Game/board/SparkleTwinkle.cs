using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>A sparkle's twinkle: swells and shrinks once over the short life the board gives it.</summary>
public class SparkleTwinkle : Behaviour
{
    public float life = 0.21f;
    public float peakScale = 1.5f;

    float _age;

    protected override void Start() => Apply();

    protected override void Update()
    {
        _age += Time.deltaTime;
        Apply();
    }

    void Apply()
    {
        float t = life <= 0 ? 1f : Math.Clamp(_age / life, 0f, 1f);
        transform.localScale = new Vector3(peakScale * MathF.Sin(MathF.PI * (0.15f + 0.85f * t)) + 0.05f);
    }
}

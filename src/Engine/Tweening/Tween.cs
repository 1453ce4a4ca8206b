using System.Numerics;

namespace Gemfall.Engine;

/// <summary>One running animation of a transform's position towards a target; kept by <see cref="Tweens"/> and used again once it ends.</summary>
internal sealed class Tween
{
    internal Transform _target = null!;
    internal bool _local;
    internal Vector3 _from, _to;
    internal float _duration, _elapsed;
    internal Ease _ease;

    internal static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.OutQuart => 1f - MathF.Pow(1f - t, 4),
        _ => t,
    };

    /// <summary>Advances; true once the end is reached (the target then stands exactly on it) or the target is gone.</summary>
    internal bool Advance(float dt)
    {
        if (_target.destroyed) return true;
        _elapsed += dt;
        float t = _duration <= 0 ? 1f : Math.Clamp(_elapsed / _duration, 0f, 1f);
        var p = Vector3.Lerp(_from, _to, Evaluate(_ease, t));
        if (_local) _target.localPosition = p; else _target.position = p;
        return t >= 1f;
    }
}

namespace Gemfall.Engine;

/// <summary>
/// A look-ahead brick-wall limiter. The signal leaves delayed by the look-ahead; the gain is the
/// least any sample of the last look-ahead needs, averaged over the look-ahead, so it has already
/// fallen, smoothly, when a loud sample leaves, and no sample leaves above the ceiling. Then the gain
/// recovers over the release time. Nothing is clipped: a heavy moment sounds quieter rather than crackling.
/// </summary>
public sealed class Limiter
{
    /// <summary>The loudest a sample leaves: 1 dB under full scale.</summary>
    public const float DefaultCeiling = 0.891f;

    readonly float _ceiling, _recover;
    readonly float[] _delayed, _gains;
    readonly int _length;
    // the needs of the last look-ahead that a later, smaller one has not hidden: their sample numbers and needs, oldest first
    readonly long[] _minAt;
    readonly float[] _minNeed;
    int _minFirst, _minCount;
    long _samples;
    int _at;
    float _held = 1f;
    // the sum of _gains; double, so that millions of adds and subtracts do not drift
    double _sum;

    public Limiter(int sampleRate, float ceiling = DefaultCeiling, float lookAheadSeconds = 0.005f, float releaseSeconds = 0.2f)
    {
        _ceiling = ceiling;
        _length = Math.Max(1, (int)(lookAheadSeconds * sampleRate));
        _delayed = new float[_length];
        _gains = new float[_length];
        Array.Fill(_gains, 1f);
        _sum = _length;
        _minAt = new long[_length + 1];
        _minNeed = new float[_length + 1];
        _recover = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    public float ceiling => _ceiling;

    /// <summary>The gain the limiter applies now (1: untouched).</summary>
    public float gain => (float)(_sum / _length);

    /// <summary>Samples of delay between what goes in and what comes out.</summary>
    public int latency => _length;

    /// <summary>The least need among this sample's and those of the look-ahead before it (a sliding minimum).</summary>
    float WindowLeast(float need)
    {
        int size = _minNeed.Length;
        while (_minCount > 0 && _minNeed[(_minFirst + _minCount - 1) % size] >= need) _minCount--;
        int slot = (_minFirst + _minCount) % size;
        _minAt[slot] = _samples;
        _minNeed[slot] = need;
        _minCount++;
        if (_minAt[_minFirst] < _samples - _length) { _minFirst = (_minFirst + 1) % size; _minCount--; }
        _samples++;
        return _minNeed[_minFirst];
    }

    /// <summary>Takes one sample in and gives the one from a look-ahead ago out, limited.</summary>
    public float Process(float x)
    {
        float level = MathF.Abs(x);
        float need = level > _ceiling ? _ceiling / level : 1f;
        float held = MathF.Min(WindowLeast(need), _held + (1f - _held) * _recover);
        _held = held;

        _sum += held - _gains[_at];
        _gains[_at] = held;
        float leaving = _delayed[_at];
        _delayed[_at] = x;
        if (++_at == _length) _at = 0;
        return leaving * (float)(_sum / _length);
    }
}

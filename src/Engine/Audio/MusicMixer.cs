namespace Gemfall.Engine;

/// <summary>
/// Mixes the looping music into the samples the backend streams: the new track fades in while the
/// old one fades out, and the whole mix can be ducked (under an advert, say). Fades count samples
/// mixed, so they take the same time however the backend pulls.
/// </summary>
public sealed class MusicMixer
{
    public const int SampleRate = 44100;
    /// <summary>The level of ducked music.</summary>
    public const float DuckLevel = 0.25f;
    const float DuckSeconds = 0.3f;

    sealed class Voice(AudioClip clip, float gain, float step)
    {
        public readonly AudioClip clip = clip;
        public double position;
        public float gain = gain;
        public float target = 1f;
        public float step = step;
    }

    Voice? _current, _previous;
    float _duck = 1f;

    /// <summary>The track playing (or fading in) now.</summary>
    public AudioClip? current => _current?.clip;

    /// <summary>The track fading out, until its fade ends.</summary>
    public AudioClip? fadingOut => _previous?.clip;

    /// <summary>Lowers the music to <see cref="DuckLevel"/> while true.</summary>
    public bool ducked { get; set; }

    public float duckGain => _duck;

    /// <summary>Loops <paramref name="loop"/>, crossfading from the current track; the same track again keeps playing.</summary>
    public void Play(AudioClip loop, float fadeSeconds = 1f)
    {
        if (_current?.clip == loop)
        {
            _current.target = 1f;
            return;
        }
        FadeOutCurrent(fadeSeconds);
        float step = Step(fadeSeconds);
        _current = new Voice(loop, step >= 1f ? 1f : 0f, step);
    }

    /// <summary>Fades the music out.</summary>
    public void Stop(float fadeSeconds = 1f)
    {
        FadeOutCurrent(fadeSeconds);
        _current = null;
    }

    void FadeOutCurrent(float fadeSeconds)
    {
        if (_current is null) return;
        _previous = _current;
        _previous.target = 0f;
        _previous.step = Step(fadeSeconds);
    }

    static float Step(float seconds) => seconds <= 0 ? 1f : 1f / (seconds * SampleRate);

    /// <summary>Fills <paramref name="output"/> (mono, <see cref="SampleRate"/>) with the next samples at <paramref name="gain"/>.</summary>
    public void Mix(Span<short> output, float gain)
    {
        float duckStep = 1f / (DuckSeconds * SampleRate);
        float duckTarget = ducked ? DuckLevel : 1f;
        for (int i = 0; i < output.Length; i++)
        {
            float v = Sample(_current) + Sample(_previous);
            _duck = Toward(_duck, duckTarget, duckStep);
            output[i] = (short)Math.Clamp(v * _duck * gain, short.MinValue, short.MaxValue);
        }
        if (_previous is { gain: <= 0f }) _previous = null;
    }

    static float Sample(Voice? v)
    {
        if (v is null || v.clip.samples.Length == 0) return 0f;
        var samples = v.clip.samples;
        float s = samples[(int)v.position] * v.gain;
        v.position += v.clip.sampleRate / (double)SampleRate;
        if (v.position >= samples.Length) v.position -= samples.Length;
        v.gain = Toward(v.gain, v.target, v.step);
        return s;
    }

    static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}

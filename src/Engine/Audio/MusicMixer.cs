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

    // A fade counts its samples, so that it ends exactly on time (summed float steps drift).
    sealed class Voice(AudioClip clip)
    {
        public readonly AudioClip clip = clip;
        public double position;
        public float gain, from, target = 1f;
        public int done, length;

        public void FadeTo(float to, float seconds)
        {
            from = gain;
            target = to;
            done = 0;
            length = Math.Max(1, (int)(seconds * SampleRate));
            if (seconds <= 0) gain = to;
        }

        public void Advance()
        {
            if (done >= length) { gain = target; return; }
            done++;
            gain = from + (target - from) * done / length;
        }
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
            if (_current.target != 1f) _current.FadeTo(1f, fadeSeconds);
            return;
        }
        FadeOutCurrent(fadeSeconds);
        _current = new Voice(loop);
        _current.FadeTo(1f, fadeSeconds);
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
        _previous.FadeTo(0f, fadeSeconds);
    }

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
        if (_previous is { gain: <= 0f, target: <= 0f }) _previous = null;
    }

    static float Sample(Voice? v)
    {
        if (v is null || v.clip.samples.Length == 0) return 0f;
        var samples = v.clip.samples;
        float s = samples[(int)v.position] * v.gain;
        v.position += v.clip.sampleRate / (double)SampleRate;
        if (v.position >= samples.Length) v.position -= samples.Length;
        v.Advance();
        return s;
    }

    // Snaps within half a step, so that rounding in the sums never leaves a fade unfinished.
    static float Toward(float value, float target, float step)
    {
        if (MathF.Abs(target - value) <= step * 1.5f) return target;
        return value < target ? value + step : value - step;
    }
}

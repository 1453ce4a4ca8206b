namespace Gemfall.Engine;

/// <summary>
/// Mixes the looping music: the new track fades in while the old one fades out, the whole mix can
/// be ducked (under an advert, say), and a track may carry a layer that plays in step with it and
/// fades in while <see cref="layered"/> is set (the round's build in its last seconds). Fades count
/// samples mixed, so they take the same time however the backend pulls. The game's thread changes
/// the tracks while the audio thread mixes: both take the mixer's lock.
/// </summary>
public sealed class MusicMixer
{
    public const int SampleRate = 44100;
    /// <summary>The level of ducked music.</summary>
    public const float DuckLevel = 0.25f;
    const float DuckSeconds = 0.3f;
    /// <summary>How long a layer takes to come in or go.</summary>
    public const float LayerSeconds = 1.5f;

    // A fade counts its samples, so that it ends exactly on time (summed float steps drift).
    sealed class Voice(AudioClip clip, AudioClip? layer)
    {
        public readonly AudioClip clip = clip;
        public readonly AudioClip? layer = layer;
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

    readonly Lock _gate = new();
    Voice? _current, _previous;
    float _duck = 1f, _layer;

    /// <summary>The track playing (or fading in) now.</summary>
    public AudioClip? current => _current?.clip;

    /// <summary>The current track's layer, if it has one.</summary>
    public AudioClip? currentLayer => _current?.layer;

    /// <summary>The track fading out, until its fade ends.</summary>
    public AudioClip? fadingOut => _previous?.clip;

    /// <summary>Lowers the music to <see cref="DuckLevel"/> while true.</summary>
    public bool ducked { get; set; }

    public float duckGain => _duck;

    /// <summary>Brings in the current track's layer while true; a new track starts without it.</summary>
    public bool layered { get; set; }

    /// <summary>How far the layer is in: 0 out, 1 fully in.</summary>
    public float layerGain => _layer;

    /// <summary>
    /// Loops <paramref name="loop"/>, crossfading from the current track; the same track again keeps
    /// playing. A <paramref name="layer"/> plays in step with it (as long, or it repeats) under <see cref="layered"/>.
    /// </summary>
    public void Play(AudioClip loop, float fadeSeconds = 1f, AudioClip? layer = null)
    {
        lock (_gate)
        {
            if (_current?.clip == loop)
            {
                if (_current.target != 1f) _current.FadeTo(1f, fadeSeconds);
                return;
            }
            FadeOutCurrent(fadeSeconds);
            _current = new Voice(loop, layer);
            _current.FadeTo(1f, fadeSeconds);
            layered = false;
            _layer = 0f;
        }
    }

    /// <summary>Fades the music out.</summary>
    public void Stop(float fadeSeconds = 1f)
    {
        lock (_gate)
        {
            FadeOutCurrent(fadeSeconds);
            _current = null;
        }
    }

    void FadeOutCurrent(float fadeSeconds)
    {
        if (_current is null) return;
        _previous = _current;
        _previous.FadeTo(0f, fadeSeconds);
    }

    /// <summary>Writes the next samples (mono, <see cref="SampleRate"/>, full scale 1) into <paramref name="output"/> at <paramref name="gain"/>.</summary>
    public void Mix(Span<float> output, float gain)
    {
        lock (_gate)
        {
            float duckStep = 1f / (DuckSeconds * SampleRate), layerStep = 1f / (LayerSeconds * SampleRate);
            float duckTarget = ducked ? DuckLevel : 1f, layerTarget = layered ? 1f : 0f;
            for (int i = 0; i < output.Length; i++)
            {
                float v = Sample(_current, _layer) + Sample(_previous, _layer);
                _duck = Toward(_duck, duckTarget, duckStep);
                _layer = Toward(_layer, layerTarget, layerStep);
                output[i] = v * _duck * gain * (1f / 32768f);
            }
            if (_previous is { gain: <= 0f, target: <= 0f }) _previous = null;
        }
    }

    static float Sample(Voice? v, float layerGain)
    {
        if (v is null || v.clip.samples.Length == 0) return 0f;
        var samples = v.clip.samples;
        int at = (int)v.position;
        float s = samples[at];
        if (v.layer is { samples.Length: > 0 } layer && layerGain > 0f) s += layer.samples[at % layer.samples.Length] * layerGain;
        s *= v.gain;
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

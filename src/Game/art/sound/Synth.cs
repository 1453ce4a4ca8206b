using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// A tiny additive synthesiser: tones with a pitch glide and an attack-decay envelope, and filtered
/// noise, mixed into a float buffer and turned into a clip at a chosen peak. A looping buffer wraps
/// the tails of its last notes round to its start, so the loop joins without a click.
/// </summary>
internal sealed class Synth
{
    public const int SampleRate = 44100;

    readonly float[] _data;
    readonly bool _loop;
    // Seeded on its own: sounds are the same every run and never touch the game's random source.
    readonly Random _noise = new(1234);

    public Synth(float seconds, bool loop = false)
    {
        _data = new float[Math.Max(1, (int)(seconds * SampleRate))];
        _loop = loop;
    }

    public float seconds => _data.Length / (float)SampleRate;

    /// <summary>A tone from <paramref name="start"/> for <paramref name="length"/> seconds, gliding from f0 to f1 Hz.</summary>
    public Synth Tone(float start, float length, float f0, float f1, float amp, Wave wave = Wave.Sine,
        float attack = 0.005f, float decay = 6f, float vibrato = 0f)
    {
        int from = (int)(start * SampleRate), n = (int)(length * SampleRate);
        double phase = 0;
        float ratio = f1 / f0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f = ratio == 1f ? f0 : f0 * MathF.Pow(ratio, i / (float)n);
            if (vibrato > 0) f *= 1f + vibrato * MathF.Sin(2f * MathF.PI * 5.5f * t);
            phase += f / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            Add(from + i, Oscillator(wave, p) * amp * Envelope(t, i, n, attack, decay));
        }
        return this;
    }

    /// <summary>Noise, smoothed by a one-pole low-pass whose cut-off slides from lp0 to lp1 (0..1, 1 is no smoothing).</summary>
    public Synth Noise(float start, float length, float amp, float attack = 0.002f, float decay = 12f, float lp0 = 0.5f, float lp1 = 0.5f)
    {
        int from = (int)(start * SampleRate), n = (int)(length * SampleRate);
        float y = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float k = lp0 + (lp1 - lp0) * i / n;
            y += k * ((float)(_noise.NextDouble() * 2 - 1) - y);
            Add(from + i, y * amp * Envelope(t, i, n, attack, decay));
        }
        return this;
    }

    static float Envelope(float t, int i, int n, float attack, float decay)
    {
        float a = attack <= 0 ? 1f : MathF.Min(1f, t / attack);
        float release = MathF.Min(1f, (n - i) / (SampleRate * 0.006f)); // no click at the end
        return a * MathF.Exp(-decay * t) * release;
    }

    static float Oscillator(Wave wave, float p) => wave switch
    {
        Wave.Sine => MathF.Sin(2f * MathF.PI * p),
        Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
        // rounded edges: fewer harsh harmonics than a true square
        Wave.Square => MathF.Tanh(3f * MathF.Sin(2f * MathF.PI * p)) * 0.8f,
        Wave.Saw => Harmonics(p, 5),
        _ => MathF.Sin(2f * MathF.PI * p) + 0.4f * MathF.Sin(2f * MathF.PI * p * 2.76f) + 0.2f * MathF.Sin(2f * MathF.PI * p * 5.4f),
    };

    static float Harmonics(float p, int count)
    {
        float v = 0;
        for (int k = 1; k <= count; k++) v += MathF.Sin(2f * MathF.PI * p * k) / k;
        return v * 0.6f;
    }

    void Add(int i, float v)
    {
        if (_loop) i %= _data.Length;
        else if (i >= _data.Length) return;
        _data[i] += v;
    }

    /// <summary>The clip, scaled so that its loudest sample is <paramref name="peak"/> of full scale.</summary>
    public AudioClip ToClip(string name, float peak)
    {
        float max = 0;
        foreach (var v in _data) max = MathF.Max(max, MathF.Abs(v));
        float scale = max > 0 ? peak * short.MaxValue / max : 0;
        var samples = new short[_data.Length];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)Math.Clamp(MathF.Round(_data[i] * scale), -short.MaxValue, short.MaxValue);
        return new AudioClip(name, samples, SampleRate);
    }
}

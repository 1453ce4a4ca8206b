using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// A tiny additive synthesiser: tones with a pitch glide and an attack-decay envelope, and filtered
/// noise, mixed into a float buffer and turned into a clip at a chosen peak or loudness. A looping
/// buffer wraps the tails of its last notes round to its start, so the loop joins without a click.
/// Every oscillator is built from sines below <see cref="HighestPartial"/>, so no tone aliases.
/// </summary>
internal sealed class Synth
{
    public const int SampleRate = 44100;
    /// <summary>No partial of a tone goes above this: harmonics past half the sample rate would fold back as aliases.</summary>
    public const float HighestPartial = 15000f;
    /// <summary>The bell's partials, as multiples of its pitch (a struck bar's, not a string's), and their strengths.</summary>
    public static readonly (float ratio, float amp, float decay)[] BellPartials = [(1f, 1f, 0f), (2.76f, 0.4f, 3f), (5.4f, 0.2f, 6f)];
    /// <summary>The loudest a clip levelled by loudness may peak.</summary>
    const float MaxPeak = 0.95f;

    // the samples: an array of its own, or a long working buffer lent by the caller
    readonly float[]? _array;
    readonly SampleBuffer? _lent;
    readonly int _length;
    readonly bool _loop;
    // Seeded on its own: sounds are the same every run and never touch the game's random source.
    readonly Random _noise = new(1234);

    /// <summary>
    /// A buffer of <paramref name="seconds"/>; <paramref name="scratch"/>, when long enough, is used
    /// (cleared) instead of a new one, so long pieces made one after another share it.
    /// </summary>
    public Synth(float seconds, bool loop = false, SampleBuffer? scratch = null)
    {
        _length = Math.Max(1, (int)(seconds * SampleRate));
        if (scratch is not null && scratch.length >= _length)
        {
            _lent = scratch;
            scratch.samples[.._length].Clear();
        }
        else _array = new float[_length];
        _loop = loop;
    }

    public float seconds => _length / (float)SampleRate;

    Span<float> Data => _lent is not null ? _lent.samples[.._length] : _array.AsSpan();

    /// <summary>A tone from <paramref name="start"/> for <paramref name="length"/> seconds, gliding from f0 to f1 Hz.</summary>
    public Synth Tone(float start, float length, float f0, float f1, float amp, Wave wave = Wave.Sine,
        float attack = 0.005f, float decay = 6f, float vibrato = 0f, float release = 0.006f)
    {
        int from = (int)(start * SampleRate), n = (int)(length * SampleRate);
        // the phase runs on unwrapped, in cycles: the bell's partials are multiples of it
        double phase = 0, f = f0, glide = n > 0 ? Math.Pow(f1 / f0, 1.0 / n) : 1;
        // the decays as factors a sample: a multiply instead of an exponential
        float fall = MathF.Exp(-decay / SampleRate), level = 1f;
        Span<float> partialFall = stackalloc float[BellPartials.Length], partialLevel = stackalloc float[BellPartials.Length];
        for (int k = 0; k < BellPartials.Length; k++) { partialFall[k] = MathF.Exp(-BellPartials[k].decay / SampleRate); partialLevel[k] = 1f; }
        int harmonics = HarmonicCount(wave, MathF.Max(f0, f1) * (1 + vibrato));
        var data = Data;
        for (int i = 0; i < n; i++)
        {
            double now = vibrato > 0 ? f * (1 + vibrato * Math.Sin(2 * Math.PI * 5.5 * i / SampleRate)) : f;
            phase += now / SampleRate;
            f *= glide;
            float v;
            if (wave == Wave.Bell)
            {
                v = 0;
                for (int k = 0; k < BellPartials.Length; k++)
                {
                    var (ratio, partialAmp, _) = BellPartials[k];
                    partialLevel[k] *= partialFall[k];
                    if (ratio * now > HighestPartial) continue;
                    double p = phase * ratio;
                    v += partialAmp * partialLevel[k] * MathF.Sin(2f * MathF.PI * (float)(p - Math.Floor(p)));
                }
            }
            else
            {
                float x = 2f * MathF.PI * (float)(phase - Math.Floor(phase));
                v = wave == Wave.Sine ? MathF.Sin(x) : Harmonic(wave, x, harmonics);
            }
            float attackGain = attack <= 0 ? 1f : MathF.Min(1f, i / (attack * SampleRate));
            float end = MathF.Min(1f, (n - i) / (SampleRate * release)); // no click at the end
            Add(data, from + i, v * amp * level * attackGain * end);
            level *= fall;
        }
        return this;
    }

    /// <summary>
    /// Noise, smoothed by a one-pole low-pass whose cut-off slides from lp0 to lp1 (0..1, 1 is no
    /// smoothing). Heavily smoothed noise wanders: a high-pass at 20 Hz keeps it centred on zero.
    /// </summary>
    public Synth Noise(float start, float length, float amp, float attack = 0.002f, float decay = 12f, float lp0 = 0.5f, float lp1 = 0.5f)
    {
        const float Centre = 1f - 2f * MathF.PI * 20f / SampleRate;
        int from = (int)(start * SampleRate), n = (int)(length * SampleRate);
        float y = 0, lastY = 0, centred = 0;
        var data = Data;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float k = lp0 + (lp1 - lp0) * i / n;
            y += k * ((float)(_noise.NextDouble() * 2 - 1) - y);
            centred = y - lastY + Centre * centred;
            lastY = y;
            Add(data, from + i, centred * amp * Envelope(t, i, n, attack, decay));
        }
        return this;
    }

    static float Envelope(float t, int i, int n, float attack, float decay)
    {
        float a = attack <= 0 ? 1f : MathF.Min(1f, t / attack);
        float end = MathF.Min(1f, (n - i) / (SampleRate * 0.006f)); // no click at the end
        return a * MathF.Exp(-decay * t) * end;
    }

    /// <summary>How many harmonics a triangle, rounded square or saw at up to <paramref name="hz"/> keeps, none past <see cref="HighestPartial"/>.</summary>
    static int HarmonicCount(Wave wave, float hz)
    {
        // beyond these the harmonics are too faint to hear (triangle: 1/k², square: rounded off)
        int most = wave switch { Wave.Saw => 8, Wave.Triangle => 9, _ => 15 };
        return Math.Max(1, Math.Min(most, (int)(HighestPartial / Math.Max(hz, 1f))));
    }

    /// <summary>
    /// Triangle, rounded square and saw as sums of their harmonics (sin kx by the recurrence
    /// sin(k+1)x = 2 cos x sin kx - sin(k-1)x: one sine and one cosine a sample).
    /// </summary>
    static float Harmonic(Wave wave, float x, int count)
    {
        float twoCos = 2f * MathF.Cos(x), previous = 0, current = MathF.Sin(x), sum = 0;
        for (int k = 1; k <= count; k++)
        {
            switch (wave)
            {
                case Wave.Saw: sum += current / k * 0.6f; break;
                case Wave.Triangle: if (k % 2 == 1) sum += (k % 4 == 1 ? 1f : -1f) * current / (k * k) * (8f / (MathF.PI * MathF.PI)); break;
                // a square with its edges rounded: the upper odd harmonics fall away faster than 1/k
                default: if (k % 2 == 1) sum += current / k * MathF.Exp(-(k - 1) / 8f) * (0.8f * 4f / MathF.PI); break;
            }
            (previous, current) = (current, twoCos * current - previous);
        }
        return sum;
    }

    void Add(Span<float> data, int i, float v)
    {
        if (_loop) { if (i >= data.Length) i %= data.Length; }
        else if (i >= data.Length) return;
        data[i] += v;
    }

    /// <summary>The clip, scaled so that its loudest sample is <paramref name="peak"/> of full scale.</summary>
    public AudioClip ToClip(string name, float peak)
    {
        float max = 0;
        foreach (var v in Data) max = MathF.Max(max, MathF.Abs(v));
        return Scaled(name, max > 0 ? peak / max : 0);
    }

    /// <summary>
    /// The clip, scaled to <paramref name="lufs"/>: a loop by its whole length, a short sound by its
    /// loudest 400 ms (<see cref="Loudness"/>). Its peak is kept under full scale.
    /// </summary>
    public AudioClip ToClipAtLoudness(string name, double lufs)
    {
        double measured = _loop ? Loudness.Integrated(Data, SampleRate) : Loudness.MomentaryMax(Data, SampleRate);
        float max = 0;
        foreach (var v in Data) max = MathF.Max(max, MathF.Abs(v));
        if (double.IsInfinity(measured) || max <= 0) return Scaled(name, 0);
        return Scaled(name, MathF.Min((float)Math.Pow(10, (lufs - measured) / 20), MaxPeak / max));
    }

    AudioClip Scaled(string name, float scale)
    {
        var data = Data;
        var samples = new short[_length];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)Math.Clamp(MathF.Round(data[i] * scale * short.MaxValue), -short.MaxValue, short.MaxValue);
        return new AudioClip(name, samples, SampleRate);
    }
}

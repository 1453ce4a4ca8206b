namespace Gemfall.Engine;

/// <summary>
/// Sums the one-shot sounds and the music into the samples the device plays (mono floats at
/// <see cref="SampleRate"/>). The effects meet on a bus with headroom, and the whole mix goes
/// through a <see cref="Limiter"/>, so however many sounds one frame starts, no sample leaves past
/// full scale. The backend pulls <see cref="Mix"/> from the audio thread and hands over the frame's
/// plays from the game's thread; both take the mixer's lock.
/// </summary>
public sealed class SoundMixer
{
    public const int SampleRate = MusicMixer.SampleRate;
    /// <summary>Sounds at once; a further play replaces the oldest.</summary>
    public const int MaxVoices = 32;
    /// <summary>Copies of one clip at once; a further play restarts the oldest copy.</summary>
    public const int VoicesPerClip = 8;
    /// <summary>The effects bus's gain: one sound at its peak over the music stays under the limiter.</summary>
    public const float EffectsGain = 0.7f;

    struct Voice
    {
        public AudioClip clip;
        public double position, step;
        public float gain;
        public long started;
    }

    readonly Voice[] _voices = new Voice[MaxVoices];
    readonly Limiter _limiter = new(SampleRate);
    readonly Lock _gate = new();
    int _count;
    long _plays;

    /// <summary>The loudest summed sample of the last <see cref="Mix"/>, before the limiter (over 1 would have clipped).</summary>
    public float peakBeforeLimiter { get; private set; }

    public float limiterGain => _limiter.gain;

    public int voices { get { lock (_gate) return _count; } }

    /// <summary>Starts a clip at <paramref name="volume"/> and <paramref name="pitch"/> (playback speed, 2 is an octave up).</summary>
    public void Play(AudioClip clip, float volume, float pitch)
    {
        if (clip.samples.Length == 0 || clip.sampleRate <= 0 || !(volume > 0f)) return;
        var voice = new Voice
        {
            clip = clip,
            step = Math.Clamp(float.IsNaN(pitch) ? 1f : pitch, 0.25f, 4f) * clip.sampleRate / (double)SampleRate,
            gain = Math.Min(volume, 1f) * EffectsGain / 32768f,
        };
        lock (_gate)
        {
            voice.started = _plays++;
            _voices[SlotFor(clip)] = voice;
        }
    }

    int SlotFor(AudioClip clip)
    {
        int copies = 0, oldestCopy = -1, oldest = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_voices[i].started < _voices[oldest].started) oldest = i;
            if (!ReferenceEquals(_voices[i].clip, clip)) continue;
            copies++;
            if (oldestCopy < 0 || _voices[i].started < _voices[oldestCopy].started) oldestCopy = i;
        }
        if (copies >= VoicesPerClip) return oldestCopy;
        if (_count < MaxVoices) return _count++;
        return oldest;
    }

    /// <summary>Fills <paramref name="output"/> with the next samples: the music at <paramref name="musicGain"/>, the sounds over it, limited.</summary>
    public void Mix(Span<float> output, MusicMixer? music, float musicGain)
    {
        lock (_gate)
        {
            if (music is null) output.Clear();
            else music.Mix(output, musicGain);
            for (int v = 0; v < _count;)
            {
                if (AddVoice(ref _voices[v], output)) v++;
                else _voices[v] = _voices[--_count];
            }
            float peak = 0;
            for (int i = 0; i < output.Length; i++)
            {
                float x = output[i];
                peak = MathF.Max(peak, MathF.Abs(x));
                output[i] = _limiter.Process(x);
            }
            peakBeforeLimiter = peak;
        }
    }

    /// <summary>Adds a voice's next samples (read between two recorded ones); false once it has ended.</summary>
    static bool AddVoice(ref Voice v, Span<float> output)
    {
        var samples = v.clip.samples;
        int last = samples.Length - 1;
        double p = v.position;
        for (int i = 0; i < output.Length; i++)
        {
            int k = (int)p;
            if (k >= last)
            {
                if (k == last) output[i] += samples[last] * v.gain;
                v.position = samples.Length;
                return false;
            }
            float f = (float)(p - k);
            output[i] += (samples[k] + (samples[k + 1] - samples[k]) * f) * v.gain;
            p += v.step;
        }
        v.position = p;
        return true;
    }
}

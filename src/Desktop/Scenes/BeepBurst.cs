using Gemfall.Engine;

namespace Gemfall.Desktop;

/// <summary>Plays one short clip several times at once and in quick succession (as a cascade does), so that the plays overlap.</summary>
public sealed class BeepBurst : Behaviour
{
    public int Bursts = 3;
    public int PerBurst = 3;
    public float Every = 0.05f;

    AudioSource? _source;
    AudioClip? _clip;
    int _played;

    protected override void Start()
    {
        _source = gameObject.AddComponent<AudioSource>();
        _clip = Tone(660f, 0.25f, 22050);
        InvokeRepeating(Beep, 0.1f, Every);
    }

    void Beep()
    {
        if (_played++ >= Bursts) { CancelInvoke(); return; }
        for (int i = 0; i < PerBurst; i++) _source!.PlayOneShot(_clip, 0.3f);
    }

    /// <summary>A sine tone that fades out.</summary>
    static AudioClip Tone(float hz, float seconds, int rate)
    {
        var samples = new short[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float fade = 1f - i / (float)samples.Length;
            samples[i] = (short)(MathF.Sin(2 * MathF.PI * hz * i / rate) * fade * 12000);
        }
        return new AudioClip("beep", samples, rate);
    }
}

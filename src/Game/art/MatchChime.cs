using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The clearing sound: a short bell-like chime of a fifth and an octave, quick attack, soft decay.</summary>
internal static class MatchChime
{
    public const int SampleRate = 44100;

    public static AudioClip Make()
    {
        int n = (int)(SampleRate * 0.32f);
        var samples = new short[n];
        (float freq, float amp, float decay)[] partials =
        [
            (1046.5f, 0.55f, 9f),   // C6
            (1568.0f, 0.35f, 11f),  // G6
            (2093.0f, 0.22f, 14f),  // C7
            (3136.0f, 0.08f, 20f),  // a touch of shimmer
        ];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float attack = MathF.Min(1f, t / 0.004f);
            float release = MathF.Min(1f, (n - i) / (SampleRate * 0.01f));
            float v = 0;
            foreach (var (f, a, k) in partials) v += a * MathF.Exp(-k * t) * MathF.Sin(2f * MathF.PI * f * t);
            samples[i] = (short)Math.Clamp(v * attack * release * 0.38f * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return new AudioClip("match-chime", samples, SampleRate);
    }
}

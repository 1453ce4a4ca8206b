namespace com.tovikar;

/// <summary>The music's drum kit, played onto a <see cref="Synth"/>: each hit is made afresh, so no two sound quite alike.</summary>
internal static class Drums
{
    /// <summary>A round kick: a sine falling from 150 to 42 Hz with a click of noise; <paramref name="tune"/> a little off 1 tightens or slackens the skin.</summary>
    public static void Kick(Synth s, float at, float amp, float tune = 1f)
    {
        s.Tone(at, 0.32f, 150 * tune, 42 * tune, amp, Wave.Sine, 0.001f, 9f * tune);
        s.Noise(at, 0.012f, amp * 0.25f, 0.0005f, 200f, 0.5f, 0.2f);
    }

    /// <summary>A snare: a short body at 190 Hz under bright noise.</summary>
    public static void Snare(Synth s, float at, float amp)
    {
        s.Tone(at, 0.12f, 200, 170, amp * 0.5f, Wave.Triangle, 0.001f, 30f);
        s.Noise(at, 0.2f, amp, 0.001f, 18f, 0.7f, 0.45f);
    }

    /// <summary>A clap: three quick noise bursts and a tail.</summary>
    public static void Clap(Synth s, float at, float amp)
    {
        for (int i = 0; i < 3; i++) s.Noise(at + i * 0.011f, 0.012f, amp * 0.8f, 0.0005f, 60f, 0.6f, 0.6f);
        s.Noise(at + 0.033f, 0.16f, amp, 0.001f, 22f, 0.55f, 0.4f);
    }

    /// <summary>A hi-hat: bright noise, short when closed, ringing when open; <paramref name="soft"/> dulls it (a brush).</summary>
    public static void Hat(Synth s, float at, float amp, bool open = false, bool soft = false)
    {
        float k = soft ? 0.35f : 0.9f;
        s.Noise(at, open ? 0.3f : 0.06f, amp, 0.0005f, open ? 11f : 70f, k, k);
    }

    /// <summary>A rim knock: a woody click at 1.7 kHz.</summary>
    public static void Rim(Synth s, float at, float amp)
    {
        s.Tone(at, 0.05f, 1700, 1600, amp, Wave.Triangle, 0.0005f, 80f);
        s.Noise(at, 0.02f, amp * 0.4f, 0.0005f, 150f, 0.5f, 0.5f);
    }

    /// <summary>A rising hiss over <paramref name="length"/> seconds, brighter as it goes: the build before a change.</summary>
    public static void Riser(Synth s, float at, float length, float amp) =>
        s.Noise(at, length, amp, length * 0.9f, 0f, 0.05f, 0.6f);
}

using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The two music loops, composed in code: a calm one for the lobby and a driving one for the round.
/// Each is a whole number of bars and wraps its tails, so it loops seamlessly.
/// </summary>
internal static class MusicLoops
{
    static readonly Lazy<AudioClip> _lobby = new(MakeLobby);
    static readonly Lazy<AudioClip> _round = new(MakeRound);

    public static AudioClip Lobby => _lobby.Value;
    public static AudioClip Round => _round.Value;

    static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    // Chord roots as semitones from A4, with the chord's tones above the root.
    static readonly int[] Major = [0, 4, 7], Minor = [0, 3, 7];

    /// <summary>96 beats a minute, eight bars of Am F C G: soft pads and a slow bell arpeggio.</summary>
    static AudioClip MakeLobby()
    {
        const float beat = 60f / 96f;
        (int root, int[] chord)[] bars = [(0, Minor), (-4, Major), (3, Major), (-2, Major), (0, Minor), (-4, Major), (3, Major), (-2, Major)];
        var s = new Synth(bars.Length * 4 * beat, loop: true);
        for (int b = 0; b < bars.Length; b++)
        {
            float t0 = b * 4 * beat;
            var (root, chord) = bars[b];
            foreach (var step in chord) s.Tone(t0, 4 * beat, Note(root + step - 12), Note(root + step - 12), 0.12f, Wave.Triangle, 0.4f, 0.25f);
            s.Tone(t0, 4 * beat, Note(root - 24), Note(root - 24), 0.2f, Wave.Sine, 0.05f, 0.5f);
            for (int i = 0; i < 8; i++)
            {
                int tone = chord[i % 3] + (i / 3) * 12;
                s.Tone(t0 + i * beat / 2, beat * 1.5f, Note(root + tone), Note(root + tone), 0.09f, Wave.Bell, 0.003f, 3f);
            }
        }
        return s.ToClip("music-lobby", 0.5f);
    }

    /// <summary>128 beats a minute, four bars of C G Am F: a pulsing bass, a kick and hats, and a quick lead arpeggio.</summary>
    static AudioClip MakeRound()
    {
        const float beat = 60f / 128f;
        (int root, int[] chord)[] bars = [(3, Major), (-2, Major), (0, Minor), (-4, Major), (3, Major), (-2, Major), (0, Minor), (-4, Major)];
        var s = new Synth(bars.Length * 4 * beat, loop: true);
        for (int b = 0; b < bars.Length; b++)
        {
            float t0 = b * 4 * beat;
            var (root, chord) = bars[b];
            for (int i = 0; i < 8; i++)
            {
                float t = t0 + i * beat / 2;
                s.Tone(t, beat / 2, Note(root - 24), Note(root - 24), 0.3f, Wave.Saw, 0.004f, 6f);
                s.Noise(t + beat / 4, 0.05f, 0.05f, 0.001f, 60f, 0.95f, 0.95f); // off-beat hat
            }
            for (int i = 0; i < 4; i++) s.Tone(t0 + i * beat, 0.18f, 150, 45, 0.5f, Wave.Sine, 0.001f, 12f); // kick
            for (int i = 0; i < 16; i++)
            {
                int tone = chord[i % 3] + (i % 6 < 3 ? 0 : 12);
                s.Tone(t0 + i * beat / 4, beat / 4, Note(root + tone), Note(root + tone), 0.08f, Wave.Square, 0.002f, 14f);
            }
        }
        return s.ToClip("music-round", 0.5f);
    }
}

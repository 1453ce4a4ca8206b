using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The lobby's music: 32 bars at 96 beats a minute (80 s) in A minor, in two sections. The first
/// walks Am F C G with a bell melody over soft pads, a slow bass and brushed drums that join a
/// phrase in; the second lifts to Fmaj7 G Em7 Am with a higher melody doubled below, a walking
/// bass, a rim on the back beats and a plucked arpeggio. No phrase comes back the same.
/// </summary>
internal static class LobbyMusic
{
    const float Beat = 60f / 96f, Bar = 4 * Beat;
    public const int Bars = 32;
    public const float Seconds = Bars * Bar;

    static readonly string[] Chords =
    [
        "Am", "F", "C", "G", "Am", "F", "C", "E7", "F", "G", "Em", "Am", "Dm", "G", "C", "E7",
        "Fmaj7", "G", "Em7", "Am", "Dm7", "G", "Cmaj7", "Am", "Fmaj7", "G", "Em", "Am", "Dm", "F", "Gsus4", "G",
    ];

    // a line per four bars
    static readonly string[] Melody =
    [
        "E5:1.5 D5:0.5 C5:1 A4:1 | C5:2 A4:1 F4:1 | G4:1.5 C5:0.5 E5:2 | D5:3 -:1",
        "E5:1.5 D5:0.5 C5:1 E5:1 | A5:2 G5:1 F5:1 | E5:1 G5:1 C5:1.5 D5:0.5 | B4:2 G#4:2",
        "A4:1 C5:1 F5:2 | D5:1 B4:0.5 D5:0.5 G5:2 | E5:1 G5:1 B5:1 G5:1 | A5:3 -:1",
        "F5:1.5 E5:0.5 D5:1 A4:1 | B4:1 D5:1 G5:1 F5:1 | E5:2 C5:1 G4:1 | G#4:1 B4:1 D5:1 E5:1",
        "C6:3 A5:1 | B5:2 G5:2 | E5:3 G5:1 | A5:4",
        "F5:2 A5:1 C6:1 | D6:2 B5:2 | G5:1 E5:1 B5:2 | A5:2 E5:2",
        "A5:1 C6:1 E6:2 | D6:1.5 B5:0.5 G5:2 | B5:1 G5:1 E5:1 B4:1 | C5:2 E5:2",
        "D5:1 F5:1 A5:2 | C6:1.5 A5:0.5 F5:2 | G5:2 C6:2 | B5:2 D5:1 B4:1",
    ];

    /// <summary>The piece in a synthesiser, made in <paramref name="scratch"/> if it is long enough.</summary>
    public static Synth Compose(SampleBuffer? scratch = null)
    {
        var s = new Synth(Bars * Bar, loop: true, scratch);
        var feel = new Random(96);
        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * Bar;
            bool second = bar >= 16;
            string chord = Chords[bar];
            Pad(s, t0, chord, second);
            Bass(s, t0, chord, bar);
            Kit(s, t0, bar, feel);
            int phrase = bar / 4;
            if (phrase is 2 or 3 or 5 or 6 or 7) Arpeggio(s, t0, chord, second);
        }
        for (int p = 0; p < Melody.Length; p++)
            foreach (var (beat, beats, hz) in Notes.Line(Melody[p]))
            {
                float at = p * 4 * Bar + beat * Beat, length = beats * Beat + 0.5f;
                s.Tone(at, length, hz, hz, 0.28f, Wave.Bell, 0.003f, 1.8f, release: 0.2f);
                if (p >= 4) s.Tone(at, length, hz / 2, hz / 2, 0.07f, Wave.Sine, 0.03f, 1.6f, release: 0.2f);
            }
        return s;
    }

    static void Pad(Synth s, float t0, string chord, bool second)
    {
        foreach (var hz in Notes.Chord(chord, 3))
        {
            // two voices a hair apart beat slowly against each other: a wider pad
            s.Tone(t0, Bar + 0.3f, hz, hz, 0.055f, Wave.Triangle, 0.35f, 0.25f, release: 0.3f);
            s.Tone(t0, Bar + 0.3f, hz * 1.003f, hz * 1.003f, 0.04f, Wave.Triangle, 0.45f, 0.25f, release: 0.3f);
            if (second) s.Tone(t0, Bar + 0.3f, hz * 2, hz * 2, 0.025f, Wave.Sine, 0.6f, 0.2f, release: 0.3f);
        }
    }

    static void Bass(Synth s, float t0, string chord, int bar)
    {
        float root = Notes.Chord(chord, 2)[0];
        if (bar < 4) s.Tone(t0, Bar, root, root, 0.3f, Wave.Triangle, 0.02f, 0.6f, release: 0.1f);
        else if (bar < 16)
        {
            s.Tone(t0, 2.5f * Beat, root, root, 0.3f, Wave.Triangle, 0.01f, 0.9f, release: 0.08f);
            s.Tone(t0 + 2.5f * Beat, 1.5f * Beat, root, root, 0.26f, Wave.Triangle, 0.01f, 1.2f, release: 0.08f);
        }
        else
        {
            // walking eighths: root, fifth, octave, fifth, then a step towards the next bar
            int[] steps = bar % 2 == 0 ? [0, 7, 12, 7, 0, 7, 10, 7] : [0, 12, 7, 12, 0, 5, 7, 11];
            for (int i = 0; i < 8; i++)
            {
                float hz = root * MathF.Pow(2f, steps[i] / 12f);
                s.Tone(t0 + i * Beat / 2, Beat / 2, hz, hz, i % 2 == 0 ? 0.28f : 0.2f, Wave.Triangle, 0.005f, 3f, release: 0.03f);
            }
        }
    }

    static void Kit(Synth s, float t0, int bar, Random feel)
    {
        float Vary(float amp) => amp * (0.85f + 0.3f * (float)feel.NextDouble());
        if (bar < 4)
        {
            // the opening phrase: only a brush on the back beats
            Drums.Hat(s, t0 + Beat, Vary(0.05f), soft: true);
            Drums.Hat(s, t0 + 3 * Beat, Vary(0.05f), soft: true);
            return;
        }
        if (bar < 16)
        {
            Drums.Kick(s, t0, Vary(0.3f));
            Drums.Kick(s, t0 + 2 * Beat, Vary(0.24f));
            for (int i = 0; i < 8; i++) Drums.Hat(s, t0 + i * Beat / 2, Vary(i % 2 == 0 ? 0.06f : 0.035f), soft: true);
            if (bar >= 8 && bar % 2 == 1) Drums.Rim(s, t0 + 3 * Beat, Vary(0.06f));
            return;
        }
        Drums.Kick(s, t0, Vary(0.32f));
        Drums.Kick(s, t0 + 1.5f * Beat, Vary(0.2f));
        Drums.Kick(s, t0 + 2 * Beat, Vary(0.26f));
        Drums.Rim(s, t0 + Beat, Vary(0.07f));
        Drums.Rim(s, t0 + 3 * Beat, Vary(0.07f));
        for (int i = 0; i < 16; i++) Drums.Hat(s, t0 + i * Beat / 4, Vary(i % 4 == 0 ? 0.05f : i % 2 == 0 ? 0.03f : 0.018f), soft: true);
        if (bar % 2 == 1) Drums.Hat(s, t0 + 3.5f * Beat, Vary(0.04f), open: true, soft: true);
        if (bar == Bars - 1)
            for (int i = 0; i < 4; i++) Drums.Rim(s, t0 + (2 + i * 0.5f) * Beat, Vary(0.05f + 0.01f * i));
    }

    static void Arpeggio(Synth s, float t0, string chord, bool second)
    {
        var tones = Notes.Chord(chord, 4);
        // the first section climbs, the second turns back down on a lilting rhythm
        int[] order = second ? [2, 1, 0, 1, 2, 3, 2, 1] : [0, 1, 2, 3, 0, 1, 2, 3];
        for (int i = 0; i < 8; i++)
        {
            int k = order[i];
            float hz = k < tones.Length ? tones[k] : tones[0] * 2;
            float at = t0 + i * Beat / 2 + (second && i % 2 == 1 ? Beat / 6 : 0);
            s.Tone(at, Beat, hz, hz, 0.05f, Wave.Triangle, 0.002f, 7f, release: 0.05f);
        }
    }
}

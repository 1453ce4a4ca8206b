using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The round's music: 32 bars at 128 beats a minute (60 s, a round's length) in C major, in two
/// sections. The first drives C G Am F on pulsing eighths of bass, four-on-the-floor and a quick
/// arpeggio, the lead joining in its second phrase; the second turns to F G Em Am with a syncopated
/// bass, open hats, pads, a higher lead and a snare fill closing each phrase. <see cref="ComposeBuild"/>
/// is the layer that comes in over the last seconds of a round.
/// </summary>
internal static class RoundMusic
{
    const float Beat = 60f / 128f, Bar = 4 * Beat;
    public const int Bars = 32;
    /// <summary>The build layer's length: it repeats in step with the music.</summary>
    public const int BuildBars = 4;

    static readonly string[] Chords =
    [
        "C", "G", "Am", "F", "C", "G", "F", "G", "Am", "F", "C", "G", "Am", "F", "Dm", "G",
        "F", "G", "Em", "Am", "F", "G", "C", "C", "Dm", "Em", "F", "G", "Am", "F", "G", "G",
    ];

    // a line per four bars; the opening phrase has none, the arpeggio leads
    static readonly string[] Lead =
    [
        "",
        "E5:0.5 G5:0.5 C6:1 G5:0.5 E5:0.5 C5:1 | D5:0.5 G5:0.5 B5:1 A5:1 G5:1 | A5:0.5 F5:0.5 C5:1 F5:1 A5:1 | G5:1.5 F5:0.5 D5:1 B4:1",
        "A5:1 E5:0.5 A5:0.5 C6:1 B5:1 | A5:0.5 F5:0.5 C5:1 A5:1 F5:1 | G5:0.5 E5:0.5 C5:1 E5:0.5 G5:0.5 C6:1 | B5:1 G5:1 D5:1 G5:1",
        "C6:1.5 B5:0.5 A5:1 E5:1 | F5:1 A5:1 C6:2 | D6:1 A5:1 F5:1 D5:1 | B4:0.5 D5:0.5 G5:0.5 B5:0.5 D6:2",
        "A5:2 C6:2 | B5:2 D6:2 | E6:3 D6:0.5 B5:0.5 | C6:4",
        "A5:1 G5:1 F5:1 A5:1 | G5:1 B5:1 D6:2 | E6:2 C6:1 G5:1 | E5:2 G5:2",
        "F5:1 A5:1 D6:2 | G5:1 B5:1 E6:2 | F6:1 E6:0.5 D6:0.5 C6:1 A5:1 | B5:1 D6:1 G6:2",
        "E6:1.5 C6:0.5 A5:2 | F5:1 A5:1 C6:1 F6:1 | D6:2 B5:1 G5:1 | D6:0.5 B5:0.5 G5:0.5 D5:0.5 G5:1 B5:1",
    ];

    /// <summary>The piece in a synthesiser, made in <paramref name="scratch"/> if it is long enough.</summary>
    public static Synth Compose(SampleBuffer? scratch = null)
    {
        var s = new Synth(Bars * Bar, loop: true, scratch);
        var feel = new Random(128);
        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * Bar;
            bool second = bar >= 16;
            string chord = Chords[bar];
            Bass(s, t0, chord, bar, second);
            Kit(s, t0, bar, second, feel);
            int phrase = bar / 4;
            if (phrase is 0 or 2 or 5 or 7) Arpeggio(s, t0, chord, phrase);
            if (second) Pad(s, t0, chord);
        }
        for (int p = 0; p < Lead.Length; p++)
            foreach (var (beat, beats, hz) in Notes.Line(Lead[p]))
            {
                float at = p * 4 * Bar + beat * Beat, length = beats * Beat;
                s.Tone(at, length, hz, hz, 0.13f, Wave.Square, 0.004f, 2.5f, vibrato: beats >= 2 ? 0.004f : 0f, release: 0.03f);
                s.Tone(at, length, hz * 2, hz * 2, 0.025f, Wave.Sine, 0.004f, 4f, release: 0.03f);
            }
        return s;
    }

    /// <summary>The build: sixteenth hats, a snare on every beat, a clap on the off-beats of the last bar and a hiss rising into every other bar line.</summary>
    public static Synth ComposeBuild(SampleBuffer? scratch = null)
    {
        var s = new Synth(BuildBars * Bar, loop: true, scratch);
        var feel = new Random(129);
        float Vary(float amp) => amp * (0.85f + 0.3f * (float)feel.NextDouble());
        for (int bar = 0; bar < BuildBars; bar++)
        {
            float t0 = bar * Bar;
            for (int i = 0; i < 16; i++) Drums.Hat(s, t0 + i * Beat / 4, Vary(i % 4 == 2 ? 0.09f : 0.05f));
            for (int i = 0; i < 4; i++) Drums.Snare(s, t0 + i * Beat, Vary(0.12f + 0.03f * bar));
            if (bar == BuildBars - 1)
                for (int i = 0; i < 4; i++) Drums.Clap(s, t0 + (i + 0.5f) * Beat, Vary(0.1f));
            // a hiss rising into every other bar line, with a bar of air before it
            if (bar % 2 == 1) Drums.Riser(s, t0, Bar, 0.08f);
        }
        return s;
    }

    static void Bass(Synth s, float t0, string chord, int bar, bool second)
    {
        float root = Notes.Chord(chord, 2)[0];
        if (!second)
        {
            // pulsing eighths; from the third phrase every other one jumps the octave
            for (int i = 0; i < 8; i++)
            {
                float hz = bar >= 8 && i % 2 == 1 ? root * 2 : root;
                s.Tone(t0 + i * Beat / 2, Beat / 2, hz, hz, i % 2 == 0 ? 0.3f : 0.24f, Wave.Saw, 0.004f, 6f, release: 0.02f);
            }
            return;
        }
        // syncopated: on the beat, then a dotted push, root and fifth
        (float beat, float beats, int step)[] hits = [(0, 0.75f, 0), (0.75f, 0.75f, 0), (1.5f, 0.5f, 7), (2, 0.75f, 0), (2.75f, 0.75f, 12), (3.5f, 0.5f, 7)];
        foreach (var (beat, beats, step) in hits)
        {
            float hz = root * MathF.Pow(2f, step / 12f);
            s.Tone(t0 + beat * Beat, beats * Beat, hz, hz, 0.3f, Wave.Saw, 0.004f, 4f, release: 0.02f);
        }
    }

    static void Kit(Synth s, float t0, int bar, bool second, Random feel)
    {
        float Vary(float amp) => amp * (0.85f + 0.3f * (float)feel.NextDouble());
        // no two kicks alike: a drummer's foot, not a loop of one sample
        float Tune() => 0.95f + 0.1f * (float)feel.NextDouble();
        for (int i = 0; i < 4; i++) Drums.Kick(s, t0 + i * Beat, Vary(0.4f), Tune());
        if (!second)
        {
            for (int i = 0; i < 4; i++) Drums.Hat(s, t0 + (i + 0.5f) * Beat, Vary(0.06f));
            if (bar >= 4) { Drums.Clap(s, t0 + Beat, Vary(0.14f)); Drums.Clap(s, t0 + 3 * Beat, Vary(0.14f)); }
            if (bar >= 8)
                for (int i = 0; i < 16; i += 2) Drums.Hat(s, t0 + i * Beat / 4, Vary(0.025f));
            if (bar == 15) Drums.Riser(s, t0, Bar, 0.12f);
            return;
        }
        if (bar % 2 == 1) Drums.Kick(s, t0 + 2.75f * Beat, Vary(0.28f), Tune());
        for (int i = 0; i < 4; i++) Drums.Hat(s, t0 + (i + 0.5f) * Beat, Vary(0.05f), open: true);
        for (int i = 0; i < 16; i++) if (i % 4 != 2) Drums.Hat(s, t0 + i * Beat / 4, Vary(i % 2 == 0 ? 0.035f : 0.02f));
        bool fill = bar % 4 == 3;
        Drums.Snare(s, t0 + Beat, Vary(0.16f));
        if (!fill) Drums.Snare(s, t0 + 3 * Beat, Vary(0.16f));
        else
            // a roll over the last two beats, louder to the end: the next phrase lands on it
            for (int i = 0; i < (bar == Bars - 1 ? 12 : 8); i++)
            {
                float from = bar == Bars - 1 ? 1f : 2f;
                Drums.Snare(s, t0 + (from + i * 0.25f) * Beat, Vary(0.07f + 0.012f * i));
            }
    }

    static void Arpeggio(Synth s, float t0, string chord, int phrase)
    {
        var tones = Notes.Chord(chord, 4);
        for (int i = 0; i < 16; i++)
        {
            // up in the first section; up and back down, an octave higher, in the second
            int k = phrase < 4 ? i % 3 : (i % 6 < 3 ? i % 3 : 2 - i % 3);
            float hz = tones[k] * (phrase < 4 ? (i % 6 < 3 ? 1 : 2) : 2);
            s.Tone(t0 + i * Beat / 4, Beat / 4, hz, hz, 0.05f, Wave.Square, 0.002f, 14f, release: 0.01f);
        }
    }

    static void Pad(Synth s, float t0, string chord)
    {
        foreach (var hz in Notes.Chord(chord, 4))
            s.Tone(t0, Bar, hz, hz, 0.035f, Wave.Triangle, 0.15f, 0.4f, release: 0.1f);
    }
}

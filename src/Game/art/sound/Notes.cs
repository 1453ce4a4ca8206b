namespace com.tovikar;

/// <summary>
/// Note names, chords and written melody lines for the music: "C#5" is a frequency, "Am7" a chord's
/// tones, and a line is notes with their lengths in beats, "E5:1.5 D5:0.5 -:2" (a dash rests).
/// </summary>
internal static class Notes
{
    /// <summary>The frequency of a note name: a letter, an optional # or b, an octave ("A4" is 440 Hz).</summary>
    public static float Hz(string name) => 440f * MathF.Pow(2f, Semitones(name, true, out _) / 12f);

    /// <summary>Semitones from A4 of the note at the start of <paramref name="name"/>, in its octave or in the fourth; <paramref name="used"/> is its length without the octave.</summary>
    static int Semitones(string name, bool octave, out int used)
    {
        int step = name[0] switch { 'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2, _ => throw new FormatException(name) };
        used = 1;
        if (name.Length > 1 && name[1] == '#') { step++; used++; }
        else if (name.Length > 1 && name[1] == 'b') { step--; used++; }
        if (octave && used < name.Length && char.IsDigit(name[used])) step += (name[used] - '4') * 12;
        return step;
    }

    /// <summary>The tones of a chord ("Am", "G7", "Fmaj7", "Em7", "Gsus4", "C") with its root in <paramref name="octave"/>, lowest first.</summary>
    public static float[] Chord(string symbol, int octave)
    {
        int root = Semitones(symbol, false, out int used) + (octave - 4) * 12;
        int[] tones = symbol[used..] switch
        {
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "m7" => [0, 3, 7, 10],
            "sus4" => [0, 5, 7],
            "" => [0, 4, 7],
            var other => throw new FormatException(symbol + ": no chord " + other),
        };
        return tones.Select(t => 440f * MathF.Pow(2f, (root + t) / 12f)).ToArray();
    }

    /// <summary>The notes of a line as (first beat, length in beats, Hz); rests are left out.</summary>
    public static IEnumerable<(float beat, float beats, float hz)> Line(string line)
    {
        float at = 0;
        foreach (var token in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue; // a bar line, for the reader
            int colon = token.IndexOf(':');
            float beats = float.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            string note = token[..colon];
            if (note != "-") yield return (at, beats, Hz(note));
            at += beats;
        }
    }
}

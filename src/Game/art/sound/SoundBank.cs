using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Every sound of the game, synthesised on first use and kept for the process. Each cue has its own
/// shape (length, pitch, timbre), so the ear tells them apart; the match chime is <see cref="MatchChime"/>.
/// </summary>
internal static class SoundBank
{
    static readonly Lazy<AudioClip>[] _clips = Enum.GetValues<SoundCue>().Select(c => new Lazy<AudioClip>(() => Make(c))).ToArray();

    public static AudioClip Clip(SoundCue cue) => _clips[(int)cue].Value;

    /// <summary>Puts the bank behind <see cref="GameSound"/>.</summary>
    public static void Install()
    {
        GameSound.Install(Clip);
        // made beside the first frames, so the first scene does not wait for its sounds (the music
        // is made when a scene's track first asks for it)
        Task.Run(() =>
        {
            foreach (var cue in Enum.GetValues<SoundCue>()) Clip(cue);
        });
    }

    // Note frequencies used below.
    const float C4 = 261.63f, E4 = 329.63f, G4 = 392.00f, A4 = 440.00f;
    const float C5 = 523.25f, E5 = 659.25f, G5 = 783.99f, B5 = 987.77f;
    const float C6 = 1046.5f, E6 = 1318.5f, G6 = 1568.0f;

    /// <summary>The cue's sound, levelled to its role's loudness.</summary>
    internal static AudioClip Make(SoundCue cue) =>
        Compose(cue).ToClipAtLoudness("sfx-" + cue.ToString().ToLowerInvariant(), SoundRoles.Loudness(SoundRoles.Of(cue)));

    static Synth Compose(SoundCue cue)
    {
        switch (cue)
        {
            case SoundCue.Swap: // a quick airy whoosh with a rising glint
                return new Synth(0.14f).Noise(0, 0.14f, 0.6f, 0.03f, 14f, 0.05f, 0.35f)
                    .Tone(0, 0.12f, 420, 760, 0.25f, Wave.Triangle, 0.01f, 12f);
            case SoundCue.SwapRefused: // two dull bonks, the second lower: "no"
                return new Synth(0.26f).Tone(0, 0.1f, 240, 210, 1f, Wave.Square, 0.003f, 22f)
                    .Tone(0.12f, 0.13f, 180, 150, 1f, Wave.Square, 0.003f, 20f);
            case SoundCue.LineFire: // a laser zap falling fast, with grit
                return new Synth(0.38f).Tone(0, 0.38f, 2200, 260, 1f, Wave.Saw, 0.002f, 6f)
                    .Noise(0, 0.2f, 0.35f, 0.001f, 18f, 0.9f, 0.3f);
            case SoundCue.BlastFire: // a low boom: falling sine under a noise burst
                return new Synth(0.65f).Tone(0, 0.65f, 110, 38, 1f, Wave.Sine, 0.002f, 5f)
                    .Noise(0, 0.45f, 0.8f, 0.001f, 9f, 0.25f, 0.04f);
            case SoundCue.RainbowFire: // a shimmering run of bells up two octaves
            {
                var s = new Synth(0.8f);
                float[] notes = [C5, E5, G5, C6, E6, G6];
                for (int i = 0; i < notes.Length; i++) s.Tone(i * 0.07f, 0.8f - i * 0.07f, notes[i], notes[i], 0.5f, Wave.Bell, 0.004f, 5f, 0.004f);
                return s;
            }
            case SoundCue.SpecialMade: // a sparkling upward glide with tremolo
                return new Synth(0.45f).Tone(0, 0.45f, 620, 1480, 1f, Wave.Sine, 0.01f, 4f, 0.02f)
                    .Tone(0.05f, 0.4f, 1240, 2960, 0.25f, Wave.Sine, 0.01f, 6f);
            case SoundCue.CountdownTick: // a wood-block knock
                return new Synth(0.09f).Tone(0, 0.09f, 880, 820, 1f, Wave.Triangle, 0.001f, 45f);
            case SoundCue.Go: // a bright major stab
                return new Synth(0.6f).Tone(0, 0.6f, C5, C5, 0.5f, Wave.Square, 0.004f, 5f)
                    .Tone(0, 0.6f, E5, E5, 0.4f, Wave.Square, 0.004f, 5f)
                    .Tone(0, 0.6f, G5, G5, 0.4f, Wave.Square, 0.004f, 5f)
                    .Tone(0, 0.6f, C6, C6, 0.3f, Wave.Sine, 0.004f, 4f);
            case SoundCue.LastSecondsTick: // a higher, thinner tick than the countdown's
                return new Synth(0.05f).Tone(0, 0.05f, 1900, 1900, 1f, Wave.Sine, 0.0005f, 70f)
                    .Tone(0, 0.05f, 3800, 3800, 0.3f, Wave.Sine, 0.0005f, 90f);
            case SoundCue.TimeOver: // three notes falling: G, E, C
                return new Synth(0.95f).Tone(0, 0.3f, G4, G4, 1f, Wave.Triangle, 0.005f, 4f)
                    .Tone(0.22f, 0.3f, E4, E4, 1f, Wave.Triangle, 0.005f, 4f)
                    .Tone(0.44f, 0.5f, C4, C4, 1f, Wave.Triangle, 0.005f, 3f);
            case SoundCue.LastPang: // a rising sweep into a gong
                return new Synth(1.1f).Tone(0, 0.45f, 150, 900, 0.6f, Wave.Saw, 0.05f, 1f)
                    .Tone(0.4f, 0.7f, 196, 190, 1f, Wave.Bell, 0.002f, 3f)
                    .Noise(0.4f, 0.3f, 0.3f, 0.001f, 10f, 0.6f, 0.1f);
            case SoundCue.ScoreTally: // a tiny blip, played many times while the score counts
                return new Synth(0.035f).Tone(0, 0.035f, 1320, 1400, 1f, Wave.Square, 0.001f, 40f);
            case SoundCue.Coin: // the two-note coin
                return new Synth(0.3f).Tone(0, 0.08f, B5, B5, 1f, Wave.Square, 0.001f, 4f)
                    .Tone(0.07f, 0.23f, E6, E6, 1f, Wave.Square, 0.001f, 9f);
            case SoundCue.GemGained: // a crystal ping, inharmonic and high
                return new Synth(0.5f).Tone(0, 0.5f, 2637, 2637, 1f, Wave.Bell, 0.001f, 7f)
                    .Tone(0.04f, 0.4f, 3951, 3951, 0.4f, Wave.Sine, 0.001f, 10f);
            case SoundCue.HeartGained: // a warm heartbeat, "ba-dum"
                return new Synth(0.4f).Tone(0, 0.14f, 130, 110, 1f, Wave.Sine, 0.004f, 14f)
                    .Tone(0.16f, 0.22f, 165, 140, 1f, Wave.Sine, 0.004f, 11f)
                    .Tone(0.16f, 0.22f, 660, 660, 0.15f, Wave.Sine, 0.004f, 12f);
            case SoundCue.Purchase: // the till: a click then a bright chord
                return new Synth(0.6f).Noise(0, 0.04f, 1f, 0.0005f, 60f, 0.9f, 0.9f)
                    .Tone(0.05f, 0.55f, E5, E5, 0.5f, Wave.Bell, 0.002f, 5f)
                    .Tone(0.05f, 0.55f, A4 * 2, A4 * 2, 0.4f, Wave.Bell, 0.002f, 5f)
                    .Tone(0.05f, 0.55f, E6, E6, 0.3f, Wave.Bell, 0.002f, 6f);
            case SoundCue.Button: // a crisp tick with a little body: bright, where the lobby's music leaves room
                return new Synth(0.04f).Tone(0, 0.04f, 7000, 6600, 1f, Wave.Sine, 0.0003f, 140f)
                    .Tone(0, 0.04f, 3500, 3300, 0.5f, Wave.Sine, 0.0003f, 110f)
                    .Tone(0, 0.04f, 900, 700, 0.35f, Wave.Sine, 0.0005f, 90f);
            case SoundCue.PanelOpen: // a swish upwards
                return new Synth(0.2f).Noise(0, 0.2f, 0.7f, 0.06f, 8f, 0.03f, 0.25f)
                    .Tone(0, 0.2f, 300, 600, 0.2f, Wave.Sine, 0.05f, 8f);
            case SoundCue.PanelClose: // the same swish downwards, shorter
                return new Synth(0.16f).Noise(0, 0.16f, 0.7f, 0.02f, 10f, 0.3f, 0.03f)
                    .Tone(0, 0.16f, 560, 260, 0.2f, Wave.Sine, 0.02f, 10f);
            case SoundCue.GiftSent: // a playful rising three notes with vibrato
                return new Synth(0.5f).Tone(0, 0.16f, G5, G5, 1f, Wave.Sine, 0.004f, 6f, 0.01f)
                    .Tone(0.13f, 0.16f, B5, B5, 1f, Wave.Sine, 0.004f, 6f, 0.01f)
                    .Tone(0.26f, 0.24f, G6 / 2 * 2, G6, 1f, Wave.Sine, 0.004f, 5f, 0.01f);
            case SoundCue.MailArrived: // a two-tone door chime
                return new Synth(0.75f).Tone(0, 0.4f, E6 / 2, E6 / 2, 1f, Wave.Bell, 0.002f, 4f)
                    .Tone(0.28f, 0.47f, C6 / 2, C6 / 2, 1f, Wave.Bell, 0.002f, 3.5f);
            case SoundCue.NewBest: // a little fanfare: C E G, then a held bright C over a bell
                return new Synth(1.1f).Tone(0, 0.14f, C5, C5, 0.8f, Wave.Triangle, 0.004f, 6f)
                    .Tone(0.12f, 0.14f, E5, E5, 0.8f, Wave.Triangle, 0.004f, 6f)
                    .Tone(0.24f, 0.14f, G5, G5, 0.8f, Wave.Triangle, 0.004f, 6f)
                    .Tone(0.36f, 0.7f, C6, C6, 0.9f, Wave.Triangle, 0.004f, 3f, 0.01f)
                    .Tone(0.36f, 0.7f, C6 * 2, C6 * 2, 0.3f, Wave.Bell, 0.003f, 4f);
            default:
                throw new ArgumentOutOfRangeException(nameof(cue), cue, null);
        }
    }
}

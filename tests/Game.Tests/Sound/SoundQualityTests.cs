/*
 * Measures rendered tones, cues and music against numeric limits on spectrum, offset and loudness.
 * The tone tests go through Render and read band powers from FrequencyPower, as the ping and click
 * tests do with clips from SoundBank; the role test uses Loudness, and the offset test averages
 * raw samples. Spectral limits are ratios of powers, so two spectra may be compared only when they
 * share window size and sample rate.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Sound;

/// <summary>The sounds measured as rendered: the bell's partials, nothing folded back above 16 kHz, no offset, even levels, a click that cuts through.</summary>
public class SoundQualityTests
{
    /// <summary>
    /// The tone fills the whole clip. Its last argument, a decay of 2 a second, is repeated as a
    /// number in the bell test's Energy, so the two must change together.
    /// </summary>
    static AudioClip Render(Wave wave, float hz, float seconds = 1f) =>
        new Synth(seconds).Tone(0, seconds, hz, hz, 1f, wave, 0.003f, 2f).ToClip("tone", 0.9f);

    [Theory]
    [InlineData(196f)]
    [InlineData(440f)]
    [InlineData(2637f)]
    public void The_bell_rings_at_its_partials(float hz)
    {
        // At 44100 Hz, 32768 samples give bins about 1.35 Hz wide, so the 15 Hz margin either side
        // of a partial takes in the bins its decay and the window spread it over. The one-second
        // clip is longer than the window, so nothing is padded.
        var spectrum = new FrequencyPower(Render(Wave.Bell, hz).samples, Synth.SampleRate, size: 1 << 15);
        var partials = Synth.BellPartials.Select(p => (double)p.ratio * hz).ToList();
        double share = spectrum.ShareNear(partials, 15);
        Assert.True(share > 0.99, $"only {share:P1} of a {hz} Hz bell is at {string.Join(", ", partials.Select(f => f.ToString("0")))} Hz");
        // and each partial as strong as it should be: its power falls with the tone's decay (2 a second)
        // and its own, seen through the spectrum's window
        double Energy((float ratio, float amp, float decay) p)
        {
            // Must equal the spectrum's size above, or the predicted decay would cover a different
            // stretch of the tone than the measured one.
            const int n = 1 << 15;
            double sum = 0;
            for (int i = 0; i < n; i++)
            {
                // The first value is the Hann window, the second the partial's amplitude after i
                // samples. Halfway, at i = 16384 (0.37 s), the window is 1 and a partial with no
                // decay of its own is down to exp(-0.74), or 0.48 of its start.
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n), a = p.amp * Math.Exp(-(2 + p.decay) * i / (double)Synth.SampleRate);
                // Summed squares stand for spectral power by Parseval's theorem. The sine's own
                // factor is left out because it is about the same for each partial and cancels in
                // the division by the sum of them all.
                sum += w * w * a * a;
            }
            return sum;
        }
        double all = Synth.BellPartials.Sum(Energy);
        foreach (var p in Synth.BellPartials)
        {
            // Both are shares of a whole, so the clip's gain drops out. The check is one-sided: a
            // partial meant to hold 30% must show more than 15%.
            double heard = spectrum.ShareNear([p.ratio * hz], 15), meant = Energy(p) / all;
            Assert.True(heard > meant / 2, $"the partial at {p.ratio} x {hz} Hz has {heard:P2} of the power, not {meant:P2}");
        }
    }

    [Theory]
    [InlineData("Sine", 3951f)]
    [InlineData("Triangle", 2637f)]
    [InlineData("Square", 2637f)]
    [InlineData("Saw", 2200f)]
    [InlineData("Bell", 2637f)]
    public void No_tone_has_power_above_16_kHz(string wave, float hz)
    {
        var spectrum = new FrequencyPower(Render(Enum.Parse<Wave>(wave), hz).samples, Synth.SampleRate);
        // The band ends at half the 44100 Hz rate, the top of the spectrum. A result of -60 dB is
        // a millionth of the total power.
        double above = FrequencyPower.Db(spectrum.Power(16000, 22050) / spectrum.Total);
        Assert.True(above < -60, $"a {hz} Hz {wave} has {above:0} dB of its power above 16 kHz");
    }

    [Fact]
    public void The_gem_ping_has_nothing_above_16_kHz()
    {
        var ping = SoundBank.Make(SoundCue.GemGained);
        var spectrum = new FrequencyPower(ping.samples, ping.sampleRate);
        Assert.True(FrequencyPower.Db(spectrum.Power(16000, 22050) / spectrum.Total) < -60);
    }

    [Fact]
    public async Task No_sound_or_music_is_off_centre()
    {
        var clips = Enum.GetValues<SoundCue>().Select(SoundBank.Make).Append(MatchChime.Make())
            .Append(await MusicLoops.Lobby).Append(await MusicLoops.Round).Append(await MusicLoops.RoundBuild);
        foreach (var clip in clips)
        {
            // Scaled to full scale, so the limit of 0.001 is a mean of about 33 sample steps.
            double offset = clip.samples.Average(s => (double)s) / 32768;
            Assert.True(Math.Abs(offset) < 0.001, $"{clip.name} sits {offset:P2} off zero");
        }
    }

    [Fact]
    public void Sounds_of_one_role_are_within_3_LU_of_each_other()
    {
        foreach (var role in Enum.GetValues<SoundCue>().GroupBy(SoundRoles.Of))
        {
            var loudness = role.ToDictionary(c => c, c => Loudness.MomentaryMax(SoundBank.Make(c)));
            // A role with a single cue has a spread of 0 and passes.
            double spread = loudness.Values.Max() - loudness.Values.Min();
            Assert.True(spread <= 3, $"{role.Key}: {string.Join(", ", loudness.Select(l => $"{l.Key} {l.Value:0.0}"))} LUFS");
        }
    }

    [Fact]
    public async Task The_button_click_stands_6_dB_over_the_lobby_music_in_its_band_at_every_moment()
    {
        // both as the mixer plays them at the default volumes, in the same 93 ms window
        const int window = 4096;
        float musicVolume = new GameOptions().musicVolume;
        var click = SoundBank.Make(SoundCue.Button);
        var lobby = await MusicLoops.Lobby;
        var placed = new short[window];
        // Centred because the Hann window is 1 in the middle and falls to 0 at the edges: a click
        // of 2000 samples starts at 1048. The click must fit in the window, as a longer one would
        // give a negative index.
        for (int i = 0; i < click.samples.Length; i++) placed[(window - click.samples.Length) / 2 + i] = (short)(click.samples[i] * SoundMixer.EffectsGain);
        var clickSpectrum = new FrequencyPower(placed, click.sampleRate, size: window);
        // its band: the octave that holds most of the click
        var (low, high) = Enumerable.Range(0, 8).Select(k => 125 * Math.Pow(2, k)).Select(c => (c / Math.Sqrt(2), c * Math.Sqrt(2)))
            .MaxBy(band => clickSpectrum.Power(band.Item1, band.Item2));
        double clickDb = FrequencyPower.Db(clickSpectrum.Power(low, high));
        double loudestMusic = double.NegativeInfinity;
        // Windows overlap by half, so music that one window fades out at its edge is near the
        // centre of the next.
        for (int at = 0; at + window <= lobby.samples.Length; at += window / 2)
        {
            var piece = lobby.samples.AsSpan(at, window).ToArray().Select(s => (short)(s * musicVolume)).ToArray();
            loudestMusic = Math.Max(loudestMusic, FrequencyPower.Db(new FrequencyPower(piece, lobby.sampleRate, size: window).Power(low, high)));
        }
        // 6 dB is about four times the power. Comparing with the loudest window makes the margin
        // hold for the other windows too.
        Assert.True(clickDb - loudestMusic >= 6, $"in {low:0}-{high:0} Hz the click is {clickDb - loudestMusic:0.0} dB over the music's loudest moment");
    }
}

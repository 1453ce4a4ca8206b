/*
 * Runs SoundMixer, with and without music, and its Limiter on generated sine clips, and checks
 * levels, delay, voice limits and playing time. The Mix helpers pull the output in small pieces
 * and join it into one array for the tests to examine. The limiter gives each sample out later
 * than it came in, so tests that compare positions first take its latency into account.
 */
namespace Gemfall.Engine.Tests;

public class SoundMixerTests
{
    const int Rate = SoundMixer.SampleRate;

    static AudioClip Sine(string name, float hz, float seconds, float peak) =>
        new(name, Enumerable.Range(0, (int)(seconds * Rate)).Select(i => (short)(peak * 32767 * MathF.Sin(2 * MathF.PI * hz * i / Rate))).ToArray(), Rate);

    static float[] Mix(SoundMixer mixer, MusicMixer? music, float seconds, float musicGain = 1f) => Mix(mixer, music, seconds, musicGain, out _);

    /// <summary>
    /// Also returns the highest sum seen before limiting, taken over all pieces, because the
    /// mixer's value is read again after each one.
    /// </summary>
    static float[] Mix(SoundMixer mixer, MusicMixer? music, float seconds, float musicGain, out float peakBeforeLimiter)
    {
        var output = new float[(int)(seconds * Rate)];
        peakBeforeLimiter = 0;
        // pulled in device-sized pieces, as the audio thread does
        for (int at = 0; at < output.Length; at += 441)
        {
            // The last piece is shorter when the length is not a multiple of 441.
            mixer.Mix(output.AsSpan(at, Math.Min(441, output.Length - at)), music, musicGain);
            peakBeforeLimiter = MathF.Max(peakBeforeLimiter, mixer.peakBeforeLimiter);
        }
        return output;
    }

    [Fact]
    public void Twenty_loud_sounds_at_once_over_loud_music_stay_under_full_scale_and_fall_smoothly()
    {
        var music = new MusicMixer();
        music.Play(Sine("music", 110, 2, 0.9f), 0);
        var mixer = new SoundMixer();
        // The tones run from 300 to 1003 Hz, each a separate clip, so the limit per clip does not
        // thin them out.
        for (int i = 0; i < 20; i++) mixer.Play(Sine("hit" + i, 300 + 37 * i, 0.5f, 0.95f), 1f, 1f);
        var output = Mix(mixer, music, 1f, 1f, out float sum);
        // Guards the test itself: without a real overload, the ceiling check below would prove
        // nothing.
        Assert.True(sum > 3f, $"the sum peaks at {sum}: the case does not overload the mix");
        Assert.True(output.Max(MathF.Abs) <= Limiter.DefaultCeiling + 1e-4f, $"a sample left at {output.Max(MathF.Abs)}");
        // The sounds last half a second and the mix a whole one, so their voices must have been
        // released.
        Assert.Equal(0, mixer.voices);
    }

    [Fact]
    public void A_quiet_sound_over_quiet_music_passes_unchanged_only_delayed()
    {
        var clip = Sine("quiet", 440, 0.2f, 0.4f);
        var music = new MusicMixer();
        music.Play(Sine("music", 110, 1, 0.3f), 0);
        var mixer = new SoundMixer();
        mixer.Play(clip, 0.8f, 1f);
        var output = Mix(mixer, music, 0.3f, musicGain: 0.7f);
        int delay = new Limiter(Rate).latency;
        // A second music mixer playing the same clip gives the music part of the expected sum,
        // apart from the mixer under test.
        var plain = new MusicMixer();
        plain.Play(music.current!, 0);
        var expected = new float[output.Length];
        plain.Mix(expected, 0.7f);
        // The effect is scaled by its volume of 0.8 and by the common effects gain; 32768 brings
        // the samples to the scale of the mix.
        for (int i = 0; i < clip.samples.Length; i++) expected[i] += clip.samples[i] / 32768f * 0.8f * SoundMixer.EffectsGain;
        for (int i = delay; i < output.Length; i++) Assert.Equal(expected[i - delay], output[i], 1e-4f);
        // A gain still at 1 shows that the limiter only delayed the signal.
        Assert.Equal(1f, mixer.limiterGain, 1e-6f);
    }

    [Fact]
    public void The_limiter_never_lets_a_sample_past_its_ceiling_and_its_gain_moves_by_small_steps()
    {
        var limiter = new Limiter(Rate);
        // The fixed seed gives the same bursts on every run.
        var random = new Random(5);
        float worst = 0, lastGain = 1, biggestStep = 0;
        for (int i = 0; i < Rate * 2; i++)
        {
            // bursts up to 8 times full scale, with silences between
            float x = (i / 2000 % 3 == 0 ? 0.05f : 8f * (float)random.NextDouble()) * (random.Next(2) * 2 - 1);
            worst = MathF.Max(worst, MathF.Abs(limiter.Process(x)));
            biggestStep = MathF.Max(biggestStep, MathF.Abs(limiter.gain - lastGain));
            lastGain = limiter.gain;
        }
        Assert.True(worst <= limiter.ceiling + 1e-5f, $"a sample left at {worst}");
        // A step of at most 1 / latency means that going from full gain to none would take at
        // least latency samples, which keeps the change from being heard as a click.
        Assert.True(biggestStep <= 1f / limiter.latency + 1e-5f, $"the gain jumped by {biggestStep}");
    }

    [Fact]
    public void Plays_past_the_voice_limits_replace_the_oldest()
    {
        var mixer = new SoundMixer();
        var one = Sine("one", 440, 1, 0.1f);
        // One clip played 12 times meets the limit per clip; the 40 different clips below can only
        // meet the limit on all voices.
        for (int i = 0; i < 12; i++) mixer.Play(one, 1f, 1f);
        Assert.Equal(SoundMixer.VoicesPerClip, mixer.voices);
        for (int i = 0; i < 40; i++) mixer.Play(Sine("other" + i, 440, 1, 0.1f), 1f, 1f);
        Assert.Equal(SoundMixer.MaxVoices, mixer.voices);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void Pitch_changes_how_long_a_sound_plays(float pitch, float seconds)
    {
        var mixer = new SoundMixer();
        // The clip lasts 0.5 s, so pitch 2 should end it after 0.25 s and pitch 0.5 after 1 s.
        mixer.Play(Sine("tone", 440, 0.5f, 0.5f), 1f, pitch);
        var output = Mix(mixer, null, 1.2f);
        int delay = new Limiter(Rate).latency;
        // Takes the last audible sample and subtracts the limiter's delay. A sine can fade below
        // the threshold just before its end, so the range allows more on the early side.
        int lastHeard = Array.FindLastIndex(output, s => MathF.Abs(s) > 1e-3f) - delay;
        Assert.InRange(lastHeard / (float)Rate, seconds - 0.01f, seconds + 0.001f);
    }
}

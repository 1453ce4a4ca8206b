namespace Gemfall.Engine.Tests;

public class LoudnessTests
{
    const int Rate = 44100;

    static AudioClip Sine(float hz, float seconds, double dbfs) =>
        new("sine", Enumerable.Range(0, (int)(seconds * Rate)).Select(i => (short)Math.Round(Math.Pow(10, dbfs / 20) * 32767 * Math.Sin(2 * Math.PI * hz * i / Rate))).ToArray(), Rate);

    // A 997 Hz sine in one channel reads its level in dBFS less 3.01; the ear's weighting
    // lifts 4 kHz by about 3.3 dB and takes away about 13 dB at 25 Hz.
    [Theory]
    [InlineData(997f, -20.0, -23.0, 0.1)]
    [InlineData(997f, -6.0, -9.0, 0.1)]
    [InlineData(4000f, -20.0, -19.7, 0.3)]
    [InlineData(25f, -20.0, -36, 2.5)]
    public void A_steady_sine_reads_as_the_weighting_says(float hz, double dbfs, double lufs, double within)
    {
        var clip = Sine(hz, 3f, dbfs);
        Assert.InRange(Loudness.Integrated(clip), lufs - within, lufs + within);
        Assert.InRange(Loudness.MomentaryMax(clip), lufs - within, lufs + within + 0.1);
    }

    [Fact]
    public void A_short_sound_counts_for_its_length_and_silence_is_left_out_of_the_integrated_loudness()
    {
        // 40 ms of a tone in a 400 ms block: a tenth of its power, 10 LU under
        Assert.InRange(Loudness.MomentaryMax(Sine(997f, 0.04f, -20)), -33.3, -32.7);
        var halfSilent = Sine(997f, 4f, -20);
        Array.Clear(halfSilent.samples, 0, halfSilent.samples.Length / 2);
        // ungated, the silent half would take 3 LU off; only the blocks across the edge still count
        Assert.InRange(Loudness.Integrated(halfSilent), -23.5, -22.9);
    }
}

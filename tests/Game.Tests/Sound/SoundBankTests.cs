/*
 * Renders the cues, the match chime and the two music loops, and measures each clip's length,
 * peak, loudness and mean frequency. The single test first checks each clip alone, then compares
 * every pair. Centroid windows the samples and passes them to Fft, which transforms them in place,
 * and Ratio turns two measurements into one factor. A new SoundCue value joins the test by itself,
 * but any other new clip has to be added in All.
 */
using System.Numerics;
using com.tovikar;

namespace Gemfall.Game.Tests.Sound;

/// <summary>Every sound rendered to samples: none clips, none is silent, and every two differ in length, loudness or spectrum.</summary>
public class SoundBankTests
{
    public sealed record Rendered(string name, short[] samples, int rate)
    {
        public float seconds => samples.Length / (float)rate;
        /// <summary>
        /// Widened to int first, because Math.Abs throws for the short -32768.
        /// </summary>
        public int peak => samples.Max(s => Math.Abs((int)s));
        public double rms => Math.Sqrt(samples.Average(s => (double)s * s)) / short.MaxValue;
    }

    static List<Rendered> All()
    {
        var clips = Enum.GetValues<SoundCue>().Select(SoundBank.Make).ToList();
        clips.Add(MatchChime.Make());
        clips.Add(MusicLoops.Lobby);
        clips.Add(MusicLoops.Round);
        return clips.Select(c => new Rendered(c.name, c.samples, c.sampleRate)).ToList();
    }

    /// <summary>Power-weighted mean frequency of the clip, from a power spectrum of its first 16,384 samples.</summary>
    static double Centroid(Rendered r)
    {
        int n = 1 << 14;
        var re = new double[n];
        var im = new double[n];
        // A Hann window fades both ends of the 16,384 samples to lessen spectral leakage; a
        // shorter clip leaves the rest at zero.
        for (int i = 0; i < n && i < r.samples.Length; i++) re[i] = r.samples[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n));
        Fft(re, im);
        double weighted = 0, total = 0;
        // Bin 0 is the constant offset and has no pitch, and the upper half mirrors the lower for
        // real input. Bin k stands for k * rate / n Hz.
        for (int k = 1; k < n / 2; k++)
        {
            double p = re[k] * re[k] + im[k] * im[k];
            weighted += p * k * r.rate / n;
            total += p;
        }
        return weighted / total;
    }

    /// <summary>
    /// Radix-2 transform that overwrites both arrays; their length must be a power of two.
    /// </summary>
    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // Puts the samples in bit-reversed order: j is i with its bits reversed, so for n = 8
        // index 1 swaps with 4. Testing i < j stops a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double a = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    var w = Complex.FromPolarCoordinates(1, a * k);
                    var u = new Complex(re[i + k], im[i + k]);
                    var v = new Complex(re[i + k + len / 2], im[i + k + len / 2]) * w;
                    (re[i + k], im[i + k]) = ((u + v).Real, (u + v).Imaginary);
                    (re[i + k + len / 2], im[i + k + len / 2]) = ((u - v).Real, (u - v).Imaginary);
                }
        }
    }

    [Fact]
    public void Every_sound_is_heard_without_clipping_and_differs_from_every_other()
    {
        var all = All();
        // Names must be unique because they are the keys of the centroid dictionary below; a
        // duplicate would throw there.
        Assert.Equal(all.Count, all.Select(r => r.name).Distinct().Count());
        foreach (var r in all)
        {
            Assert.True(r.peak < short.MaxValue, $"{r.name} clips (peak {r.peak})");
            Assert.True(r.rms > 0.02, $"{r.name} is almost silent (rms {r.rms:0.000})");
            Assert.True(r.seconds is > 0.02f and < 30f, $"{r.name} lasts {r.seconds} s");
        }
        var centroid = all.ToDictionary(r => r.name, Centroid);
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                Rendered a = all[i], b = all[j];
                // One clear difference is enough. Clips of 1.0 s and 1.1 s have a ratio of 1.10,
                // so they must differ in loudness or spectrum instead.
                bool length = Ratio(a.seconds, b.seconds) > 1.15;
                bool loudness = Ratio(a.rms, b.rms) > 1.25;
                bool spectrum = Ratio(centroid[a.name], centroid[b.name]) > 1.12;
                Assert.True(length || loudness || spectrum,
                    $"{a.name} and {b.name} are alike: {a.seconds:0.000}/{b.seconds:0.000} s, rms {a.rms:0.000}/{b.rms:0.000}, centroid {centroid[a.name]:0}/{centroid[b.name]:0} Hz");
            }
    }

    /// <summary>
    /// Larger over smaller, so the order of the arguments does not matter; the floor of 1e-9 avoids
    /// dividing by zero.
    /// </summary>
    static double Ratio(double x, double y) => Math.Max(x, y) / Math.Max(1e-9, Math.Min(x, y));
}

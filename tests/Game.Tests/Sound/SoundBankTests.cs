/*
 * Renders the cue sounds, the match chime and the three music loops to samples, then checks each
 * alone and each pair together. All gathers the clips as Rendered records, whose properties work
 * length, peak and RMS out of the samples on each call. The single test takes its limits from
 * those and adds a spectral centroid per name from FrequencyPower.
 */
using com.tovikar;

namespace Gemfall.Game.Tests.Sound;

/// <summary>Every sound rendered to samples: none clips, none is silent, and every two differ in length, loudness or spectrum.</summary>
public class SoundBankTests
{
    public sealed record Rendered(string Name, short[] Samples, int Rate)
    {
        public float Seconds => Samples.Length / (float)Rate;
        /// <summary>
        /// Widening to int matters: Math.Abs of the short -32768 would throw, while here it gives
        /// 32768 and counts as clipping.
        /// </summary>
        public int Peak => Samples.Max(s => Math.Abs((int)s));
        public double Rms => Math.Sqrt(Samples.Average(s => (double)s * s)) / short.MaxValue;
    }

    static List<Rendered> All()
    {
        var clips = Enum.GetValues<SoundCue>().Select(SoundBank.Make).ToList();
        clips.Add(MatchChime.Make());
        // Result blocks until the loop's task has finished, as this method is synchronous.
        clips.Add(MusicLoops.Lobby.Result);
        clips.Add(MusicLoops.Round.Result);
        clips.Add(MusicLoops.RoundBuild.Result);
        return clips.Select(c => new Rendered(c.name, c.samples, c.sampleRate)).ToList();
    }

    [Fact]
    public void Every_sound_is_heard_without_clipping_and_differs_from_every_other()
    {
        var all = All();
        Assert.Equal(all.Count, all.Select(r => r.Name).Distinct().Count());
        foreach (var r in all)
        {
            Assert.True(r.Peak < short.MaxValue, $"{r.Name} clips (peak {r.Peak})");
            Assert.True(r.Rms > 0.02, $"{r.Name} is almost silent (rms {r.Rms:0.000})");
            Assert.True(r.Seconds > 0.02f && r.Seconds < (r.Name.StartsWith("music-") ? 120f : 2f), $"{r.Name} lasts {r.Seconds} s");
        }
        // Keyed by name, so it needs the uniqueness asserted above. The centroid covers only the
        // first 16384 samples, zero-padded for shorter clips.
        var centroid = all.ToDictionary(r => r.Name, r => new FrequencyPower(r.Samples, r.Rate).Centroid);
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                Rendered a = all[i], b = all[j];
                bool length = Ratio(a.Seconds, b.Seconds) > 1.15;
                bool loudness = Ratio(a.Rms, b.Rms) > 1.25;
                bool spectrum = Ratio(centroid[a.Name], centroid[b.Name]) > 1.12;
                Assert.True(length || loudness || spectrum,
                    $"{a.Name} and {b.Name} are alike: {a.Seconds:0.000}/{b.Seconds:0.000} s, rms {a.Rms:0.000}/{b.Rms:0.000}, centroid {centroid[a.Name]:0}/{centroid[b.Name]:0} Hz");
            }
    }

    /// <summary>
    /// Always at least 1, whichever value is larger: 0.20 s and 0.25 s give 1.25, enough to pass
    /// the 1.15 length limit. The floor of 1e-9 prevents division by zero.
    /// </summary>
    static double Ratio(double x, double y) => Math.Max(x, y) / Math.Max(1e-9, Math.Min(x, y));
}

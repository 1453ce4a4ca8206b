using com.tovikar;

namespace Gemfall.Game.Tests.Sound;

/// <summary>Every sound rendered to samples: none clips, none is silent, and every two differ in length, loudness or spectrum.</summary>
public class SoundBankTests
{
    public sealed record Rendered(string name, short[] samples, int rate)
    {
        public float seconds => samples.Length / (float)rate;
        public int peak => samples.Max(s => Math.Abs((int)s));
        public double rms => Math.Sqrt(samples.Average(s => (double)s * s)) / short.MaxValue;
    }

    static List<Rendered> All()
    {
        var clips = Enum.GetValues<SoundCue>().Select(SoundBank.Make).ToList();
        clips.Add(MatchChime.Make());
        clips.Add(MusicLoops.Lobby.Result);
        clips.Add(MusicLoops.Round.Result);
        clips.Add(MusicLoops.RoundBuild.Result);
        return clips.Select(c => new Rendered(c.name, c.samples, c.sampleRate)).ToList();
    }

    [Fact]
    public void Every_sound_is_heard_without_clipping_and_differs_from_every_other()
    {
        var all = All();
        Assert.Equal(all.Count, all.Select(r => r.name).Distinct().Count());
        foreach (var r in all)
        {
            Assert.True(r.peak < short.MaxValue, $"{r.name} clips (peak {r.peak})");
            Assert.True(r.rms > 0.02, $"{r.name} is almost silent (rms {r.rms:0.000})");
            Assert.True(r.seconds > 0.02f && r.seconds < (r.name.StartsWith("music-") ? 120f : 2f), $"{r.name} lasts {r.seconds} s");
        }
        var centroid = all.ToDictionary(r => r.name, r => new Spectrum(r.samples, r.rate).centroid);
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                Rendered a = all[i], b = all[j];
                bool length = Ratio(a.seconds, b.seconds) > 1.15;
                bool loudness = Ratio(a.rms, b.rms) > 1.25;
                bool spectrum = Ratio(centroid[a.name], centroid[b.name]) > 1.12;
                Assert.True(length || loudness || spectrum,
                    $"{a.name} and {b.name} are alike: {a.seconds:0.000}/{b.seconds:0.000} s, rms {a.rms:0.000}/{b.rms:0.000}, centroid {centroid[a.name]:0}/{centroid[b.name]:0} Hz");
            }
    }

    static double Ratio(double x, double y) => Math.Max(x, y) / Math.Max(1e-9, Math.Min(x, y));
}

using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Sound;

/// <summary>The two pieces of music rendered: long, never repeating a phrase, equally loud, seamless; the round's builds at its end.</summary>
public class MusicTests
{
    public static TheoryData<string> Loops => new() { "music-lobby", "music-round", "music-round-build" };

    static Task<AudioClip> Loop(string name) => name switch
    {
        "music-lobby" => MusicLoops.Lobby,
        "music-round" => MusicLoops.Round,
        _ => MusicLoops.RoundBuild,
    };

    /// <summary>
    /// The loop's circular autocorrelation (1 at no lag), every 1/<paramref name="perSecond"/> s: the loop is
    /// smoothed and resampled to 2^20 points, so one FFT gives every lag.
    /// </summary>
    static double[] Autocorrelation(short[] samples, int rate, out double perSecond)
    {
        const int n = 1 << 20;
        var re = new double[n];
        var im = new double[n];
        double step = samples.Length / (double)n;
        for (int i = 0; i < n; i++)
        {
            int at = (int)(i * step);
            double sum = 0;
            for (int k = 0; k < (int)Math.Ceiling(step); k++) sum += samples[(at + k) % samples.Length];
            re[i] = sum;
        }
        FrequencyPower.Fft(re, im);
        for (int i = 0; i < n; i++) { re[i] = re[i] * re[i] + im[i] * im[i]; im[i] = 0; }
        FrequencyPower.Fft(re, im);
        perSecond = n / (samples.Length / (double)rate);
        return re.Select(v => v / re[0]).ToArray();
    }

    /// <summary>The highest correlation between the loop and itself moved by 0.25 s to 30 s (a loop is circular: longer moves mirror these).</summary>
    static (double value, double atSeconds) HighestRepeat(short[] samples, int rate)
    {
        var r = Autocorrelation(samples, rate, out double perSecond);
        int from = (int)(0.25 * perSecond), to = Math.Min((int)(30 * perSecond), r.Length / 2);
        int best = Enumerable.Range(from, to - from).MaxBy(i => r[i]);
        return (r[best], best / perSecond);
    }

    const double RepeatBelow = 0.5;

    [Theory]
    [InlineData("music-lobby")]
    [InlineData("music-round")]
    public async Task A_loop_lasts_over_half_a_minute_and_repeats_nothing_shorter(string name)
    {
        var clip = await Loop(name);
        Assert.True(clip.length >= 59.9f, $"{name} lasts {clip.length} s");
        var (value, at) = HighestRepeat(clip.samples, clip.sampleRate);
        Assert.True(value < RepeatBelow, $"{name} correlates {value:0.00} with itself {at:0.00} s later");
    }

    [Fact]
    public async Task The_repeat_measure_finds_a_phrase_played_twice()
    {
        // the round's first sixteen bars, twice over: the correlation at 30 s is the whole
        var round = await MusicLoops.Round;
        var half = round.samples.AsSpan(0, round.samples.Length / 2).ToArray();
        var (value, at) = HighestRepeat([.. half, .. half], round.sampleRate);
        Assert.True(value > 0.95 && Math.Abs(at - 30) < 0.1, $"{value:0.00} at {at:0.00} s");
    }

    [Fact]
    public async Task The_lobby_and_round_music_are_equally_loud()
    {
        double lobby = Loudness.Integrated(await MusicLoops.Lobby), round = Loudness.Integrated(await MusicLoops.Round);
        Assert.True(Math.Abs(lobby - round) <= 1, $"lobby {lobby:0.0} LUFS, round {round:0.0} LUFS");
    }

    /// <summary>How far the seam's step stands out from the steps within 20 ms either side of it (above 1: a click).</summary>
    static double SeamJump(short[] s, int rate)
    {
        int near = rate / 50;
        double seam = Math.Abs(s[0] - s[^1]), local = 1;
        for (int i = 0; i < near; i++)
        {
            local = Math.Max(local, Math.Abs(s[i + 1] - s[i]));
            local = Math.Max(local, Math.Abs(s[^(i + 1)] - s[^(i + 2)]));
        }
        return seam / local;
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public async Task A_loop_joins_without_a_click(string name)
    {
        var clip = await Loop(name);
        double jump = SeamJump(clip.samples, clip.sampleRate);
        Assert.True(jump <= 1, $"{name}: its seam steps {jump:0.00} times the steps around it");
    }

    [Fact]
    public async Task The_seam_check_hears_a_loop_cut_short()
    {
        // the lobby's loop cut at its loudest sample: the seam drops from there to the start
        var clip = await MusicLoops.Lobby;
        int peak = clip.samples.Max(x => Math.Abs((int)x)), loudest = Array.FindIndex(clip.samples, v => Math.Abs((int)v) == peak);
        Assert.True(SeamJump(clip.samples[..(loudest + 1)], clip.sampleRate) > 1.5);
    }
}

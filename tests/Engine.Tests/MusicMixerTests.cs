namespace Gemfall.Engine.Tests;

public class MusicMixerTests
{
    static AudioClip Constant(string name, short level, int seconds = 1) =>
        new(name, Enumerable.Repeat(level, MusicMixer.SampleRate * seconds).ToArray(), MusicMixer.SampleRate);

    /// <summary>The next samples, back on the clips' scale (full scale 32768).</summary>
    static float[] Mix(MusicMixer m, float seconds, float gain = 1f)
    {
        var buffer = new float[(int)(seconds * MusicMixer.SampleRate)];
        m.Mix(buffer, gain);
        return buffer.Select(s => s * 32768f).ToArray();
    }

    static void AllNear(float expected, float[] samples) => Assert.All(samples, s => Assert.Equal(expected, s, 0.5f));

    [Fact]
    public void A_new_track_crossfades_over_the_old_one_and_then_plays_alone_looping()
    {
        var m = new MusicMixer();
        var a = Constant("a", 1000);
        var b = Constant("b", 3000);
        m.Play(a, 0);
        AllNear(1000, Mix(m, 0.5f));
        m.Play(b, 1f);
        var fade = Mix(m, 1f);
        // the sum moves from a's level to b's: a half-way point in the middle
        Assert.InRange(fade[0], 990, 1010);
        Assert.InRange(fade[fade.Length / 2], 1900, 2100);
        Assert.Null(m.fadingOut);
        AllNear(3000, Mix(m, 1.5f)); // past the clip's end: it loops
        m.Play(b, 1f); // the same track again keeps playing, no fade
        AllNear(3000, Mix(m, 0.1f));
    }

    [Fact]
    public void Ducking_lowers_the_music_smoothly_and_the_gain_scales_it()
    {
        var m = new MusicMixer();
        m.Play(Constant("a", 8000), 0);
        m.ducked = true;
        var down = Mix(m, 0.5f);
        Assert.True(down[10] > down[^1]);
        Assert.Equal(8000 * MusicMixer.DuckLevel, down[^1], 0.5f);
        m.ducked = false;
        Mix(m, 0.5f);
        AllNear(4000, Mix(m, 0.1f, gain: 0.5f));
    }

    [Fact]
    public void A_layer_comes_in_step_with_its_track_while_asked_for_and_a_new_track_starts_without_it()
    {
        var m = new MusicMixer();
        // the track counts its samples up, the layer is a constant: in step, the sum is the count plus the layer
        var count = new AudioClip("count", Enumerable.Range(0, MusicMixer.SampleRate).Select(i => (short)(i % 20000)).ToArray(), MusicMixer.SampleRate);
        m.Play(count, 0, layer: Constant("build", 5000));
        var before = Mix(m, 0.5f);
        Assert.Equal(before.Length / 2, before[before.Length / 2], 0.5f); // no layer yet
        m.layered = true;
        var coming = Mix(m, MusicMixer.LayerSeconds);
        Assert.Equal(1f, m.layerGain);
        int first = (int)(0.5f * MusicMixer.SampleRate);
        var rise = coming.Select((s, i) => s - (first + i) % MusicMixer.SampleRate % 20000).ToArray();
        Assert.InRange(rise[rise.Length / 2], 2400, 2600); // half-way in
        var full = Mix(m, 0.25f);
        first += coming.Length;
        Assert.All(full.Select((s, i) => s - (first + i) % MusicMixer.SampleRate % 20000), d => Assert.Equal(5000, d, 0.5f));

        m.Play(Constant("next", 1000), 0);
        Assert.False(m.layered);
        AllNear(1000, Mix(m, 0.1f));
    }
}

/*
 * Feeds clips of one constant level through MusicMixer, so each expected sample is simple
 * arithmetic on that level. The mixer carries its position and fades from one Mix call to the
 * next, which makes the order and length of the calls part of each test.
 */
namespace Gemfall.Engine.Tests;

public class MusicMixerTests
{
    static AudioClip Constant(string name, short level, int seconds = 1) =>
        new(name, Enumerable.Repeat(level, MusicMixer.SampleRate * seconds).ToArray(), MusicMixer.SampleRate);

    static short[] Mix(MusicMixer m, float seconds, float gain = 1f)
    {
        var buffer = new short[(int)(seconds * MusicMixer.SampleRate)];
        m.Mix(buffer, gain);
        return buffer;
    }

    [Fact]
    public void A_new_track_crossfades_over_the_old_one_and_then_plays_alone_looping()
    {
        var m = new MusicMixer();
        var a = Constant("a", 1000);
        var b = Constant("b", 3000);
        m.Play(a, 0);
        Assert.All(Mix(m, 0.5f), s => Assert.Equal(1000, s));
        m.Play(b, 1f);
        var fade = Mix(m, 1f);
        // the sum moves from a's level to b's: a half-way point in the middle
        Assert.InRange(fade[0], 990, 1010);
        // Half-way the sum is 0.5 × 1000 + 0.5 × 3000 = 2000.
        Assert.InRange(fade[fade.Length / 2], 1900, 2100);
        Assert.Null(m.fadingOut);
        Assert.All(Mix(m, 1.5f), s => Assert.Equal(3000, s)); // past the clip's end: it loops
        m.Play(b, 1f); // the same track again keeps playing, no fade
        Assert.All(Mix(m, 0.1f), s => Assert.Equal(3000, s));
    }

    [Fact]
    public void Ducking_lowers_the_music_smoothly_and_the_gain_scales_it()
    {
        var m = new MusicMixer();
        m.Play(Constant("a", 8000), 0);
        m.ducked = true;
        var down = Mix(m, 0.5f);
        // The level slides down and does not jump. Half a second is enough for it to settle on
        // DuckLevel.
        Assert.True(down[10] > down[^1]);
        Assert.Equal((short)(8000 * MusicMixer.DuckLevel), down[^1]);
        m.ducked = false;
        // The result is dropped: this call only lets the level climb back, so that the next one
        // gives a steady 8000 × 0.5 = 4000.
        Mix(m, 0.5f);
        Assert.All(Mix(m, 0.1f, gain: 0.5f), s => Assert.Equal(4000, s));
    }
}

using BenchmarkDotNet.Attributes;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Bench.Sound;

/// <summary>
/// The audio thread's work for one second of sound: the round's music with eight sounds over it,
/// summed and limited by the mixer, in the device's 10 ms pulls. Beside it the music alone through
/// its own mixer, what the device was fed before sounds and music met in one mix.
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MinColumn, MaxColumn]
public class MixerBenchmarks
{
    readonly float[] _pull = new float[441];
    readonly MusicMixer _music = new();
    readonly SoundMixer _mixer = new();
    AudioClip[] _sounds = [];

    [GlobalSetup]
    public void Setup()
    {
        _music.Play(MusicLoops.Round.GetAwaiter().GetResult(), 0);
        _sounds = [.. new[] { SoundCue.LineFire, SoundCue.BlastFire, SoundCue.RainbowFire, SoundCue.SpecialMade }.Select(SoundBank.Make), MatchChime.Make()];
    }

    [Benchmark]
    public float MusicAndEightSounds()
    {
        for (int i = 0; i < 8; i++) _mixer.Play(_sounds[i % _sounds.Length], 1f, 1f + i * 0.05f);
        for (int pull = 0; pull < 100; pull++) _mixer.Mix(_pull, _music, 0.7f);
        return _pull[0];
    }

    [Benchmark(Baseline = true)]
    public float MusicAlone()
    {
        for (int pull = 0; pull < 100; pull++) _music.Mix(_pull, 0.7f);
        return _pull[0];
    }
}

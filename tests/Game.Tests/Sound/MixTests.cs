using com.tovikar;
using Gemfall.Desktop;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Sound;

/// <summary>The game's sounds as the device hears them: played by the real scene, summed by the engine's mixer over the music.</summary>
[Collection("World")]
public class MixTests
{
    [Fact]
    public async Task The_heaviest_second_of_the_last_pang_over_the_round_music_stays_under_full_scale()
    {
        // the round's music and its build (a one-second round is in its last ten seconds throughout)
        await MusicLoops.Round;
        await MusicLoops.RoundBuild;
        World.Reset();
        World.rethrowHookErrors = true;
        GameScenes.RegisterAll();
        World.Scenes.Register(LastPangCheckScene.Definition);
        SoundBank.Install();
        World.Scenes.LoadScene(LastPangCheckScene.Name);
        // the loudest settings: master, effects and music all at full
        var mixer = new SoundMixer();
        var frame = new float[SoundMixer.SampleRate / 60];
        var summed = new List<float>();
        var heard = new List<float>();
        for (int i = 0; i < 60 * 44; i++)
        {
            World.Step(1f / 60f);
            // what the window does each frame, and the device's pull of a frame's worth of samples
            Audio.Drain(mixer.Play);
            mixer.Mix(frame, Audio.music, Audio.musicGain);
            summed.Add(mixer.peakBeforeLimiter);
            heard.Add(frame.Max(MathF.Abs));
        }
        foreach (var cue in new[] { SoundCue.LineFire, SoundCue.BlastFire, SoundCue.RainbowFire })
            Assert.Contains(SoundBank.Clip(cue).name, Audio.played);

        // the heaviest second: the sixty frames whose summed samples peak highest
        int heaviest = Enumerable.Range(0, summed.Count - 60).MaxBy(f => summed.Skip(f).Take(60).Max());
        float sum = summed.Skip(heaviest).Take(60).Max(), loudest = heard.Skip(heaviest).Take(60).Max();
        Assert.True(Audio.music.layered && Audio.music.currentLayer is not null, "the build is not playing");
        Assert.True(sum > 1.2f, $"the heaviest second sums to {sum} of full scale: it would not have clipped anyway");
        Assert.True(loudest <= Limiter.DefaultCeiling + 1e-4f, $"second {heaviest / 60f:0.0}: a sample reaches {loudest} of full scale");
        Assert.True(heard.Max() <= Limiter.DefaultCeiling + 1e-4f, $"a sample reaches {heard.Max()} of full scale");
    }
}

using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Sound;

/// <summary>The round's music builds in its last ten seconds: its layer comes in as the timer gets there, and is heard.</summary>
[Collection("World")]
public class RoundBuildTests
{
    [Fact]
    public async Task The_build_comes_in_when_ten_seconds_are_left_and_stays_to_the_end()
    {
        var round = await MusicLoops.Round;
        var build = await MusicLoops.RoundBuild;
        World.Reset();
        World.rethrowHookErrors = true;
        GameScenes.RegisterAll();
        World.Scenes.LoadScene(GameScene.Name);
        World.Step(1f / 60f);
        World.Step(1f / 60f); // the track asks for its music after the scene's first frame
        var timer = TimeManager.Instance;
        Assert.Same(round, Audio.music.current);
        Assert.Same(build, Audio.music.currentLayer);

        var samples = new float[SoundMixer.SampleRate / 60];
        void Frame()
        {
            World.Step(1f / 60f);
            Audio.music.Mix(samples, 1f); // the device pulls as the frames go by, so the fades advance
        }
        while (!timer.ready || timer.secondsLeft > 10.2f) Frame();
        Assert.False(Audio.music.layered);
        Assert.Equal(0f, Audio.music.layerGain);
        while (timer.secondsLeft > 9.9f) Frame();
        Assert.True(Audio.music.layered);
        for (int i = 0; i < 60 * 2; i++) Frame();
        Assert.Equal(1f, Audio.music.layerGain);
        while (!timer.timedOut) Frame();
        Frame();
        Assert.True(Audio.music.layered);
    }

    [Fact]
    public async Task The_build_makes_the_round_music_louder()
    {
        var round = await MusicLoops.Round;
        var build = await MusicLoops.RoundBuild;
        // the last eight seconds of the loop, with and without the layer
        double Heard(bool layered)
        {
            var music = new MusicMixer();
            music.Play(round, 0, build);
            music.layered = layered;
            var skip = new float[(int)((round.length - 8 - MusicMixer.LayerSeconds) * MusicMixer.SampleRate)];
            music.Mix(skip, 1f);
            var last = new float[8 * MusicMixer.SampleRate];
            music.Mix(last, 1f);
            return Loudness.Integrated(last, MusicMixer.SampleRate);
        }
        double plain = Heard(false), built = Heard(true);
        Assert.True(built - plain >= 1, $"{plain:0.0} LUFS without the build, {built:0.0} with it");
    }
}

using com.tovikar;
using Gemfall.Engine;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Sound;

/// <summary>Which event plays which sound: each case makes the event happen for real and finds its clip among the plays.</summary>
[Collection("World")]
public class SoundCueTests
{
    const float Swipe = 40f;

    static string Name(SoundCue cue) => SoundBank.Clip(cue).name;

    public static TheoryData<string, string[], int, int, float, float, SoundCue> BoardCases => new()
    {
        // what happens, the board (top row first), a swipe from (x, y) by (dx, dy) pixels (0, 0: none), the cue
        { "a swap that makes a run", ["- - - - -", "- - Y - -", "Y Y B - -"], 2, 1, 0, -Swipe, SoundCue.Swap },
        { "a swap that makes none", ["- - - - -", "- Rh Y - -", "- - - - -"], 1, 1, Swipe, 0, SoundCue.SwapRefused },
        { "a line gem in a run", ["- - - - -", "- Y Y Yh -", "- - - - -"], 0, 0, 0, 0, SoundCue.LineFire },
        { "a blast gem in a run", ["- - - - -", "- Y Yp Y -", "- - - - -"], 0, 0, 0, 0, SoundCue.BlastFire },
        { "a rainbow swapped with a gem", ["- - - - -", "- * Y - -", "- - - - -"], 1, 1, Swipe, 0, SoundCue.RainbowFire },
        { "a run of four", ["- - - - - -", "- Y Y Y Y -", "- - - - - -"], 0, 0, 0, 0, SoundCue.SpecialMade },
    };

    [Theory]
    [MemberData(nameof(BoardCases))]
    public void Board_events_play_their_sound(string what, string[] picture, int x, int y, float dx, float dy, SoundCue cue)
    {
        using var b = BoardHarness.FromPicture(picture);
        SoundBank.Install();
        b.AttachEffects();
        b.Publish(TKGameEvent.GameType.Start);
        if (dx != 0 || dy != 0) b.Swipe(x, y, dx, dy);
        b.Settle();
        Assert.True(Audio.played.Contains(Name(cue)), $"{what}: no {Name(cue)} among {string.Join(", ", Audio.played)}");
    }

    [Fact]
    public void The_match_chime_rises_a_semitone_per_combo_step()
    {
        using var b = BoardHarness.FromPicture("- - - - -", "- Y Y Y -", "- - - - -");
        var fx = b.AttachEffects();
        int combo = 1;
        fx.combo = () => combo;
        b.Publish(TKGameEvent.GameType.Start);
        b.Step();
        Assert.Equal(1f, fx.matchAudio!.pitch, 3);
        combo = 5;
        fx.StepCleared([b[0, 0]]);
        Assert.Equal(MathF.Pow(2f, 4f / 12f), fx.matchAudio.pitch, 3);
    }

    [Fact]
    public void A_round_ticks_the_countdown_says_go_ticks_its_last_ten_seconds_and_sounds_time_over()
    {
        World.Reset();
        World.rethrowHookErrors = true;
        GameScenes.RegisterAll();
        World.Scenes.LoadScene(GameScene.Name);
        for (int i = 0; i < 60 * 66; i++) World.Step(1f / 60f);
        var played = Audio.played;
        // one tick per number shown: 3, 2, 1 and the 0 that rounding shows in the last half second
        Assert.Equal(4, played.Count(n => n == Name(SoundCue.CountdownTick)));
        Assert.Single(played, Name(SoundCue.Go));
        Assert.InRange(played.Count(n => n == Name(SoundCue.LastSecondsTick)), 9, 10);
        Assert.Single(played, Name(SoundCue.TimeOver));
        // in order: the countdown, "GO!", the last ticks, time over
        Assert.True(played.ToList().IndexOf(Name(SoundCue.Go)) > played.ToList().LastIndexOf(Name(SoundCue.CountdownTick)));
        Assert.True(played.ToList().IndexOf(Name(SoundCue.TimeOver)) > played.ToList().LastIndexOf(Name(SoundCue.LastSecondsTick)));
    }
}

using com.tovikar;
using Gemfall.Engine;
using Gemfall.Game.Tests.Round;
using Gemfall.Testing;

namespace Gemfall.Game.Tests.Replay;

/// <summary>A long recorded step (a window stall, or a forged one) is read as the engine's longest and never stops a watch.</summary>
[Collection("World")]
public class WatchStepTests
{
    static readonly Lazy<byte[]> Played = new(() => RoundBot.PlayAlone(seed: 12, pauses: false).Replay);

    /// <summary>The bot's round with one step in its countdown replaced.</summary>
    static RoundReplay WithStep(float step)
    {
        var r = RoundReplay.FromBytes(Played.Value);
        var steps = (float[])r.steps.Clone();
        steps[100] = step;
        return RoundReplay.FromBytes((r with { steps = steps }).ToBytes());
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1e30f, ReplayLimits.MaxStep)]
    [InlineData(float.MaxValue, ReplayLimits.MaxStep)]
    public void A_long_step_is_read_as_at_most_the_engines_longest(float recorded, float read)
    {
        var r = WithStep(recorded);

        Assert.Equal(read, r.steps[100]);
        Assert.True(r.gameSeconds < RoundReplay.FromBytes(Played.Value).gameSeconds + 1);
    }

    public static TheoryData<float, int> Watches => new()
    {
        { 0.3f, 1 }, { 0.3f, 2 }, { 0.3f, 4 },
        { 1e30f, 1 }, { 1e30f, 2 }, { 1e30f, 4 },
    };

    [Theory]
    [MemberData(nameof(Watches))]
    public void A_replay_with_a_long_step_is_watched_to_its_end_at_every_speed(float step, int speed)
    {
        var replay = WithStep(step);
        using var round = new RoundScene();
        round.Load("Lobby");
        Assert.True(ReplayWatch.Begin(replay, "bot"));
        var pacer = ReplayWatch.pacer!;
        pacer.SetSpeed(speed);

        // A window at 60 frames a second: the whole round at this speed, and as much again to spare.
        int windowFrames = (int)(replay.gameSeconds / speed * 60 * 2) + 120;
        for (int i = 0; i < windowFrames && !pacer.playback.finished; i++) World.Advance(1f / 60f);

        Assert.True(pacer.playback.frame > 101, $"the watch stopped at frame {pacer.playback.frame}, before the long step ran");
        Assert.True(pacer.playback.finished, $"the watch is at frame {pacer.playback.frame} of {replay.frameCount}");
        ReplayWatch.End();
    }
}

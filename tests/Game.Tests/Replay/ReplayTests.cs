/*
 * Checks that a recorded round replays to the result it had when played. The tests take rounds
 * from RoundBot, decode their bytes with RoundReplay.FromBytes, and compare what
 * HeadlessReplay.Run or ReplayCheck.Verify reports with what the bot handed back. They drive the
 * static World, so the class joins the "World" collection, whose tests xUnit does not run in
 * parallel with one another.
 */
using com.tovikar;
using Gemfall.Engine;
using Gemfall.Game.Tests.Round;
using Gemfall.Testing;

namespace Gemfall.Game.Tests.Replay;

[Collection("World")]
public class ReplayTests : IDisposable
{
    readonly RoundScene _round = new(seed: 11);

    public void Dispose() => _round.Dispose();

    [Fact]
    public void A_played_round_replayed_headless_ends_with_the_same_score_grid_and_clears()
    {
        var played = RoundBot.Play(seed: 11);
        Assert.True(played.Score > 0);
        Assert.InRange(played.Replay.Length, 100, 32 * 1024);

        var outcome = HeadlessReplay.Run(RoundReplay.FromBytes(played.Replay));

        Assert.Equal(ReplayStatus.Ended, outcome.status);
        Assert.Equal(played.Score, outcome.score);
        Assert.Equal(played.Board, outcome.board);
        Assert.Equal(played.Clears, outcome.clears);
    }

    [Fact]
    public void A_replay_reads_back_to_the_same_bytes_and_a_missing_swipe_changes_the_round()
    {
        var played = RoundBot.Play(seed: 5, pauses: false, takeExtraSeconds: false);
        var replay = RoundReplay.FromBytes(played.Replay);
        Assert.Equal(played.Replay, replay.ToBytes());
        Assert.Equal(RoundRules.Version, replay.rulesVersion);
        Assert.Contains(replay.events, e => e.kind == ReplayEventKind.End);

        // Every swipe from the second on left out: the board stays idle where the bot's runs were.
        var inputs = (InputFrame[])replay.inputs.Clone();
        // A swipe starts where a held frame follows one that is not held, so the search begins at
        // 1 to have a frame before it. Held flags F T T F T give starts at 1 and 4, and Skip(1)
        // picks 4.
        int second = Enumerable.Range(1, inputs.Length - 1).Where(i => inputs[i].pointerHeld && !inputs[i - 1].pointerHeld).Skip(1).First();
        for (int i = second; i < inputs.Length; i++) inputs[i].pointerHeld = false;
        var changed = replay with { inputs = inputs };
        var outcome = HeadlessReplay.Run(changed);
        Assert.NotEqual(played.Clears, outcome.clears);
    }

    [Fact]
    public void A_check_decoding_into_its_reused_buffers_reads_each_replay_as_its_own()
    {
        // Pauses and the extra seconds make the first round longer: the shorter one follows it in the same buffers.
        var rounds = new[] { RoundBot.PlayAlone(3), RoundBot.PlayAlone(4, pauses: false, takeExtraSeconds: false), RoundBot.PlayAlone(3) };
        // The test only means something if the second replay is shorter, since only then could
        // frames left over from the first be read as its own.
        Assert.True(RoundReplay.FromBytes(rounds[0].Replay).frameCount > RoundReplay.FromBytes(rounds[1].Replay).frameCount);
        foreach (var round in rounds)
        {
            var fresh = RoundReplay.FromBytes(round.Replay);
            var played = HeadlessReplay.Run(fresh);
            var expected = ((int)ReplayStatus.Ended, round.Score, fresh.frameCount, fresh.seed, fresh.roundId, fresh.gameSeconds);
            // The headless run is checked first, so a failure on the next line points at Verify
            // and not at the recording.
            Assert.Equal((played.status, played.score), (ReplayStatus.Ended, round.Score));
            Assert.Equal(expected, ReplayCheck.Verify(round.Replay, () => false));
        }
    }
}

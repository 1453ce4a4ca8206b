using com.tovikar;
using Gemfall.Engine;
using Gemfall.Game.Tests.Round;
using Gemfall.Testing;

namespace Gemfall.Game.Tests.Replay;

/// <summary>The cover above the board while a round is watched: a past round has no target of this player's to beat.</summary>
[Collection("World")]
public class WatchCoverTests
{
    static readonly Lazy<RecordedRound> Played = new(() => RoundBot.PlayAlone(seed: 12, pauses: false));

    [Fact]
    public void A_watched_round_names_no_target_and_calls_no_new_best()
    {
        var played = Played.Value;
        Assert.True(played.Score > 1, "the bot's round should score");
        using var round = new RoundScene();
        round.Load("Lobby");
        // a best on this computer the watched round passes
        InstallBest.Offer(1);
        Assert.True(ReplayWatch.Begin(RoundReplay.FromBytes(played.Replay), "bot"));
        var pacer = ReplayWatch.pacer!;
        pacer.SetSpeed(4);

        var shown = new HashSet<string>();
        for (int i = 0; i < 60 * 60 && !pacer.playback.finished; i++)
        {
            World.Advance(1f / 60f);
            if (EngineObject.FindObjectOfType<RoundTarget>() is { } target) shown.Add(target.targetText.text);
        }

        Assert.True(pacer.playback.finished, $"the watch is at frame {pacer.playback.frame}");
        Assert.Equal([""], shown);
        ReplayWatch.End();
    }
}

/*
 * Watches a round the bot played and checks the target label during the watch and the replay
 * buttons during and after it. Both tests open a RoundScene, load the lobby and hand a per-frame
 * callback to WatchToEnd, which starts ReplayWatch and steps the World until the playback
 * finishes. The watch is still open when WatchToEnd returns, so the tests leave it themselves, by
 * ReplayWatch.End or by the leave button.
 */
using com.tovikar;
using Gemfall.Engine;
using Gemfall.Game.Tests.Round;
using Gemfall.Testing;

namespace Gemfall.Game.Tests.Replay;

/// <summary>What the screen shows while a round is watched, and once the watch is over.</summary>
[Collection("World")]
public class WatchScreenTests
{
    /// <summary>
    /// Lazy plays the round on first use and keeps it, so both tests watch the same recording.
    /// </summary>
    static readonly Lazy<RecordedRound> Played = new(() => RoundBot.PlayAlone(seed: 12, pauses: false));

    /// <summary>Watches the bot's round to its end at 4×, calling <paramref name="eachFrame"/> after every frame.</summary>
    static WatchPacer WatchToEnd(Action eachFrame)
    {
        Assert.True(ReplayWatch.Begin(RoundReplay.FromBytes(Played.Value.Replay), "bot"));
        var pacer = ReplayWatch.pacer!;
        pacer.SetSpeed(4);
        // The cap of 3600 steps is 60 seconds of window time, so a stuck playback fails the
        // assertion below instead of looping forever.
        for (int i = 0; i < 60 * 60 && !pacer.playback.finished; i++)
        {
            World.Advance(1f / 60f);
            eachFrame();
        }
        Assert.True(pacer.playback.finished, $"the watch is at frame {pacer.playback.frame}");
        return pacer;
    }

    [Fact]
    public void A_watched_round_names_no_target_and_calls_no_new_best()
    {
        Assert.True(Played.Value.Score > 1, "the bot's round should score");
        using var round = new RoundScene();
        round.Load("Lobby");
        // a best on this computer the watched round passes
        InstallBest.Offer(1);

        var shown = new HashSet<string>();
        WatchToEnd(() =>
        {
            if (EngineObject.FindObjectOfType<RoundTarget>() is { } target) shown.Add(target.targetText.text);
        });

        // The set equals [""] only if a target label was found at least once and its text was
        // empty each time.
        Assert.Equal([""], shown);
        ReplayWatch.End();
    }

    [Fact]
    public void Once_the_replay_is_over_only_leave_still_answers()
    {
        using var round = new RoundScene();
        round.Load("Lobby");
        bool answeredDuring = false;
        // The callback also runs after the frame that finishes the playback, hence the check on
        // finished. One frame with both buttons interactable is enough to set the flag.
        WatchToEnd(() => answeredDuring |= !ReplayWatch.pacer!.playback.finished && Button("ReplayPauseButton").interactable && Button("ReplaySpeed2x").interactable);
        Assert.True(answeredDuring, "the controls should answer while the replay runs");

        foreach (var name in new[] { "ReplaySpeed1x", "ReplaySpeed2x", "ReplaySpeed4x", "ReplayPauseButton" })
            Assert.False(UiInput.ClickButton(name), name + " still answers after the replay is over");
        Assert.True(UiInput.ClickButton("ReplayLeaveButton"));
        Assert.True(round.RunUntilScene("Lobby", 10));
    }

    static Button Button(string name) => EngineObject.FindObjectsOfType<Button>().Single(b => b.gameObject.name == name);
}

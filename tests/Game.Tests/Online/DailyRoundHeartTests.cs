using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Online;

/// <summary>Today's board from the lobby's card: the day's first round costs no heart, each later one a heart, and none starts without it.</summary>
[Collection("World")]
public class DailyRoundHeartTests : OnlineWorld
{
    public static TheoryData<string, int, bool, int> Attempts => new()
    {
        // the day's attempt, hearts before the press, whether a round starts, hearts after it
        { "first of the day", 5, true, 5 },
        { "second", 5, true, 4 },
        { "third, with no heart", 0, false, 0 },
    };

    [Fact]
    public void The_first_daily_round_spends_no_heart_and_the_next_ones_do()
    {
        Run(() => StartedManager().connectWithDeviceId());
        GameScenes.RegisterAll();
        var seeds = new List<long>();
        foreach (var (what, before, starts, after) in Attempts.Select(r => ((string)r[0], (int)r[1], (bool)r[2], (int)r[3])))
        {
            World.Scenes.LoadScene(LobbyScene.Name);
            World.Step(1f / 60f);
            Assert.True(Until(() => TKServerManager.Instance.dailyBoard is not null), what + ": the card never read today's board");
            OnEngine(() => TKHeartManager.Instance.setHeartNum(before));
            Click(TodaysBoardView.PlayButtonName);

            bool started = Until(() => EngineObject.FindObjectOfType<RoundRecorder>() is { firstFrame: > 0 }, starts ? 20 : 3);
            Assert.True(started == starts, $"{what}: a round {(started ? "started" : "did not start")}");
            Assert.True(TKHeartManager.Instance.getHeartNum() == after, $"{what}: {TKHeartManager.Instance.getHeartNum()} hearts, not {after}");
            if (!started) continue;
            var recorder = EngineObject.FindObjectOfType<RoundRecorder>()!;
            Assert.Equal(IssuedRound.DailyKind, recorder.roundKind);
            // the cover above the board sets the round against the day, not the week
            Assert.True(Until(() => EngineObject.FindObjectOfType<RoundTarget>() is not null, 5), what + ": no score to beat");
            Assert.Equal(RoundTarget.FirstOfDayText, EngineObject.FindObjectOfType<RoundTarget>()!.targetText.text);
            Assert.Null(RoundTarget.weekBestAtStart);
            seeds.Add(recorder.seed);
        }
        Assert.Single(seeds.Distinct()); // the same board each time: the day's
    }
}

using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.EndToEnd.Tests;

/// <summary>What one round from the lobby's start button to the result left behind.</summary>
public sealed record RoundResult(int Score, int Best, int Swipes, GameObject SparkleTemplate);

/// <summary>A round as a player plays it: the start button, the countdown, swipes by the bot, time over, the result, back to the lobby.</summary>
public static class RoundPlay
{
    public static RoundResult FromLobby(Day day, bool takeFreeExtraSeconds)
    {
        Assert.Equal(LobbyScene.Name, day.Scene);
        var before = (gold: Day.Gold, gems: Day.Gems, hearts: Day.Hearts);
        using var round = new RoundEvents();
        day.Click("StartButton");
        Assert.Equal(before.hearts - 1, Day.Hearts);
        // The server issues the round first: real time for that call.
        Assert.True(day.Until(() => day.Scene == GameScene.Name, 10, io: true), "no Game scene after the start button");

        // The ready countdown, then play until the time runs out.
        Assert.True(day.Until(() => round.Playing, 8), "the countdown did not end in play");
        var bot = day.Bot = new Bot(round);
        var sparkle = Day.Find<Main>()._particleEffect!;
        Assert.True(day.Until(() => round.TimeOuts == 1, 62), "the round did not time out");
        Assert.True(day.Until(() => EngineObject.FindObjectOfType<TimeOverPanelController>() is { isShowed: true }, 10),
            "no time-over panel");

        if (takeFreeExtraSeconds)
        {
            Assert.NotNull(UiInput.ButtonCenterOnScreen("ExtraButtonFree"));
            day.For(2);
            day.Click("ExtraButtonFree");
            Assert.True(day.Until(() => round.Playing, 2), "the extra seconds did not resume play");
            Assert.InRange(TimeManager.Instance.secondsLeft, TimeOverPanelController.ExtraSeconds - 0.5f, TimeOverPanelController.ExtraSeconds);
            Assert.Equal(before.gems, Day.Gems); // the first time is free
        }

        // The time-over panel's countdown (or the second time over) leads to the result.
        Assert.True(day.Until(() => day.Scene == ScoreScene.Name, 40), "no Score scene");
        Assert.Equal(takeFreeExtraSeconds ? 2 : 1, round.TimeOuts);
        day.Bot = null;
        day.Step();
        int score = ScoreManager.Instance.currentScore;
        Assert.True(bot.Swipes >= 10, $"the bot made only {bot.Swipes} swipes");
        Assert.True(score >= 15 * 10, $"a score of {score} for {bot.Swipes} swipes");
        Assert.Equal(score.ToString(), Day.Label("ScoreText").text);
        int best = int.Parse(Day.Label("BestText").text);
        Assert.Equal(before.gold + RoundReward.Gold(score), Day.Gold);
        Assert.Equal(before.gems + RoundReward.Gem(score), Day.Gems);

        day.Click("LobbyButton");
        Assert.True(day.Until(() => day.Scene == LobbyScene.Name, 10), "not back in the lobby");
        day.Step();
        return new RoundResult(score, best, bot.Swipes, sparkle);
    }
}

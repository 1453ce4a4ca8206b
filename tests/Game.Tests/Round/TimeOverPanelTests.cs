/*
 * Plays the real Game scene up to the panel that offers ten more seconds, and checks both offers
 * and what follows when neither is taken. RoundScene loads the scene and runs it to the panel; the
 * tests then click buttons by name and read the gems, the timer and the saved record. That record,
 * holding the ticks of the last free use, decides which button appears, so tests that need a
 * certain offer save it before loading the scene.
 */
using com.tovikar;
using Gemfall.Engine;
using static com.tovikar.TKGameEvent.GameType;

namespace Gemfall.Game.Tests.Round;

[Collection("World")]
public class TimeOverPanelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own round,
    /// disposed after it.
    /// </summary>
    readonly RoundScene _round = new();

    public void Dispose() => _round.Dispose();

    static bool Shown(string buttonName) => UiInput.ButtonCenterOnScreen(buttonName) is not null;

    /// <summary>
    /// Gives null both when nothing could be loaded and when the loaded object is of another type.
    /// </summary>
    FreeExtraSecData? SavedRecord() =>
        TKSaveLoadManager.Load(typeof(FreeExtraSecData), "ExtraSecData.dat", "/TKData/") as FreeExtraSecData;

    [Fact]
    public void The_first_free_offer_writes_its_time_gives_ten_seconds_and_the_next_time_over_goes_straight_to_Score()
    {
        _round.Load("Game");
        _round.RunToTimeOverPanel();
        Assert.True(Shown("ExtraButtonFree"));
        Assert.False(Shown("ExtraButtonNormal"));
        Assert.Null(SavedRecord());
        int gems = RoundScene.Gems;

        World.RunFor(3);
        Assert.True(UiInput.ClickButton("ExtraButtonFree"));

        Assert.Equal(RoundScene.Now.Ticks, SavedRecord()!.ticks);
        Assert.Equal(gems, RoundScene.Gems);
        var panel = _round.Panel;
        Assert.False(panel.isShowed);
        var timer = TimeManager.Instance;
        Assert.Equal(10f / 60f, timer.timeBar!.value, 4);
        Assert.Equal(Resume, _round.Events.Events[^1].type);
        // Main is back in Play only after a frame has run, so its state is checked after this step
        // and not right after the click.
        World.Step(1f / 60f);
        Assert.Equal(GameState.Play, RoundScene.Find<Main>().state);

        int score = ComboScoreManager.Instance.score;
        // Forty seconds cover the ten extra ones and the closing phases after them.
        Assert.True(_round.RunUntilScene("Loading", 40));
        Assert.False(panel.isShowed); // not shown again: the round ended at once
        Assert.Equal(2, _round.Events.Count(TimeOut));
        Assert.True(ScoreManager.Instance.currentScore >= score);
        Assert.True(_round.RunUntilScene("Score"));
    }

    /// <summary>
    /// 359 minutes is one short of six hours and 360 is exactly six, so the limit itself counts as
    /// free. Minus 30 puts the saved time half an hour in the future.
    /// </summary>
    [Theory]
    [InlineData(5 * 60 + 59, false)]
    [InlineData(6 * 60, true)]
    [InlineData(-30, false)] // a clock set back before the saved time: the paid offer
    public void The_free_offer_comes_back_six_full_hours_after_it_was_used(int minutesAgo, bool free)
    {
        TKSaveLoadManager.Save(new FreeExtraSecData { ticks = RoundScene.Now.AddMinutes(-minutesAgo).Ticks }, "ExtraSecData.dat", "/TKData/");
        _round.Load("Game");
        _round.RunToTimeOverPanel();

        Assert.Equal(free, Shown("ExtraButtonFree"));
        Assert.Equal(!free, Shown("ExtraButtonNormal"));
    }

    [Fact]
    public void The_paid_offer_takes_its_gems_and_gives_ten_seconds()
    {
        // One hour is well inside the six-hour wait, so the panel shows the paid button.
        TKSaveLoadManager.Save(new FreeExtraSecData { ticks = RoundScene.Now.AddHours(-1).Ticks }, "ExtraSecData.dat", "/TKData/");
        _round.Load("Game");
        _round.RunToTimeOverPanel();
        int gems = RoundScene.Gems;
        Assert.Equal(gems.ToString(), _round.Panel.GemNumText!.text);

        Assert.True(UiInput.ClickButton("ExtraButtonNormal"));

        Assert.Equal(gems - GameHud.ExtraSecondsGemPrice, RoundScene.Gems);
        Assert.Equal(10f, TimeManager.Instance.secondsLeft);
        Assert.False(TimeManager.Instance.timedOut);
        Assert.True(_round.Panel.extraSecondsTaken);
    }

    [Fact]
    public void Too_few_gems_do_nothing_and_the_ring_and_count_run_down_to_the_result()
    {
        TKSaveLoadManager.Save(new FreeExtraSecData { ticks = RoundScene.Now.AddHours(-1).Ticks }, "ExtraSecData.dat", "/TKData/");
        _round.Load("Game");
        var coins = TKGameCoinManager.Instance;
        // addGameCoin takes a change, not a total. With a price of 5 and 20 gems held it would add
        // 5 - 1 - 20 = -16, leaving 4, one gem too few.
        coins.addGameCoin("gem", GameHud.ExtraSecondsGemPrice - 1 - coins.getGameCoin("gem"));
        _round.RunToTimeOverPanel();
        var panel = _round.Panel;
        double opened = Time.unscaledTimeAsDouble;

        Assert.True(UiInput.ClickButton("ExtraButtonNormal"));
        Assert.Equal(GameHud.ExtraSecondsGemPrice - 1, RoundScene.Gems);
        Assert.True(panel.isShowed);
        Assert.True(panel.turnOnTimer);

        var counts = new List<(string text, double at)>();
        // Starts just above a full ring, so the first reading passes the check that the fill never
        // grows.
        float lastFill = 1.01f;
        World.RunUntil(() =>
        {
            // Leaves before the panel is read once the scene has changed, so only readings from
            // the Game scene count.
            if (_round.Scene != "Game") return true;
            if (counts.Count == 0 || counts[^1].text != panel.CountText!.text) counts.Add((panel.CountText!.text, Time.unscaledTimeAsDouble - opened));
            Assert.True(panel.roundCount!.fillAmount <= lastFill);
            lastFill = panel.roundCount.fillAmount;
            return false;
        }, 15);

        Assert.Equal(["10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "0"], counts.Select(c => c.text));
        // The number shown is the time left rounded to the nearest second: "10" gives way to "9"
        // after half a second, and "0" appears at 9.5, half a second before the scene changes.
        Assert.InRange(counts[1].at, 0.5, 0.75);
        Assert.InRange(counts[^1].at, 9.5, 9.75);
        Assert.True(lastFill < 0.06f);
        Assert.InRange(Time.unscaledTimeAsDouble - opened, 10.0, 10.1);
        Assert.Equal("Loading", _round.Scene);
        Assert.False(panel.extraSecondsTaken);
    }
}

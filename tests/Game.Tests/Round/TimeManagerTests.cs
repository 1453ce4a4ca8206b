/*
 * Drives TimeManager frame by frame through a whole round: the ready countdown, sixty seconds of
 * play, the time-over phase, pausing and extra seconds. A test builds a TimerFixture, advances the
 * simulated World, then compares label texts, bar values and published events with expected ones.
 * The event recorder is created before the fixture, so the event lists compared at the end of a
 * test cover the round from its scene load on. Moments are read from the unscaled clock, which the
 * constructor's reset puts at the start before each test.
 */
using com.tovikar;
using Gemfall.Engine;
using static com.tovikar.TKGameEvent;

namespace Gemfall.Game.Tests.Round;

/// <summary>
/// World is static state, and xUnit runs the classes of one collection one after another, so
/// sharing this name keeps two tests from stepping the same world at once.
/// </summary>
[Collection("World")]
public class TimeManagerTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly GameEventRecorder _events;

    public TimeManagerTests()
    {
        World.Reset();
        World.rethrowHookErrors = true;
        _events = new GameEventRecorder();
    }

    public void Dispose() => _events.Dispose();

    /// <summary>Runs frames and notes each new text of a label with the time it appeared.</summary>
    static List<(string text, double at)> Watch(Text label, Func<bool> until, float step = Frame, float max = 90)
    {
        var seen = new List<(string, double)>();
        string? last = null;
        World.RunUntil(() =>
        {
            // A text is noted only while the label is active and only when it differs from the
            // last one noted, so a label that is hidden and shown again with the same text adds no
            // second entry. Since last begins as null, the first visible text is noted too.
            if (label.gameObject.activeSelf && label.text != last) { last = label.text; seen.Add((last, Time.unscaledTimeAsDouble)); }
            return until();
        }, max, step);
        return seen;
    }

    [Fact]
    public void The_ready_countdown_reads_3_2_1_0_GO_with_its_timings_then_publishes_Start_once()
    {
        var f = new TimerFixture();
        World.Step(Frame);
        Assert.Equal("60", f.Timer.timeText!.text); // the full round is shown during the countdown
        Assert.Equal(1f, f.Timer.timeBar!.value);

        var seen = Watch(f.Ready, () => _events.Count(GameType.Start) > 0);

        Assert.Equal(["3", "2", "1", "0", "GO!"], seen.Select(s => s.text));
        // The "3" stays for half a second, the next three texts change at 0.5, 1.5 and 2.5, and
        // "GO!" comes at 3.0 and lasts a second until Start at 4.0. Index 0 is not checked against
        // a time, because the label already shows its text when watching begins.
        double[] earliest = [0, 0.5, 1.5, 2.5, 3.0];
        for (int i = 1; i < seen.Count; i++)
            Assert.InRange(seen[i].at, earliest[i], earliest[i] + 0.25);
        Assert.InRange(_events.At(GameType.Start), 4.0, 4.25);
        Assert.False(f.Ready.gameObject.activeSelf);
        // Another second of play shows that Start is not published again once the countdown is
        // over.
        World.RunFor(1);
        Assert.Equal(1, _events.Count(GameType.Start));
        Assert.Equal([GameType.Start], _events.Types);
    }

    [Fact]
    public void A_round_runs_60_seconds_then_TimeOut_hides_the_buttons_and_two_seconds_of_Time_Over_end_in_LastPang()
    {
        var f = new TimerFixture();
        World.RunUntil(() => _events.Count(GameType.Start) > 0);
        World.RunFor(30);
        // Thirty of the sixty seconds are gone, so the bar, which runs from 1 down to 0, stands
        // near 0.5.
        Assert.InRange(f.Timer.timeBar!.value, 0.49f, 0.51f);

        var banner = Watch(f.Banner, () => _events.Count(GameType.LastPang) > 0);

        double timeOut = _events.At(GameType.TimeOut), lastPang = _events.At(GameType.LastPang);
        // Four seconds of countdown plus sixty of play give 64; the margin above it leaves room
        // for whole frames.
        Assert.InRange(timeOut, 64.0, 64.3);
        Assert.InRange(lastPang - timeOut, 1.95, 2.15);
        Assert.Equal(["Time Over"], banner.Select(b => b.text)); // no board, so never "Last Pang!"
        Assert.False(f.Banner.gameObject.activeSelf);
        Assert.False(f.Timer.PauseButton!.gameObject.activeSelf);
        Assert.False(f.Timer.LobbyButton!.gameObject.activeSelf);
        Assert.False(f.Timer.OptionButton!.gameObject.activeSelf);
        Assert.Equal([GameType.Start, GameType.TimeOut, GameType.LastPang], _events.Types);
    }

    [Fact]
    public void A_time_over_counter_that_lands_exactly_on_zero_still_ends_the_phase()
    {
        new TimerFixture();
        // Quarter-second frames take 2 s down to exactly 0 in eight steps: the counter stops there.
        bool ended = World.RunUntil(() => _events.Count(GameType.LastPang) > 0, 80, step: 0.25f);
        Assert.True(ended);
        Assert.Equal(0f, TimeManager.Instance.GameTimeOverTime);
    }

    [Fact]
    public void With_a_special_gem_left_the_banner_turns_to_Last_Pang_for_the_last_second()
    {
        Main? board = null;
        // The callback runs while the fixture loads its scene, so board is set by the time the
        // constructor returns.
        var f = new TimerFixture(_ => board = GameScene.CreateBoard(7, 7));
        World.RunUntil(() => f.Timer.timedOut, 80);
        board!._arrayOfShapes[0, 0].type = GemType.HorizontalGem; // the board does not detect during TimeOut

        var banner = Watch(f.Banner, () => _events.Count(GameType.LastPang) > 0);

        Assert.Equal(["Time Over", "Last Pang!"], banner.Select(b => b.text));
        // The banner changes halfway through the two-second phase, which leaves about one second
        // until LastPang.
        Assert.InRange(_events.At(GameType.LastPang) - banner[1].at, 0.9, 1.15);
    }

    [Fact]
    public void Escape_pauses_the_countdown_a_second_Escape_asks_for_the_lobby_and_the_button_resumes()
    {
        var f = new TimerFixture();
        World.RunFor(1);
        // A simulated key only takes effect in the frame that follows, hence the single step after
        // it.
        Input.simulated.PressKey(KeyCode.Escape);
        World.Step(Frame);

        Assert.Equal(0f, Time.timeScale);
        Assert.True(f.Timer.PauseText!.gameObject.activeSelf);
        Assert.Same(f.PlaySprite, f.Timer.PauseButton!.targetGraphic!.sprite);
        Assert.True(f.Timer.LobbyButton!.gameObject.activeSelf);
        Assert.True(f.Timer.OptionButton!.gameObject.activeSelf);
        float counter = f.Timer.GameReadyCountTime;
        string label = f.Ready.text;
        // Ten seconds is longer than the whole countdown, so a counter that still ran under the
        // pause would reach Start and fail the checks below.
        World.RunFor(10);
        Assert.Equal(counter, f.Timer.GameReadyCountTime);
        Assert.Equal(label, f.Ready.text);
        Assert.Equal(0, _events.Count(GameType.Start));

        Input.simulated.PressKey(KeyCode.Escape);
        World.Step(Frame);
        Assert.Equal(["GoToLobbyPanel"], _events.PanelsOpened);
        Assert.True(f.Timer.paused);

        // The click goes through the screen and the button's own listener, not straight to
        // togglePause, so it also covers that the button can be hit while time stands still.
        Assert.True(UiInput.ClickButton("PauseButton"));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(f.Timer.PauseText.gameObject.activeSelf);
        Assert.Same(f.PauseSprite, f.Timer.PauseButton.targetGraphic.sprite);
        Assert.False(f.Timer.LobbyButton.gameObject.activeSelf);
        Assert.Equal([GameType.Pause, GameType.Resume], _events.Types);
        World.RunUntil(() => _events.Count(GameType.Start) > 0);
    }

    [Fact]
    public void A_pause_freezes_round_time_and_the_combo_window_and_Escape_does_nothing_in_time_over()
    {
        var f = new TimerFixture();
        World.RunUntil(() => f.Timer.ready);
        World.RunFor(5);
        TKEventManager.TriggerEvent(new TKScoreComboEvent { NumMatch = 3 });
        // One second of the combo window is used up first, so the value compared after the pause
        // is one that was already running down.
        World.RunFor(1);
        f.Timer.togglePause();
        float left = f.Timer.secondsLeft, window = f.Combo.comboTimeLeft;

        World.RunFor(30);

        Assert.Equal(left, f.Timer.secondsLeft);
        Assert.Equal(window, f.Combo.comboTimeLeft);
        Assert.Equal(1, f.Combo.combo);
        f.Timer.togglePause();
        World.RunFor(1);
        Assert.InRange(f.Timer.secondsLeft, left - 1.05f, left - 0.95f);

        World.RunUntil(() => f.Timer.timedOut, 80);
        // Comparing the count before and after shows that Escape publishes nothing in this phase,
        // neither Pause nor Resume.
        int before = _events.Events.Count;
        Input.simulated.PressKey(KeyCode.Escape);
        World.Step(Frame);
        Assert.Equal(before, _events.Events.Count);
        Assert.Empty(_events.PanelsOpened);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Extra_seconds_replace_the_time_left_resume_play_and_time_out_again()
    {
        var f = new TimerFixture();
        World.RunUntil(() => _events.Count(GameType.Start) > 0);
        World.RunFor(20);
        f.Timer.addExtraSeconds(10); // with time left it replaces, not adds
        Assert.Equal(10f, f.Timer.secondsLeft);

        World.RunUntil(() => _events.Count(GameType.LastPang) > 0, 30);
        double lastPang = Time.unscaledTimeAsDouble;
        f.Timer.addExtraSeconds(10);

        Assert.Equal("10", f.Timer.timeText!.text);
        // The bar stays scaled to the full sixty seconds, so ten extra seconds fill a sixth of it,
        // about 0.1667.
        Assert.Equal(10f / 60f, f.Timer.timeBar!.value, 4);
        Assert.False(f.Timer.timedOut);
        // The first TimeOut followed the ten seconds given during play; the second one can only
        // come from the ten given after LastPang.
        World.RunUntil(() => _events.Count(GameType.TimeOut) == 2, 20);
        Assert.InRange(Time.unscaledTimeAsDouble - lastPang, 10.0, 10.3);
        Assert.False(f.Timer.PauseButton!.gameObject.activeSelf); // stays hidden for the rest of the round
        // Each grant publishes Resume, even the first, which was made while the round was running.
        // The list ends at the second TimeOut because the run stops there.
        Assert.Equal([GameType.Start, GameType.Resume, GameType.TimeOut, GameType.LastPang, GameType.Resume, GameType.TimeOut],
            _events.Types);
    }
}

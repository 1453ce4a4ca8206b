/*
 * Runs the game through its real scenes and checks what a player would see and be charged or paid.
 * RoundScene supplies the reset World and the event log, BoardPlayer swipes on the board, and
 * UiInput clicks the buttons. The tests move time on through World, mostly with RunUntil, whose
 * condition is sometimes also used to act or record while the round runs. Balances are read before
 * the step that changes them, so later checks compare differences and not fixed amounts.
 */
using com.tovikar;
using Gemfall.Engine;
using static com.tovikar.TKGameEvent.GameType;

namespace Gemfall.Game.Tests.Round;

/// <summary>Whole rounds through the real scenes, from the lobby's start button back to the lobby.</summary>
[Collection("World")]
public class FullRoundTests : IDisposable
{
    readonly RoundScene _round = new();

    public void Dispose() => _round.Dispose();

    static Text LabelNamed(string name) => EngineObject.FindObjectsOfType<Text>().Single(t => t.gameObject.name == name);

    /// <summary>
    /// The reward rows each have a label named "Value", so the parent's name is needed to tell them
    /// apart; Single throws if there is no match or more than one.
    /// </summary>
    static string RewardLine(string counter) =>
        EngineObject.FindObjectsOfType<Text>().Single(t => t.gameObject.name == "Value" && t.transform.parent!.gameObject.name == counter).text;

    [Fact]
    public void A_round_from_the_lobby_through_play_time_over_and_the_result_back_to_the_lobby()
    {
        _round.Load("Lobby");
        int hearts = TKHeartManager.Instance.getHeartNum();
        int gold = TKGameCoinManager.Instance.getGameCoin("gold");

        // The start button costs a heart and leads through the loading scene.
        Assert.True(UiInput.ClickButton("StartButton"));
        Assert.Equal(hearts - 1, TKHeartManager.Instance.getHeartNum());
        // The click only asks for the scene; the change shows after a step.
        World.Step(1f / 60f);
        Assert.Equal("Loading", _round.Scene);
        Assert.True(_round.RunUntilScene("Game", 5));

        // Ready countdown, then Start.
        var ready = LabelNamed("ReadyText");
        var shown = new List<string>();
        // The condition doubles as a recorder: it adds the text only when it differs from the last
        // one kept, so a digit shown for many frames is listed once. The Start event ends the
        // wait.
        World.RunUntil(() =>
        {
            if (ready.gameObject.activeSelf && (shown.Count == 0 || shown[^1] != ready.text)) shown.Add(ready.text);
            return _round.Events.Count(Start) > 0;
        }, 6);
        Assert.Equal(["3", "2", "1", "0", "GO!"], shown);
        var board = RoundScene.Find<Main>();
        // The board is checked one frame after the Start event, when its state has become Play.
        World.Step(1f / 60f);
        Assert.Equal(GameState.Play, board.state);

        // Sixty seconds of play with swaps by pointer.
        int swaps = 0;
        var combos = new List<int>();
        var counter = new ComboCounter(combos);
        World.RunUntil(() =>
        {
            // A swipe is tried only on frames divisible by 30, and SwipeOnce returns false while
            // gems are still moving, so swaps counts real swipes. A successful one steps the World
            // two frames from inside this condition.
            if (Time.frameCount % 30 == 0 && BoardPlayer.SwipeOnce(board)) swaps++;
            return _round.Events.Count(TimeOut) > 0;
        }, 62);
        // Stops counting here so that batches scored by the last pang are not credited to the
        // swaps.
        counter.Dispose();
        double playSeconds = _round.Events.At(TimeOut) - _round.Events.At(Start);
        Assert.InRange(playSeconds, 59.8, 60.25);
        Assert.True(swaps >= 10, $"{swaps} swaps");
        int score = ComboScoreManager.Instance.score;
        Assert.True(combos.Count >= swaps, "each swap made at least one scoring step");
        // The cheapest scoring step is three gems at combo 1, 3 × 5 × 1 = 15 points, so ten swaps
        // must give at least 150.
        Assert.True(score >= 15 * swaps);
        Assert.Equal(score.ToString(), LabelNamed("ScoreText").text);

        // Time over, last pang, finish, and the time-over panel.
        Assert.Equal(GameState.TimeOut, board.state);
        var timer = TimeManager.Instance;
        Assert.Equal("Time Over", timer.LastPangText!.text);
        Assert.True(timer.LastPangText.gameObject.activeSelf);
        Assert.False(timer.PauseText!.gameObject.activeSelf);
        Assert.False(timer.PauseButton!.gameObject.activeSelf);
        _round.RunToTimeOverPanel();
        Assert.InRange(_round.Events.At(LastPang) - _round.Events.At(TimeOut), 1.95, 2.15);
        Assert.Equal(GameState.Finish, board.state);
        Assert.Equal(["TimeOverPanel"], _round.Events.PanelsOpened);
        // The whole list is compared, so a repeated or extra game event fails the test as much as
        // a missing one.
        Assert.Equal([Start, TimeOut, LastPang], _round.Events.Types);
        // The countdown is measured in unscaled time, which does not depend on Time.timeScale.
        double opened = Time.unscaledTimeAsDouble;
        score = ComboScoreManager.Instance.score; // the last pang may have scored

        // Its ten-second countdown ends the round: reward, then the result scene.
        Assert.True(_round.RunUntilScene("Loading", 11));
        Assert.InRange(Time.unscaledTimeAsDouble - opened, 10.0, 10.1);
        // The gold was read before the round, so the difference is exactly this round's reward,
        // worked out from the score read after the last pang.
        Assert.Equal(gold + RoundReward.Gold(score), TKGameCoinManager.Instance.getGameCoin("gold"));
        Assert.True(_round.RunUntilScene("Score", 5));
        World.Step(1f / 60f);
        Assert.Equal(score.ToString(), LabelNamed("ScoreText").text);
        // The data folder is new, so there is no earlier best and this score is shown as the best
        // too.
        Assert.Equal(score.ToString(), LabelNamed("BestText").text);
        Assert.Equal("+ " + RoundReward.Gold(score), RewardLine("GoldReward"));
        Assert.Equal("+ " + RoundReward.Gem(score), RewardLine("GemReward"));

        // And back to the lobby, where the spent heart is still spent.
        Assert.True(UiInput.ClickButton("LobbyButton"));
        Assert.True(_round.RunUntilScene("Lobby", 5));
        Assert.Equal(hearts - 1, TKHeartManager.Instance.getHeartNum());
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Without_a_heart_the_start_button_does_nothing_and_the_back_key_asks_to_quit()
    {
        _round.Load("Lobby");
        TKHeartManager.Instance.setHeartNum(0);
        // The click itself is accepted; what must not happen is the scene change or a heart count
        // below zero.
        Assert.True(UiInput.ClickButton("StartButton"));
        World.RunFor(1);
        Assert.Equal("Lobby", _round.Scene);
        Assert.Equal(0, TKHeartManager.Instance.getHeartNum());

        Input.simulated.PressKey(KeyCode.Escape);
        World.Step(1f / 60f);
        Assert.True(RoundScene.Find<TKQuitPanelController>().isShowed);
    }

    [Fact]
    public void A_pause_freezes_the_board_animations_and_leaving_from_it_restores_the_time_scale()
    {
        _round.Load("Game");
        World.RunUntil(() => _round.Events.Count(Start) > 0, 6);
        var board = RoundScene.Find<Main>();
        Assert.True(World.RunUntil(() => BoardPlayer.SwipeOnce(board), 10)); // once the board has settled
        // The pause has to catch a swap in motion, or the frozen position below would prove
        // nothing.
        Assert.True(Tweens.isTweening);
        // Picks a gem that is away from its own cell, and so is on its way somewhere.
        var gem = board._arrayOfShapes.Cast<Gem>().First(g => g.transform.position != new System.Numerics.Vector3(g.x, g.y, 0));
        Assert.True(UiInput.ClickButton("PauseButton"));
        var frozenAt = gem.transform.position;
        float left = TimeManager.Instance.secondsLeft;

        // Five seconds of stepping are far more than a swap animation takes, so a gem that still
        // moved would show up.
        World.RunFor(5);

        Assert.Equal(frozenAt, gem.transform.position);
        Assert.True(Tweens.isTweening);
        Assert.Equal(left, TimeManager.Instance.secondsLeft);
        Assert.False(gem.gameObject.activeSelf); // the board hides its gems while paused

        // Escape pressed during a pause opens the panel for leaving, whereas during play it starts
        // the pause.
        Input.simulated.PressKey(KeyCode.Escape);
        World.Step(1f / 60f);
        Assert.True(RoundScene.Find<GoToLobbyPanelController>().isShowed);
        Assert.True(UiInput.ClickButton("GoToLobbyButton"));
        // Checked before the lobby loads: the click must already undo the pause's time scale, or
        // the next scenes would run under it.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(_round.RunUntilScene("Lobby", 5));
    }

    /// <summary>Counts the board's scoring steps.</summary>
    sealed class ComboCounter : TKEventListener<TKScoreComboEvent>, IDisposable
    {
        readonly List<int> _into;
        public ComboCounter(List<int> into) { _into = into; TKEventManager.AddListener(this); }
        /// <summary>
        /// Keeps the gem count of each batch, though the test reads only how many batches there
        /// were.
        /// </summary>
        public void OnTKEvent(TKScoreComboEvent e) => _into.Add(e.NumMatch);
        public void Dispose() => TKEventManager.RemoveListener(this);
    }
}

using System.Numerics;
using com.tovikar;
using Gemfall.Engine;
using Gemfall.Game.Tests.Round;

namespace Gemfall.Game.Tests.Replay;

/// <summary>
/// Plays one whole round from the lobby's start button, as a player with an uneven frame rate
/// would: swipes found on the board, a pause by the button's pointer press and one by Escape, and
/// the free extra seconds taken — then hands back what the round ended with.
/// </summary>
public static class RoundBot
{
    public static RecordedRound Play(int seed, bool pauses = true, bool takeExtraSeconds = true)
    {
        var jitter = new Random(seed);
        float Step() => (float)(1 / 60.0 + (jitter.NextDouble() - 0.5) * 0.008);
        void Frame() => World.Step(Step());

        World.Scenes.LoadScene("Lobby");
        Frame();
        Assert.True(UiInput.ClickButton("StartButton"));
        Assert.True(World.RunUntil(() => EngineObject.FindObjectOfType<RoundRecorder>() is { firstFrame: > 0 }, 10), "no round started");
        var recorder = EngineObject.FindObjectOfType<RoundRecorder>()!;
        var clears = new RoundClearLog(recorder.firstFrame);
        TKEventManager.AddListener(clears);
        try
        {
            var timer = EngineObject.FindObjectOfType<TimeManager>()!;
            string? board = null;
            int score = 0, frames = 0;
            bool pausedByPointer = false, pausedByKey = false, extra = false;
            Vector2? release = null;
            while (RoundRecorder.lastRound is null || board is null)
            {
                Assert.True(frames++ < 20_000, "the round did not end");
                var main = EngineObject.FindObjectOfType<Main>();
                if (release is { } r) { Input.simulated.Release(r); release = null; }
                else if (pauses && !pausedByPointer && timer.secondsLeft < 40 && !timer.paused && UiInput.ButtonCenterOnScreen("PauseButton") is { } at)
                {
                    // A press and release on the button within the round's frames: the widgets take it.
                    Input.simulated.Press(at);
                    Frame();
                    Input.simulated.Release(at);
                    Frame();
                    Assert.True(timer.paused);
                    for (int i = 0; i < 30; i++) Frame();
                    Assert.True(UiInput.ClickButton("PauseButton")); // between frames, as a script clicks
                    pausedByPointer = true;
                }
                else if (pauses && !pausedByKey && timer.secondsLeft < 20 && !timer.paused && main?.state == GameState.Play)
                {
                    Input.simulated.PressKey(KeyCode.Escape);
                    Frame();
                    Assert.True(timer.paused);
                    Frame();
                    Assert.True(UiInput.ClickButton("PauseButton"));
                    pausedByKey = true;
                }
                else if (takeExtraSeconds && !extra && EngineObject.FindObjectOfType<TimeOverPanelController>() is { isShowed: true })
                {
                    for (int i = 0; i < 45; i++) Frame();
                    Assert.True(UiInput.ClickButton("ExtraButtonFree"));
                    extra = true;
                }
                else if (main is not null && main.state == GameState.Play && !Tweens.isTweening && BoardPlayer.FindSwap(main) is { } move)
                {
                    var from = Screen(move.a);
                    var to = Screen(move.b);
                    Input.simulated.Press(from);
                    release = from + Vector2.Normalize(to - from) * 40f;
                }
                Frame();
                if (RoundRecorder.lastRound is not null && board is null)
                {
                    // The frame that ended the round: the board is as the round left it.
                    board = HeadlessReplay.BoardText();
                    score = ComboScoreManager.Instance.score;
                }
            }
            Assert.True(!takeExtraSeconds || extra, "the extra seconds were not taken");
            return new RecordedRound(RoundRecorder.lastRound, score, board, clears.ToString());
        }
        finally
        {
            TKEventManager.RemoveListener(clears);
        }
    }

    static Vector2 Screen((int x, int y) cell)
    {
        var s = Camera.main!.WorldToScreenPoint(new Vector3(cell.x, cell.y, 0));
        return new Vector2(s.X, s.Y);
    }
}

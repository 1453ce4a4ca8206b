using System.Numerics;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Testing;

/// <summary>
/// Plays one whole round, as a player with an uneven frame rate would: swipes found on the board, a
/// pause by the button's pointer press and one by Escape, and the free extra seconds taken — then
/// hands back what the round ended with. Shared by the tests and benchmarks that need real rounds.
/// </summary>
public static class RoundBot
{
    /// <summary>A round in a world of its own: a fresh data folder, a fixed clock, the given seed; the world is reset afterwards.</summary>
    /// <summary>With <paramref name="issued"/>, the round is played as that round the server issued (its seed, its id in the replay).</summary>
    public static RecordedRound PlayAlone(int seed, bool pauses = true, bool takeExtraSeconds = true, IssuedRound? issued = null)
    {
        var folder = Directory.CreateTempSubdirectory("gf-bot").FullName;
        World.Reset();
        Application.Configure(null, folder);
        Clock.current = new FixedClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        Rand.InitState(seed);
        GameScenes.RegisterAll();
        try
        {
            IssuedRound.Offer(issued);
            return Play(seed, fromLobby: false, pauses, takeExtraSeconds);
        }
        finally
        {
            World.Reset();
            Clock.current = new SystemClock();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>A round in the world as the caller set it up: from the lobby's start button, or the "Game" scene loaded directly.</summary>
    public static RecordedRound Play(int seed, bool fromLobby = true, bool pauses = true, bool takeExtraSeconds = true)
    {
        var jitter = new Random(seed);
        float Step() => (float)(1 / 60.0 + (jitter.NextDouble() - 0.5) * 0.008);
        void Frame() => World.Step(Step());

        if (fromLobby)
        {
            World.Scenes.LoadScene("Lobby");
            Frame();
            Check(UiInput.ClickButton("StartButton"));
        }
        else World.Scenes.LoadScene("Game");
        // From the lobby an online round waits for the server's round: real time, not frames.
        Check(World.RunUntil(() => EngineObject.FindObjectOfType<RoundRecorder>() is { firstFrame: > 0 }, 10, realTime: fromLobby), "no round started");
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
            // The board takes swipes while the clock runs between the countdown and the time over.
            bool Playing() => timer.ready && !timer.timedOut && !timer.paused;
            while (RoundRecorder.lastRound is null || board is null)
            {
                Check(frames++ < 20_000, "the round did not end");
                var main = EngineObject.FindObjectOfType<Main>();
                if (release is { } r) { Input.simulated.Release(r); release = null; }
                else if (pauses && !pausedByPointer && timer.secondsLeft < 40 && !timer.paused && UiInput.ButtonCenterOnScreen("PauseButton") is { } at)
                {
                    // A press and release on the button within the round's frames: the widgets take it.
                    Input.simulated.Press(at);
                    Frame();
                    Input.simulated.Release(at);
                    Frame();
                    Check(timer.paused);
                    for (int i = 0; i < 30; i++) Frame();
                    Check(UiInput.ClickButton("PauseButton")); // between frames, as a script clicks
                    pausedByPointer = true;
                }
                else if (pauses && !pausedByKey && timer.secondsLeft < 20 && Playing())
                {
                    Input.simulated.PressKey(KeyCode.Escape);
                    Frame();
                    Check(timer.paused);
                    Frame();
                    Check(UiInput.ClickButton("PauseButton"));
                    pausedByKey = true;
                }
                else if (takeExtraSeconds && !extra && EngineObject.FindObjectOfType<TimeOverPanelController>() is { isShowed: true })
                {
                    for (int i = 0; i < 45; i++) Frame();
                    Check(UiInput.ClickButton("ExtraButtonFree"));
                    extra = true;
                }
                else if (main is not null && Playing() && !Tweens.isTweening && FindSwap(main) is { } move)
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
            Check(!takeExtraSeconds || extra, "the extra seconds were not taken");
            return new RecordedRound(RoundRecorder.lastRound, score, board, clears.ToString());
        }
        finally
        {
            TKEventManager.RemoveListener(clears);
        }
    }

    static void Check(bool condition, string? what = null)
    {
        if (!condition) throw new InvalidOperationException("round bot: " + (what ?? "the round did not go as played"));
    }

    /// <summary>A neighbouring pair whose swap lines up three of a colour, or none.</summary>
    public static ((int x, int y) a, (int x, int y) b)? FindSwap(Main board)
    {
        var grid = board._arrayOfShapes;
        int w = grid.GetLength(0), h = grid.GetLength(1);
        var c = new GemColor[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                c[x, y] = grid[x, y] is { type: GemType.Normal } g ? g.color : GemColor.None;
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                foreach (var (nx, ny) in new[] { (x + 1, y), (x, y + 1) })
                {
                    if (nx >= w || ny >= h || c[x, y] == GemColor.None || c[nx, ny] == GemColor.None || c[x, y] == c[nx, ny]) continue;
                    (c[x, y], c[nx, ny]) = (c[nx, ny], c[x, y]);
                    bool run = Lines(c, x, y) || Lines(c, nx, ny);
                    (c[x, y], c[nx, ny]) = (c[nx, ny], c[x, y]);
                    if (run) return ((x, y), (nx, ny));
                }
        return null;
    }

    static bool Lines(GemColor[,] c, int x, int y)
    {
        int w = c.GetLength(0), h = c.GetLength(1);
        int Run(int dx, int dy)
        {
            int n = 0;
            for (int i = 1; x + dx * i >= 0 && x + dx * i < w && y + dy * i >= 0 && y + dy * i < h && c[x + dx * i, y + dy * i] == c[x, y]; i++) n++;
            return n;
        }
        return Run(1, 0) + Run(-1, 0) >= 2 || Run(0, 1) + Run(0, -1) >= 2;
    }

    static Vector2 Screen((int x, int y) cell)
    {
        var s = Camera.main!.WorldToScreenPoint(new Vector3(cell.x, cell.y, 0));
        return new Vector2(s.X, s.Y);
    }
}

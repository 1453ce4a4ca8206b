using System.Diagnostics;
using System.Text;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Plays a replay through the engine without a window: a fresh world holding only the "Game" scene,
/// every frame as recorded. What it reports is what the round really made.
/// </summary>
public static class HeadlessReplay
{
    public static ReplayOutcome Run(RoundReplay replay, TimeSpan? budget = null)
    {
        var clock = Stopwatch.StartNew();
        return Run(replay, budget is { } b ? () => clock.Elapsed > b : null);
    }

    /// <summary>Plays the replay, asking <paramref name="overBudget"/> every few frames whether it may go on; <paramref name="timeBound"/> is the round's own unless a test shortens it.</summary>
    public static ReplayOutcome Run(RoundReplay replay, Func<bool>? overBudget, double timeBound = RoundTimeBound.Seconds)
    {
        World.Reset();
        Screen.backend = new HeadlessScreen();
        World.Scenes.Register(GameScene.Definition);
        var playback = new ReplayPlayback(replay, watching: false, timeBound: timeBound);
        var clears = new RoundClearLog(1);
        playback.Attach();
        try
        {
            TKEventManager.AddListener(clears);
            World.Scenes.LoadScene(GameScene.Name);
            while (playback.StepOne())
            {
                // Checked every few frames: a frame of even a busy board costs far less than the budget's grain.
                if (overBudget is not null && (playback.frame & 31) == 0 && overBudget())
                    return new ReplayOutcome(ReplayStatus.OverBudget, 0, playback.frame, "", "");
            }
            var status = playback.broken is { } broken ? broken
                : !playback.ended ? ReplayStatus.NotEnded
                : playback.endFrame != replay.frameCount - 1 ? ReplayStatus.NotEnded
                : ReplayStatus.Ended;
            return new ReplayOutcome(status, playback.score, playback.frame, BoardText(), clears.ToString());
        }
        finally
        {
            TKEventManager.RemoveListener(clears);
            playback.Detach();
            World.Reset();
        }
    }

    /// <summary>The grid as colour and kind letters, row by row from the top.</summary>
    public static string BoardText()
    {
        if (EngineObject.FindObjectOfType<Main>() is not { } board) return "";
        var grid = board._arrayOfShapes;
        var text = new StringBuilder();
        for (int y = grid.GetLength(1) - 1; y >= 0; y--)
        {
            for (int x = 0; x < grid.GetLength(0); x++)
            {
                var g = grid[x, y];
                text.Append(g is null ? '?' : (char)('a' + (int)g.color)).Append(g is null ? '?' : (char)('0' + (int)g.type));
            }
            text.Append('\n');
        }
        return text.ToString();
    }
}

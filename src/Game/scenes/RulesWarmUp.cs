using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// A round played headless with the best swap the board offers whenever it is still, so that the
/// code of matches, clears, refills and the round's end has run (and been compiled at full speed)
/// before a checking worker takes its first real replay. Returns the round's replay.
/// </summary>
public static class RulesWarmUp
{
    const int MaxFrames = 20_000;

    public static byte[] PlayRound(int seed)
    {
        // The same world as the checks' own, but for its folder: a round played (not replayed) writes what
        // rounds write (options, coins), and it writes them in a folder of its own, gone afterwards. The
        // checks' folder stays empty, so a check reads nothing from disk and nothing an earlier round left.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(ReplayCheck).TypeHandle);
        var checksFolder = Application.persistentDataPath;
        var own = Directory.CreateTempSubdirectory("gemfall-warm-up-");
        Application.Configure(null, own.FullName);
        World.Reset();
        Screen.backend = new HeadlessScreen();
        Rand.InitState(seed);
        World.Scenes.Register(GameScene.Definition);
        try
        {
            World.Scenes.LoadScene(GameScene.Name);
            Vector2? release = null;
            for (int frame = 0; frame < MaxFrames && RoundRecorder.lastRound is null; frame++)
            {
                if (release is { } r)
                {
                    Input.simulated.Release(r);
                    release = null;
                }
                else if (Still() is { } board && MoveFinder.TryFindBestMove(board._arrayOfShapes, board.matchCount, board._canTransitDiagonally, out var move))
                {
                    var from = OnScreen(move.ax, move.ay);
                    Input.simulated.Press(from);
                    release = from + Vector2.Normalize(OnScreen(move.bx, move.by) - from) * 40f;
                }
                World.Step(1f / 60f);
            }
            return RoundRecorder.lastRound ?? throw new InvalidOperationException("the warm-up round did not end");
        }
        finally
        {
            World.Reset();
            Application.Configure(null, checksFolder);
            try { own.Delete(recursive: true); }
            catch (IOException) { } // a folder left in the temporary files is no harm
        }
    }

    /// <summary>The board when it takes a swipe: the clock running and nothing moving.</summary>
    static Main? Still()
    {
        var timer = EngineObject.FindObjectOfType<TimeManager>();
        if (timer is null || !timer.ready || timer.timedOut || timer.paused || Tweens.isTweening) return null;
        return EngineObject.FindObjectOfType<Main>();
    }

    static Vector2 OnScreen(int x, int y)
    {
        var s = Camera.main!.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(s.X, s.Y);
    }
}

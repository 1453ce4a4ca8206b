using Gemfall.Engine;
using Gemfall.Engine.Raylib;

namespace Gemfall.Desktop;

/// <summary>
/// The frame loop: window keys, the script's due steps, one engine step, screenshots due, then the
/// window draws. Runs until the window closes, the game quits, or the frame limit is reached.
/// </summary>
public sealed class GameLoop(GameWindow window, Options options, ScriptPlayer? script, QuitSignals? signals = null)
{
    public const float FixedStep = 1f / 60f;
    /// <summary>Float time adds up in steps of 1/60; a tolerance far below one frame keeps "at T" on the right frame.</summary>
    public const double TimeTolerance = 1e-4;

    public int Run()
    {
        var shots = options.Screenshots.OrderBy(s => s.At).ToList();
        int nextShot = 0, frames = 0;
        long allocated = 0; // by whole frames (script, step, draw) after a warm-up, screenshot frames aside
        const int WarmUp = 120;
        // The script's clock is the window's: a watched replay runs its own steps, faster or paused.
        double wall = 0;
        // A scripted run steps a fixed 1/60 s per frame however fast the machine draws; the wall
        // clock (hearts, adverts) follows the same steps so that the run repeats.
        var steppedClock = options.Automated ? new FixedClock(DateTime.UtcNow) : null;
        if (steppedClock is not null) Clock.current = steppedClock;
        window.SlowsDownAway = !options.Automated;
        while (!Application.quitRequested && !window.CloseRequested && !(options.Frames is { } limit && frames >= limit))
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (signals?.Received is { } signal)
            {
                Log.Info($"{signal}: quitting");
                break;
            }
            window.HandleWindowKeys();
            float dt = options.Automated ? FixedStep : window.FrameSeconds;
            script?.Advance(wall + Math.Min(dt, Time.maximumDeltaTime), window);
            steppedClock?.Advance(TimeSpan.FromSeconds(dt));
            World.Advance(dt);
            wall += Math.Min(dt, Time.maximumDeltaTime);
            while (nextShot < shots.Count && shots[nextShot].At <= wall + TimeTolerance)
                window.RequestScreenshot(shots[nextShot++].File);
            bool shot = window.ScreenshotPending;
            window.Present();
            if (frames >= WarmUp && !shot) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Marks the moment a person could first press something; the start-up benchmark waits for it.
            if (frames == 0) Log.Info("First interactive frame");
            frames++;
        }
        for (; nextShot < shots.Count; nextShot++)
            Log.Warning($"No screenshot {shots[nextShot].File}: the run ended at {wall:0.###} s, before {shots[nextShot].At} s");
        script?.ReportUnplayed();
        Application.Quit(); // however the loop ended (window closed, frame limit), the game's quit handlers run
        Log.Info($"Quit after {frames} frames ({Time.unscaledTime:0.###} s)");
        if (frames > WarmUp) Log.Info($"Frames allocated {allocated} bytes in {frames - WarmUp} frames after warm-up");
        return 0;
    }
}

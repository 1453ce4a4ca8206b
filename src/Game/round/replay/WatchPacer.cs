using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Runs a watched replay's recorded frames as the window's time allows, times the speed. A window
/// frame that runs none of them (paused, over, or not yet due) still lets the live pointer reach the
/// widgets, so that the watch controls answer.
/// </summary>
public sealed class WatchPacer(ReplayPlayback playback) : IFramePacer
{
    /// <summary>Recorded frames one window frame may run, so that a slow machine falls behind rather than stalls.</summary>
    const int MaxFramesPerStep = 12;

    public ReplayPlayback playback { get; } = playback;
    public int speed { get; private set; } = 1;
    public bool paused { get; private set; }
    public event Action? changed;

    double _due;

    public void SetSpeed(int value)
    {
        speed = Math.Clamp(value, 1, 8);
        Log.Info($"Watching at {speed}× from frame {playback.frame} of {playback.replay.frameCount}");
        changed?.Invoke();
    }

    public void TogglePause()
    {
        paused = !paused;
        changed?.Invoke();
    }

    public void Advance(float wallSeconds)
    {
        bool wasFinished = playback.finished;
        int ran = 0;
        if (!paused && !playback.finished)
        {
            // Time owed to the replay, never more than a few frames' worth after a stall, yet always
            // enough for the longest step a frame takes: a recorded stall must not stop the watch.
            _due = Math.Min(_due + Math.Min(wallSeconds, Time.maximumDeltaTime) * speed, Math.Max(0.25 * speed, ReplayLimits.MaxStep));
            while (ran < MaxFramesPerStep && !playback.finished && _due >= Step() - 1e-6)
            {
                _due -= Step();
                playback.StepOne();
                ran++;
                if (World.pacer != this) return; // a control left the replay during that frame
            }
        }
        if (ran == 0) World.StepWidgets();
        if (World.pacer == this && playback.finished != wasFinished)
        {
            Log.Info($"Replay over at frame {playback.frame} of {playback.replay.frameCount}");
            changed?.Invoke();
        }
        if (World.pacer == this && Input.GetLiveKeyDown(KeyCode.Escape)) ReplayWatch.Leave();
    }

    /// <summary>The next recorded frame's step as the engine takes it.</summary>
    float Step() => Math.Min(playback.replay.steps[playback.frame], ReplayLimits.MaxStep);
}

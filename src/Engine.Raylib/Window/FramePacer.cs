using System.Diagnostics;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// Holds the window to a frame rate by a schedule of frame slots rather than frame by frame: a frame done
/// before its slot waits for it, and one that follows a slow frame does not wait at all until the schedule
/// is caught up. Waiting out every quick frame in full would throw away the time heavy frames need, and
/// a busy scene (effects come and go) would run below the rate although the machine keeps up on average.
/// A frame more than a slot behind starts the schedule afresh, so that a stall is not followed by a rush.
/// </summary>
internal sealed class FramePacer(double framesPerSecond)
{
    long _period = (long)(Stopwatch.Frequency / framesPerSecond);
    long _slot, _last;

    /// <summary>A new rate, from the next slot on (the window in the background runs slower).</summary>
    public void SetRate(double framesPerSecond) => _period = (long)(Stopwatch.Frequency / framesPerSecond);

    /// <summary>Frames done more than a whole slot behind their slot: the pictures the rate missed.</summary>
    public long Missed { get; private set; }

    /// <summary>Seconds between the ends of the last two frames, waits included.</summary>
    public float FrameSeconds { get; private set; } = (float)(1 / framesPerSecond);

    /// <summary>Called once a frame is shown: waits for its slot if it is early.</summary>
    public void WaitForSlot()
    {
        long now = Stopwatch.GetTimestamp();
        if (Behind(_slot, now, _period)) Missed++;
        _slot = NextSlot(_slot, now, _period);
        // whole milliseconds of sleep, no spinning: a wake a little late only shortens the next frame's wait
        long wait = (_slot - now) * 1000 / Stopwatch.Frequency;
        if (wait > 0) Thread.Sleep((int)wait);
        long end = Stopwatch.GetTimestamp();
        if (_last != 0) FrameSeconds = (float)((end - _last) / (double)Stopwatch.Frequency);
        _last = end;
    }

    /// <summary>
    /// The slot of a frame done at <paramref name="now"/>: the one after <paramref name="lastSlot"/>, early
    /// or late, unless the frame is more than a whole slot behind it (or there is no last slot), when the
    /// schedule starts afresh at <paramref name="now"/>.
    /// </summary>
    internal static long NextSlot(long lastSlot, long now, long period) =>
        lastSlot == 0 || Behind(lastSlot, now, period) ? now : lastSlot + period;

    /// <summary>Whether a frame done at <paramref name="now"/> is more than a whole slot behind the one after <paramref name="lastSlot"/>.</summary>
    internal static bool Behind(long lastSlot, long now, long period) => lastSlot != 0 && now - (lastSlot + period) > period;
}

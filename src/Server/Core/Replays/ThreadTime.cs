using System.Diagnostics;
using System.Globalization;

namespace Gemfall.Server.Core.Replays;

/// <summary>
/// Processor time the calling thread has spent since <see cref="Start"/>: a replay's budget counts
/// its own work, not the time it waited while other threads had the cores. Where the system does not
/// tell a thread's time (no /proc/thread-self/schedstat), it falls back to the wall clock.
/// </summary>
public sealed class ThreadTime
{
    private const string SchedStat = "/proc/thread-self/schedstat";

    private readonly long _startNanoseconds;
    private readonly Stopwatch? _wall;

    private ThreadTime(long start, Stopwatch? wall)
    {
        _startNanoseconds = start;
        _wall = wall;
    }

    public static ThreadTime Start() => OnCpu() is { } now ? new ThreadTime(now, null) : new ThreadTime(0, Stopwatch.StartNew());

    /// <summary>Read on the thread that called <see cref="Start"/>.</summary>
    public TimeSpan Elapsed => _wall?.Elapsed ?? TimeSpan.FromTicks(((OnCpu() ?? _startNanoseconds) - _startNanoseconds) / 100);

    private static long? OnCpu()
    {
        try
        {
            // "time on the cpu in ns, time waiting to run, timeslices run"
            var text = File.ReadAllText(SchedStat);
            var end = text.IndexOf(' ');
            return long.TryParse(end > 0 ? text.AsSpan(0, end) : text, NumberStyles.None, CultureInfo.InvariantCulture, out var ns) ? ns : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}

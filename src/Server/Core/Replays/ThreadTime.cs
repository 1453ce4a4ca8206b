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

    private readonly long? _startNanoseconds;
    private readonly Stopwatch _wall = Stopwatch.StartNew();

    private ThreadTime(long? start) => _startNanoseconds = start;

    public static ThreadTime Start() => new(OnCpu());

    /// <summary>Whether the thread has spent more than <paramref name="budget"/>; asked on the thread that called <see cref="Start"/>.</summary>
    public bool Exceeds(TimeSpan budget)
    {
        // A thread cannot have run longer than the wall clock has: the system is asked only once that much has passed.
        if (_wall.Elapsed <= budget) return false;
        if (_startNanoseconds is not { } start || OnCpu() is not { } now) return true;
        return TimeSpan.FromTicks((now - start) / 100) > budget;
    }

    /// <summary>The thread's processor time since <see cref="Start"/> (the wall clock's where the system does not tell it).</summary>
    public TimeSpan Elapsed =>
        _startNanoseconds is { } start && OnCpu() is { } now ? TimeSpan.FromTicks((now - start) / 100) : _wall.Elapsed;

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

namespace Gemfall.Server.Core;

/// <summary>Stored times are Unix microseconds: exact, sortable and the same on both databases.</summary>
public static class UnixTime
{
    public static long Micros(DateTimeOffset time) => (time.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / 10;

    public static DateTimeOffset FromMicros(long micros) => DateTimeOffset.UnixEpoch.AddTicks(micros * 10);

    private static long _last;

    public static long NowMicros(TimeProvider clock) => Micros(clock.GetUtcNow());

    /// <summary>The clock's time, but always later than the last call's answer: writes in one process keep their order even within one tick.</summary>
    public static long NextMicros(TimeProvider clock)
    {
        var now = NowMicros(clock);
        while (true)
        {
            var last = Interlocked.Read(ref _last);
            var next = Math.Max(now, last + 1);
            if (Interlocked.CompareExchange(ref _last, next, last) == last) return next;
        }
    }
}

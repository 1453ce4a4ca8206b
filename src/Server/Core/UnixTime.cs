namespace Gemfall.Server.Core;

/// <summary>Stored times are Unix microseconds: exact, sortable and the same on both databases.</summary>
public static class UnixTime
{
    public static long Micros(DateTimeOffset time) => (time.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / 10;

    public static DateTimeOffset FromMicros(long micros) => DateTimeOffset.UnixEpoch.AddTicks(micros * 10);

    public static long NowMicros(TimeProvider clock) => Micros(clock.GetUtcNow());
}

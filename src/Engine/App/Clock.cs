namespace Gemfall.Engine;

/// <summary>The clock service the game reads; tests replace it with a <see cref="FixedClock"/>.</summary>
public static class Clock
{
    public static IClock current = new SystemClock();
    public static long UtcNowTicks => current.UtcNowTicks;
    public static DateTime UtcNow => new(current.UtcNowTicks, DateTimeKind.Utc);
}

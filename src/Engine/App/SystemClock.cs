/*
 * Reads the system's UTC time afresh at every access, uncached.
 */
namespace Gemfall.Engine;

public sealed class SystemClock : IClock
{
    public long UtcNowTicks => DateTime.UtcNow.Ticks;
}

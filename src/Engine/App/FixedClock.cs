namespace Gemfall.Engine;

/// <summary>A clock that moves only when told to (tests).</summary>
public sealed class FixedClock(DateTime utc) : IClock
{
    public long UtcNowTicks { get; set; } = utc.Ticks;
    public void Advance(TimeSpan by) => UtcNowTicks += by.Ticks;
    public void Set(DateTime utc) => UtcNowTicks = utc.Ticks;
}

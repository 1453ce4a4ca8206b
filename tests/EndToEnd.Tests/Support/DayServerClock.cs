using Gemfall.Engine;

namespace Gemfall.EndToEnd.Tests;

/// <summary>
/// The server's clock in a day: it starts at the real time (the client library checks its sessions against that) and
/// moves on with the day's frames, not with the wall clock, so that a round played headless takes as long on the
/// server as its game time says, however fast the frames are stepped.
/// </summary>
public sealed class DayServerClock(FixedClock day) : TimeProvider
{
    private readonly long _dayStart = day.UtcNowTicks;
    private readonly DateTimeOffset _start = DateTimeOffset.UtcNow;

    public override DateTimeOffset GetUtcNow() => _start.AddTicks(day.UtcNowTicks - _dayStart);
}

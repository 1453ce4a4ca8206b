namespace Gemfall.Engine;

/// <summary>The UTC wall clock, as ticks (100 ns since 0001-01-01).</summary>
public interface IClock
{
    long UtcNowTicks { get; }
}

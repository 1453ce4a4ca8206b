using Gemfall.Server.Storage;

namespace Gemfall.Server.Api;

/// <summary>
/// A count that many cores change at once, kept in one slot per core (each on a cache line of its own) and summed
/// when read: a single shared counter moved between the cores on every request. A change may land in another slot
/// than the one it undoes; the sum is right all the same.
/// </summary>
internal sealed class StripedCount
{
    // Longs per slot: 64 bytes, one cache line.
    private const int Spacing = 8;

    private readonly long[] _slots = new long[(CoreSlots.Count + 1) * Spacing];

    public void Add(long delta) => Interlocked.Add(ref _slots[CoreSlots.Current * Spacing], delta);

    public long Read()
    {
        long sum = 0;
        for (var i = Spacing; i < _slots.Length; i += Spacing) sum += Volatile.Read(ref _slots[i]);
        return sum;
    }
}

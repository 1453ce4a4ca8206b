namespace Gemfall.Server.Storage;

/// <summary>
/// Finds the number of an owner's key in <see cref="RankColumns"/>: an open-addressing table of key numbers
/// (4 bytes a slot, at most three quarters full), the owner itself read from the columns. Owners are never
/// removed from a period, so the table only grows.
/// </summary>
internal sealed class OwnerSlots
{
    private const int Empty = -1;

    private int[] _slots;
    private int _count;

    public OwnerSlots(int expected = 0)
    {
        _slots = new int[CapacityFor(expected)];
        Array.Fill(_slots, Empty);
    }

    public long Bytes => (long)_slots.Length * sizeof(int);

    /// <summary>The number of the owner's key, or −1 when the owner has none.</summary>
    public int Find(UInt128 owner, RankColumns keys)
    {
        var mask = _slots.Length - 1;
        for (var at = Hash(owner) & mask; ; at = (at + 1) & mask)
        {
            var id = _slots[at];
            if (id == Empty) return Empty;
            if (keys.Owner(id) == owner) return id;
        }
    }

    /// <summary>Adds a key number whose owner is not in the table yet.</summary>
    public void Add(int id, RankColumns keys)
    {
        if ((_count + 1) * 4L > _slots.Length * 3L) Grow(keys);
        Place(_slots, id, keys.Owner(id));
        _count++;
    }

    private void Grow(RankColumns keys)
    {
        var larger = new int[_slots.Length * 2];
        Array.Fill(larger, Empty);
        foreach (var id in _slots)
            if (id != Empty) Place(larger, id, keys.Owner(id));
        _slots = larger;
    }

    private static void Place(int[] slots, int id, UInt128 owner)
    {
        var mask = slots.Length - 1;
        var at = Hash(owner) & mask;
        while (slots[at] != Empty) at = (at + 1) & mask;
        slots[at] = id;
    }

    private static int CapacityFor(int count)
    {
        var capacity = 16;
        while (capacity * 3L < count * 4L) capacity *= 2;
        return capacity;
    }

    private static int Hash(UInt128 owner)
    {
        // Owner ids are random UUIDs, but not every bit of them is (the version and variant nibbles): mix both halves.
        var mixed = ((ulong)owner ^ (ulong)(owner >> 64)) * 0x9E3779B97F4A7C15UL;
        return (int)(mixed >> 33);
    }
}

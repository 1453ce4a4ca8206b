namespace Gemfall.Engine;

/// <summary>The random source: seedable (--seed, tests), the same sequence for the same seed on every machine.</summary>
public static class Rand
{
    static ulong _s0, _s1;

    static Rand() => InitState(Environment.TickCount64);

    public static void InitState(long seed)
    {
        // splitmix64 spreads any seed over the xorshift128+ state
        ulong z = (ulong)seed;
        _s0 = Mix(ref z);
        _s1 = Mix(ref z);
        if ((_s0 | _s1) == 0) _s1 = 1;
    }

    static ulong Mix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        ulong x = z;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    static ulong Next()
    {
        ulong s1 = _s0, s0 = _s1;
        _s0 = s0;
        s1 ^= s1 << 23;
        _s1 = s1 ^ s0 ^ (s1 >> 17) ^ (s0 >> 26);
        return _s1 + s0;
    }

    /// <summary>An integer uniformly in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>A real number uniformly in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A real number uniformly in [0, 1].</summary>
    public static float value => (float)((Next() >> 40) / (double)((1UL << 24) - 1));
}

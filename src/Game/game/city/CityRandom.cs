namespace TesselGame;

/// <summary>
/// A small seeded random source (SplitMix64) whose sequence is fixed by this code alone, so a level's
/// scenery is the same on every machine and runtime version. Also hashes grid cells to seeds, so a
/// block's look depends only on the level seed and the block's place.
/// </summary>
public struct CityRandom
{
    private ulong m_state;

    public CityRandom(ulong seed) => m_state = seed;

    /// <summary>A seed made from a level seed and up to three whole numbers (a cell, a purpose).</summary>
    public static ulong Hash(ulong seed, int a, int b = 0, int c = 0)
    {
        var r = new CityRandom(seed ^ 0x9E3779B97F4A7C15UL);
        r.m_state ^= (ulong)(uint)a * 0xBF58476D1CE4E5B9UL;
        r.NextULong();
        r.m_state ^= (ulong)(uint)b * 0x94D049BB133111EBUL;
        r.NextULong();
        r.m_state ^= (ulong)(uint)c * 0xD6E8FEB86659FD93UL;
        return r.NextULong();
    }

    public ulong NextULong()
    {
        var z = m_state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A number in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) / (float)(1UL << 24);

    /// <summary>A number in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>A whole number in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextULong() % (ulong)(max - min));

    /// <summary>True with probability <paramref name="p"/>.</summary>
    public bool Chance(float p) => NextFloat() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}

namespace Skipvale.Engine;

/// <summary>
/// The game's random numbers: a fixed-seed sequence that starts over with every fresh engine world,
/// so a run is the same every time it is replayed (nothing here reads a clock). One sequence is
/// shared by everything that draws from it, in the order the draws are made.
/// </summary>
public static class GameRandom
{
    private const ulong k_seed = 0x9E3779B97F4A7C15ul;

    private static World? s_world;
    private static ulong s_state;

    /// <summary>Starts the sequence over from <paramref name="seed"/> for the current world.</summary>
    public static void InitState(int seed)
    {
        s_world = World.current;
        s_state = k_seed ^ (ulong)(uint)seed;
    }

    /// <summary>A whole number from <paramref name="minInclusive"/> up to, but not including, <paramref name="maxExclusive"/>; the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(Next() % span));
    }

    /// <summary>A number from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>.</summary>
    public static float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * value;

    /// <summary>A number from 0 to 1.</summary>
    public static float value => (Next() >> 40) / (float)((1ul << 24) - 1);

    // SplitMix64: small, fast and well spread.
    private static ulong Next()
    {
        if (!ReferenceEquals(s_world, World.current)) InitState(0);
        ulong z = s_state += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }
}

using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// Uniform random numbers for game code (named apart from System.Random, which game files also use). The sequence starts from the same seed in every fresh
/// engine world, so a headless run draws the same numbers each time; <see cref="InitState"/> reseeds it.
/// </summary>
public static class GameRandom
{
    public const int defaultSeed = 12345;

    private static World? s_world;
    private static uint s_state = Seed(defaultSeed);

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public static void InitState(int seed)
    {
        Refresh();
        s_state = Seed(seed);
    }

    /// <summary>A number from 0 to 1, both included.</summary>
    public static float value => Next() / (float)uint.MaxValue;

    /// <summary>A number from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>, both included.</summary>
    public static float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * value;

    /// <summary>A whole number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(Next() * span >> 32));
    }

    /// <summary>A point inside the unit sphere.</summary>
    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    private static uint Next()
    {
        Refresh();
        // xorshift32: small, fast and the same on every machine.
        uint x = s_state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        s_state = x;
        return x;
    }

    private static uint Seed(int seed)
    {
        uint s = unchecked((uint)seed * 2654435761u);
        return s == 0 ? 0x9E3779B9u : s;
    }

    private static void Refresh()
    {
        World world = World.current;
        if (ReferenceEquals(world, s_world)) return;
        s_world = world;
        s_state = Seed(defaultSeed);
    }
}

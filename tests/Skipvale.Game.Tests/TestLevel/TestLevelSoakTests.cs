using System.Globalization;

namespace Tarnwick.Skipvale.Tests.TestLevel;

/// <summary>
/// No input leaves the player stuck, outside the world or at a non-finite place. The seeds here
/// keep the suite fast; set <c>SKIPVALE_SOAK</c> to "SEEDSxFRAMES" (for example "40x50000") for
/// the long soak, or to "FIRST-LASTxFRAMES" ("41-80x50000") to share the seeds among several runs.
/// </summary>
public class TestLevelSoakTests
{
    private const string k_longSoak = "SKIPVALE_SOAK";

    // Seeds that once found faults: a plunge through the kill zone (22), and an air dive and a
    // stomp wedged where the pool's rim meets a wall (58, 61).
    [Theory]
    [InlineData(22)]
    [InlineData(58)]
    [InlineData(61)]
    public void Random_play_never_leaves_the_player_stuck_or_outside_the_world(int seed)
    {
        string? failure = TestLevelSoak.Random(seed, 3600).Play();
        Assert.True(failure is null, $"seed {seed}: {failure}");
    }

    [LongSoakFact]
    public void Long_random_play_never_leaves_the_player_stuck_or_outside_the_world()
    {
        (int first, int last, int frames) = LongSoak()!.Value;
        var failures = new List<string>();
        for (int seed = first; seed <= last; seed++)
        {
            string? failure = TestLevelSoak.Random(seed, frames).Play();
            if (failure is not null) failures.Add($"seed {seed}: {failure}");
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {last - first + 1} seeds failed:\n" + string.Join("\n\n", failures));
    }

    private static (int first, int last, int frames)? LongSoak()
    {
        string? value = Environment.GetEnvironmentVariable(k_longSoak);
        if (string.IsNullOrWhiteSpace(value)) return null;
        string[] parts = value.Trim().ToLowerInvariant().Split('x');
        string[] seeds = parts[0].Split('-');
        int first = 1, last = 0, frames = 0;
        bool valid = parts.Length == 2 && seeds.Length <= 2 &&
                     int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) &&
                     int.TryParse(seeds[^1], NumberStyles.None, CultureInfo.InvariantCulture, out last) &&
                     (seeds.Length == 1 || int.TryParse(seeds[0], NumberStyles.None, CultureInfo.InvariantCulture, out first));
        if (!valid || first < 1 || last < first || frames <= 0)
            throw new FormatException($"{k_longSoak} must read SEEDSxFRAMES or FIRST-LASTxFRAMES, such as 40x50000, not '{value}'.");
        return (first, last, frames);
    }

    /// <summary>The long soak: runs only when <c>SKIPVALE_SOAK</c> asks for it.</summary>
    public sealed class LongSoakFactAttribute : FactAttribute
    {
        public LongSoakFactAttribute()
        {
            if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(k_longSoak)))
                Skip = $"the long soak runs when {k_longSoak} is set to SEEDSxFRAMES, such as 40x50000.";
        }
    }
}

using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Core;

public class GameRandomTests
{
    private static int[] Draws(int count, int min, int max)
    {
        var draws = new int[count];
        for (int i = 0; i < count; i++) draws[i] = GameRandom.Range(min, max);
        return draws;
    }

    [Fact]
    public void Every_fresh_world_replays_the_same_sequence_and_a_new_seed_starts_another()
    {
        FrameLoop.Reset();
        int[] first = Draws(50, 0, 1000);
        FrameLoop.Reset();
        int[] again = Draws(50, 0, 1000);
        GameRandom.InitState(7);
        int[] seeded = Draws(50, 0, 1000);
        GameRandom.InitState(7);

        Assert.Equal(first, again);
        Assert.NotEqual(first, seeded);
        Assert.Equal(seeded, Draws(50, 0, 1000));
    }

    [Theory]
    [InlineData(0, 30)]
    [InlineData(-5, 5)]
    [InlineData(0, 360)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Whole_numbers_fall_from_the_minimum_up_to_but_not_including_the_maximum_and_reach_both_ends(int min, int max)
    {
        FrameLoop.Reset();
        int[] draws = Draws(20000, min, max);
        Assert.All(draws, d => Assert.InRange(d, min, max - 1));
        long span = (long)max - min;
        if (span > 1000) return;
        Assert.Contains(min, draws);
        Assert.Contains(max - 1, draws);
        // Roughly even: no value drawn more than twice as often as the average.
        Assert.True(draws.GroupBy(d => d).Max(g => g.Count()) < 2 * 20000 / span);
    }

    [Fact]
    public void An_empty_range_gives_its_minimum_and_numbers_between_zero_and_one_stay_there()
    {
        FrameLoop.Reset();
        Assert.Equal(4, GameRandom.Range(4, 4));
        Assert.Equal(4, GameRandom.Range(4, 2));
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(GameRandom.value, 0f, 1f);
            Assert.InRange(GameRandom.Range(-2f, 3f), -2f, 3f);
        }
    }
}

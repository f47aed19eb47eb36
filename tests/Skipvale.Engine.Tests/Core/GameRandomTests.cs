/*
 * Checks that GameRandom repeats its sequences and keeps to its ranges. The generator's state is
 * shared and static, so a test first calls FrameLoop.Reset or InitState to begin from a known
 * point, and each later draw depends on how many came before it.
 */
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Core;

public sealed class GameRandomTests
{
    private static float[] Draw(int count)
    {
        var values = new float[count];
        for (int i = 0; i < count; i++) values[i] = GameRandom.Range(-3f, 3f);
        return values;
    }

    [Fact]
    public void Every_fresh_world_draws_the_same_numbers_and_reseeding_repeats_a_sequence()
    {
        FrameLoop.Reset();
        float[] first = Draw(50);
        FrameLoop.Reset();
        Assert.Equal(first, Draw(50));

        GameRandom.InitState(99);
        float[] seeded = Draw(20);
        GameRandom.InitState(99);
        Assert.Equal(seeded, Draw(20));
        Assert.NotEqual(first.Take(20), seeded);
    }

    [Theory]
    [InlineData(-3f, 3f)]
    [InlineData(0f, 0.001f)]
    [InlineData(5f, 5f)]
    [InlineData(2f, -2f)]
    public void Float_ranges_include_both_ends_and_never_leave_them(float a, float b)
    {
        FrameLoop.Reset();
        // The bounds are sorted because Range also takes them reversed: for 2 and -2 the result
        // must lie in -2 to 2.
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        for (int i = 0; i < 2000; i++) Assert.InRange(GameRandom.Range(a, b), lo, hi);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(7, 8)]
    public void Whole_number_ranges_leave_out_the_maximum_and_reach_every_other_value(int min, int max)
    {
        FrameLoop.Reset();
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = GameRandom.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // For 7 and 8 only 7 can come out, so one distinct value is expected; -5 and 5 need ten.
        Assert.Equal(max - min, seen.Count);
        // An empty range is the exception to the left-out maximum: it gives the minimum back.
        Assert.Equal(4, GameRandom.Range(4, 4));
    }
}

/*
 * Pins down the rules of Health: hit points stay between zero and the maximum, a hit starts a
 * cool-down during which further hits are ignored, and each call raises particular events. Create
 * resets the frame loop, builds a target and hooks its two events to counters, which the tests
 * read after each call. Game time moves only when RunSeconds runs frames, so calls made in a row
 * happen at the same instant.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class HealthTests
{
    /// <summary>
    /// Instance fields are enough: xUnit makes a new instance for each test case, so both counts
    /// start at zero.
    /// </summary>
    private int m_changes;
    private int m_damages;

    private Health Create(int initial = 3, int max = 3, float coolDown = 1f)
    {
        FrameLoop.Reset();
        var go = new GameObject("Target");
        go.SetActive(false);
        Health health = go.AddComponent<Health>();
        health.initial = initial;
        health.max = max;
        health.coolDown = coolDown;
        go.SetActive(true);
        // Added after activation, so that nothing raised while the initial value is written is
        // counted.
        health.onChange.AddListener(() => m_changes++);
        health.onDamage.AddListener(() => m_damages++);
        return health;
    }

    /// <summary>
    /// Rounds up to whole frames at 60 a second, so 0.5 s is 30 frames and a wait is not cut short
    /// by a fraction of a frame.
    /// </summary>
    private static void RunSeconds(float seconds) => FrameLoop.Run((int)MathF.Ceiling(seconds * 60f));

    [Fact]
    public void Creation_writes_the_initial_hit_points()
    {
        Health health = Create(initial: 2, max: 5);
        Assert.Equal(2, health.current);
        Assert.False(health.isEmpty);
    }

    [Fact]
    public void A_second_hit_within_the_cool_down_is_ignored_and_one_after_it_counts()
    {
        Health health = Create();
        health.Damage(1);
        Assert.Equal(2, health.current);
        Assert.True(health.recovering);

        RunSeconds(0.5f);
        health.Damage(1);
        Assert.Equal(2, health.current);
        Assert.Equal(1, m_damages);
        Assert.Equal(1, m_changes);

        // Now 1.1 s after the first hit but only 0.6 s after the ignored one: had that restarted
        // the cool-down, the health would still be recovering.
        RunSeconds(0.6f);
        Assert.False(health.recovering);
        health.Damage(1);
        Assert.Equal(1, health.current);
        Assert.Equal(2, m_damages);
        Assert.Equal(2, m_changes);
    }

    [Fact]
    public void A_health_never_hit_is_not_recovering_at_the_start_of_the_game()
    {
        Health health = Create();
        // Time zero is the awkward moment: a last-hit time that merely defaulted to 0 would look
        // like a hit just taken.
        Assert.Equal(0f, Time.time);
        Assert.False(health.recovering);
        health.Damage(1);
        Assert.Equal(2, health.current);
        Assert.Equal(1, m_damages);
    }

    [Fact]
    public void Damage_at_zero_raises_change_stamps_the_cool_down_and_raises_damage()
    {
        Health health = Create();
        health.Set(0);
        // Clears what Set may have counted, so that the check below sees the change raised by
        // Damage alone.
        m_changes = 0;
        Assert.True(health.isEmpty);

        health.Damage(1);
        Assert.Equal(0, health.current);
        // Raised although 0 is stored again: the value asked for, 0 − 1 = −1, differs from the
        // current one before clamping. Damage of zero asks for no new value and raises no change.
        Assert.Equal(1, m_changes);
        Assert.Equal(1, m_damages);
        Assert.True(health.recovering);
    }

    [Fact]
    public void Damage_of_zero_changes_nothing_but_counts_as_a_hit()
    {
        Health health = Create();
        health.Damage(0);
        Assert.Equal(3, health.current);
        Assert.Equal(0, m_changes);
        Assert.Equal(1, m_damages);
        Assert.True(health.recovering);
        // Ignored, because the hit of zero has already started the cool-down.
        health.Damage(2);
        Assert.Equal(3, health.current);
    }

    [Theory]
    [InlineData(3, -1, 2)]
    [InlineData(3, 2, 1)]
    [InlineData(3, 5, 0)]
    [InlineData(2, int.MinValue, 0)]
    public void Damage_takes_the_absolute_amount_and_stops_at_zero(int start, int amount, int expected)
    {
        Health health = Create(initial: start);
        // int.MinValue has no positive counterpart in an int, so its row checks that taking the
        // absolute amount neither throws nor heals.
        health.Damage(amount);
        Assert.Equal(expected, health.current);
        Assert.Equal(1, m_damages);
    }

    // start, increase, stored value, onChange raised
    [Theory]
    [InlineData(3, 1, 3, true)]
    [InlineData(2, 5, 3, true)]
    [InlineData(2, 1, 3, true)]
    [InlineData(3, 0, 3, false)]
    [InlineData(1, -4, 0, true)]
    [InlineData(1, int.MaxValue, 3, true)]
    public void Increase_is_clamped_to_the_range_and_raises_change_for_any_new_value_written(
        int start, int amount, int expected, bool raised)
    {
        Health health = Create(initial: start);
        // For int.MaxValue a plain int sum with 1 would wrap round to a negative number and clamp
        // to 0; the row expects the maximum, 3.
        health.Increase(amount);
        Assert.Equal(expected, health.current);
        Assert.Equal(raised ? 1 : 0, m_changes);
        Assert.Equal(0, m_damages);
    }

    [Fact]
    public void Set_increase_and_reset_leave_the_cool_down_alone()
    {
        Health health = Create();
        health.Damage(1);
        RunSeconds(1.1f);
        health.Set(1);
        health.Increase(1);
        health.Reset();
        Assert.False(health.recovering);
        Assert.Equal(3, health.current);

        // The other half of the rule: Reset restores the points but does not end a cool-down that
        // is running.
        health.Damage(1);
        health.Reset();
        Assert.True(health.recovering);
    }

    [Fact]
    public void Reset_writes_the_initial_value_even_below_max()
    {
        Health health = Create(initial: 2, max: 4);
        health.Increase(2);
        Assert.Equal(4, health.current);
        health.Reset();
        Assert.Equal(2, health.current);
    }

    [Fact]
    public void The_cool_down_runs_in_game_time_and_stands_still_while_paused()
    {
        Health health = Create();
        health.Damage(1);
        Time.timeScale = 0f;
        RunSeconds(2f);
        // The frames run while paused add no game time, so the full second is still to come and
        // 1.05 s more are needed.
        Assert.True(health.recovering);
        Time.timeScale = 1f;
        RunSeconds(1.05f);
        Assert.False(health.recovering);
    }
}

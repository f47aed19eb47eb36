/*
 * Checks the timing of delayed toggles, the replacing of a pending request and the passing on of a
 * switch through multiTrigger. Switch builds a toggle whose events write its name and the time to
 * a log, and the tests call Set, run frames and compare states and log entries. Frames last 1/60
 * s.
 */
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class ToggleTests
{
    private static Toggle Switch(string name, float delay, List<string> log, bool state = true)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        Toggle toggle = go.AddComponent<Toggle>();
        toggle.delay = delay;
        toggle.state = state;
        toggle.onActivate.AddListener(() => log.Add($"{name} on at {Time.time:0.00}"));
        toggle.onDeactivate.AddListener(() => log.Add($"{name} off at {Time.time:0.00}"));
        go.SetActive(true);
        return toggle;
    }

    [Fact]
    public void It_switches_after_its_delay_and_with_no_delay_in_the_next_frame()
    {
        EntityScene.Fresh();
        var log = new List<string>();
        Toggle slow = Switch("Slow", 1f, log);
        Toggle quick = Switch("Quick", 0f, log);
        EntityScene.Frame();

        slow.Set(false);
        quick.Set(false);
        Assert.True(quick.state);
        EntityScene.Frame();
        Assert.False(quick.state);
        EntityScene.Frames(52);
        Assert.True(slow.state);
        EntityScene.Frames(10);
        Assert.False(slow.state);
        // Set is called at frame 1. Quick follows at frame 2, 2 / 60 = 0.03, and Slow a full
        // second later at frame 61, 61 / 60 = 1.02.
        Assert.Equal(["Quick off at 0.03", "Slow off at 1.02"], log);
    }

    [Fact]
    public void Only_the_last_request_within_the_delay_counts_and_asking_for_the_current_state_does_nothing()
    {
        EntityScene.Fresh();
        var log = new List<string>();
        var follower = new List<string>();
        Toggle toggle = Switch("Door", 1f, log);
        Toggle chained = Switch("Lamp", 0f, follower);
        toggle.multiTrigger.Add(chained);
        EntityScene.Frame();

        toggle.Set(false);
        EntityScene.Frames(30);
        // The toggle is still on here, so this asks for the current state, yet it must also cancel
        // the pending switch-off.
        toggle.Set(true);
        EntityScene.Frames(120);

        Assert.True(toggle.state);
        Assert.True(chained.state);
        Assert.Empty(log);
        Assert.Empty(follower);
    }

    [Fact]
    public void A_chain_that_loops_back_switches_each_toggle_once_in_order_of_their_delays()
    {
        EntityScene.Fresh();
        var log = new List<string>();
        Toggle a = Switch("A", 0.5f, log);
        Toggle b = Switch("B", 0.25f, log);
        Toggle c = Switch("C", 0f, log);
        a.multiTrigger.Add(b);
        b.multiTrigger.Add(c);
        b.multiTrigger.Add(a);
        EntityScene.Frame();

        a.Set(false);
        EntityScene.Frames(120);

        Assert.False(a.state);
        Assert.False(b.state);
        Assert.False(c.state);
        // A is due at 1/60 + 0.5 = 0.52, B 0.25 later, and C one frame after B. B also asks A to
        // go off, but A already is, which ends the loop.
        Assert.Equal(["A off at 0.52", "B off at 0.77", "C off at 0.78"], log);
    }
}

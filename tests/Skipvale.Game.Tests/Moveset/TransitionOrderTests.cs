/*
 * Checks the order in which states are entered when one frame's input asks for more than one
 * change, and what carries over between them. The tests read the scene's visited list, which a
 * listener fills on each state entry, and clear it after the set-up where earlier entries would
 * get in the way.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Moveset;

/// <summary>A step runs all its calls; a later change in the same step replaces an earlier one.</summary>
public class TransitionOrderTests
{
    [Fact]
    public void An_idle_jump_with_the_stick_pushed_passes_through_fall_to_walk_then_falls_next_frame()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.pad.Stick(0f, 1f);
        s.pad.Hold("Jump");
        s.Step();
        Assert.Equal(["FallPlayerState", "WalkPlayerState"], s.visited);
        // The upward speed of the jump survives the change to walk.
        Assert.Equal(17f, s.player.velocity.Y, 3);
        s.Step();
        Assert.True(s.Is<FallPlayerState>());
    }

    [Fact]
    public void Landing_enters_idle_first_and_a_held_stick_walks_on_the_next_frame()
    {
        var s = MovesetScene.Create(new Vector3(0f, 3f, 0f));
        Assert.True(s.StepUntil<FallPlayerState>(5));
        s.pad.Stick(1f, 0f);
        Assert.True(s.StepUntil<IdlePlayerState>(120));
        Assert.True(s.player.isGrounded);
        s.Step();
        Assert.True(s.Is<WalkPlayerState>());
    }

    [Fact]
    public void Crouch_held_wins_over_the_brake_of_the_same_walk_step()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.pad.Stick(0f, 1f);
        s.Seconds(0.6f);
        s.visited.Clear();
        // After 36 frames of walking forward, the reversed stick calls for a brake and the held
        // button for a crouch in the same frame.
        s.pad.Stick(0f, -1f);
        s.pad.Hold("Crouch");
        s.Step();
        Assert.Equal(["BrakePlayerState", "CrouchPlayerState"], s.visited);
        Assert.True(s.Is<CrouchPlayerState>());
    }

    [Fact]
    public void An_air_dash_ignores_the_ground_cool_down_but_stamps_the_dash_time()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.pad.Stick(0f, 1f);
        s.Seconds(0.6f);
        s.Tap("Dash");
        float groundDash = s.player.lastDashTime;
        Assert.True(s.StepUntil<WalkPlayerState>(30));
        s.Tap("Jump");
        s.Step(2);
        s.Tap("Dash");
        Assert.True(s.Is<DashPlayerState>());
        // Together with the next check: the air dash wrote a new time, less than half a second
        // after the ground dash.
        Assert.True(s.player.lastDashTime - groundDash < 0.5f);
        Assert.True(s.player.lastDashTime > groundDash);
    }

    [Fact]
    public void An_air_jump_from_the_fall_state_exits_and_reenters_it()
    {
        PlayerStats stats = MovesetScene.DefaultStats();
        stats.multiJumps = 2;
        var s = MovesetScene.Create(Vector3.Zero, stats);
        s.Tap("Jump");
        s.Step(10);
        // Leaves only the entries of the second jump to compare; with two jumps allowed, it starts
        // in the air.
        s.visited.Clear();
        s.Tap("Jump");
        Assert.Equal(["FallPlayerState"], s.visited);
        // Re-entered inside the step, which then adds its own frame.
        Assert.Equal(MovesetScene.k_frame, s.player.states.current!.timeSinceEntered, 4);
    }
}

/*
 * Drives the player through the level with scripted input and checks that the climb's moves work
 * from a spread of starting points. A test loads the level afresh with Level2Run.Load, stands the
 * player with Place, sets stick and buttons on the run's pad, then steps frames with Until or
 * Frames. Input stays as set until the test changes it, and Place leaves it alone, so whatever is
 * no longer wanted must be centred or released first. Frame limits count sixtieths of a second,
 * and run.states collects the names of the states entered since loading.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Level2;

/// <summary>
/// The climb's moves work from more than the one place a finishing run happens to use: sweeps of
/// starts along the first ledge, the thorny lip, the chimney, the poles, the updraft and the dive gap.
/// </summary>
public class Level2MovesTests
{
    /// <summary>
    /// The push is relative to the camera, which Place sets behind the player: with yaw 0 it leads
    /// toward +z, with yaw 180 toward -z.
    /// </summary>
    private static void Forward(Level2Run run) => run.pad.Stick(0f, 1f);

    [Theory]
    [InlineData(-6f, 0.8f)]
    [InlineData(-2f, 1.6f)]
    [InlineData(2.5f, 0.8f)]
    [InlineData(6.5f, 1.6f)]
    public void A_jump_at_the_first_cliff_catches_its_ledge_and_pushing_on_climbs_it(float x, float gap)
    {
        Level2Run run = Level2Run.Load();
        // The start is measured back from z = 26: a gap of 0.8 gives z = 24.7, a gap of 1.6 gives
        // 23.9.
        run.Place(new Vector3(x, 0f, 26f - 0.5f - gap));
        Forward(run);
        run.pad.Hold("Jump");
        // Height is tested along with grounding because the player starts grounded at y = 0, which
        // alone would end the wait at once.
        Assert.True(run.Until(() => run.player.isGrounded && run.feet.Y > 4.9f, 240), $"at {run.feet}: {string.Join(" → ", run.states)}");
        Assert.Contains(nameof(LedgeHangingPlayerState), run.states);
        Assert.Contains(nameof(LedgeClimbingPlayerState), run.states);
    }

    [Theory]
    [InlineData(23.6f)]
    [InlineData(24.8f)]
    [InlineData(25.8f)]
    public void On_the_thorny_lip_pushing_on_does_not_climb_and_a_shimmy_right_reaches_rock_that_does(float x)
    {
        Level2Run run = Level2Run.Load();
        run.Place(new Vector3(x, 5f, 41.8f));
        Forward(run);
        run.pad.Hold("Jump");
        Assert.True(run.Until(run.Is<LedgeHangingPlayerState>, 90), string.Join(" → ", run.states));
        // Forward and Jump both stay held through these 40 frames, so a climb that was possible
        // would have moved the player out of the hanging state by the check.
        run.Frames(40);
        Assert.True(run.Is<LedgeHangingPlayerState>(), "the lip let the player climb over the thorns");
        run.pad.Release("Jump");
        run.pad.Stick(1f, 0f);
        // The five starts' common goal is x = 30.7, past the thorns; only from there is forward
        // pushed again, and the same push that failed before must now climb.
        Assert.True(run.Until(() => run.player.position.X > 30.7f, 400), $"the shimmy stopped at {run.player.position}");
        Forward(run);
        Assert.True(run.Until(() => run.player.isGrounded && run.feet.Y > 9.9f, 180), $"at {run.feet}: {string.Join(" → ", run.states)}");
        Assert.False(run.player.health.current < run.player.health.max, "the thorns hurt the climber");
    }

    [Theory]
    [InlineData(34.8f)]
    [InlineData(36f)]
    [InlineData(37.2f)]
    public void Wall_jumps_from_wall_to_wall_climb_the_chimney_to_the_pole_terrace(float x)
    {
        Level2Run run = Level2Run.Load();
        run.Place(new Vector3(x, 10f, 61.5f));
        // Toward the nearer wall first, then off each wall toward the other.
        float side = x > 36f ? 1f : -1f;
        // The player starts at z = 61.5, so the z test demands that it has left the chimney for
        // the terrace, not merely come to rest high up between the walls.
        bool Out() => run.player.isGrounded && run.feet.Y > 21.9f && run.player.position.Z > 63.2f;
        // The limit counts decisions, not frames: a wall jump takes 2 frames and a jump from a
        // hang 20, so the loop may run well past 900 frames.
        for (int i = 0; i < 900 && !Out(); i++)
        {
            bool onFloor = run.player.isGrounded && run.feet.Y < 10.5f;
            if (onFloor || run.Is<WallDragPlayerState>())
            {
                // On a wall the side flips to the one across the middle at x = 36: dragging at x =
                // 35 gives 1, toward +x. From the floor the side chosen at the start is kept.
                if (!onFloor) side = run.player.position.X < 36f ? 1f : -1f;
                run.pad.Stick(side, 0f);
                run.pad.Hold("Jump");
                run.Frames(2);
                // Letting go after two frames makes the next wall's Hold a new press rather than
                // one long one.
                run.pad.Release("Jump");
                continue;
            }
            if (run.Is<LedgeHangingPlayerState>())
            {
                // A wall top can be hung from but not climbed: jump from it on to the terrace.
                Forward(run);
                run.pad.Hold("Jump");
                run.Frames(20);
                run.pad.Release("Jump");
                continue;
            }
            // Forward waits until the body is above 22.2 and its rise has slowed below 2; until
            // then the stick keeps pressing toward the wall the player is to meet next.
            if (run.player.position.Y > 22.2f && run.player.velocity.Y < 2f) Forward(run);
            else run.pad.Stick(side, 0f);
            run.Frames(1);
        }
        Assert.True(Out(), $"at {run.feet}: {string.Join(" → ", run.states.TakeLast(12))}");
        Assert.True(run.states.Count(s => s == nameof(WallDragPlayerState)) >= 3, string.Join(" → ", run.states));
    }

    /// <summary>Jumps the player onto a pole's far side (+z) from just behind it, and lets go of the stick there.</summary>
    private static void OntoFarSide(Level2Run run, float x, float z, float y)
    {
        // Place takes the feet and adds 1.02, so subtracting it here puts the body's middle at y.
        // Yaw 180 turns the player to face the pole from its +z side.
        run.Place(new Vector3(x, y - 1.02f, z + 1.4f), 180f);
        Forward(run);
        Assert.True(run.Until(run.Is<PoleClimbingPlayerState>, 40), $"at {run.player.position}: {string.Join(" → ", run.states)}");
        run.pad.CenterStick();
        run.Frames(5);
    }

    // Pole k stands at z = 79.5 + 5k, its top at 25, 27 and 29.
    private static readonly (float z, float top)[] s_poles = [(79.5f, 25f), (84.5f, 27f), (89.5f, 29f)];

    /// <summary>
    /// Only poles 0 and 1 are swept, as the last has no next pole. The grip height is top minus
    /// below: pole 1 with 3 gives 27 - 3 = 24.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(0, 4f)]
    [InlineData(1, 1f)]
    [InlineData(1, 3f)]
    public void A_leap_from_the_far_side_of_a_pole_catches_the_next_one(int pole, float below)
    {
        Level2Run run = Level2Run.Load();
        var (z, top) = s_poles[pole];
        OntoFarSide(run, 47.5f, z, top - below);
        run.pad.Hold("Jump");
        // The player is still climbing the first pole when the wait begins, so the state alone
        // would pass at once; the z test accepts only a pole further on.
        Assert.True(run.Until(() => run.Is<PoleClimbingPlayerState>() && run.player.pole!.transform.position.Z > z + 1f, 90),
            $"at {run.player.position}: {string.Join(" → ", run.states)}");
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void From_the_pole_terrace_a_walking_jump_catches_the_first_pole_and_from_the_last_one_a_leap_reaches_the_saddle(float dx)
    {
        Level2Run run = Level2Run.Load();
        run.Place(new Vector3(47.5f + dx, 22f, 74.5f));
        Forward(run);
        Assert.True(run.Until(() => run.player.position.Z > 75.4f, 60), $"at {run.player.position}: {string.Join(" → ", run.states)}");
        run.pad.Hold("Jump");
        Assert.True(run.Until(run.Is<PoleClimbingPlayerState>, 90), $"at {run.player.position}: {string.Join(" → ", run.states)}");

        var (z, top) = s_poles[2];
        // Stick and Jump are still held from the first half. They are cleared before the player is
        // set down at the last pole, so that the leap there is a fresh press.
        run.pad.CenterStick();
        run.pad.Release("Jump");
        OntoFarSide(run, 47.5f + dx, z, top - 1f);
        run.pad.Hold("Jump");
        Assert.True(run.Until(() => run.player.isGrounded, 120));
        Assert.True(run.feet.Y > 25.9f && run.player.position.Z > 93f, $"landed at {run.feet}");
    }

    [Theory]
    [InlineData(46.5f, false)]
    [InlineData(48f, false)]
    [InlineData(49.5f, false)]
    [InlineData(46.5f, true)]
    [InlineData(48f, true)]
    [InlineData(49.5f, true)]
    public void Walking_or_running_through_the_updraft_and_gliding_on_crosses_the_gorge(float x, bool run_)
    {
        Level2Run run = Level2Run.Load();
        run.Place(new Vector3(x, 26f, 120.5f));
        Forward(run);
        if (run_) run.pad.Hold("Run");
        // Waiting for a falling speed in the air finds the top of the lift, and the next check
        // wants it above 36, from a start with the feet at 26. Glide is pressed only then.
        Assert.True(run.Until(() => !run.player.isGrounded && run.player.velocity.Y < 0f, 300), $"at {run.player.position}");
        Assert.True(run.player.position.Y > 36f, $"the updraft let go at {run.player.position}");
        run.pad.Hold("Glide");
        Assert.True(run.Until(() => run.player.isGrounded || run.dead, 900));
        Assert.False(run.dead);
        // On the far ledge, or, from a running start, over it on the last one.
        Assert.True(run.feet.Y > 27.4f && run.player.position.Z > 156f, $"landed at {run.feet}");
    }

    // The far ledge ends at z = 174; the last ledge starts 7 further on and 1.5 lower. A dive pressed
    // from about a quarter second after the jump to its end carries over.
    [Theory]
    [InlineData(171.5f, 20)]
    [InlineData(171.5f, 40)]
    [InlineData(172.6f, 16)]
    [InlineData(172.6f, 32)]
    [InlineData(173.3f, 24)]
    [InlineData(173.3f, 44)]
    public void A_running_jump_with_an_air_dive_clears_the_last_gap(float jumpAt, int diveAfter)
    {
        Level2Run run = Level2Run.Load();
        run.Place(new Vector3(48f, 29f, 165f));
        Forward(run);
        run.pad.Hold("Run");
        Assert.True(run.Until(() => run.player.position.Z > jumpAt, 120));
        run.pad.Hold("Jump");
        // Jump stays held while these frames pass: 16 frames are about 0.27 s, 44 about 0.73 s.
        run.Frames(diveAfter);
        run.pad.Hold("AirDive");
        run.Frames(2);
        run.pad.Release("AirDive");
        Assert.True(run.Until(() => run.player.isGrounded || run.dead, 240));
        // The belly slide carries on over the ledge; a second later the player is still on it.
        run.pad.CenterStick();
        run.Frames(60);
        Assert.False(run.dead);
        // The last ledge starts at 174 + 7 = 181 and lies at 29 - 1.5 = 27.5, so these bounds mean
        // standing on it.
        Assert.True(run.feet.Y > 27.4f && run.player.position.Z > 181.5f, $"at {run.feet}");
    }

    [Fact]
    public void A_running_jump_without_the_dive_from_a_step_before_the_edge_falls_short_of_the_last_gap()
    {
        Level2Run run = Level2Run.Load();
        run.Place(new Vector3(48f, 29f, 165f));
        Forward(run);
        run.pad.Hold("Run");
        Assert.True(run.Until(() => run.player.position.Z > 172.6f, 120));
        run.pad.Hold("Jump");
        // Leaving the ground is awaited first, since the player still standing on the near ledge
        // at 29 would satisfy the landing test below at once.
        Assert.True(run.Until(() => !run.player.isGrounded, 10));
        Assert.True(run.Until(() => run.dead || (run.player.isGrounded && run.feet.Y > 27f), 240));
        Assert.True(run.dead, $"a plain jump reached {run.feet}");
    }
}

/*
 * Checks the jump itself: launch speed, the cut on early release, the number of jumps per airtime,
 * and the two allowances for late and early presses. Tests hold or tap Jump on the pad and count
 * time in steps of 1/60 s. A launch is recognised by its speed of 17, or by more than 15 where a
 * step of gravity or an early release may have come between. The jump counter rises with each jump
 * and returns to 0 on landing.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Moveset;

public class JumpTests
{
    [Fact]
    public void A_jump_leaves_with_upward_speed_17_and_lands_in_idle()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.pad.Hold("Jump");
        s.Step();
        Assert.True(s.Is<FallPlayerState>());
        Assert.Equal(17f, s.player.velocity.Y, 3);
        Assert.Equal(1, s.player.jumpCounter);

        float top = 0f;
        Assert.True(s.StepUntil(() =>
        {
            // The feet are sampled on each step inside the condition, so the peak is caught
            // without a second loop.
            top = MathF.Max(top, s.feet.Y);
            return s.Is<IdlePlayerState>();
        }, 120));
        // v² / 2g with g = 38 while rising: about 3.8 units.
        Assert.InRange(top, 3.3f, 4.1f);
        Assert.Equal(0, s.player.jumpCounter);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(20, false)]
    public void Releasing_jump_cuts_the_rise_to_10_only_while_faster(int heldFrames, bool cut)
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.pad.Hold("Jump");
        // The first held step launches at 17 and each further one takes off 38 / 60 = 0.63. After
        // 3 steps the speed is about 15.7, above the cut, and after 20 it is about 5, below it.
        s.Step(heldFrames);
        float before = s.player.velocity.Y;
        s.pad.Release("Jump");
        s.Step();
        if (cut)
        {
            Assert.True(before > 10f);
            Assert.Equal(10f, s.player.velocity.Y, 3);
        }
        else
        {
            Assert.True(before < 10f);
            Assert.True(s.player.velocity.Y < before, "gravity goes on, the release changes nothing");
            // One step may take off at most the stronger falling gravity, 65 / 60 = 1.08.
            Assert.True(s.player.velocity.Y > before - 65f / 60f - 1e-3f);
        }
    }

    [Fact]
    public void With_one_jump_per_airtime_a_second_press_in_the_air_does_nothing()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.Tap("Jump");
        s.Step(10);
        float vy = s.player.velocity.Y;
        s.Tap("Jump");
        // A relaunch would have raised the speed to 17; a falling value shows that gravity simply
        // went on.
        Assert.True(s.player.velocity.Y < vy);
        Assert.Equal(1, s.player.jumpCounter);
    }

    [Fact]
    public void With_two_jumps_a_second_jump_in_the_air_relaunches_and_the_third_is_refused()
    {
        PlayerStats stats = MovesetScene.DefaultStats();
        stats.multiJumps = 2;
        var s = MovesetScene.Create(Vector3.Zero, stats);
        int jumps = 0;
        s.player.playerEvents.OnJump.AddListener(() => jumps++);

        s.pad.Hold("Jump");
        s.Step(20);
        s.pad.Release("Jump");
        s.Step(5);
        Assert.True(s.player.velocity.Y < 10f);

        s.pad.Hold("Jump");
        s.Step();
        // The second jump sets the speed to 17 and does not add to what was left of the first.
        Assert.Equal(17f, s.player.velocity.Y, 3);
        Assert.Equal(2, s.player.jumpCounter);
        s.pad.Release("Jump");
        s.Step(5);

        s.Tap("Jump");
        // The event count is checked next to the counter, so a refused press must not announce a
        // jump either.
        Assert.Equal(2, jumps);
        Assert.Equal(2, s.player.jumpCounter);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(6, true)]
    [InlineData(12, false)]
    public void Coyote_time_allows_one_late_jump_within_015_s_of_losing_the_ground(int framesAfter, bool jumps)
    {
        var s = MovesetScene.Create(new Vector3(0f, 5f, 0f), floor: false);
        GameObject ledge = MovesetScene.Box("Ledge", new Vector3(0f, 4.5f, 0f), new Vector3(4f, 1f, 4f));
        s.Settle();
        Assert.True(s.player.isGrounded);

        // Switching off the ledge takes the ground away without moving the player or counting a
        // jump.
        ledge.SetActive(false);
        s.Step();
        Assert.False(s.player.isGrounded);

        // The step above already counts as the first without ground. The cases then press after
        // about 0.05 s, 0.1 s and 0.2 s.
        s.Step(framesAfter - 1);
        s.Tap("Jump");
        Assert.Equal(jumps, s.player.velocity.Y > 15f);
        Assert.Equal(jumps ? 1 : 0, s.player.jumpCounter);

        if (jumps)
        {
            // The late jump uses up the one jump of the airtime, so a second press is refused.
            s.Step(5);
            s.Tap("Jump");
            Assert.Equal(1, s.player.jumpCounter);
        }
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.2f, false)]
    public void A_jump_pressed_shortly_before_landing_jumps_on_landing(float early, bool jumps)
    {
        var probe = MovesetScene.Create(new Vector3(0f, 6f, 0f));
        // A first run without input measures the landing time. It stops at first contact, while
        // the state is still fall.
        Assert.True(probe.StepUntil(() => probe.Is<FallPlayerState>() && probe.player.isGrounded, 240));
        float landing = Time.time;

        var s = MovesetScene.Create(new Vector3(0f, 6f, 0f));
        // The clock of this second scene is compared with the probe's, so both scenes must start
        // from the same time and fall alike.
        s.StepUntil(() => Time.time >= landing - early - 1e-4f, 240);
        Assert.False(s.player.isGrounded);
        s.Tap("Jump");

        // The press comes 0.1 s or 0.2 s before landing, and 40 steps (0.67 s) leave room for
        // touchdown and launch. The highest speed is kept because the launch lasts only a moment.
        float fastestRise = 0f;
        for (int i = 0; i < 40; i++)
        {
            s.Step();
            fastestRise = MathF.Max(fastestRise, s.player.velocity.Y);
        }
        Assert.Equal(jumps, fastestRise > 15f);
    }
}

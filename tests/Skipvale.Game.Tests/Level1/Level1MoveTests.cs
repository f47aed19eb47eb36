using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Level1;

/// <summary>
/// Willow Meadow's geometry against the moves it teaches, each from a spread of starts as a new
/// player would try it: the ravine crossed with a jump and a dash (and not without the dash), the
/// hilltop wall climbed with a backflip (and not with a jump), the springs up the terrace wall and to
/// the star, the river banks climbed out of with a jump, the item boxes hit from below, and the gate
/// that only a weight left on its plate keeps open.
/// </summary>
public class Level1MoveTests
{
    // The south bridge stub over the ravine ends at z 133.5 (its top at 0.2); the north one begins at 140.5.
    [Theory]
    [InlineData(132.6f, 0f, 2)]
    [InlineData(132.6f, -1f, 14)]
    [InlineData(133.2f, 1f, 2)]
    [InlineData(133.2f, 0f, 14)]
    [InlineData(133.2f, -1f, 26)]
    [InlineData(133.4f, 1f, 40)]
    public void A_jump_and_a_dash_from_the_end_of_the_bridge_stub_clear_the_ravine(float takeOff, float x, int dashAfter)
    {
        Level1Run run = Level1Run.Load();
        run.Place(new Vector3(x, 0.2f, 130.4f));
        run.pad.Stick(0f, 1f);
        Assert.True(run.Until(() => run.feet.Z >= takeOff, 120), $"never reached the take-off at {run.feet}");
        run.pad.Hold("Jump");
        run.Frames(dashAfter);
        run.Tap("Dash", 2);
        run.Frames(24 - Math.Min(24, dashAfter));
        run.pad.Release("Jump");
        run.Seconds(1.5f);

        Assert.Equal(0, run.deaths);
        Assert.True(run.player.isGrounded && run.feet.Z > 140.5f && run.feet.Y > -0.05f, $"the player is at {run.feet}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_the_dash_a_jump_from_the_stub_end_falls_into_the_ravine(bool running)
    {
        Level1Run run = Level1Run.Load();
        run.Place(new Vector3(0f, 0.2f, 129.5f));
        run.pad.Stick(0f, 1f);
        if (running) run.pad.Hold("Run");
        Assert.True(run.Until(() => run.feet.Z >= 133.3f, 120));
        run.pad.Hold("Jump");
        run.Frames(26);
        run.pad.Release("Jump");
        run.Seconds(2f);

        Assert.Equal(1, run.deaths);
    }

    /// <summary>The hilltop wall's face is at z 190, its top at 10, above the terrace at 4.</summary>
    [Theory]
    [InlineData(0.05f, 0f, false)]
    [InlineData(0.05f, 0f, true)]
    [InlineData(0.6f, -3f, false)]
    [InlineData(0.6f, 4f, true)]
    [InlineData(1.2f, 2f, false)]
    [InlineData(1.2f, -6f, true)]
    [InlineData(1.8f, 0f, true)]
    public void A_backflip_with_the_back_to_the_hilltop_wall_lands_on_the_hilltop(float gap, float x, bool pushTowardsWall)
    {
        Level1Run run = Level1Run.Load();
        // As a player stands there: come up to the wall with the camera behind, then turned round to face away from it.
        run.Place(new Vector3(x, 4f, 190f - 0.5f - gap));
        run.player.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        run.Frames(2);
        run.pad.Hold("Crouch");
        run.Frames(8);
        run.Tap("Jump", 3);
        run.pad.Release("Crouch");
        Assert.True(run.player.states.IsCurrentOfType(typeof(BackflipPlayerState)), run.player.states.current!.GetType().Name);
        if (pushTowardsWall)
        {
            run.Frames(15);
            run.pad.Stick(0f, 1f);
        }
        run.Seconds(1.5f);
        run.pad.CenterStick();
        run.Seconds(0.5f);

        Assert.True(run.player.isGrounded && run.feet.Y > 9.9f && run.feet.Z > 190f, $"the player is at {run.feet}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_running_jump_at_the_hilltop_wall_does_not_reach_its_top(bool spinAtTop)
    {
        Level1Run run = Level1Run.Load();
        run.Place(new Vector3(0f, 4f, 183f));
        run.pad.Hold("Run");
        run.pad.Stick(0f, 1f);
        Assert.True(run.Until(() => run.feet.Z >= 188.4f, 120));
        run.pad.Hold("Jump");
        run.Frames(26);
        run.pad.Release("Jump");
        if (spinAtTop) run.Tap("Spin");
        run.Seconds(2f);

        Assert.True(run.feet.Y < 4.5f, $"the player is at {run.feet}");
    }

    /// <summary>The terrace spring stands at z 168 before the terrace wall (z 170, top 4); a tap jump from a little way off lands on it.</summary>
    [Theory]
    [InlineData(165.2f, 0f, 1)]
    [InlineData(165.8f, 0.5f, 1)]
    [InlineData(166.4f, -0.5f, 1)]
    [InlineData(164.6f, 0f, 6)]
    [InlineData(165.2f, 0.4f, 6)]
    public void A_hop_onto_the_terrace_spring_throws_the_player_up_onto_the_terrace(float from, float x, int jumpFrames)
    {
        Level1Run run = Level1Run.Load();
        run.Place(new Vector3(x, 0f, from));
        run.pad.Stick(0f, 1f);
        run.Tap("Jump", jumpFrames);
        run.Seconds(2.5f);

        Assert.Equal(0, run.deaths);
        Assert.True(run.player.isGrounded && run.feet.Y > 3.9f && run.feet.Z > 170f, $"the player is at {run.feet}");
    }

    /// <summary>The star spring by cottage 3 at (-5.5, 102), its star 8.2 up: hop on from any side and hold still over it.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    [InlineData(300f)]
    public void A_hop_onto_the_village_spring_carries_the_player_up_through_the_star(float fromHeading)
    {
        Level1Run run = Level1Run.Load();
        var spring = new Vector3(-5.5f, 0f, 102f);
        Vector3 back = Quaternion.Euler(0f, fromHeading, 0f) * new Vector3(0f, 0f, -2.2f);
        run.Place(spring + back, fromHeading);
        run.pad.Stick(0f, 1f);
        run.Tap("Jump");
        // Steer back over the spring while rising, as a player does to stay under the star.
        for (int i = 0; i < 90; i++)
        {
            Vector3 to = spring - run.feet;
            to.Y = 0f;
            if (run.player.velocity.Y > 12f && to.Length() > 0.2f)
            {
                Vector3 local = Quaternion.Inverse(Quaternion.Euler(0f, run.playerCamera.transform.eulerAngles.Y, 0f)) * Vector3.Normalize(to);
                run.pad.Stick(local.X, local.Z);
            }
            else if (run.player.velocity.Y > 12f) run.pad.CenterStick();
            Level1Run.Step();
        }

        Assert.True(LevelScore.instance.stars[1], $"the star was not collected; the player is at {run.feet}");
    }

    /// <summary>The river's surface is at -0.4; the banks' tops at 0, the south bank's face at z 44 and the north bank's at 58.</summary>
    [Theory]
    [InlineData(-16f, true)]
    [InlineData(-7f, true)]
    [InlineData(0f, true)]
    [InlineData(9f, true)]
    [InlineData(16f, true)]
    [InlineData(-6f, false)]
    [InlineData(3f, false)]
    [InlineData(15f, false)]
    public void A_swimmer_at_either_bank_climbs_out_with_a_jump(float x, bool northBank)
    {
        Level1Run run = Level1Run.Load();
        float z = northBank ? 56.5f : 45.5f;
        run.Place(new Vector3(x, -1.4f, z), northBank ? 0f : 180f);
        Assert.True(run.Until<SwimPlayerState>(60), "never swam");
        run.pad.Stick(0f, 1f);
        Assert.True(run.Until(() => MathF.Abs(run.feet.Z - (northBank ? 58f : 44f)) < 0.6f, 240), $"never reached the bank: {run.feet}");
        run.Tap("Jump", 10);
        run.Seconds(1.5f);

        Assert.True(run.player.isGrounded && !run.player.onWater && run.feet.Y > -0.05f, $"the player is at {run.feet}");
        Assert.True(northBank ? run.feet.Z > 58f : run.feet.Z < 44f, $"the player is at {run.feet}");
    }

    [Theory]
    [InlineData("Meadow/Item Box Meadow", 0f, 0f, 19f)]
    [InlineData("Village/Item Box Village", 0f, 0f, 98f)]
    [InlineData("Hill/Item Box Hill", -4f, 0f, 152f)]
    [InlineData("Hill/Item Box Terrace", -9f, 4f, 177f)]
    public void Each_item_box_gives_a_coin_to_a_jump_from_below(string box, float x, float ground, float z)
    {
        Level1Run run = Level1Run.Load();
        // Only the box and the jump: the terrace box's guard is sent away.
        foreach (Skipvale.Enemy enemy in EngineObject.FindObjectsOfType<Skipvale.Enemy>()) enemy.gameObject.SetActive(false);
        ItemBox itemBox = Level1Run.Find(box).GetComponent<ItemBox>()!;
        run.Place(new Vector3(x, ground, z - 0.3f));
        run.Tap("Jump", 12);
        run.Seconds(1f);

        Assert.Equal(1, itemBox.index);
    }

    [Fact]
    public void A_crate_left_on_the_plate_lifts_the_gate_a_second_later_and_keeps_it_up()
    {
        Level1Run run = Level1Run.Load();
        Transform gate = Level1Run.Find("Village/Gate").transform;
        float closed = gate.position.Y;
        Rigidbody crate = Level1Run.Find("Village/Carry Crate 1").GetComponent<Rigidbody>()!;
        crate.transform.position = new Vector3(9f, 0.6f, 116f);
        crate.velocity = Vector3.zero;

        run.Seconds(0.8f);
        Assert.Equal(closed, gate.position.Y, 3);
        run.Seconds(1.4f);
        Assert.True(gate.position.Y > closed + 3.1f, $"the gate is at {gate.position.Y}");
        run.Seconds(5f);
        Assert.True(gate.position.Y > closed + 3.1f, $"the gate came down to {gate.position.Y}");
        Assert.True(Level1Run.Find("Village/Gate Plate").GetComponent<Panel>()!.activated);
    }

    [Fact]
    public void Stepping_off_the_plate_the_player_cannot_run_to_the_gate_before_it_closes()
    {
        Level1Run run = Level1Run.Load();
        Transform gate = Level1Run.Find("Village/Gate").transform;
        run.Place(new Vector3(9f, 0f, 116f), -50f);
        run.Seconds(2.5f);
        Assert.True(gate.position.Y > 4f, "the player on the plate opens the gate");

        // Run at the gate's opening (x 0, z 124) the straightest way.
        run.pad.Hold("Run");
        run.pad.Stick(0f, 1f);
        run.Seconds(4f);

        Assert.True(run.feet.Z < 123.5f, $"the player got through to {run.feet}");
    }
}

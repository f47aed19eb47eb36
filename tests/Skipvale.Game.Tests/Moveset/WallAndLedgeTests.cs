/*
 * Checks wall slides, wall jumps, ledge hanging and ledge climbing against blocks built in code.
 * BesideWall and BesideLedge create the player first and add the block afterwards, so one frame
 * has run before the block exists; the tests then step until the wanted state is entered and
 * measure from there. The layers set in MovesetScene.DefaultStats decide which block can be
 * dragged along, hung from or climbed. The platform tests reuse the ledge layout with a tagged
 * block and no floor.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Moveset;

public class WallAndLedgeTests
{
    /// <summary>A player in the air in front of a wall whose face is at z = 1, pushing the stick towards it.</summary>
    private static MovesetScene BesideWall(float wallBottom = 0f, float wallTop = 12f, bool rigidbody = false)
    {
        var s = MovesetScene.Create(new Vector3(0f, 6f, 0f));
        // Centre and size follow from the two edges: 4 and 12 give a centre of 8 and a height of
        // 8.
        GameObject wall = MovesetScene.Box("Wall", new Vector3(0f, (wallBottom + wallTop) * 0.5f, 1.5f),
            new Vector3(6f, wallTop - wallBottom, 1f), MovesetScene.k_wallLayer);
        // Kinematic, so the wall stays where it is and only the presence of the body differs.
        if (rigidbody) wall.AddComponent<Rigidbody>().isKinematic = true;
        s.pad.Stick(0f, 1f);
        return s;
    }

    [Fact]
    public void Touching_a_wall_while_falling_turns_the_back_to_it_and_slides_down_ever_faster()
    {
        var s = BesideWall();
        Assert.True(s.StepUntil<WallDragPlayerState>(60));
        s.pad.CenterStick();
        Assert.True(Vector3.Dot(s.player.transform.forward, -Vector3.UnitZ) > 0.999f, "back to the wall");
        Assert.Equal(0, s.player.jumpCounter);

        s.Step(30);
        Assert.True(s.Is<WallDragPlayerState>());
        // The slide starts from rest and gains 12 per second each second: 30 frames are 0.5 s, so
        // -6.
        Assert.Equal(-12f * 30f / 60f, s.player.velocity.Y, 2);
        Assert.Equal(0f, s.player.lateralVelocity.Length(), 3);
    }

    [Fact]
    public void A_wall_jump_leaves_away_from_the_wall_and_ignores_the_stick_for_a_quarter_second()
    {
        var s = BesideWall();
        Assert.True(s.StepUntil<WallDragPlayerState>(60));
        s.Step(10);

        // The stick is still pushed at the wall from BesideWall, which the lock below needs.
        s.Tap("Jump");
        Assert.True(s.Is<FallPlayerState>());
        Assert.Equal(15f, s.player.velocity.Y, 3);
        Assert.Equal(-8f, s.player.velocity.Z, 3);
        Assert.Equal(1, s.player.jumpCounter);

        // The stick still points at the wall, but is locked.
        s.Seconds(0.2f);
        Assert.Equal(-8f, s.player.velocity.Z, 2);
        // Ends 0.4 s after the jump, 0.15 s beyond the lock.
        s.Seconds(0.2f);
        Assert.True(s.player.velocity.Z > -8f + 1f, "after the lock the stick pulls back towards the wall");
    }

    [Fact]
    public void Sliding_below_the_bottom_of_the_wall_ends_the_slide_through_idle_into_the_fall()
    {
        var s = BesideWall(wallBottom: 4f);
        Assert.True(s.StepUntil<WallDragPlayerState>(60));
        s.pad.CenterStick();
        s.visited.Clear();
        Assert.True(s.StepUntil<IdlePlayerState>(120));
        // Idle is entered in mid-air here and lasts one frame, since the next one falls.
        Assert.False(s.player.isGrounded);
        s.Step();
        Assert.Equal(["IdlePlayerState", "FallPlayerState"], s.visited);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_object_with_a_rigid_body_is_no_wall(bool rigidbody, bool drags)
    {
        var s = BesideWall(rigidbody: rigidbody);
        // A false result means that 60 frames, one second, went by without a slide.
        Assert.Equal(drags, s.StepUntil<WallDragPlayerState>(60));
    }

    [Fact]
    public void A_rising_player_does_not_stick_to_the_wall_until_it_descends()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        MovesetScene.Box("Wall", new Vector3(0f, 6f, 1.5f), new Vector3(6f, 12f, 1f), MovesetScene.k_wallLayer);
        s.pad.Stick(0f, 1f);
        s.Step(10);
        s.pad.Hold("Jump");
        bool touchedRising = false;
        Assert.True(s.StepUntil(() =>
        {
            if (s.player.velocity.Y > 0f)
            {
                Assert.False(s.Is<WallDragPlayerState>());
                // The capsule's radius is 0.5 and the face is at z = 1, so a centre beyond 0.45 is
                // within 0.05 of the wall.
                touchedRising |= s.player.position.Z > 0.45f;
            }
            return s.Is<WallDragPlayerState>();
        }, 120));
        // Without this the test would pass for a jump that met the wall only on the way down.
        Assert.True(touchedRising);
    }

    /// <summary>A player just in front of a ledge block (face at z = 1, top at y = 4), falling along it.</summary>
    private static MovesetScene BesideLedge(int layer = MovesetScene.k_ledgeLayer, string[]? states = null)
    {
        // The head starts at about 4.6 and passes the top edge at 4 on the way down; the capsule's
        // front at 0.9 is 0.1 short of the face.
        var s = MovesetScene.Create(new Vector3(0f, 2.6f, 0.4f), states: states);
        MovesetScene.Box("Ledge", new Vector3(0f, 2f, 1.5f), new Vector3(6f, 4f, 1f), layer);
        return s;
    }

    [Fact]
    public void A_falling_player_grabs_the_ledge_with_its_top_level_with_it_touching_the_wall()
    {
        var s = BesideLedge();
        int grabs = 0;
        s.player.playerEvents.OnLedgeGrabbed.AddListener(() => grabs++);
        Assert.True(s.StepUntil<LedgeHangingPlayerState>(60));
        Assert.Equal(1, grabs);
        s.Step(5);

        Assert.True(s.Is<LedgeHangingPlayerState>());
        // Centre plus half the height is the top of the head, level with the block's top at 4.
        Assert.Equal(4f, s.player.position.Y + s.player.height * 0.5f, 2);
        // The face at 1 less the radius of 0.5.
        Assert.Equal(0.5f, s.player.position.Z, 2);
        Assert.True(Vector3.Dot(s.player.transform.forward, Vector3.UnitZ) > 0.999f, "facing the wall");
        Assert.Equal(Vector3.Zero, s.player.velocity);
    }

    [Fact]
    public void A_player_without_the_hanging_state_never_grabs_a_ledge()
    {
        string[] states = MovesetScene.s_allStates.Where(n => n != nameof(LedgeHangingPlayerState)).ToArray();
        var s = BesideLedge(states: states);
        // The player falls past the edge to the floor, so the whole drop has gone by when visited
        // is read.
        Assert.True(s.StepUntil(() => s.player.isGrounded && s.Is<IdlePlayerState>(), 120));
        Assert.DoesNotContain(nameof(LedgeHangingPlayerState), s.visited);
    }

    [Theory]
    [InlineData("box", true)]
    [InlineData("sphere", false)]
    [InlineData("capsule", false)]
    public void A_curved_object_gives_no_ledge(string shape, bool grabs)
    {
        var s = MovesetScene.Create(new Vector3(0f, 2.6f, 0.4f));
        var ledge = new GameObject("Ledge") { layer = MovesetScene.k_ledgeLayer };
        // All three shapes reach up to y = 4 and forward to z = 1, since each extends 2 from its
        // centre that way, so only the curvature differs.
        ledge.transform.position = new Vector3(0f, 2f, 3f);
        switch (shape)
        {
            case "box":
                ledge.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 4f);
                break;
            case "sphere":
                ledge.AddComponent<SphereCollider>().radius = 2f;
                break;
            default:
                CapsuleCollider capsule = ledge.AddComponent<CapsuleCollider>();
                capsule.radius = 2f;
                capsule.height = 8f;
                // Axis 0 is x, so the capsule lies along the edge; upright it would reach y = 6.
                capsule.direction = 0;
                break;
        }
        Assert.True(s.StepUntil(() => s.player.isGrounded || s.Is<LedgeHangingPlayerState>(), 120));
        Assert.Equal(grabs, s.visited.Contains(nameof(LedgeHangingPlayerState)));
    }

    [Fact]
    public void Sideways_input_shuffles_along_the_ledge_at_15_and_stops_where_the_wall_ends()
    {
        var s = BesideLedge();
        Assert.True(s.StepUntil<LedgeHangingPlayerState>(60));
        s.pad.Stick(1f, 0f);
        s.Step();
        float x0 = s.player.position.X;
        s.Seconds(1f);
        Assert.Equal(1.5f, s.player.position.X - x0, 1);

        // Three more seconds at 1.5 would carry the player to about x = 6, but the block ends at x
        // = 3.
        s.Seconds(3f);
        Assert.True(s.Is<LedgeHangingPlayerState>());
        Assert.Equal(Vector3.Zero, s.player.lateralVelocity);
        Assert.InRange(s.player.position.X, 2.3f, 3f);
    }

    [Fact]
    public void Releasing_drops_the_player_facing_away_from_the_wall()
    {
        var s = BesideLedge();
        Assert.True(s.StepUntil<LedgeHangingPlayerState>(60));
        s.Tap("ReleaseLedge");
        Assert.True(s.Is<FallPlayerState>());
        Assert.True(Vector3.Dot(s.player.transform.forward, -Vector3.UnitZ) > 0.999f);
        Assert.True(s.StepUntil<IdlePlayerState>(120));
    }

    [Fact]
    public void Jumping_from_the_ledge_leaves_with_upward_speed_17()
    {
        var s = BesideLedge();
        Assert.True(s.StepUntil<LedgeHangingPlayerState>(60));
        s.Step(3);
        s.Tap("Jump");
        Assert.True(s.Is<FallPlayerState>());
        Assert.Equal(17f, s.player.velocity.Y, 3);
    }

    [Fact]
    public void Forward_input_climbs_the_ledge_in_one_second_and_ends_standing_on_it()
    {
        var s = BesideLedge();
        // Fetched now because the climb moves the model to another parent.
        Transform skin = s.player.skin!;

        Assert.True(s.StepUntil<LedgeHangingPlayerState>(60));
        int climbs = 0;
        s.player.playerEvents.OnLedgeClimbing.AddListener(() => climbs++);
        s.Step(3);
        Vector3 hang = s.player.position;
        Vector3 skinAtHang = skin.position;
        s.pad.Stick(0f, 1f);
        s.Step();
        Assert.True(s.Is<LedgeClimbingPlayerState>());
        Assert.Equal(1, climbs);
        // The stick is let go so that it moves nothing once the climb is over.
        s.pad.CenterStick();
        float started = Time.time;
        s.Seconds(0.3f);
        Assert.NotSame(s.player.transform, skin.parent);
        Assert.True(Vector3.Distance(skinAtHang, skin.position) < 1e-3f, "the model stays behind while the body climbs");
        Assert.True(s.player.position.Y > hang.Y + 0.5f);

        Assert.True(s.StepUntil<IdlePlayerState>(90));
        Assert.InRange(Time.time - started, 0.95f, 1.1f);
        // Up by the whole capsule height, from a centre at 3 to 5, which puts the feet on the top
        // at 4.
        Assert.Equal(hang.Y + 2f + Physics.defaultContactOffset, s.player.position.Y, 2);
        // From z = 0.5 to 1.5, the middle of a block that spans 1 to 2.
        Assert.Equal(hang.Z + 1f, s.player.position.Z, 2);
        Assert.Same(s.player.transform, skin.parent);
        Assert.Equal(new Vector3(0f, -1f, 0f), skin.localPosition);

        s.Step(10);
        Assert.True(s.player.isGrounded, "the climb ends on top of the ledge");
        Assert.InRange(s.feet.Y, 3.9f, 4.1f);
    }

    [Fact]
    public void Forward_input_on_a_ledge_that_is_not_climbable_keeps_hanging()
    {
        // DefaultStats lists the wall layer for hanging but not for climbing, so the grab succeeds
        // and the climb is refused.
        var s = BesideLedge(layer: MovesetScene.k_wallLayer);
        Assert.True(s.StepUntil<LedgeHangingPlayerState>(60));
        s.pad.Stick(0f, 1f);
        s.Step(30);
        Assert.True(s.Is<LedgeHangingPlayerState>());
    }
}

/// <summary>
/// A ledge tagged as a platform becomes the player's parent while it hangs there. These tests watch
/// transform.parent through hanging, letting go and climbing.
/// </summary>
public class LedgeOnPlatformTests
{
    private static (MovesetScene s, GameObject ledge) HangingFromPlatform()
    {
        // No floor: only the hanging state's own release can detach a falling player.
        var s = MovesetScene.Create(new Vector3(0f, 2.6f, 0.4f), floor: false);
        GameObject ledge = MovesetScene.Box("Ledge", new Vector3(0f, 2f, 1.5f), new Vector3(6f, 4f, 1f),
            MovesetScene.k_ledgeLayer, GameTags.Platform);
        Assert.True(s.StepUntil<LedgeHangingPlayerState>(60));
        return (s, ledge);
    }

    [Fact]
    public void A_ledge_on_a_moving_platform_carries_the_hanging_player()
    {
        var (s, ledge) = HangingFromPlatform();
        Assert.Same(ledge.transform, s.player.transform.parent);
        for (int i = 0; i < 30; i++)
        {
            // Thirty moves of 0.02 make the 0.6 checked at the end; the player gets no input, so
            // all of it comes from the ledge.
            ledge.transform.position += new Vector3(0.02f, 0f, 0f);
            s.Step();
        }
        Assert.True(s.Is<LedgeHangingPlayerState>());
        Assert.Equal(0.6f, s.player.transform.position.X, 2);
    }

    [Fact]
    public void Letting_go_of_a_platform_ledge_detaches_the_player_a_quarter_second_later()
    {
        var (s, ledge) = HangingFromPlatform();
        s.Tap("ReleaseLedge");
        Assert.True(s.Is<FallPlayerState>());
        // Nine frames, still inside the quarter second; nine more bring it to 0.3 s.
        s.Seconds(0.15f);
        Assert.Same(ledge.transform, s.player.transform.parent);
        s.Seconds(0.15f);
        Assert.Null(s.player.transform.parent);
    }

    [Fact]
    public void A_climb_keeps_the_player_on_the_platform()
    {
        var (s, ledge) = HangingFromPlatform();
        s.pad.Stick(0f, 1f);
        s.Step();
        s.pad.CenterStick();
        Assert.True(s.Is<LedgeClimbingPlayerState>());
        // About halfway through the one-second climb; the parent is checked again when it ends and
        // after the landing.
        s.Seconds(0.5f);
        Assert.Same(ledge.transform, s.player.transform.parent);
        Assert.True(s.StepUntil<IdlePlayerState>(90));
        Assert.Same(ledge.transform, s.player.transform.parent);
        Assert.True(s.StepUntil(() => s.player.isGrounded, 30));
        Assert.Same(ledge.transform, s.player.transform.parent);
    }
}

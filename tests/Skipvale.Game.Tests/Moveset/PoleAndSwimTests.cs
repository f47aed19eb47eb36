/*
 * Checks pole climbing, the pole's own geometry and swimming on a real player driven by scripted
 * input. Several pole tests start from JumpOntoPole, which returns a player that has just grabbed
 * the pole with its input let go, and measure with DistanceToAxis. The swim tests create the
 * player at x = 0, z = 6 and then call Pool, which puts water at that spot, and step until the
 * swim state begins. Many expected values are a speed multiplied by the time stepped.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Moveset;

public class PoleAndSwimTests
{
    /// <summary>A player on the floor 2 units in front of a pole 8 high at z = 1, jumping towards it.</summary>
    private static MovesetScene JumpOntoPole()
    {
        var s = MovesetScene.Create(new Vector3(0f, 0f, -1f));
        MovesetScene.Pole(0f, 1f, 8f);
        s.pad.Stick(0f, 1f);
        s.Step(5);
        s.pad.Hold("Jump");
        Assert.True(s.StepUntil<PoleClimbingPlayerState>(120));
        s.pad.Release("Jump");
        s.pad.CenterStick();
        return s;
    }

    /// <summary>
    /// Horizontal distance only; it holds for scenes whose pole stands at x = 0, z = 1.
    /// </summary>
    private static float DistanceToAxis(MovesetScene s) =>
        new Vector2(s.player.transform.position.X - 0f, s.player.transform.position.Z - 1f).Length();

    [Fact]
    public void A_pole_is_grabbed_only_once_descending_and_the_grab_stops_the_player_facing_it()
    {
        var s = MovesetScene.Create(new Vector3(0f, 0f, -1f));
        MovesetScene.Pole(0f, 1f, 8f);
        s.pad.Stick(0f, 1f);
        s.Step(5);
        s.pad.Hold("Jump");
        // The condition runs before each frame, so the check inside it covers the whole rise and
        // not just the moment of the grab.
        Assert.True(s.StepUntil(() =>
        {
            if (s.player.velocity.Y > 0f) Assert.False(s.Is<PoleClimbingPlayerState>());
            return s.Is<PoleClimbingPlayerState>();
        }, 120));
        Assert.Equal(0, s.player.jumpCounter);
        Assert.Equal(Vector3.Zero, s.player.velocity);
        s.pad.Release("Jump");
        s.pad.CenterStick();

        float radius = DistanceToAxis(s);
        // Capsule radius 0.5 plus pole radius 0.25 gives 0.75; the rest of the range allows a
        // small gap.
        Assert.InRange(radius, 0.74f, 0.8f);
        float y = s.player.position.Y;
        s.Step(30);
        Assert.True(s.Is<PoleClimbingPlayerState>());
        Assert.Equal(y, s.player.position.Y, 3);
        Assert.Equal(radius, DistanceToAxis(s), 3);
        Assert.True(Vector3.Dot(s.player.transform.forward, Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void Up_climbs_at_3_and_stops_at_the_top_of_the_pole()
    {
        var s = JumpOntoPole();
        float y = s.player.position.Y;
        s.pad.Stick(0f, 1f);
        s.Seconds(0.5f);
        Assert.Equal(y + 1.5f, s.player.position.Y, 1);

        // Kept half a capsule inside the top; the frame's own move may add at most one step of 3 / 60.
        s.Seconds(4f);
        Assert.True(s.Is<PoleClimbingPlayerState>());
        // The pole's top at 8 less half the capsule's height, 1, gives 7. Four seconds at 3 per
        // second would be 12 units, more than the whole pole, so the limit has been reached.
        Assert.InRange(s.player.position.Y, 7f - 1e-3f, 7f + 3f / 60f + 1e-3f);
    }

    [Fact]
    public void Down_climbs_at_8_and_ends_in_idle_on_the_floor()
    {
        var s = JumpOntoPole();
        s.pad.Stick(0f, 1f);
        s.Seconds(1f);
        s.pad.Stick(0f, -1f);
        // One frame lets the new input take hold before the height is read; then 0.2 s at 8 gives
        // 1.6.
        s.Step();
        float y = s.player.position.Y;
        s.Seconds(0.2f);
        Assert.Equal(y - 1.6f, s.player.position.Y, 1);
        Assert.True(s.StepUntil<IdlePlayerState>(120));
        Assert.True(s.player.isGrounded);
    }

    [Fact]
    public void Sideways_input_circles_the_pole_at_its_grab_distance_while_facing_it()
    {
        var s = JumpOntoPole();
        float radius = DistanceToAxis(s);
        Vector3 start = s.player.transform.position - new Vector3(0f, 0f, 1f);
        s.pad.Stick(1f, 0f);
        s.Seconds(0.5f);

        Vector3 now = s.player.transform.position - new Vector3(0f, 0f, 1f);
        // Half a second at 2 units per second is an arc of 1 unit; 1 / 0.75 is 1.33 radians, about
        // 76 degrees, inside the range below.
        float turned = Vector3.Angle(start with { Y = 0f }, now with { Y = 0f });
        // 2 units per second along a circle of radius about 0.75.
        Assert.InRange(turned, 60f, 90f);
        Assert.Equal(radius, DistanceToAxis(s), 2);
        Vector3 toAxis = Vector3.Normalize(-(now with { Y = 0f }));
        Assert.True(Vector3.Dot(s.player.transform.forward, toAxis) > 0.98f, "still facing the pole");
    }

    [Fact]
    public void Jumping_off_turns_away_from_the_pole_with_lateral_speed_8_and_upward_speed_15()
    {
        var s = JumpOntoPole();
        // JumpOntoPole releases Jump without a frame after it. Pressing again at once would put
        // both entries on the same frame, where the later one wins, and the button would not be
        // seen up in between.
        s.Step(3);
        s.Tap("Jump");
        Assert.True(s.Is<FallPlayerState>());
        Assert.Equal(15f, s.player.velocity.Y, 3);
        Assert.Equal(-8f, s.player.velocity.Z, 2);
        Assert.True(Vector3.Dot(s.player.transform.forward, -Vector3.UnitZ) > 0.99f);
        Assert.Equal(1, s.player.jumpCounter);
    }

    [Fact]
    public void The_pole_gives_the_horizontal_direction_and_distance_and_clamps_heights()
    {
        MovesetScene.Create(Vector3.Zero);
        Pole pole = MovesetScene.Pole(3f, 4f, 10f);
        var climber = new GameObject("Climber");
        // No frame runs after the pole is built, so its placement is handed to physics here.
        Physics.SyncTransforms();

        // Below, beside and above the pole, which spans 0 to 10: the height must not change the
        // distance, 4 - 2 = 2, or tilt the direction.
        foreach (float height in new[] { -5f, 2f, 30f })
        {
            climber.transform.position = new Vector3(3f, height, 2f);
            Vector3 direction = pole.GetDirectionToPole(climber.transform, out float distance);
            Assert.Equal(2f, distance, 4);
            Assert.Equal(Vector3.UnitZ, direction);
        }

        // With an offset of 1 the allowed heights are 1 to 9: 20 becomes 9, 5 stays, -3 becomes 1.
        Assert.Equal(9f, pole.ClampPointToPoleHeight(new Vector3(1f, 20f, 1f), 1f).Y, 3);
        Assert.Equal(new Vector3(1f, 5f, 1f), pole.ClampPointToPoleHeight(new Vector3(1f, 5f, 1f), 1f));
        Assert.Equal(1f, pole.ClampPointToPoleHeight(new Vector3(1f, -3f, 1f), 1f).Y, 3);

        // A climber exactly on the axis has no direction to it, and gets no NaN either.
        climber.transform.position = new Vector3(3f, 1f, 4f);
        Assert.Equal(Vector3.Zero, pole.GetDirectionToPole(climber.transform, out float none));
        Assert.Equal(0f, none);
    }

    /// <summary>A pool 3 deep standing on the floor, from z = 3 to z = 9 and x = -3 to 3.</summary>
    private static void Pool() => MovesetScene.Water(new Vector3(0f, 1.5f, 6f), new Vector3(6f, 3f, 6f));

    [Fact]
    public void Falling_into_water_keeps_35_percent_of_the_velocity()
    {
        var s = MovesetScene.Create(new Vector3(0f, 8f, 6f));
        Pool();
        Vector3 before = default, after = default;
        // Runs at each exit, so in the end it holds the velocity at the last one, just before the
        // swim state was entered.
        s.player.states.events.onExit.AddListener(_ => before = s.player.velocity);
        s.player.states.events.onEnter.AddListener(t => { if (t == typeof(SwimPlayerState)) after = s.player.velocity; });
        // Sideways speed, so the X check does not compare zero with zero.
        s.player.velocity = new Vector3(2f, 0f, 0f);
        Assert.True(s.StepUntil<SwimPlayerState>(120));
        Assert.True(s.player.onWater);
        Assert.True(before.Y < -5f);
        Assert.Equal(before.X * 0.35f, after.X, 3);
        Assert.Equal(before.Y * 0.35f, after.Y, 3);
    }

    [Fact]
    public void Under_water_the_player_rises_to_the_surface_and_floats_there()
    {
        var s = MovesetScene.Create(new Vector3(0f, 0f, 6f));
        Pool();
        Assert.True(s.StepUntil<SwimPlayerState>(10));
        s.Step(2);
        float vy = s.player.velocity.Y;
        // Six frames are 0.1 s, and a rise that gains 8 per second each second adds 0.8.
        s.Step(6);
        Assert.Equal(vy + 8f * 0.1f, s.player.velocity.Y, 2);

        s.Seconds(3f);
        Assert.Equal(0f, s.player.velocity.Y, 3);
        // The surface is at 3 and position is the capsule's centre, so the player floats half out
        // of the water.
        Assert.InRange(s.player.position.Y, 2.9f, 3.2f);
    }

    [Fact]
    public void The_dive_input_sinks_the_player_and_jump_leaves_the_surface_with_15()
    {
        var s = MovesetScene.Create(new Vector3(0f, 0f, 6f));
        Pool();
        Assert.True(s.StepUntil<SwimPlayerState>(10));
        s.Seconds(3f);
        float surface = s.player.position.Y;

        s.pad.Hold("Dive");
        s.Seconds(0.6f);
        Assert.True(s.player.position.Y < surface - 0.5f, "diving goes down against the rise");
        s.pad.Release("Dive");
        s.Seconds(3f);
        Assert.InRange(s.player.position.Y, 2.9f, 3.2f);

        s.Tap("Jump");
        Assert.True(s.Is<FallPlayerState>());
        Assert.Equal(15f, s.player.velocity.Y, 3);
    }

    [Fact]
    public void Swimming_out_of_the_pool_walks_on_and_falls_to_the_floor()
    {
        var s = MovesetScene.Create(new Vector3(0f, 0f, 6f));
        Pool();
        Assert.True(s.StepUntil<SwimPlayerState>(10));
        s.Seconds(2f);
        // Forgets the states of the way in, so visited[0] is the first one after swimming.
        s.visited.Clear();

        s.pad.Stick(1f, 0f);
        Assert.True(s.StepUntil(() => !s.player.onWater, 240));
        Assert.True(s.StepUntil(() => s.player.isGrounded && !s.Is<SwimPlayerState>(), 120));
        Assert.Equal("WalkPlayerState", s.visited[0]);
        Assert.Contains("FallPlayerState", s.visited);
        Assert.True(s.player.transform.position.X > 3f);
        Assert.InRange(s.feet.Y, -0.05f, 0.1f);
    }

    [Fact]
    public void Damage_in_water_pushes_back_but_keeps_swimming()
    {
        var s = MovesetScene.Create(new Vector3(0f, 0f, 6f));
        Pool();
        Assert.True(s.StepUntil<SwimPlayerState>(10));
        s.Seconds(2f);
        float vy = s.player.velocity.Y;
        // Called between frames, so the asserts see the direct result of the hit. The player faces
        // +z, so a push back is -5 on Z, and the vertical speed is left alone.
        s.player.ApplyDamage(1);
        Assert.True(s.Is<SwimPlayerState>());
        Assert.Equal(-5f, s.player.velocity.Z, 3);
        Assert.Equal(vy, s.player.velocity.Y, 3);
    }
}

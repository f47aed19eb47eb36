/*
 * Checks the moves that start on the ground: walking, braking, crouching, crawling and the jumps
 * out of them. The tests set stick and buttons on the scene's pad, advance it in steps of 1/60 s
 * and compare state, speed and capsule height, with the scene's visited list showing the path
 * through the states. Low ceilings have their underside at 1.4, between the crouched height of 1
 * and the standing height of 2. Where a test starts beneath one, the ceiling is added only after
 * the player has crouched, since a standing capsule would overlap it.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Moveset;

public class GroundMovesTests
{
    [Fact]
    public void Walking_then_reversing_brakes_and_a_jump_against_the_facing_backflips()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        Assert.True(s.Is<IdlePlayerState>());

        s.pad.Stick(0f, 1f);
        // 0.6 s of full stick is enough to reach the walking top speed of 6.
        s.Seconds(0.6f);
        Assert.True(s.Is<WalkPlayerState>());
        Assert.Equal(6f, s.player.lateralVelocity.Length(), 2);
        Assert.True(Vector3.Dot(s.player.transform.forward, Vector3.UnitZ) > 0.99f);

        s.pad.Stick(0f, -1f);
        s.Step();
        Assert.True(s.Is<BrakePlayerState>());

        s.Tap("Jump");
        Assert.True(s.Is<BackflipPlayerState>());
        // The whole list is compared, so a detour through another state would fail. The idle state
        // before the first input is not part of it.
        Assert.Equal(["WalkPlayerState", "BrakePlayerState", "BackflipPlayerState"], s.visited);
        // The player still faces +z while braking, so the backflip leaves towards -z, at 8 here
        // against 4 from a crouch.
        Assert.Equal(-8f, s.player.velocity.Z, 3);
        Assert.True(s.player.velocity.Y > 20f);
        Assert.Equal(1, s.player.jumpCounter);

        Assert.True(s.StepUntil<IdlePlayerState>(240));
        Assert.Equal(Vector3.Zero, s.player.lateralVelocity);
    }

    [Fact]
    public void Braking_ignores_the_stick_until_the_player_stands_still()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.pad.Stick(0f, 1f);
        s.Seconds(0.6f);
        s.pad.Stick(0f, -1f);
        s.Step();
        Assert.True(s.Is<BrakePlayerState>());

        s.pad.Stick(1f, 0f);
        // Braking from 6 takes about 0.21 s, or 13 steps, so after these few the player must still
        // be moving.
        s.Step(5);
        Assert.True(s.Is<BrakePlayerState>());
        Assert.True(Math.Abs(s.player.velocity.X) < 1e-4f, "the stick must not steer a brake");

        // 6 units per second at a deceleration of 28.
        Assert.True(s.StepUntil<IdlePlayerState>(30));
        // Checked on the step that reaches idle, before the stick, still held right, can start a
        // new walk.
        Assert.Equal(Vector3.Zero, s.player.lateralVelocity);
    }

    [Theory]
    [InlineData(6f, true)]
    [InlineData(0.5f, false)]
    public void Only_a_reversal_faster_than_the_brake_threshold_brakes(float speed, bool brakes)
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.pad.Stick(0f, 1f);
        s.Step();
        Assert.True(s.Is<WalkPlayerState>());
        // The speed is written directly, so the reversal happens at a known value: 6 is above the
        // threshold and 0.5 below it.
        s.player.lateralVelocity = new Vector3(0f, 0f, speed);

        s.pad.Stick(0f, -1f);
        s.Step();
        Assert.Equal(brakes, s.Is<BrakePlayerState>());
        if (!brakes) Assert.True(s.player.velocity.Z < speed, "a slow reversal accelerates the other way");
    }

    [Fact]
    public void Releasing_the_stick_lets_friction_stop_the_walk_in_idle()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.pad.Stick(1f, 0f);
        s.Seconds(0.6f);
        s.pad.CenterStick();
        // One step of friction takes off only 28 / 60 = 0.47, so the walk state has to outlast the
        // release.
        s.Step();
        Assert.True(s.Is<WalkPlayerState>());
        // 6 units per second at a friction of 28: a little over 0.2 s.
        Assert.True(s.StepUntil<IdlePlayerState>(20));
        Assert.Equal(Vector3.Zero, s.player.lateralVelocity);
    }

    [Fact]
    public void Crouching_shrinks_the_capsule_keeping_its_bottom_and_any_exit_restores_it()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        float bottom = s.feet.Y;

        s.pad.Hold("Crouch");
        s.Step(2);
        Assert.True(s.Is<CrouchPlayerState>());
        Assert.Equal(1f, s.player.height);
        // The height drops from 2 to 1 while the feet stay put, so the capsule's centre must move
        // down with it. Otherwise the player would hang above the floor or sink into it.
        Assert.Equal(bottom, s.feet.Y, 2);

        s.pad.Release("Crouch");
        s.Step();
        Assert.True(s.Is<IdlePlayerState>());
        Assert.Equal(2f, s.player.height);
        Assert.Equal(bottom, s.feet.Y, 2);
    }

    [Fact]
    public void Crouch_and_stick_crawls_under_a_low_ceiling_and_stands_up_only_where_there_is_room()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        // A tunnel 1.4 high from z = 1 to z = 4: room for the crouched capsule, not for the standing one.
        MovesetScene.Box("Ceiling", new Vector3(0f, 1.9f, 2.5f), new Vector3(4f, 1f, 3f));

        s.pad.Hold("Crouch");
        s.Step(2);
        Assert.True(s.Is<CrouchPlayerState>());

        s.pad.Stick(0f, 1f);
        s.Step();
        Assert.True(s.Is<CrawlingPlayerState>());
        Assert.True(s.StepUntil(() => s.player.position.Z > 2.5f, 240), "the crawl reaches the middle of the tunnel");
        // The crawl has its own top speed of 2.5, well below the walk's 6.
        Assert.True(s.player.lateralVelocity.Length() <= 2.5f + 1e-3f);

        s.pad.CenterStick();
        s.pad.Release("Crouch");
        // Half a second with neither crouch nor stick gives the player ample time to stand up
        // wrongly.
        s.Step(30);
        Assert.True(s.Is<CrawlingPlayerState>(), "no standing up under the ceiling");
        Assert.Equal(1f, s.player.height);
        Assert.False(s.player.canStandUp);

        // Crouch is held again, so that leaving the tunnel does not by itself make the player
        // stand up.
        s.pad.Hold("Crouch");
        s.pad.Stick(0f, 1f);
        // The tunnel ends at z = 4, so at z = 5 the whole capsule is clear of the ceiling.
        Assert.True(s.StepUntil(() => s.player.position.Z > 5f, 240), "the crawl leaves the tunnel");
        s.pad.CenterStick();
        s.pad.Release("Crouch");
        Assert.True(s.StepUntil<IdlePlayerState>(10));
        Assert.Equal(2f, s.player.height);
    }

    [Fact]
    public void A_crawl_jumps_only_where_there_is_room_to_stand()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        MovesetScene.Box("Ceiling", new Vector3(0f, 1.9f, 2.5f), new Vector3(4f, 1f, 3f));
        s.pad.Hold("Crouch");
        s.Step(2);
        s.pad.Stick(0f, 1f);
        Assert.True(s.StepUntil(() => s.player.position.Z > 2.5f, 240));

        // The crawl itself goes on with crouch and stick held; only the jump is refused, without
        // raising the jump count.
        s.Tap("Jump");
        s.Step(10);
        Assert.True(s.Is<CrawlingPlayerState>(), "no jump into the ceiling");
        Assert.Equal(1f, s.player.height);
        Assert.True(s.player.isGrounded);
        Assert.Equal(0, s.player.jumpCounter);

        Assert.True(s.StepUntil(() => s.player.position.Z > 5f, 240));
        // The same press now works, because the standing capsule fits again, and the jump restores
        // the full height.
        s.Tap("Jump");
        Assert.True(s.Is<FallPlayerState>());
        Assert.Equal(2f, s.player.height);
        Assert.True(s.player.velocity.Y > 15f);
    }

    [Fact]
    public void A_crouching_player_under_a_low_ceiling_does_not_backflip_into_it()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.pad.Hold("Crouch");
        s.Step(2);
        // Centred over the player, who is still and crouched: without a ceiling this jump would be
        // a backflip.
        MovesetScene.Box("Ceiling", new Vector3(0f, 1.9f, 0f), new Vector3(3f, 1f, 3f));
        s.Tap("Jump");
        s.Step(5);
        Assert.True(s.Is<CrouchPlayerState>());
        Assert.Equal(1f, s.player.height);
        Assert.True(s.player.isGrounded);
    }

    [Fact]
    public void A_crouching_player_under_a_ceiling_stays_crouched_after_releasing_crouch()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.pad.Hold("Crouch");
        s.Step(2);
        Assert.True(s.Is<CrouchPlayerState>());
        MovesetScene.Box("Ceiling", new Vector3(0f, 1.9f, 0f), new Vector3(3f, 1f, 3f));

        s.pad.Release("Crouch");
        // Ten steps cover a delayed attempt to stand up, not just the step of the release.
        s.Step(10);
        Assert.True(s.Is<CrouchPlayerState>());
    }

    [Fact]
    public void A_crouching_player_under_a_ceiling_with_crouch_released_crawls_out_with_the_stick()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.pad.Hold("Crouch");
        s.Step(2);
        MovesetScene.Box("Ceiling", new Vector3(0f, 1.9f, 0f), new Vector3(3f, 1f, 3f));
        s.pad.Release("Crouch");
        s.Step(5);
        Assert.True(s.Is<CrouchPlayerState>());

        // The stick alone has to start the crawl here, as crouch is no longer held.
        s.pad.Stick(0f, 1f);
        s.Step(2);
        Assert.True(s.Is<CrawlingPlayerState>());
        // The ceiling ends at z = 1.5, so z = 2.5 leaves it a full unit behind.
        Assert.True(s.StepUntil(() => s.player.position.Z > 2.5f, 240), $"at {s.player.position}");
        Assert.True(s.StepUntil(() => s.player.height == 2f, 60), "stands up once out from under the ceiling");
        // With the stick still held, the player stands up into a walk and not into idle.
        Assert.Contains(nameof(WalkPlayerState), s.visited);
        Assert.Equal(2f, s.player.height);
    }

    [Fact]
    public void Crouching_from_a_walk_slides_to_a_stop_before_crawling()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.pad.Stick(0f, 1f);
        s.Seconds(0.6f);
        s.pad.Hold("Crouch");
        s.Step();
        Assert.True(s.Is<CrouchPlayerState>());

        // 6 units per second at a crouch friction of 10: about 0.6 s of sliding.
        s.Seconds(0.3f);
        Assert.True(s.Is<CrouchPlayerState>());
        Assert.True(s.player.lateralVelocity.Length() > 0f);
        Assert.True(s.StepUntil<CrawlingPlayerState>(60));
    }

    [Fact]
    public void A_jump_while_crouched_and_still_is_a_backflip_with_backward_speed_4()
    {
        var s = MovesetScene.Create(Vector3.Zero);
        s.pad.Hold("Crouch");
        s.Step(2);
        s.Tap("Jump");
        Assert.True(s.Is<BackflipPlayerState>());
        Assert.Equal(-4f, s.player.velocity.Z, 3);
        // The backflip leaves with the standing height, even though crouch is still held.
        Assert.Equal(2f, s.player.height);
    }
}

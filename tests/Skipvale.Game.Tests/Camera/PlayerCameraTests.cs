/*
 * Checks how the follow camera turns, trails the player and avoids walls, by comparing its yaw,
 * pitch, distance and target with values worked out by hand. Tests build a scene, run a first
 * frame so the camera settles behind the player, then change input, velocity or position and run a
 * known number of frames. The point the camera looks at is a separate target object, nominally one
 * unit above the player's unsized position, whose height lags behind within dead zones that differ
 * between ground and air.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;

namespace Tarnwick.Skipvale.Tests.Cameras;

public class PlayerCameraTests
{
    /// <summary>
    /// Length of one simulated frame in seconds; expected turns and climbs are a rate times the
    /// frame count times this.
    /// </summary>
    private const float k_dt = EntityScene.k_frame;

    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the three axes together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Where the camera stands when it is <paramref name="distance"/> behind the target along yaw and pitch.</summary>
    private static Vector3 Behind(Vector3 target, float yaw, float pitch, float distance) =>
        target - Quaternion.Euler(pitch, yaw, 0f) * new Vector3(0f, 0f, distance);

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void The_first_frame_shows_the_player_from_behind_at_the_default_distance_and_pitch(float playerYaw)
    {
        CameraScene s = CameraScene.Build(new Vector3(2f, 0f, 3f), playerYaw);
        EntityScene.Frame();

        Vector3 target = s.player.unsizedPosition + Vector3.up;
        AssertNear(target, s.target.position);
        Assert.Equal("Player Follower Camera Target", s.target.name);
        // At yaw 0, a pitch of 20 and a distance of 15 put the camera about 14.1 units back and
        // 5.1 units above the target.
        AssertNear(Behind(target, playerYaw, 20f, 15f), s.cameraPosition, 0.02f);
        Vector3 toPlayer = Vector3.Normalize(target - s.cameraPosition);
        AssertNear(toPlayer, s.camera.transform.forward, 0.001f);
        // The camera looks down at 20 degrees while the player faces level, which gives a dot
        // product of about 0.94.
        Assert.True(Vector3.Dot(s.camera.transform.forward, s.player.transform.forward) > 0.9f);
    }

    [Fact]
    public void Reset_after_a_jump_of_the_player_snaps_the_view_behind_it_in_the_same_frame()
    {
        CameraScene s = CameraScene.Build(Vector3.zero);
        // Turns yaw and pitch away from their defaults first, so the checks below can pass only if
        // Reset restores them.
        s.input.look = new Vector3(60f, 0f, 30f);
        EntityScene.Frames(30);
        s.input.look = Vector3.zero;

        var respawn = new Vector3(40f, 0f, -25f);
        s.player.transform.SetPositionAndRotation(respawn + Vector3.up, Quaternion.Euler(0f, -90f, 0f));
        // No frame runs between this call and the checks, so Reset itself has to move the camera
        // as well as the angles.
        s.playerCamera.Reset();

        // One unit from the feet to the player's origin and one more up to the target.
        Vector3 target = respawn + Vector3.up * 2f;
        // Compared as an angle difference, since -90 and 270 are the same heading.
        Assert.Equal(0f, Mathf.DeltaAngle(-90f, s.playerCamera.yaw), 3);
        Assert.Equal(20f, s.playerCamera.pitch, 3);
        AssertNear(Behind(target, -90f, 20f, 15f), s.cameraPosition, 0.02f);
    }

    [Fact]
    public void Stick_look_turns_the_camera_at_its_rate_and_pitch_is_held_within_its_limits()
    {
        CameraScene s = CameraScene.Build(Vector3.zero);
        EntityScene.Frame();

        // A negative Z raises the pitch, so yaw grows by 90 and pitch by 30 degrees a second.
        s.input.look = new Vector3(90f, 0f, -30f);
        EntityScene.Frames(30);
        Assert.Equal(90f * 30 * k_dt, s.playerCamera.yaw, 2);
        Assert.Equal(20f + 30f * 30 * k_dt, s.playerCamera.pitch, 2);

        // Far more than the range allows, so the pitch stops at its upper limit of 80; the
        // opposite input below stops at -20.
        s.input.look = new Vector3(0f, 0f, -1000f);
        EntityScene.Frames(30);
        Assert.Equal(80f, s.playerCamera.pitch, 3);

        s.input.look = new Vector3(0f, 0f, 1000f);
        EntityScene.Frames(30);
        Assert.Equal(-20f, s.playerCamera.pitch, 3);

        float yaw = s.playerCamera.yaw;
        s.input.look = Vector3.zero;
        EntityScene.Frames(10);
        // Exact equality: with no input and a player that stands still, the yaw must not drift at
        // all.
        Assert.Equal(yaw, s.playerCamera.yaw);
        Assert.Equal(-20f, s.playerCamera.pitch, 3);
    }

    [Fact]
    public void Mouse_look_is_an_amount_per_frame_that_a_stopped_clock_freezes()
    {
        CameraScene s = CameraScene.Build(Vector3.zero);
        EntityScene.Frame();

        s.input.mouse = true;
        s.input.look = new Vector3(2f, 0f, 1f);
        EntityScene.Frames(10);
        // Ten frames of 2 give 20, and the pitch goes from 20 to 10 at 1 a frame; frame time plays
        // no part, unlike with the stick.
        Assert.Equal(20f, s.playerCamera.yaw, 3);
        Assert.Equal(10f, s.playerCamera.pitch, 3);

        // The mouse input stays set during these frames, so a camera that ignored the stopped
        // clock would turn by another 20 degrees.
        Time.timeScale = 0f;
        EntityScene.Frames(10);
        // Time scale is global, so it is put back before the checks, where a failure would
        // otherwise leave the clock stopped.
        Time.timeScale = 1f;
        Assert.Equal(20f, s.playerCamera.yaw, 3);
        Assert.Equal(10f, s.playerCamera.pitch, 3);
    }

    [Fact]
    public void Running_sideways_on_the_ground_swings_the_view_towards_the_running_direction()
    {
        CameraScene s = CameraScene.Build(Vector3.zero);
        EntityScene.Frame();
        float before = s.playerCamera.yaw;

        // The camera looks along +z; running to its right (+x) turns it right (yaw grows).
        for (int i = 0; i < 20; i++)
        {
            // Set again before each frame, so that slowing in the player's own update does not
            // build up.
            s.player.lateralVelocity = new Vector3(6f, 0f, 0f);
            EntityScene.Frame();
        }
        float swung = s.playerCamera.yaw - before;
        // The bounds are a sideways speed of 4 to 6 units a second at 5 degrees per unit over 20
        // frames. A range is needed because +x is no longer exactly to the camera's right once the
        // view has turned.
        Assert.InRange(swung, 20 * 4f * 5f * k_dt, 20 * 6f * 5f * k_dt);

        s.playerCamera.canOrbitWithVelocity = false;
        float held = s.playerCamera.yaw;
        for (int i = 0; i < 10; i++)
        {
            s.player.lateralVelocity = new Vector3(6f, 0f, 0f);
            EntityScene.Frame();
        }
        Assert.Equal(held, s.playerCamera.yaw);
    }

    [Fact]
    public void Running_sideways_in_the_air_leaves_the_view_alone()
    {
        // High up and without a floor, so the player is still falling when the loop ends.
        CameraScene s = CameraScene.Build(new Vector3(0f, 50f, 0f), floor: false);
        EntityScene.Frame();
        float before = s.playerCamera.yaw;
        for (int i = 0; i < 20; i++)
        {
            s.player.lateralVelocity = new Vector3(6f, 0f, 0f);
            EntityScene.Frame();
        }
        // Confirms the case itself: a grounded player would make the unchanged yaw mean something
        // else.
        Assert.False(s.player.isGrounded);
        Assert.Equal(before, s.playerCamera.yaw);
    }

    [Fact]
    public void On_the_ground_the_target_ignores_a_small_rise_and_follows_a_step_at_most_ten_units_a_second()
    {
        CameraScene s = CameraScene.Build(Vector3.zero);
        EntityScene.Frame();
        float start = s.target.position.Y;

        // A low step inside the up dead zone.
        EntityScene.Block(new Vector3(0f, 0.05f, 0f), new Vector3(4f, 0.1f, 4f), "Low step");
        s.player.transform.position += Vector3.up * 0.1f;
        EntityScene.Frames(5);
        Assert.True(s.player.isGrounded);
        Assert.Equal(start, s.target.position.Y, 4);

        // A high ledge: the target climbs at 10 units/s until the player is 0.15 above it.
        EntityScene.Block(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), "High step");
        s.player.transform.position = new Vector3(0f, 3f, 0f);
        EntityScene.Frame();
        Assert.True(s.player.isGrounded);
        // One frame may raise the target by no more than 10 units a second allows; the small extra
        // covers rounding.
        Assert.InRange(s.target.position.Y - start, 0f, 10f * k_dt + 1e-4f);
        EntityScene.Frames(30);
        float desired = s.player.unsizedPosition.Y + 1f;
        // The climb ends at the edge of the dead zone, so the target rests 0.15 under its nominal
        // height.
        Assert.Equal(desired - 0.15f, s.target.position.Y, 3);
        // Height is left out on both sides, as sideways the target follows the player without a
        // dead zone.
        AssertNear(new Vector3(s.player.unsizedPosition.X, 0f, s.player.unsizedPosition.Z),
            s.target.position with { Y = 0f });
    }

    [Fact]
    public void In_the_air_the_target_waits_for_a_four_unit_rise_but_follows_every_drop()
    {
        CameraScene s = CameraScene.Build(new Vector3(0f, 0f, 0f));
        EntityScene.Frame();
        float ground = s.target.position.Y;

        // Thrown up 3 units: still inside the air up dead zone.
        s.player.transform.position += Vector3.up * 3f;
        // Removes any speed left over, so the player hardly falls during the one frame that
        // follows.
        s.player.velocity = Vector3.zero;
        EntityScene.Frame();
        Assert.False(s.player.isGrounded);
        Assert.Equal(ground, s.target.position.Y, 4);

        // 8 units up: the target climbs at up to 100 units/s until it is 4 below the player.
        s.player.transform.position = new Vector3(0f, 9f, 0f);
        s.player.velocity = Vector3.zero;
        EntityScene.Frames(3);
        // 9 + 1 - 4 puts the target near 6. One decimal is enough, because the player begins to
        // fall during these frames.
        Assert.Equal(s.player.unsizedPosition.Y + 1f - 4f, s.target.position.Y, 1);

        // Falling: the target follows the drop every frame (down zone 0).
        for (int i = 0; i < 10; i++)
        {
            EntityScene.Frame();
            // On landing the ground dead zones take over, and the rule checked below no longer
            // applies.
            if (s.player.isGrounded) break;
            // Limits the target from above only; it may still hang below the player by up to the
            // air dead zone.
            Assert.True(s.target.position.Y <= s.player.unsizedPosition.Y + 1f + 1e-3f);
        }
    }

    [Fact]
    public void While_swimming_the_ground_dead_zones_apply_although_the_player_is_not_grounded()
    {
        CameraScene s = CameraScene.Build(new Vector3(0f, -6f, 0f), floor: false);
        // Its top is at -6.5, just under the player's feet at -6, while the water fills the space
        // from -6 to 0.
        EntityScene.Block(new Vector3(0f, -7f, 0f), new Vector3(20f, 1f, 20f), "Pool floor");
        var water = new GameObject("Water") { tag = GameTags.VolumeWater };
        water.transform.position = new Vector3(0f, -3f, 0f);
        water.transform.localScale = new Vector3(20f, 6f, 20f);
        // A trigger, so the water marks a volume without blocking the player.
        water.AddComponent<BoxCollider>().isTrigger = true;
        EntityScene.Frames(5);
        Assert.True(s.player.states.IsCurrentOfType(typeof(SwimPlayerState)));

        // Rising to the surface (well under the air up dead zone of 4), the target keeps within 0.15.
        float lowest = s.target.position.Y;
        EntityScene.Frames(240);
        // With the player off the ground, a camera that looked at grounding alone would use the
        // air dead zone here.
        Assert.False(s.player.isGrounded);
        Assert.True(s.player.states.IsCurrentOfType(typeof(SwimPlayerState)));
        float desired = s.player.unsizedPosition.Y + 1f;
        // Makes the next check meaningful: under the air dead zone a rise this small would leave
        // the target where it was, more than 1 unit too low.
        Assert.True(desired - lowest > 1f, $"the player rose only {desired - lowest}");
        Assert.InRange(desired - s.target.position.Y, -0.151f, 0.151f);
    }

    [Fact]
    public void A_wall_between_player_and_camera_pulls_the_camera_in_front_of_it_and_its_removal_lets_it_back()
    {
        CameraScene s = CameraScene.Build(Vector3.zero);
        EntityScene.Frames(2);
        Assert.Equal(15f, s.playerCamera.cameraDistance);

        // One unit thick, so its near face is at z = -4.5, between the player and a camera about
        // 14 units back.
        GameObject wall = EntityScene.Block(new Vector3(0f, 3f, -5f), new Vector3(20f, 8f, 1f), "Wall");
        EntityScene.Frame();
        float distance = s.playerCamera.cameraDistance;
        // The line of sight, tilted by 20 degrees, meets the face after 4.5 / cos 20, about 4.8
        // units; the upper bound asks the camera to stop short of that.
        Assert.InRange(distance, 3f, 4.6f);

        // The camera's own position is read one frame after the distance has changed.
        EntityScene.Frame();
        Assert.True(s.cameraPosition.Z > -4.5f, $"the camera stands at {s.cameraPosition}, behind the wall's face at z = -4.5");
        Assert.Equal(distance, Vector3.Distance(s.target.position, s.cameraPosition), 1);

        EngineObject.Destroy(wall);
        EntityScene.Frame();
        // The full distance is back within one frame, with no gradual return.
        Assert.Equal(15f, s.playerCamera.cameraDistance);
    }

    [Fact]
    public void Walls_on_layers_outside_the_collision_mask_do_not_move_the_camera()
    {
        CameraScene s = CameraScene.Build(Vector3.zero, configure: c => c.collisionLayer = 1 << 8);
        GameObject wall = EntityScene.Block(new Vector3(0f, 3f, -5f), new Vector3(20f, 8f, 1f), "Wall");
        EntityScene.Frames(3);
        Assert.Equal(15f, s.playerCamera.cameraDistance);

        // The wall now moves onto the layer in the mask, but as a trigger it still must not count
        // as an obstacle.
        wall.GetComponent<BoxCollider>()!.isTrigger = true;
        wall.layer = 8;
        EntityScene.Frames(2);
        Assert.Equal(15f, s.playerCamera.cameraDistance);
    }

    [Fact]
    public void Without_a_player_in_the_scene_it_says_so_once_and_stays_off()
    {
        // Built by hand because CameraScene adds a player; camera and brain are present, so the
        // player is what is missing.
        Players.PlayerScene.Fresh();
        var main = new GameObject("Main Camera") { tag = "MainCamera" };
        main.AddComponent<Camera>();
        main.AddComponent<CameraBrain>();
        var rig = new GameObject("Player Camera");
        rig.AddComponent<VirtualCamera>();
        PlayerCamera camera = rig.AddComponent<PlayerCamera>();

        // Several frames, so that an error repeated on each update would show up as more than one
        // entry.
        EntityScene.Frames(10);

        Assert.False(camera.enabled);
        LogEntry error = Assert.Single(Debug.entries, e => e.type is LogType.Error or LogType.Exception);
        Assert.Contains("Player", error.message);
    }
}

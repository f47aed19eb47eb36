/*
 * Puts a player into small levels built in code and checks how it responds to water, springs,
 * slopes, edges, ceilings and a moved skin. Each test starts from the reset in the constructor,
 * adds a camera and the level before the player, then steps frames and reads the player's state.
 * Several tests step one frame first and only then change the player or its driver, so that what
 * they measure begins from a player already running.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;

namespace Tarnwick.Skipvale.Tests.Players;

/// <summary>The player meeting the level: water, springs, steep ground, edges, ceilings.</summary>
public class PlayerWorldTests
{
    public PlayerWorldTests() => PlayerScene.Fresh();

    /// <summary>
    /// The box is 4 high and centred 2 below the given top, so Water(0f) fills heights -4 to 0. It
    /// is a trigger, so the player can sink into it.
    /// </summary>
    private static GameObject Water(float top)
    {
        var go = new GameObject("Pool") { tag = GameTags.VolumeWater };
        go.transform.position = new Vector3(0f, top - 2f, 0f);
        go.transform.localScale = new Vector3(10f, 4f, 10f);
        go.AddComponent<BoxCollider>().isTrigger = true;
        return go;
    }

    [Fact]
    public void A_player_sinking_into_a_water_volume_swims_and_drops_what_it_carries()
    {
        PlayerScene.Camera();
        GameObject pool = Water(0f);
        Player player = PlayerScene.Player(new Vector3(0f, -2.5f, 0f));
        Pickable box = new GameObject("Box").AddComponent<Pickable>();
        EntityScene.Frame();
        // The first frame may already have put the player in the water, so it is taken out again.
        // There is no ground here and a new profile forbids picking up in the air, so that is
        // allowed before the box is taken.
        player.ExitWater();
        player.stats.current.canPickUpOnAir = true;
        player.PickUp(box);
        Assert.True(player.holding);

        EntityScene.Frames(3);

        Assert.True(player.onWater);
        Assert.Same(pool.GetComponent<Collider>(), player.water);
        Assert.IsType<SwimPlayerState>(player.states.current);
        Assert.False(player.holding);
    }

    /// <summary>
    /// The surface is at 0, so the height given is the middle's height above it: 0.2 is under the
    /// limit of 0.25 and stays in, 0.3 is over it and leaves.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.3f, false)]
    public void The_player_leaves_the_water_once_its_middle_rises_more_than_a_quarter_above_the_surface(float above, bool stillIn)
    {
        PlayerScene.Camera();
        GameObject pool = Water(0f);
        Player player = PlayerScene.Player(new Vector3(0f, -2.5f, 0f));
        EntityScene.Frames(3);
        Assert.True(player.onWater);

        player.transform.position = new Vector3(0f, above, 0f);
        EntityScene.Frames(3);

        Assert.Equal(stillIn, player.onWater);
        // The collider is still remembered after the player has left the water, so onWater, not
        // water, tells whether it is swimming.
        Assert.Same(pool.GetComponent<Collider>(), player.water);
    }

    [Fact]
    public void Only_a_volume_tagged_as_water_counts_and_a_dead_player_never_enters_it()
    {
        PlayerScene.Camera();
        GameObject pool = Water(0f);
        pool.tag = "Untagged";
        Player player = PlayerScene.Player(new Vector3(0f, -2.5f, 0f));
        EntityScene.Frames(3);
        Assert.False(player.onWater);

        pool.tag = GameTags.VolumeWater;
        // Health drops to zero before a frame runs with the tag restored, so the player is already
        // dead when the volume first counts as water.
        player.health.Set(0);
        EntityScene.Frames(3);
        Assert.False(player.onWater);
    }

    [Fact]
    public void The_player_never_lands_on_a_spring()
    {
        PlayerScene.Camera();
        GameObject spring = EntityScene.Floor(name: "Spring");
        spring.tag = GameTags.Spring;
        Player player = PlayerScene.Driven(new Vector3(0f, 1f, 0f));
        int landings = 0;
        player.entityEvents.OnGroundEnter.AddListener(() => landings++);

        EntityScene.Frames(60);

        Assert.False(player.isGrounded);
        Assert.Equal(0, landings);
        // Without this height check, a player that never came down to the spring would pass the
        // two assertions above.
        Assert.True(player.position.Y < 1.2f, "it rests on the spring's top");
    }

    [Fact]
    public void On_ground_steeper_than_the_slope_limit_the_player_slides_down_at_the_slide_speed()
    {
        PlayerScene.Camera();
        EntityScene.Ramp(50f);
        Player player = PlayerScene.Driven(new Vector3(0f, 0.02f, 0f));
        EntityScene.Frame();
        player.Driver().still = true;
        // Clearing the velocity left from the first frame makes the slide the only source of
        // movement.
        player.velocity = Vector3.zero;
        Vector3 start = player.transform.position;

        EntityScene.Frames(30);

        // Tilted about x by +50 degrees, the slope falls towards +z; nothing but the slide moves the player.
        Vector3 moved = player.transform.position - start;
        Assert.True(player.isGrounded);
        // The velocity stays zero although the player moves, so the slide shifts its position
        // without going through velocity.
        Assert.Equal(Vector3.zero, player.velocity);
        Assert.True(moved.Z > 2f && moved.Y < -2f, $"moved {moved}");
        // At 50 degrees, a slide of 4 units covers about 2.6 along z and 3.1 down, which also
        // satisfies the limits of 2 above.
        Assert.InRange(moved.Length(), 4f, 5.01f);
    }

    [Fact]
    public void The_player_is_pushed_off_an_edge_it_cannot_stand_on()
    {
        PlayerScene.Camera();
        // A thin rail under the capsule's side: no ground below the middle, only the rail's edge.
        EntityScene.Block(new Vector3(0.45f + 1f, -1f, 0f), new Vector3(2f, 2f, 4f), "Rail");
        // The rail starts at x 0.45 with its top at 0, so a capsule of radius 0.5 standing at x 0
        // overlaps its edge by only 0.05.
        Player player = PlayerScene.Driven(new Vector3(0f, 0.1f, 0f));
        EntityScene.Frame();
        player.Driver().jumps = false;

        EntityScene.Frames(5);

        // At x -0.05 the axis is 0.5 from the rail, a full radius, so passing this point means the
        // capsule is clear of it.
        Assert.True(player.transform.position.X < -0.05f, $"at {player.transform.position}");
    }

    /// <summary>
    /// The full height is 2: a ceiling at 1.8 is too low, while one at 2.1 leaves 0.1 to spare.
    /// Shrunk to 1, the player fits under both.
    /// </summary>
    [Theory]
    [InlineData(1.8f, false)]
    [InlineData(2.1f, true)]
    public void A_crouched_player_can_stand_up_only_with_room_for_its_full_height(float ceilingBottom, bool room)
    {
        PlayerScene.Camera();
        EntityScene.Floor();
        EntityScene.Block(new Vector3(0f, ceilingBottom + 0.25f, 0f), new Vector3(4f, 0.5f, 4f), "Ceiling");
        Player player = PlayerScene.Driven(Vector3.zero);
        EntityScene.Frame();

        player.ResizeCollider(1f);
        EntityScene.Frame();

        Assert.Equal(room, player.canStandUp);
    }

    [Fact]
    public void The_skin_returns_to_its_creation_pose_when_its_parent_is_reset()
    {
        PlayerScene.Camera();
        EntityScene.Floor();
        var skin = new GameObject("Skin");
        // The skin is attached in the callback because its pose is recorded when the player is
        // created; set later, there would be no such pose to return to.
        Player player = PlayerScene.Player(Vector3.zero, beforeCreation: p =>
        {
            skin.transform.SetParent(p.transform, false);
            skin.transform.localPosition = new Vector3(0f, -1f, 0f);
            skin.transform.localRotation = Quaternion.Euler(0f, 10f, 0f);
            p.skin = skin.transform;
        });
        var hold = new GameObject("Ledge hold");
        hold.transform.position = new Vector3(3f, 2f, 0f);

        player.SetSkinParent(hold.transform);
        Assert.Same(hold.transform, skin.transform.parent);
        // Changing parent keeps the world pose. Had the local offset of -1 been kept instead, the
        // skin would be at height 1 under a hold at height 2.
        Assert.Equal(0f, skin.transform.position.Y, 4);
        // Moving the skin away ensures that the reset has to restore the pose as well as the
        // parent.
        skin.transform.localPosition = new Vector3(7f, 7f, 7f);

        player.ResetSkinParent();

        Assert.Same(player.transform, skin.transform.parent);
        Assert.Equal(new Vector3(0f, -1f, 0f), skin.transform.localPosition);
        // The angle between the rotations is compared, since a quaternion and its negation
        // describe the same rotation.
        Assert.Equal(0f, Quaternion.Angle(Quaternion.Euler(0f, 10f, 0f), skin.transform.localRotation), 3);
    }
}

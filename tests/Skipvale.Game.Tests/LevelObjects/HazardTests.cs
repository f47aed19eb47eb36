/*
 * Checks when a hazard hurts the player: as a trigger or a solid block, from any side or only from
 * above, and what it leaves alone. Each test starts with EnemyScene.Fresh, places a hazard with
 * Spikes and usually a player, runs a few frames and compares the player's health with its
 * starting 3. Knock-back is set to zero throughout, because a player pushed away by the first hit
 * would no longer be where the test needs it.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Enemy;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class HazardTests
{
    /// <summary>A player without knock-back, so that it stays where the test puts it.</summary>
    private static Skipvale.Player Player(Vector3 feet) =>
        EnemyScene.Player(feet, new PlayerStats { hurtBackwardsForce = 0f, hurtUpwardForce = 0f });

    /// <summary>A 2 × 1 × 2 hazard standing on the floor at the origin (top at y = 1).</summary>
    private static Hazard Spikes(bool solid, bool onlyFromAbove = false, int damage = 1)
    {
        var go = new GameObject("Spikes");
        // Inactive while it is configured, so that isSolid and the other settings are in place
        // when the hazard is switched on.
        go.SetActive(false);
        go.transform.position = new Vector3(0f, 0.5f, 0f);
        go.transform.localScale = new Vector3(2f, 1f, 2f);
        go.AddComponent<BoxCollider>();
        Hazard hazard = go.AddComponent<Hazard>();
        hazard.isSolid = solid;
        hazard.damageOnlyFromAbove = onlyFromAbove;
        hazard.damage = damage;
        go.SetActive(true);
        return hazard;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hazard_tags_itself_and_is_a_trigger_exactly_when_not_solid(bool solid)
    {
        EnemyScene.Fresh();
        Hazard hazard = Spikes(solid);
        Assert.Equal(GameTags.Hazard, hazard.tag);
        // No frame has run yet: the tag and the trigger flag must be set by switching the hazard
        // on.
        Assert.Equal(!solid, hazard.GetComponent<BoxCollider>()!.isTrigger);
    }

    [Fact]
    public void A_trigger_hazard_hurts_a_player_standing_in_it_and_again_after_the_cool_down()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        Spikes(solid: false, damage: 1);
        Skipvale.Player player = Player(Vector3.Zero);

        // Trigger messages come from the physics steps, 50 a second.
        int frames = 0;
        // Stops at the first hit, so the frame count measures the delay; the limit of 10 keeps a
        // hazard that never hurts from looping forever.
        while (player.health.current == 3 && frames < 10)
        {
            EnemyScene.Frame();
            frames++;
        }
        Assert.Equal(2, player.health.current);
        // At 60 frames a second some frames have no physics step, so the hit may come a little
        // after the first frame.
        Assert.True(frames <= 4, $"hurt after {frames} frames");
        // The two waits bracket the cool-down: no second hit 0.9 s after the first, and just one
        // by 1.1 s, though the player stands in the hazard all the time.
        EnemyScene.Seconds(0.9f);
        Assert.Equal(2, player.health.current);
        EnemyScene.Seconds(0.2f);
        Assert.Equal(1, player.health.current);
    }

    [Fact]
    public void A_solid_hazard_hurts_through_the_contact_of_a_player_standing_on_it()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        Spikes(solid: true, damage: 2);
        Skipvale.Player player = Player(new Vector3(0f, 1f, 0f));

        EnemyScene.Frame();
        Assert.True(player.isGrounded);
        // Damage of 2 takes 3 down to 1, which also shows that the configured amount is used and
        // not a fixed 1.
        Assert.Equal(1, player.health.current);
    }

    // Feet on top of the block, or on the floor against its +x side.
    [Theory]
    [InlineData(0f, 1f, false, true)]
    [InlineData(1.5f, 0f, false, true)]
    [InlineData(0f, 1f, true, true)]
    [InlineData(1.5f, 0f, true, false)]
    public void A_solid_hazard_hurting_only_from_above_spares_a_player_beside_it(float x, float feet, bool onlyFromAbove, bool hurt)
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        Spikes(solid: true, onlyFromAbove);
        Skipvale.Player player = Player(new Vector3(x, feet, 0f));

        EnemyScene.Frames(10);
        // Ten frames are about 0.17 s, well within the cool-down, so a hurt player has lost one
        // point however long the contact lasts.
        Assert.Equal(hurt ? 2 : 3, player.health.current);
    }

    // A weightless player whose bottom dips into the volume while its step height is above the
    // volume's top: hovering (after the first frame's ground snap) or drifting up.
    [Theory]
    [InlineData(1.2f, 0f, true)]
    [InlineData(0.75f, 0.4f, false)]
    public void A_trigger_hazard_hurting_only_from_above_spares_a_player_moving_up(float feet, float verticalSpeed, bool hurt)
    {
        EnemyScene.Fresh();
        Spikes(solid: false, onlyFromAbove: true);
        // Built without the Player helper because gravity must be off as well; otherwise the
        // player would fall and not hover or drift.
        Skipvale.Player player = EnemyScene.Player(new Vector3(0f, feet, 0f),
            new PlayerStats { gravity = 0f, fallGravity = 0f, hurtBackwardsForce = 0f, hurtUpwardForce = 0f });
        player.velocity = new Vector3(0f, verticalSpeed, 0f);

        EnemyScene.Frames(30);
        // Position less 1 is the height of the feet. Drifting at 0.4 for half a second lifts them
        // from 0.75 to 0.95, still below the top at y = 1, so the player was in the volume to the
        // end and was spared for its motion, not for having left.
        Assert.InRange(player.transform.position.Y - 1f, 0.7f, 1f);
        Assert.Equal(hurt ? 2 : 3, player.health.current);
    }

    [Fact]
    public void An_enemy_touching_a_hazard_is_unaffected()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        Spikes(solid: true);
        // Moved after it is built, so each enemy has a hazard of its own: a solid one underfoot
        // and a trigger around the other.
        Spikes(solid: false).transform.position = new Vector3(5f, 0.5f, 0f);
        Skipvale.Enemy onTop = EnemyScene.Enemy(new Vector3(0f, 1f, 0f), [EnemyScene.Idle]);
        Skipvale.Enemy inside = EnemyScene.Enemy(new Vector3(5f, 0f, 0f), [EnemyScene.Idle]);
        EnemyScene.Frames(10);
        Assert.Equal(3, onTop.health.current);
        Assert.Equal(3, inside.health.current);
    }

    [Fact]
    public void A_trigger_hazard_ignores_untagged_players_and_tagged_objects_without_a_player()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        Spikes(solid: false);
        Skipvale.Player player = Player(Vector3.Zero);
        // Splits the two conditions between two objects: the player loses the tag, and the decoy
        // below has the tag but no player component. Neither may lead to damage.
        player.tag = "Untagged";
        var decoy = new GameObject("Decoy") { tag = GameTags.Player };
        decoy.transform.position = new Vector3(0.5f, 0.5f, 0.5f);
        decoy.AddComponent<Rigidbody>().isKinematic = true;
        decoy.AddComponent<SphereCollider>();
        // Longer than the 4 frames within which a tagged player in the same place is hurt.
        EnemyScene.Frames(10);
        Assert.Equal(3, player.health.current);
    }

    [Fact]
    public void A_trigger_hazard_does_not_hurt_through_the_contact_interface()
    {
        EnemyScene.Fresh();
        Hazard hazard = Spikes(solid: false);
        // Ten units away, out of reach of the volume, so only the direct call below could cost it
        // health.
        Skipvale.Player player = Player(new Vector3(10f, 0f, 0f));
        EnemyScene.Frame();
        hazard.OnEntityContact(player);
        Assert.Equal(3, player.health.current);
    }
}

/*
 * Covers a box that can be picked up, thrown, used against enemies and sent back to its start.
 * Some tests call PickUp, Release and Respawn directly with a bare slot object, others go through
 * a real player's input in a MovesetScene. Box builds the pickable with its options and listeners
 * before activating it, and Body and Shape fetch the parts whose state changes between held and
 * free. Most scenes run some frames before acting, because the box takes its start pose and begins
 * to fall only once it is running.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;
using Tarnwick.Skipvale.Tests.Moveset;
using EnemyScene = Tarnwick.Skipvale.Tests.Enemy.EnemyScene;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public class PickableTests
{
    private sealed class Counts
    {
        public int picked;
        public int released;
        public int respawned;
    }

    /// <summary>A 0.6 unit box with a rigid body and a pickable, centred at <paramref name="center"/>.</summary>
    private static Pickable Box(Vector3 center, Transform? parent = null, Action<Pickable>? configure = null,
        Counts? counts = null)
    {
        var go = new GameObject("Box");
        go.SetActive(false);
        // The parent is set before the position, so center is a world position even under a
        // parent.
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
        go.AddComponent<Rigidbody>();
        Pickable pickable = go.AddComponent<Pickable>();
        configure?.Invoke(pickable);
        if (counts is not null)
        {
            // Attached while the box is still inactive, so no event after its activation can be
            // missed.
            pickable.onPicked.AddListener(() => counts.picked++);
            pickable.onReleased.AddListener(() => counts.released++);
            pickable.onRespawn.AddListener(() => counts.respawned++);
        }
        go.SetActive(true);
        return pickable;
    }

    private static Rigidbody Body(Pickable p) => p.GetComponent<Rigidbody>()!;

    private static Collider Shape(Pickable p) => p.GetComponent<Collider>()!;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Picking_up_holds_it_in_the_slot_as_a_kinematic_trigger_once()
    {
        LevelObjectScene.Fresh();
        EntityScene.Floor();
        var counts = new Counts();
        Pickable box = Box(new Vector3(0f, 0.3f, 3f), configure: p => p.offset = new Vector3(0f, 0.2f, 0.1f), counts: counts);
        var slot = new GameObject("Slot");
        slot.transform.SetPositionAndRotation(new Vector3(5f, 2f, 0f), Quaternion.Euler(0f, 90f, 0f));
        EntityScene.Frames(2);

        box.PickUp(slot.transform);
        // A second pick-up of a held box must change nothing, which the count of one below shows.
        box.PickUp(slot.transform);

        Assert.True(box.beingHold);
        Assert.Same(slot.transform, box.transform.parent);
        Assert.Equal(new Vector3(0f, 0.2f, 0.1f), box.transform.localPosition);
        Assert.Equal(Quaternion.identity, box.transform.localRotation);
        Assert.True(Body(box).isKinematic);
        Assert.True(Shape(box).isTrigger);
        Assert.Equal(1, counts.picked);

        // Held, it rides with the slot instead of falling.
        slot.transform.position += new Vector3(0f, 1f, 2f);
        EntityScene.Frames(30);
        // The slot is now at (5, 3, 2) and turned by 90 degrees, so the offset's 0.1 forward
        // points along x and the box belongs at (5.1, 3.2, 2).
        AssertNear(slot.transform.TransformPoint(new Vector3(0f, 0.2f, 0.1f)), box.transform.position);
    }

    [Fact]
    public void Releasing_throws_it_from_just_ahead_of_the_slot_as_a_solid_dynamic_body()
    {
        LevelObjectScene.Fresh();
        var counts = new Counts();
        Pickable box = Box(new Vector3(0f, 10f, 0f), counts: counts);
        var slot = new GameObject("Slot");
        slot.transform.position = new Vector3(0f, 10f, 0f);
        EntityScene.Frame();
        // The box isn't held yet, so this release must be ignored and raise no event.
        box.Release(Vector3.UnitX, 3f);
        Assert.Equal(0, counts.released);

        box.PickUp(slot.transform);
        Vector3 held = box.transform.position;
        box.Release(new Vector3(0f, 0f, 1f), 7f);

        Assert.False(box.beingHold);
        Assert.Null(box.transform.parent);
        // The box is set free half a unit along the throw direction, away from whoever holds it.
        AssertNear(held + new Vector3(0f, 0f, 0.5f), box.transform.position);
        Assert.False(Body(box).isKinematic);
        Assert.False(Shape(box).isTrigger);
        AssertNear(new Vector3(0f, 0f, 7f), Body(box).velocity);
        Assert.Equal(1, counts.released);

        EntityScene.Frames(30);
        // At 7 units a second, 30 frames carry it 3.5 units on top of the 0.5 it started ahead.
        Assert.True(box.transform.position.Z > held.Z + 3f, "the thrown box flies on");
        Assert.True(box.transform.position.Y < held.Y - 1f, "the thrown box falls");
    }

    [Fact]
    public void The_player_picks_up_the_box_in_front_carries_it_and_throws_it_along_its_facing()
    {
        MovesetScene s = MovesetScene.Create(Vector3.zero);
        Pickable box = Box(new Vector3(0f, 0.3f, 1.0f));
        s.Step(5);

        s.Tap("PickAndDrop");
        Assert.True(s.player.holding);
        Assert.Same(box, s.player.pickable);
        Assert.Same(s.player.pickableSlot, box.transform.parent);

        // Run forward, then throw: the box leaves with the player's speed times the multiplier.
        s.pad.Stick(0f, 1f);
        s.Step(40);
        // Read before the tap, since the throw takes its speed from the running player.
        float speed = s.player.lateralVelocity.magnitude;
        Assert.True(speed > 3f);
        s.Tap("PickAndDrop");
        Assert.False(s.player.holding);
        Assert.Null(box.transform.parent);
        Vector3 v = Body(box).velocity;
        // 1.5 is the multiplier and 0.9 a tolerance: at a running speed of 4 the box must leave
        // faster than 5.4.
        Assert.True(v.Z > speed * 1.5f * 0.9f, $"thrown at {v}, running at {speed}");
    }

    [Theory]
    [InlineData(6f, 1)]
    [InlineData(4f, 0)]
    public void A_box_hitting_an_enemy_hurts_it_only_when_faster_than_the_damage_speed(float speed, int damage)
    {
        EnemyScene.Fresh();
        EntityScene.Floor();
        Skipvale.Enemy enemy = EnemyScene.Enemy(new Vector3(0f, 0f, 3f), [EnemyScene.Idle]);
        // The limit of 5 lies between the two tested speeds, 6 and 4. The box starts 1.2 units
        // from the enemy's centre and 1 unit up, so it gets there before it has fallen far.
        Pickable box = Box(new Vector3(0f, 1f, 1.8f), configure: p => p.minDamageSpeed = 5f);
        EntityScene.Frame();
        Body(box).velocity = new Vector3(0f, 0f, speed);
        int before = enemy.health.current;
        EntityScene.Frames(30);

        Assert.Equal(before - damage, enemy.health.current);
    }

    [Fact]
    public void A_box_does_not_hurt_a_player_or_when_told_not_to_attack()
    {
        EnemyScene.Fresh();
        EntityScene.Floor();
        Skipvale.Enemy enemy = EnemyScene.Enemy(new Vector3(0f, 0f, 3f), [EnemyScene.Idle]);
        Skipvale.Player player = EnemyScene.Player(new Vector3(4f, 0f, 3f));
        // Two lanes 4 units apart with the same throw: one box is told not to attack, the other
        // keeps its defaults but flies at a player.
        Pickable calm = Box(new Vector3(0f, 1f, 1.8f), configure: p => p.attackEnemies = false);
        Pickable atPlayer = Box(new Vector3(4f, 1f, 1.8f));
        EntityScene.Frame();
        Body(calm).velocity = new Vector3(0f, 0f, 9f);
        Body(atPlayer).velocity = new Vector3(0f, 0f, 9f);
        EntityScene.Frames(30);

        Assert.Equal(enemy.health.initial, enemy.health.current);
        Assert.Equal(player.health.initial, player.health.current);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_box_falling_below_the_height_limit_returns_to_its_start_only_with_auto_respawn(bool autoRespawn)
    {
        LevelObjectScene.Fresh();
        var counts = new Counts();
        // One unit above the height limit of -100, with no floor below, so the box falls past it
        // within the frames run here.
        var start = new Vector3(1f, -99f, 2f);
        Pickable box = Box(start, configure: p => p.autoRespawn = autoRespawn, counts: counts);
        box.transform.rotation = Quaternion.Euler(0f, 30f, 0f);
        EntityScene.Frame();
        EntityScene.Frames(40);

        if (autoRespawn)
        {
            Assert.True(counts.respawned >= 1);
            Assert.True(box.transform.position.Y > -100f);
            Assert.True(Body(box).velocity.Length() < 5f, "it starts again from rest");
        }
        else
        {
            Assert.Equal(0, counts.respawned);
            // Half a unit below the limit, so a box merely hovering around it would not pass as
            // one left to fall.
            Assert.True(box.transform.position.Y < -100.5f);
        }
    }

    [Fact]
    public void Respawn_puts_it_back_at_rest_at_its_start_pose_and_solid()
    {
        LevelObjectScene.Fresh();
        var start = new Vector3(1f, 5f, 2f);
        Pickable box = Box(start);
        // The box is already active when it is turned, yet the turn is part of the pose it returns
        // to, so the start pose must be read after activation, when the frames run.
        box.transform.rotation = Quaternion.Euler(0f, 30f, 0f);
        var slot = new GameObject("Slot");
        EntityScene.Frames(20);

        // Respawning from a slot covers the harder case: the box has to drop its parent and stop
        // being a kinematic trigger as well as move back.
        box.PickUp(slot.transform);
        box.Respawn();

        Assert.False(box.beingHold);
        Assert.Null(box.transform.parent);
        AssertNear(start, box.transform.position);
        // A dot product near 1 means the two rotations are almost the same.
        Assert.True(Quaternion.Dot(Quaternion.Euler(0f, 30f, 0f), box.transform.rotation) > 0.9999f);
        Assert.Equal(Vector3.zero, Body(box).velocity);
        Assert.False(Body(box).isKinematic);
        Assert.False(Shape(box).isTrigger);
    }

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, true)]
    public void A_box_touching_a_hazard_returns_at_once_only_with_both_respawn_options(bool autoRespawn,
        bool respawnOnHitHazards, bool solidHazard, bool returns)
    {
        LevelObjectScene.Fresh();
        var counts = new Counts();
        var start = new Vector3(0f, 4f, 0f);
        GameObject hazard = EntityScene.Block(new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f), "Spikes");
        hazard.tag = GameTags.Hazard;
        // Covers both ways of touching: a solid hazard stops the box, a trigger lets it pass
        // through.
        hazard.GetComponent<BoxCollider>()!.isTrigger = !solidHazard;
        // The floor's top is at y = -1, below the hazard, so the box meets the spikes first.
        EntityScene.Floor(-1f);
        Pickable box = Box(start, configure: p =>
        {
            p.autoRespawn = autoRespawn;
            p.respawnOnHitHazards = respawnOnHitHazards;
        }, counts: counts);

        EntityScene.Frames(60);

        Assert.Equal(returns, counts.respawned >= 1);
        // A box that stays lies on the solid spikes with its centre near y = 1.3, well below its
        // start at 4.
        if (!returns) Assert.True(box.transform.position.Y < 2f);
    }

    [Fact]
    public void A_box_whose_start_parent_moved_returns_under_it_at_its_local_pose()
    {
        LevelObjectScene.Fresh();
        var platform = new GameObject("Moving Platform");
        platform.transform.position = new Vector3(0f, 2f, 0f);
        Pickable box = Box(new Vector3(0.5f, 3f, 0f), platform.transform);
        // World (0.5, 3, 0) under a platform at (0, 2, 0) gives a local position of (0.5, 1, 0).
        Vector3 local = box.transform.localPosition;
        EntityScene.Frame();

        var slot = new GameObject("Slot");
        box.PickUp(slot.transform);
        // The platform moves and turns while the box is away, so a start kept in world space would
        // put the box in the wrong place. Kept in local space, it comes back at (10, 5, -3.5).
        platform.transform.position = new Vector3(10f, 4f, -3f);
        platform.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        box.Respawn();

        Assert.Same(platform.transform, box.transform.parent);
        AssertNear(local, box.transform.localPosition);
        AssertNear(platform.transform.TransformPoint(local), box.transform.position);
    }

    [Fact]
    public void A_held_box_that_respawns_leaves_the_players_hands()
    {
        MovesetScene s = MovesetScene.Create(Vector3.zero);
        Pickable box = Box(new Vector3(0f, 0.3f, 1.0f));
        s.Step(5);
        s.Tap("PickAndDrop");
        Assert.True(s.player.holding);

        // Called on the box and not through the player. No step follows, so the player has to let
        // go within this call.
        box.Respawn();

        Assert.False(s.player.holding);
        Assert.Null(s.player.pickable);
        Assert.Null(box.transform.parent);
    }

    [Fact]
    public void A_crate_thrown_by_a_running_player_hurts_the_enemy_it_hits()
    {
        MovesetScene s = MovesetScene.Create(Vector3.zero);
        Pickable box = Box(new Vector3(0f, 0.3f, 1.0f));
        Skipvale.Enemy enemy = EnemyScene.Enemy(new Vector3(0f, 0f, 9f), [EnemyScene.Idle],
            configure: go => go.GetComponent<EnemyStatsManager>()!.stats[0].canAttackOnContact = false);
        s.Step(5);
        s.Tap("PickAndDrop");
        Assert.True(s.player.holding);

        s.pad.Stick(0f, 1f);
        // The box leaves with the player's speed as its base, so the player first has to run fast
        // enough for the hit to count.
        Assert.True(s.StepUntil(() => s.player.lateralVelocity.magnitude > 5.5f, 120));
        s.Tap("PickAndDrop");
        // Stops the player from running on after the box, leaving the thrown box to reach the
        // enemy alone.
        s.pad.CenterStick();
        Assert.False(s.player.holding);
        Assert.True(Body(box).velocity.magnitude > 5f);
        // Read after the throw and before the second of flight, so the difference of exactly one
        // comes from the box's hit and shows that one throw hurts once.
        int before = enemy.health.current;
        s.Seconds(1f);

        Assert.Equal(before - 1, enemy.health.current);
    }
}

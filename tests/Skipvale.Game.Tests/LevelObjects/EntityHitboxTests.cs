using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;
using Tarnwick.Skipvale.Tests.Moveset;
using EnemyScene = Tarnwick.Skipvale.Tests.Enemy.EnemyScene;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class EntityHitboxTests
{
    private static readonly PlayerStats s_noKnockBack = new() { hurtBackwardsForce = 0f, hurtUpwardForce = 0f };

    /// <summary>A trigger box of <paramref name="size"/> at <paramref name="localCenter"/> under <paramref name="owner"/>.</summary>
    private static EntityHitbox Hitbox(Transform owner, Vector3 localCenter, Vector3 size, Action<EntityHitbox>? configure = null,
        float yaw = 0f)
    {
        var go = new GameObject("Hitbox");
        go.SetActive(false);
        go.transform.SetParent(owner, false);
        go.transform.localPosition = localCenter;
        go.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        EntityHitbox hitbox = go.AddComponent<EntityHitbox>();
        configure?.Invoke(hitbox);
        go.SetActive(true);
        return hitbox;
    }

    private static Skipvale.Enemy CalmEnemy(Vector3 feet) =>
        EnemyScene.Enemy(feet, [EnemyScene.Idle], new EnemyStats { canAttackOnContact = false });

    /// <summary>An entity of the named kind standing with its feet at <paramref name="feet"/>.</summary>
    private static Entity Standing(string kind, Vector3 feet) =>
        kind == "player" ? EnemyScene.Player(feet, s_noKnockBack) : CalmEnemy(feet);

    private static int HealthOf(Entity entity) => entity.GetComponent<Health>()!.current;

    // The hitbox reaches from inside the owner's capsule to the other entity standing 1.5 in front.
    [Theory]
    [InlineData("player", "enemy")]
    [InlineData("enemy", "enemy")]
    [InlineData("enemy", "player")]
    public void A_hitbox_damages_the_entity_entering_it_but_never_its_own_owner(string ownerKind, string targetKind)
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        Entity owner = Standing(ownerKind, Vector3.Zero);
        Hitbox(owner.transform, new Vector3(0f, 0f, 0.75f), new Vector3(1.2f, 2f, 2.5f), h => h.damage = 2);
        Entity target = Standing(targetKind, new Vector3(0f, 0f, 1.5f));
        int before = HealthOf(target);

        EnemyScene.Frames(10);

        Assert.Equal(before - 2, HealthOf(target));
        Assert.Equal(owner.GetComponent<Health>()!.initial, HealthOf(owner));
    }

    // A falling owner bounces up with the speed it fell at, within 10 and 25; one moving up gets the minimum.
    [Theory]
    [InlineData(-30f, 25f)]
    [InlineData(-15f, 15f)]
    [InlineData(-5f, 10f)]
    [InlineData(8f, 10f)]
    public void A_rebound_turns_the_owners_fall_into_a_bounce_kept_between_the_rebound_forces(float fallSpeed, float bounce)
    {
        EntityScene.Fresh();
        Body owner = EntityScene.Body(new Vector3(0f, 10f, 0f));
        owner.skipMove = true;
        Hitbox(owner.transform, new Vector3(0f, -1.5f, 0f), new Vector3(1f, 1f, 1f), h => h.rebound = true);
        // The owner's first frame in the air ends its ground contact (and any fall speed); the test's speed comes after.
        EntityScene.Frame();
        owner.velocity = new Vector3(3f, fallSpeed, -2f);
        EntityScene.Body(new Vector3(0f, 7.5f, 0f)).skipMove = true;

        EntityScene.Frames(3);

        Assert.Equal(new Vector3(3f, bounce, -2f), owner.velocity);
    }

    // The hitbox faces +x (yaw 90): the owner is pushed along −x at its lateral speed, within 5 and 10.
    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(3f, 4f, 5f)]
    [InlineData(0f, 7f, 7f)]
    [InlineData(-12f, 16f, 10f)]
    public void A_push_back_sends_the_owner_out_of_the_hitboxs_back_at_its_lateral_speed_within_the_limits(float x, float z,
        float speed)
    {
        EntityScene.Fresh();
        Body owner = EntityScene.Body(new Vector3(0f, 10f, 0f));
        owner.skipMove = true;
        Hitbox(owner.transform, new Vector3(1.5f, 0f, 0f), new Vector3(1f, 1f, 1f), h => h.pushBack = true, yaw: 90f);
        EntityScene.Frame();
        owner.velocity = new Vector3(x, -4f, z);
        EntityScene.Body(new Vector3(1.5f, 9f, 0f)).skipMove = true;

        EntityScene.Frames(3);

        Assert.True(Vector3.Distance(new Vector3(-speed, -4f, 0f), owner.velocity) < 1e-4f, $"velocity {owner.velocity}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hitbox_breaks_a_breakable_that_enters_it_only_when_it_breaks_objects(bool breakObjects)
    {
        EntityScene.Fresh();
        Body owner = EntityScene.Body(new Vector3(0f, 10f, 0f));
        owner.skipMove = true;
        Hitbox(owner.transform, new Vector3(0f, -1.5f, 0f), new Vector3(1f, 1f, 1f), h =>
        {
            h.breakObjects = breakObjects;
            h.rebound = true;
        });
        EntityScene.Frame();
        owner.velocity = new Vector3(0f, -10f, 0f);
        Breakable crate = BreakableTests.Crate(new Vector3(0f, 9f, 0f), dynamic: false);

        EntityScene.Frames(3);

        Assert.Equal(breakObjects, crate.broken);
        // Breaking is not an attack on an entity: no rebound.
        Assert.Equal(-10f, owner.velocity.Y);
    }

    [Fact]
    public void A_stomping_player_breaks_the_crate_under_it_with_a_hitbox_the_stomp_switches_on()
    {
        MovesetScene s = MovesetScene.Create(new Vector3(0f, 3f, 0f), floor: false);
        MovesetScene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        Breakable crate = BreakableTests.Crate(new Vector3(0f, 0.5f, 0f));
        Breakable beside = BreakableTests.Crate(new Vector3(3f, 0.5f, 0f));
        EntityHitbox stompBox = Hitbox(s.player.transform, new Vector3(0f, -1.1f, 0f), new Vector3(0.9f, 0.5f, 0.9f),
            h => h.breakObjects = true);
        stompBox.gameObject.SetActive(false);
        s.player.playerEvents.OnStompStarted.AddListener(() => stompBox.gameObject.SetActive(true));
        s.player.playerEvents.OnStompEnding.AddListener(() => stompBox.gameObject.SetActive(false));

        // Standing on the crate does not break it.
        s.Step(30);
        Assert.True(s.player.isGrounded);
        Assert.False(crate.broken);

        s.Tap("Jump");
        s.Step(12);
        s.Tap("Stomp");
        Assert.True(s.StepUntil(() => crate.broken, 120), $"the player is in {s.state} at {s.feet}");
        Assert.False(beside.broken);
        // With the crate gone the stomp carries on to the floor, and its end switches the hitbox off.
        Assert.True(s.StepUntil(() => !s.Is<StompPlayerState>(), 120));
        Assert.InRange(s.feet.Y, -0.05f, 0.6f);
        Assert.False(stompBox.gameObject.activeSelf);
    }
}

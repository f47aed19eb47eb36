/*
 * Checks how the player loses health, dies, respawns and gains health, and what refuses a pole
 * grab. Standing builds a player on a floor, connects its hurt, die and throw events to one shared
 * list and lets two frames pass. The tests then call an operation, or let hazards act through
 * contact, and compare health, velocity, state and the recorded events. Frame counts stand for
 * time at 60 frames a second.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;

namespace Tarnwick.Skipvale.Tests.Players;

public class PlayerDamageTests
{
    /// <summary>
    /// Holds event names in the order they were raised, so a test can check sequence as well as
    /// number. xUnit creates a new instance for each test, so the list starts empty.
    /// </summary>
    private readonly List<string> m_events = new();

    public PlayerDamageTests() => PlayerScene.Fresh();

    /// <summary>
    /// Without a state list the player gets the scene's default one, which starts with the idle
    /// state.
    /// </summary>
    private Player Standing(string[]? states = null)
    {
        PlayerScene.Camera();
        EntityScene.Floor();
        Player player = PlayerScene.Player(Vector3.zero, states);
        // The listeners are added once the player is already active, so events raised during its
        // creation are not recorded.
        player.playerEvents.OnHurt.AddListener(() => m_events.Add("hurt"));
        player.playerEvents.OnDie.AddListener(() => m_events.Add("die"));
        player.playerEvents.OnThrow.AddListener(() => m_events.Add("throw"));
        EntityScene.Frames(2);
        return player;
    }

    [Fact]
    public void Creation_tags_the_player_and_takes_its_pose_as_the_respawn_point()
    {
        Player player = Standing();

        Assert.Equal("Player", player.tag);
        Assert.True(player.isAlive);
        Assert.Equal(3, player.health.current);
        Assert.IsType<IdlePlayerState>(player.states.current);

        player.transform.position = new Vector3(5f, 3f, 1f);
        player.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        player.Respawn();
        // The player was created with its feet at zero and its centre one unit higher, so it
        // returns to (0, 1, 0) and not to the place it was moved to.
        Assert.Equal(new Vector3(0f, 1f, 0f), player.transform.position);
        Assert.Equal(0f, Quaternion.Angle(Quaternion.identity, player.transform.rotation), 3);
    }

    [Fact]
    public void Damage_knocks_the_player_back_and_up_into_the_hurt_state()
    {
        Player player = Standing();
        // Facing +x makes the knock-back come out as -5 on X, which proves that it follows the
        // player's facing and not a fixed world axis.
        player.transform.rotation = Quaternion.Euler(0f, 90f, 0f);

        player.ApplyDamage(1);

        Assert.Equal(2, player.health.current);
        Assert.Equal(-5f, player.velocity.X, 4);
        Assert.Equal(0f, player.velocity.Z, 4);
        Assert.Equal(10f, player.velocity.Y);
        Assert.IsType<HurtPlayerState>(player.states.current);
        Assert.Equal(["hurt"], m_events);
    }

    [Fact]
    public void Damage_during_the_cool_down_does_nothing_and_hurts_again_after_it()
    {
        Player player = Standing();
        player.ApplyDamage(1);
        player.velocity = Vector3.zero;

        // Thirty frames are 0.5 s, still inside the cool-down. Velocity is cleared again
        // afterwards because the frames may change it, so a zero below shows that the refused
        // damage added no push.
        EntityScene.Frames(30);
        player.velocity = Vector3.zero;
        player.ApplyDamage(1);
        Assert.Equal(2, player.health.current);
        Assert.Equal(Vector3.zero, player.velocity);
        Assert.Equal(["hurt"], m_events);

        // Together with the earlier 30 this makes 61 frames, just over one second since the first
        // hit.
        EntityScene.Frames(31);
        player.ApplyDamage(1);
        Assert.Equal(1, player.health.current);
        Assert.Equal(["hurt", "hurt"], m_events);
    }

    [Fact]
    public void Damage_that_empties_the_health_hurts_throws_the_carried_object_and_then_dies()
    {
        Player player = Standing();
        // One point left means the next hit of 1 empties the health.
        player.health.Set(1);
        Pickable box = new GameObject("Box").AddComponent<Pickable>();
        player.PickUp(box);

        player.ApplyDamage(1);

        // The order is the point: the carried object is let go after the hurt event and before the
        // death is reported.
        Assert.Equal(["hurt", "throw", "die"], m_events);
        Assert.False(player.holding);
        Assert.False(player.isAlive);
        // Death has no state change of its own here; the player ends in the state that the hit put
        // it in.
        Assert.IsType<HurtPlayerState>(player.states.current);
    }

    [Fact]
    public void An_empty_health_takes_no_more_damage()
    {
        Player player = Standing();
        player.health.Set(0);
        // Waiting 1.5 s rules out the cool-down, so the empty health is what refuses the damage.
        // Setting the health to zero directly raises no die event either, as the empty list shows.
        EntityScene.Frames(90);
        player.velocity = Vector3.zero;

        player.ApplyDamage(1);

        Assert.Empty(m_events);
        Assert.Equal(Vector3.zero, player.velocity);
        Assert.IsType<IdlePlayerState>(player.states.current);
    }

    [Fact]
    public void Damage_in_water_only_pushes_back_and_the_swim_state_goes_on()
    {
        Player player = Standing();
        player.EnterWater(EntityScene.Floor(-5f, name: "Water").GetComponent<Collider>()!);
        // The downward speed of 1 must survive the hit, which shows that the upward knock is left
        // out in water. Facing +z, the push back is -5 on Z.
        player.velocity = new Vector3(0f, -1f, 0f);

        player.ApplyDamage(1);

        Assert.Equal(-1f, player.velocity.Y);
        Assert.Equal(-5f, player.velocity.Z, 4);
        Assert.IsType<SwimPlayerState>(player.states.current);
        Assert.Equal(["hurt"], m_events);
    }

    [Fact]
    public void Die_empties_the_health_and_reports_it_without_changing_the_state()
    {
        Player player = Standing();

        player.Die();

        Assert.Equal(0, player.health.current);
        // No hurt event appears, so Die does not go through the damage path.
        Assert.Equal(["die"], m_events);
        Assert.IsType<IdlePlayerState>(player.states.current);
    }

    [Fact]
    public void Respawn_restores_health_and_the_respawn_point_stands_the_player_up_and_keeps_its_velocity()
    {
        Player player = Standing();
        // Replaces the respawn point taken at creation. The damage and the velocity set next give
        // Respawn a lowered health and a hurt state to undo, and a speed to leave alone.
        player.SetRespawn(new Vector3(2f, 1f, 3f), Quaternion.Euler(0f, 180f, 0f));
        player.ApplyDamage(2);
        player.velocity = new Vector3(1f, 2f, 3f);

        player.Respawn();

        Assert.Equal(3, player.health.current);
        Assert.Equal(new Vector3(2f, 1f, 3f), player.transform.position);
        Assert.Equal(0f, Quaternion.Angle(Quaternion.Euler(0f, 180f, 0f), player.transform.rotation), 3);
        Assert.IsType<IdlePlayerState>(player.states.current);
        Assert.Equal(new Vector3(1f, 2f, 3f), player.velocity);
    }

    [Fact]
    public void A_solid_hazard_hurts_the_player_through_contact_and_a_kill_zone_kills_it()
    {
        Player player = Standing();
        // The block's near face is at 0.74 - 0.25 = 0.49, which overlaps the front of the capsule,
        // at 0.5, by 0.01 and so makes contact without any movement.
        GameObject spikes = EntityScene.Block(new Vector3(0f, 1f, 0.74f), new Vector3(1f, 2f, 0.5f), "Spikes");
        // The object is inactive while the hazard is added, so isSolid is already set when it
        // becomes active.
        spikes.SetActive(false);
        spikes.AddComponent<Hazard>().isSolid = true;
        spikes.SetActive(true);

        EntityScene.Frames(2);

        Assert.Equal(2, player.health.current);
        Assert.Contains("hurt", m_events);

        // The pit is centred on the player's current position, so it surrounds the player wherever
        // the spikes have pushed it. Two health points are left, so the kill zone does not depend
        // on a hit emptying them.
        GameObject pit = EntityScene.Block(player.transform.position, new Vector3(3f, 3f, 3f), "Pit");
        pit.AddComponent<KillZone>();
        EntityScene.Frames(3);

        Assert.False(player.isAlive);
        Assert.Contains("die", m_events);
    }

    [Fact]
    public void A_pole_is_grabbed_only_by_a_player_not_rising_and_not_carrying()
    {
        Player player = Standing();
        var poleObject = new GameObject("Pole");
        poleObject.transform.position = new Vector3(0f, 2f, 1f);
        poleObject.AddComponent<CapsuleCollider>().height = 4f;
        Pole pole = poleObject.AddComponent<Pole>();
        Collider collider = poleObject.GetComponent<Collider>()!;

        // Any upward speed refuses the grab, even with a valid pole collider.
        player.velocity = new Vector3(0f, 1f, 0f);
        player.GrabPole(collider);
        Assert.IsType<IdlePlayerState>(player.states.current);

        player.velocity = Vector3.zero;
        // Velocity is zero now, so this grab is refused because the collider's object carries no
        // Pole component.
        player.GrabPole(EntityScene.Floor(-9f, name: "Not a pole").GetComponent<Collider>()!);
        Assert.IsType<IdlePlayerState>(player.states.current);

        player.GrabPole(collider);
        Assert.IsType<PoleClimbingPlayerState>(player.states.current);
        Assert.Same(pole, player.pole);
        Assert.Equal("Pole", poleObject.tag);
    }

    /// <summary>
    /// Each case leaves one obstacle in place: carrying with climbing allowed, then empty hands
    /// with climbing switched off.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_pole_switch_and_carrying_refuse_a_grab(bool carrying, bool canClimb)
    {
        Player player = Standing();
        var poleObject = new GameObject("Pole");
        poleObject.AddComponent<CapsuleCollider>();
        poleObject.AddComponent<Pole>();
        player.stats.current.canPoleClimb = canClimb;
        if (carrying) player.PickUp(new GameObject("Box").AddComponent<Pickable>());
        player.velocity = Vector3.zero;

        player.GrabPole(poleObject.GetComponent<Collider>()!);

        Assert.Null(player.pole);
        Assert.IsNotType<PoleClimbingPlayerState>(player.states.current);
    }

    [Fact]
    public void Scene_events_can_give_the_player_health()
    {
        Player player = Standing();
        player.health.Set(1);
        PlayerController controller = new GameObject("Giver").AddComponent<PlayerController>();

        controller.AddHealth(player);
        Assert.Equal(2, player.health.current);

        // Without an amount the call adds one point. Here 2 + 5 would give 7, but the result stops
        // at the maximum of 3.
        controller.AddHealth(player, 5);
        Assert.Equal(3, player.health.current);
    }
}

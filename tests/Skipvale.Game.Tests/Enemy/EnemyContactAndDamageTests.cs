/*
 * Covers what happens when an enemy and the player touch and when an enemy takes damage, up to its
 * death. CreateEnemy wires the enemy's events to counters, and tests compare these with the health
 * left on either side. Enemy and player start with 3 health, and both ignore hits for a while
 * after one has counted, so several tests wait out that time to tell a hit ignored in recovery
 * from one ignored for another reason.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Enemy;

public sealed class EnemyContactAndDamageTests
{
    /// <summary>
    /// Raised by the listeners added in CreateEnemy; xUnit makes a new instance for each test, so
    /// they start at zero. Enemies built directly through EnemyScene are not counted.
    /// </summary>
    private int m_contacts;
    private int m_damaged;
    private int m_died;

    /// <summary>
    /// Without a list of states the enemy gets the idle state alone.
    /// </summary>
    private Skipvale.Enemy CreateEnemy(Vector3 feet, string[]? states = null, EnemyStats? stats = null)
    {
        Skipvale.Enemy enemy = EnemyScene.Enemy(feet, states ?? [EnemyScene.Idle], stats);
        enemy.enemyEvents.OnPlayerContact.AddListener(() => m_contacts++);
        enemy.enemyEvents.OnDamage.AddListener(() => m_damaged++);
        enemy.enemyEvents.OnDie.AddListener(() => m_died++);
        return enemy;
    }

    [Fact]
    public void Touching_the_enemy_s_side_hurts_the_player_and_the_enemy_recoils_along_its_own_back()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        Skipvale.Enemy enemy = CreateEnemy(Vector3.Zero);
        Skipvale.Player player = EnemyScene.Player(new Vector3(1.05f, 0f, 0f));
        int hurt = 0;
        player.playerEvents.OnHurt.AddListener(() => hurt++);

        EnemyScene.Frame();

        // One frame of touching is enough to cost 1 of the 3 health points.
        Assert.Equal(2, player.health.current);
        Assert.Equal(1, hurt);
        Assert.Equal(1, m_contacts);
        // The player touched the enemy's +x side; the recoil follows the enemy's facing (+z), not the touch.
        Vector3 recoil = enemy.lateralVelocity;
        Assert.Equal(0f, recoil.X, 3);
        Assert.Equal(-18f, recoil.Z, 3);
    }

    [Fact]
    public void The_attack_repeats_while_the_touch_lasts_and_the_player_s_cool_down_decides_which_hurt()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        // The enemy must not recoil either, or the touch would end after the first attack.
        var stats = new EnemyStats { contactPushback = false };
        CreateEnemy(Vector3.Zero, stats: stats);
        // Without knock-back the player stays against the enemy's side.
        Skipvale.Player player = EnemyScene.Player(new Vector3(1.05f, 0f, 0f),
            new PlayerStats { hurtBackwardsForce = 0f, hurtUpwardForce = 0f });

        EnemyScene.Frames(30);
        Assert.Equal(2, player.health.current);
        // Contact is announced for attacks that cost nothing too: over 20 in 30 frames, against
        // one lost health point.
        Assert.True(m_contacts > 20);

        // Takes the total past the player's cool-down, so a second attack counts and health drops
        // from 2 to 1.
        EnemyScene.Seconds(0.6f);
        Assert.Equal(1, player.health.current);
    }

    [Fact]
    public void A_player_standing_on_top_of_the_enemy_is_never_hurt()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        CreateEnemy(Vector3.Zero);
        Skipvale.Player player = EnemyScene.Player(new Vector3(0f, 2.02f, 0f));

        EnemyScene.Frames(90);

        Assert.Equal(3, player.health.current);
        Assert.Equal(0, m_contacts);
        // Rules out a pass by accident: a player that had slid off to the floor would be lower
        // than this.
        Assert.True(player.transform.position.Y > 2.5f, $"the player should still be on top, at {player.transform.position}");
    }

    [Fact]
    public void Contact_attacks_can_be_switched_off_in_the_profile()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        CreateEnemy(Vector3.Zero, stats: new EnemyStats { canAttackOnContact = false });
        Skipvale.Player player = EnemyScene.Player(new Vector3(1.05f, 0f, 0f));
        // The same position costs health within a single frame when contact attacks are on.
        EnemyScene.Frames(10);
        Assert.Equal(3, player.health.current);
        Assert.Equal(0, m_contacts);
    }

    [Fact]
    public void A_hit_while_recovering_costs_nothing_and_raises_nothing()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        Skipvale.Enemy enemy = CreateEnemy(Vector3.Zero);
        EnemyScene.Frame();

        enemy.ApplyDamage(1);
        // Comes with no time in between, so it falls in the recovery: health stays at 2 and one
        // event is counted.
        enemy.ApplyDamage(1);
        Assert.Equal(2, enemy.health.current);
        Assert.Equal(1, m_damaged);

        // Outlasts the recovery, so the next hit counts again.
        EnemyScene.Seconds(1.05f);
        enemy.ApplyDamage(1);
        Assert.Equal(1, enemy.health.current);
        Assert.Equal(2, m_damaged);
        Assert.Equal(0, m_died);
    }

    [Fact]
    public void At_zero_health_the_enemy_freezes_at_once_even_in_mid_air_and_announces_its_death()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        Skipvale.Enemy enemy = CreateEnemy(new Vector3(0f, 4f, 0f), states: [EnemyScene.Waypoint, EnemyScene.Follow]);
        // Long enough to be falling, so that the freeze has a real motion to stop.
        EnemyScene.Frames(10);
        Assert.False(enemy.isGrounded);
        Assert.True(enemy.velocity.Y < 0f);

        // Takes the full 3 health at once; the hit raises a damage event as well as the death
        // event.
        enemy.ApplyDamage(3);
        Assert.True(enemy.health.isEmpty);
        Assert.False(enemy.controller.enabled);
        Assert.Equal((1, 1), (m_damaged, m_died));

        Vector3 frozenAt = enemy.transform.position;
        // The velocity is kept as it was, not set to zero, while the position and the state's own
        // timer stand still.
        Vector3 frozenVelocity = enemy.velocity;
        float stepped = enemy.states.current!.timeSinceEntered;
        EnemyScene.Frames(60);
        Assert.Equal(frozenAt, enemy.transform.position);
        Assert.Equal(frozenVelocity, enemy.velocity);
        Assert.Equal(stepped, enemy.states.current!.timeSinceEntered);

        // Waits out the recovery, so the last hit is ignored because the enemy is dead and not
        // because it was hit recently.
        EnemyScene.Seconds(1.1f);
        enemy.ApplyDamage(1);
        Assert.Equal((1, 1), (m_damaged, m_died));
    }

    [Fact]
    public void A_dead_enemy_no_longer_spots_or_hurts_the_player()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        Skipvale.Enemy enemy = CreateEnemy(Vector3.Zero);
        EnemyScene.Frame();
        // More than the 3 health it has; the surplus makes no difference to the death.
        enemy.ApplyDamage(5);
        // Added after the death and at touching distance, so the enemy had no earlier chance to
        // spot this player.
        Skipvale.Player player = EnemyScene.Player(new Vector3(1.05f, 0f, 0f));
        EnemyScene.Frames(30);
        Assert.Equal(3, player.health.current);
        Assert.Null(enemy.player);
        Assert.Equal(0, m_contacts);
    }

    [Fact]
    public void The_enemy_tags_itself_and_finds_its_companions()
    {
        EnemyScene.Fresh();
        Skipvale.Enemy enemy = EnemyScene.Enemy(Vector3.Zero, configure: EnemyScene.Route(WaypointMode.Loop, 0f, Vector3.One));
        // No frame has run yet, so the tag and the references must be in place as soon as the
        // enemy is created.
        Assert.Equal(GameTags.Enemy, enemy.tag);
        Assert.Same(enemy.GetComponent<Health>(), enemy.health);
        Assert.Same(enemy.GetComponent<EnemyStatsManager>(), enemy.stats);
        Assert.Same(enemy.GetComponent<WaypointManager>(), enemy.waypoints);
        Assert.Same(enemy.GetComponent<EnemyStateManager>(), enemy.states);
    }

    [Fact]
    public void An_enemy_set_up_without_a_profile_is_reported_and_stays_still()
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        // Empties the list of profiles during set-up, so the enemy has no stats to work with.
        Skipvale.Enemy enemy = EnemyScene.Enemy(new Vector3(0f, 2f, 0f), configure: go => go.GetComponent<EnemyStatsManager>()!.stats = []);
        EnemyScene.Frames(10);
        Assert.False(enemy.enabled);
        // Feet at 2 plus one unit to the origin; exact equality shows that not even gravity has
        // moved it.
        Assert.Equal(3f, enemy.transform.position.Y);
        Assert.Contains(Debug.entries, e => e.type == LogType.Error && e.message.Contains("EnemyStatsManager", StringComparison.Ordinal));
        // The missing profile must end in a logged error that names the component, not in an
        // exception from an update.
        Assert.DoesNotContain(Debug.entries, e => e.type == LogType.Exception);
    }
}

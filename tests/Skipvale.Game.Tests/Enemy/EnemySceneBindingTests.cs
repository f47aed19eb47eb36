/*
 * Loads an enemy, a player, a floor and a route from JSON and checks that the event bindings in
 * the data drive the enemy's state machine without any listener added in code. Load writes and
 * opens the scene and hands back the SceneFile, which the test must dispose. Tests then teleport
 * the player with Put and step frames, so sight raises an event, the binding calls Change with a
 * state index, and the state is asserted.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Enemy;

/// <summary>An enemy read from a scene file whose events drive its state machine through bindings to <c>Change(int)</c>.</summary>
public sealed class EnemySceneBindingTests
{
    /// <summary>
    /// The int in a Change binding is an index into the enemy's states list: 0 is idle, 1 is
    /// waypoint and 2 is follow, so reordering that list changes what the bindings do. Objects
    /// stand at y = 1 because their capsules are 2 high and the floor's top is at 0. The player
    /// starts 20 units away, far outside the enemy's sight, so the enemy begins in idle.
    /// </summary>
    private const string k_scene = """
    {
      "objects": [
        { "name": "Floor", "position": [0, -0.5, 0], "scale": [60, 1, 60], "components": [ { "type": "BoxCollider" } ] },
        {
          "name": "Player", "position": [20, 1, 0],
          "components": [
            { "type": "CharacterController" },
            { "type": "PlayerStateManager", "fields": { "states": ["Tarnwick.Skipvale.Tests.Enemy.StandingPlayerState"] } },
            { "type": "PlayerStatsManager", "fields": { "stats": [ { "asset": "stats/PlayerStats" } ] } },
            { "type": "PlayerInputManager", "fields": { "actions": { "asset": "input/PlayerControls" } } },
            { "type": "Health" },
            { "type": "Player" }
          ]
        },
        {
          "name": "Route",
          "children": [
            { "name": "A", "position": [-6, 0, 0] },
            { "name": "B", "position": [-6, 0, 6] }
          ]
        },
        {
          "name": "Enemy", "position": [0, 1, 0],
          "components": [
            { "type": "CharacterController" },
            { "type": "EnemyStateManager", "fields": { "states": [
              "Tarnwick.Skipvale.IdleEnemyState", "Tarnwick.Skipvale.WaypointEnemyState", "Tarnwick.Skipvale.FollowEnemyState" ] } },
            { "type": "EnemyStatsManager", "fields": { "stats": [ { "asset": "stats/EnemyStats" } ] } },
            { "type": "Health" },
            { "type": "WaypointManager", "fields": { "mode": "PingPong", "waitTime": 0.5,
              "waypoints": [ { "ref": "Route/A", "component": "Transform" }, { "ref": "Route/B", "component": "Transform" } ] } },
            { "type": "Enemy", "fields": { "enemyEvents": {
              "OnPlayerSpotted": [ { "target": "Enemy", "component": "EnemyStateManager", "method": "Change", "int": 2 } ],
              "OnPlayerScaped": [ { "target": "Enemy", "component": "EnemyStateManager", "method": "Change", "int": 1 } ],
              "OnDie": [ { "target": "Enemy", "method": "SetActive", "bool": false } ]
            } } }
          ]
        }
      ]
    }
    """;

    /// <summary>
    /// Load errors are asserted before the objects are looked up, so a broken scene fails with its
    /// logged message and not with a missing object. The file is returned open, and the caller owns
    /// it.
    /// </summary>
    private static (Skipvale.Enemy enemy, Skipvale.Player player, SceneFile file) Load()
    {
        EnemyScene.Fresh();
        var file = new SceneFile("EnemyBindingScene", k_scene);
        Assert.Equal("", SceneFile.Errors());
        GameObject? enemyObject = GameObject.Find("Enemy");
        GameObject? playerObject = GameObject.Find("Player");
        Assert.NotNull(enemyObject);
        Assert.NotNull(playerObject);
        return (enemyObject.GetComponent<Skipvale.Enemy>()!, playerObject.GetComponent<Skipvale.Player>()!, file);
    }

    /// <summary>
    /// The transform sits at the capsule's centre, one unit above the feet, so feet at (4, 0, 0)
    /// put it at (4, 1, 0).
    /// </summary>
    private static void Put(Skipvale.Player player, Vector3 feet) => player.transform.position = feet + Vector3.up;

    [Fact]
    public void The_file_s_bindings_reach_the_state_manager()
    {
        (Skipvale.Enemy enemy, _, SceneFile file) = Load();
        using (file)
        {
            Assert.Single(enemy.enemyEvents.OnPlayerSpotted.persistentCalls);
            // The target must be the component on this very enemy, since a binding to another
            // instance would switch the wrong state machine.
            Assert.Same(enemy.GetComponent<EnemyStateManager>(), enemy.enemyEvents.OnPlayerSpotted.persistentCalls[0].target);
            Assert.Equal(2, enemy.enemyEvents.OnPlayerSpotted.persistentCalls[0].intArgument);
            Assert.Equal(5f, enemy.stats.stats[0].spotRange);
        }
    }

    [Fact]
    public void Spotting_switches_to_following_and_losing_the_player_switches_back_to_patrolling()
    {
        (Skipvale.Enemy enemy, Skipvale.Player player, SceneFile file) = Load();
        using (file)
        {
            // Idle is first in the states list, and with the player 20 units off nothing raises an
            // event to leave it.
            EnemyScene.Frames(5);
            Assert.IsType<IdleEnemyState>(enemy.states.current);

            Put(player, new Vector3(4f, 0f, 0f));
            // One frame has to cover the whole chain from sight through event and binding to the
            // state change.
            EnemyScene.Frame();
            Assert.Same(player, enemy.player);
            Assert.IsType<FollowEnemyState>(enemy.states.current);

            // The chase closes in on the player at up to the follow top speed.
            float start = Vector3.Distance(enemy.position, player.position);
            // Accelerating at 10 up to a top speed of 4 takes 0.4 seconds, so half a second covers
            // roughly 1.2 units, comfortably more than the 0.5 demanded below.
            EnemyScene.Seconds(0.5f);
            Assert.True(Vector3.Distance(enemy.position, player.position) < start - 0.5f);
            Assert.True(enemy.lateralVelocity.magnitude <= 4.0001f);
            Assert.True(Vector3.Dot(enemy.transform.forward, Vector3.UnitX) > 0.9f, $"facing {enemy.transform.forward}");

            // Thirty units is far beyond the view range of 8, so the next frame loses the player
            // and the binding selects index 1.
            Put(player, new Vector3(30f, 0f, 0f));
            EnemyScene.Frame();
            Assert.Null(enemy.player);
            Assert.IsType<WaypointEnemyState>(enemy.states.current);

            // Patrolling again: off to the route, whose first point lies the other way.
            EnemyScene.Seconds(2f);
            // Point A is at x = -6 and the patrol top speed is 2, so a velocity near -2 shows that
            // the enemy has turned round and is back at full pace.
            Assert.True(enemy.lateralVelocity.X < -1.9f, $"velocity {enemy.velocity}");
        }
    }

    [Fact]
    public void The_death_binding_hides_the_frozen_enemy()
    {
        (Skipvale.Enemy enemy, _, SceneFile file) = Load();
        using (file)
        {
            EnemyScene.Frame();
            // Three points use up the enemy's full health. No frame runs before the assertions, so
            // the death event and its SetActive binding must act inside ApplyDamage.
            enemy.ApplyDamage(3);
            Assert.False(enemy.gameObject.activeSelf);
            Assert.False(enemy.controller.enabled);
        }
    }

    [Fact]
    public void A_copy_of_a_bound_enemy_drives_its_own_state_machine()
    {
        (Skipvale.Enemy enemy, Skipvale.Player player, SceneFile file) = Load();
        using (file)
        {
            // The copy stands 20 units from the player's start, as the first enemy does, so
            // neither sees it at first. Bindings in the copy must point at its own components, or
            // spotting would switch the first enemy's state.
            GameObject copyObject = EngineObject.Instantiate(enemy.gameObject, new Vector3(20f, 1f, 20f), Quaternion.Identity);
            Skipvale.Enemy copy = copyObject.GetComponent<Skipvale.Enemy>()!;
            EnemyScene.Frames(3);

            // The player is now 3 units from the copy but about 26 from the first enemy, so the
            // two must end up in different states.
            Put(player, new Vector3(20f, 0f, 17f));
            EnemyScene.Frame();

            Assert.Same(player, copy.player);
            Assert.IsType<FollowEnemyState>(copy.states.current);
            Assert.Null(enemy.player);
            Assert.IsType<IdleEnemyState>(enemy.states.current);
        }
    }
}

/*
 * Runs the shipped test scene with its own content to check spikes, player and enemy route
 * together. Load registers the game's content, opens the scene and returns the player and the
 * enemy found by name. The tests then attach listeners or watch the route while stepping frames.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Enemy;

/// <summary>The content scene "EnemyTestScene", loaded from the game's content folder and run headless.</summary>
public sealed class EnemyTestSceneTests
{
    private static (Skipvale.Player player, Skipvale.Enemy enemy) Load()
    {
        EnemyScene.Fresh();
        // Old registrations are cleared first, so finding the scene in the list proves that
        // Content.Initialize put it there.
        SceneManager.ClearRegistrations();
        Content.Initialize();
        Assert.Contains("EnemyTestScene", SceneManager.sceneList);
        SceneManager.LoadScene("EnemyTestScene");
        Assert.Equal("EnemyTestScene", SceneManager.GetActiveScene().name);
        Assert.Equal("", SceneFile.Errors());
        return (GameObject.Find("Player")!.GetComponent<Skipvale.Player>()!, GameObject.Find("Enemy")!.GetComponent<Skipvale.Enemy>()!);
    }

    [Fact]
    public void The_player_s_health_drops_on_contact_with_the_spikes()
    {
        (Skipvale.Player player, Skipvale.Enemy enemy) = Load();
        int contacts = 0;
        enemy.enemyEvents.OnPlayerContact.AddListener(() => contacts++);
        int hurt = 0;
        player.playerEvents.OnHurt.AddListener(() => hurt++);

        EnemyScene.Frames(10);

        Assert.Equal(2, player.health.current);
        Assert.Equal(1, hurt);
        // No enemy contact and no sighting means that the one lost health point came from the
        // spikes.
        Assert.Equal(0, contacts);
        Assert.Null(enemy.player);

        // Knocked back off the spikes, the player lands and stands; it is not hurt again.
        EnemyScene.Frames(590);
        Assert.Equal(2, player.health.current);
        Assert.Equal(1, hurt);
        Assert.True(player.isGrounded);
        Assert.IsType<IdlePlayerState>(player.states.current);
        Assert.True(player.transform.position.Z < -1.5f, $"at {player.transform.position}");
    }

    [Fact]
    public void The_enemy_follows_its_route_west_east_north_and_round_again()
    {
        (_, Skipvale.Enemy enemy) = Load();
        WaypointManager route = enemy.waypoints!;
        var reached = new List<string>();
        int index = route.index;
        float farthestOff = 0f;
        // The frame limit of 1800, or 30 seconds, ends the loop if the enemy gets stuck, and the
        // list comparison below then fails instead of the test hanging.
        for (int frame = 0; frame < 60 * 30 && reached.Count < 4; frame++)
        {
            // Taken before the frame, since a switch during it would replace current with the next
            // point.
            Vector3 point = route.current!.position;
            EnemyScene.Frame();
            if (route.index == index) continue;
            farthestOff = MathF.Max(farthestOff, EnemyScene.Flat(point - enemy.position).magnitude);
            // The local index still holds the point just left, so its name is recorded before the
            // index catches up.
            reached.Add(route.waypoints[index].name);
            index = route.index;
        }

        Assert.Equal(["West", "East", "North", "West"], reached);
        Assert.True(farthestOff <= 0.5f, $"switched {farthestOff} away from a point");
        Assert.IsType<WaypointEnemyState>(enemy.states.current);
        Assert.True(enemy.isGrounded);
        Assert.Equal(3, enemy.health.current);
    }
}

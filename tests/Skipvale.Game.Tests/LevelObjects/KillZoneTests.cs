/*
 * Drops players and other bodies into a pit volume and checks who dies and how many interstitials
 * are requested. There is no floor in these scenes, so whatever starts at the origin falls into
 * the pit by itself. Deaths are counted through the player's own event, while ad requests are read
 * from the static Advertising list, which is why each test calls EnemyScene.Fresh before building
 * anything.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Enemy;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class KillZoneTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the count starts at zero every
    /// time.
    /// </summary>
    private int m_deaths;

    /// <summary>A wide pit volume whose top is at y = −3.</summary>
    private static KillZone Pit()
    {
        var go = new GameObject("Pit");
        go.transform.position = new Vector3(0f, -4f, 0f);
        go.transform.localScale = new Vector3(30f, 2f, 30f);
        // The collider is left solid here on purpose of the first test, which expects the kill
        // zone to have made it a trigger.
        go.AddComponent<BoxCollider>();
        return go.AddComponent<KillZone>();
    }

    private Skipvale.Player Player(Vector3 feet)
    {
        Skipvale.Player player = EnemyScene.Player(feet);
        player.playerEvents.OnDie.AddListener(() => m_deaths++);
        return player;
    }

    [Fact]
    public void Falling_into_a_kill_zone_kills_a_healthy_player_and_requests_one_interstitial()
    {
        EnemyScene.Fresh();
        KillZone pit = Pit();
        Skipvale.Player player = Player(Vector3.Zero);
        EnemyScene.Frame();
        Assert.True(pit.GetComponent<BoxCollider>()!.isTrigger);

        EnemyScene.Seconds(1.5f);

        Assert.True(player.transform.position.Y < -2f);
        Assert.True(player.health.isEmpty);
        Assert.Equal(1, m_deaths);
        Assert.Single(Advertising.interstitialRequests);
    }

    [Fact]
    public void Every_entry_requests_another_interstitial()
    {
        EnemyScene.Fresh();
        Pit();
        Skipvale.Player player = Player(new Vector3(0f, -4f, 0f));
        EnemyScene.Frames(5);
        Assert.Single(Advertising.interstitialRequests);

        // The player has to leave the volume for a few frames, or the return would not be a new
        // entry. Health is refilled before it so that there is something to lose again.
        player.transform.position = new Vector3(0f, 20f, 0f);
        EnemyScene.Frames(5);
        player.health.Reset();
        player.transform.position = new Vector3(0f, -4f, 0f);
        EnemyScene.Frames(5);

        Assert.Equal(2, Advertising.interstitialRequests.Count);
        Assert.Equal(2, m_deaths);
        Assert.True(player.health.isEmpty);
    }

    [Fact]
    public void Other_bodies_falling_in_are_ignored()
    {
        EnemyScene.Fresh();
        Pit();
        Skipvale.Enemy enemy = EnemyScene.Enemy(Vector3.Zero, [EnemyScene.Idle]);
        // Carries the player's tag but no Player component, so a check by tag alone would wrongly
        // react to it.
        var tagged = new GameObject("Tagged rock") { tag = GameTags.Player };
        tagged.AddComponent<SphereCollider>();
        tagged.AddComponent<Rigidbody>();

        EnemyScene.Seconds(1.5f);

        Assert.True(enemy.transform.position.Y < -2f);
        Assert.True(tagged.transform.position.Y < -2f);
        Assert.Equal(3, enemy.health.current);
        Assert.Empty(Advertising.interstitialRequests);
    }
}

/*
 * Checks when an enemy gains and loses sight of a player, using an idle enemy at the origin so
 * that distance depends on the player alone. Create builds the pair and counts the spotted and
 * lost events in two fields. Tests then move, kill or remove the player between frames and compare
 * enemy.player with the counts. Spotting has a shorter range than losing, which keeps a player
 * near the edge from flickering in and out of sight.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Enemy;

public sealed class EnemySightTests
{
    /// <summary>
    /// The test framework makes a new instance of the class per test case, so both counters start
    /// at zero without a reset.
    /// </summary>
    private int m_spotted;
    private int m_escaped;

    /// <summary>
    /// No frame runs in here, so the listeners are in place before the enemy first looks and the
    /// first spotting is counted.
    /// </summary>
    private (Skipvale.Enemy enemy, Skipvale.Player player) Create(float playerX)
    {
        EnemyScene.Fresh();
        EnemyScene.Floor();
        Skipvale.Enemy enemy = EnemyScene.Enemy(Vector3.Zero, [EnemyScene.Idle]);
        Skipvale.Player player = EnemyScene.Player(new Vector3(playerX, 0f, 0f));
        enemy.enemyEvents.OnPlayerSpotted.AddListener(() => m_spotted++);
        enemy.enemyEvents.OnPlayerScaped.AddListener(() => m_escaped++);
        return (enemy, player);
    }

    /// <summary>
    /// Keeps the capsule's centre at y = 1, which leaves its feet on the floor.
    /// </summary>
    private static void MoveTo(Skipvale.Player player, float x) => player.transform.position = new Vector3(x, 1f, 0f);

    // The sight sphere (radius 5) must reach into the player's capsule (radius 0.5).
    [Theory]
    [InlineData(3f, true)]
    [InlineData(5.4f, true)]
    [InlineData(5.6f, false)]
    [InlineData(7f, false)]
    public void A_player_whose_capsule_reaches_into_the_spot_range_is_spotted_that_frame(float distance, bool spotted)
    {
        (Skipvale.Enemy enemy, Skipvale.Player player) = Create(distance);
        EnemyScene.Frame();
        Assert.Equal(spotted ? player : null, enemy.player);
        Assert.Equal(spotted ? 1 : 0, m_spotted);
        // Ten more frames with nothing moved show that the event marks a change of sight and is
        // not raised again while the player stays visible.
        EnemyScene.Frames(10);
        Assert.Equal(spotted ? 1 : 0, m_spotted);
        Assert.Equal(0, m_escaped);
    }

    /// <summary>
    /// Once spotted, the player is held up to the view range of 8, measured to its centre without
    /// the capsule radius. At 6.5 it is already outside the reach needed for spotting (5 + 0.5) yet
    /// is kept, 7.9 is still kept, and 8.1 is lost.
    /// </summary>
    [Theory]
    [InlineData(6.5f, false)]
    [InlineData(7.9f, false)]
    [InlineData(8.1f, true)]
    [InlineData(20f, true)]
    public void A_spotted_player_is_lost_only_beyond_the_view_range(float distance, bool lost)
    {
        (Skipvale.Enemy enemy, Skipvale.Player player) = Create(3f);
        EnemyScene.Frame();
        Assert.Same(player, enemy.player);

        MoveTo(player, distance);
        EnemyScene.Frames(5);
        Assert.Equal(lost ? null : player, enemy.player);
        Assert.Equal(lost ? 1 : 0, m_escaped);
        Assert.Equal(1, m_spotted);
    }

    [Fact]
    public void A_lost_player_is_spotted_again_once_it_comes_back_within_the_spot_range()
    {
        (Skipvale.Enemy enemy, Skipvale.Player player) = Create(3f);
        EnemyScene.Frame();
        MoveTo(player, 10f);
        EnemyScene.Frames(3);
        // Six units is inside the view range but outside the spotting reach of 5.5, so a player
        // that was already lost must stay lost here.
        MoveTo(player, 6f);
        EnemyScene.Frames(3);
        Assert.Null(enemy.player);
        MoveTo(player, 4f);
        EnemyScene.Frames(3);
        Assert.Same(player, enemy.player);
        Assert.Equal((2, 1), (m_spotted, m_escaped));
    }

    [Fact]
    public void A_dead_player_is_lost_at_once_and_not_spotted_again_while_it_lies_in_range()
    {
        (Skipvale.Enemy enemy, Skipvale.Player player) = Create(3f);
        EnemyScene.Frame();
        // The player stays 3 units away, so its health is the one thing that can end the sighting.
        player.health.Set(0);
        EnemyScene.Frame();
        Assert.Null(enemy.player);
        Assert.Equal(1, m_escaped);

        EnemyScene.Frames(30);
        Assert.Null(enemy.player);
        Assert.Equal((1, 1), (m_spotted, m_escaped));

        // Restoring health brings the same object back into consideration, which raises a second
        // spotted event without any movement.
        player.health.Reset();
        EnemyScene.Frame();
        Assert.Same(player, enemy.player);
        Assert.Equal(2, m_spotted);
    }

    [Fact]
    public void A_spotted_player_removed_from_the_scene_counts_as_lost()
    {
        (Skipvale.Enemy enemy, Skipvale.Player player) = Create(3f);
        EnemyScene.Frame();
        EngineObject.Destroy(player.gameObject);
        // Sight must be given up through the lost event as well, so listeners hear about a removed
        // player just as they do about one that walked off.
        EnemyScene.Frames(2);
        Assert.Null(enemy.player);
        Assert.Equal(1, m_escaped);
    }

    // Coins and other triggers round the enemy outnumber the sight's few result slots.
    [Theory]
    [InlineData(4, 3f)]
    [InlineData(12, 3f)]
    [InlineData(40, 5.4f)]
    public void A_player_among_many_triggers_in_range_is_still_spotted(int triggers, float distance)
    {
        (Skipvale.Enemy enemy, Skipvale.Player player) = Create(distance);
        for (int i = 0; i < triggers; i++)
        {
            var coin = new GameObject("Coin");
            // Spreads the coins evenly on a circle of radius 2 at the enemy's height, for example
            // 9 degrees apart for 40 coins. All of them are nearer than the player, so they
            // compete with it for the result slots.
            float angle = i * (MathF.Tau / triggers);
            coin.transform.position = new Vector3(MathF.Cos(angle) * 2f, 1f, MathF.Sin(angle) * 2f);
            coin.AddComponent<SphereCollider>().isTrigger = true;
        }
        EnemyScene.Frame();
        Assert.Same(player, enemy.player);
        Assert.Equal(1, m_spotted);
    }

    [Fact]
    public void Only_objects_tagged_player_that_carry_a_player_are_spotted()
    {
        (Skipvale.Enemy enemy, Skipvale.Player player) = Create(30f);
        // Two half-matches stand at the same spot within range: this one has the tag but no Player
        // component, while the real player below has the component but loses its tag. Neither may
        // be spotted.
        var decoy = new GameObject("Decoy") { tag = GameTags.Player };
        decoy.transform.position = new Vector3(2f, 1f, 0f);
        decoy.AddComponent<SphereCollider>();
        player.tag = "Untagged";
        MoveTo(player, 2f);
        EnemyScene.Frames(3);
        Assert.Null(enemy.player);
        Assert.Equal(0, m_spotted);
    }
}

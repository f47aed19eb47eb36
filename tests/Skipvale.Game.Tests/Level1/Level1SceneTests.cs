using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Level1;

/// <summary>
/// What Willow Meadow holds and how it keeps a player safe: its stars and coins, enemies that walk
/// their routes and chase a player who comes near, a kill zone under every fall with the world floor
/// below it, and a camera that stays out of the walls in the level's corners.
/// </summary>
public class Level1SceneTests
{
    [Fact]
    public void The_level_has_three_stars_one_per_slot_and_over_a_hundred_coins_laid_out_besides_its_item_boxes()
    {
        Level1Run.Load();

        Star[] stars = EngineObject.FindObjectsOfType<Star>();
        Assert.Equal([0, 1, 2], stars.Select(s => s.index).Order());
        Collectable[] laidOut = Level1Run.Find("Coins").GetComponentsInChildren<Collectable>();
        // Coins detach from their group when they start: count those the level placed, wherever they are now.
        laidOut = EngineObject.FindObjectsOfType<Collectable>().Where(c => c is not Star && c.name.StartsWith("Coin ", StringComparison.Ordinal)).ToArray();
        Assert.True(laidOut.Length >= 100, $"{laidOut.Length} coins laid out");
        ItemBox[] boxes = EngineObject.FindObjectsOfType<ItemBox>();
        Assert.True(boxes.Length >= 3, $"{boxes.Length} item boxes");
        Assert.All(boxes, b => Assert.Equal(3, b.collectables.Count));

        LevelFinisher finisher = EngineObject.FindObjectOfType<LevelFinisher>()!;
        Assert.True(finisher.unlockNextLevel);
        Assert.Equal("LevelMenuScene", finisher.nextScene);
        Assert.True(EngineObject.FindObjectsOfType<Checkpoint>().Length >= 2);
    }

    public static TheoryData<string, string> Enemies => new()
    {
        { "Enemy Meadow", "Routes/Meadow" },
        { "Enemy Village", "Routes/Village" },
        { "Enemy Hill", "Routes/Hill" },
        { "Enemy Terrace", "Routes/Terrace" },
    };

    [Theory]
    [MemberData(nameof(Enemies))]
    public void Each_enemy_walks_its_route_unhindered_and_chases_a_player_who_comes_near(string enemyName, string routePath)
    {
        Level1Run run = Level1Run.Load();
        // Entities leave their group when they land, so the enemy is found by its name.
        Skipvale.Enemy enemy = Level1Run.Find(enemyName).GetComponent<Skipvale.Enemy>()!;
        Transform[] points = Level1Run.Find(routePath).GetComponentsInChildren<Transform>().Where(t => t.parent?.name == routePath.Split('/')[1]).ToArray();
        Vector3 min = points.Aggregate(Vector3.One * float.MaxValue, (m, t) => Vector3.Min(m, t.position)) - new Vector3(1.5f, 0f, 1.5f);
        Vector3 max = points.Aggregate(Vector3.One * float.MinValue, (m, t) => Vector3.Max(m, t.position)) + new Vector3(1.5f, 3f, 1.5f);
        // The player out of the way, far off in the start meadow.
        run.Place(new Vector3(-15f, 0f, -8f));

        // Every point of the route is reached in turn (the walk is never blocked), and the enemy stays on it.
        var reached = new HashSet<Transform>();
        for (int frame = 0; frame < 60 * 40 && reached.Count < points.Length; frame++)
        {
            Level1Run.Step();
            Vector3 at = enemy.position;
            Assert.True(at.X >= min.X && at.X <= max.X && at.Z >= min.Z && at.Z <= max.Z, $"{enemy.name} wandered to {at}");
            foreach (Transform point in points)
                if (Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(point.position.X, point.position.Z)) < 0.8f) reached.Add(point);
        }
        Assert.Equal(points.Length, reached.Count);

        // The player set down 3.5 from it, on the side of the route's middle: it is spotted and chased at once.
        Vector3 middle = (min + max) / 2f;
        Vector3 away = middle - enemy.position;
        away.Y = 0f;
        Vector3 near = enemy.position + (away.LengthSquared() > 0.01f ? Vector3.Normalize(away) : Vector3.UnitZ) * 3.5f;
        run.player.transform.position = near;
        run.player.velocity = Vector3.zero;
        Assert.True(run.Until(() => enemy.states.IsCurrentOfType(typeof(FollowEnemyState)), 10), $"{enemy.name} did not give chase");
    }

    /// <summary>
    /// An enemy's sight takes the first five colliders within its spotting range, its own capsule
    /// among them: anywhere on its route, what else stands within that range (the ground, a box, a
    /// coin, a sign's reading box) must leave a place for the player, or a player next to it may go unseen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Enemies))]
    public void Round_each_enemy_route_there_is_room_in_its_sight_for_the_player(string enemyName, string routePath)
    {
        Level1Run.Load();
        Skipvale.Enemy enemy = Level1Run.Find(enemyName).GetComponent<Skipvale.Enemy>()!;
        float range = enemy.stats.current.spotRange;
        Transform route = Level1Run.Find(routePath).transform;
        var buffer = new Collider[64];
        for (int i = 0; i < route.childCount; i++)
        {
            Vector3 a = route.GetChild(i).position, b = route.GetChild((i + 1) % route.childCount).position;
            for (float t = 0f; t <= 1f; t += 0.05f)
            {
                Vector3 at = Vector3.Lerp(a, b, t) + Vector3.up * 1.02f;
                int count = Physics.OverlapSphereNonAlloc(at, range, buffer);
                string[] others = buffer.Take(count).Where(c => c.gameObject != enemy.gameObject && !c.CompareTag(GameTags.Player)).Select(c => c.name).ToArray();
                Assert.True(others.Length <= 3, $"at {at} {enemyName} sees {string.Join(", ", others)} besides itself");
            }
        }
    }

    /// <summary>Points above the ravine, and outside the hedges as if a player had got over them.</summary>
    [Theory]
    [InlineData(-15f, 1f, 137f)]
    [InlineData(0f, 1f, 135f)]
    [InlineData(16f, 1f, 141f)]
    [InlineData(-35f, 2f, 100f)]
    [InlineData(40f, 2f, 50f)]
    [InlineData(0f, 2f, -30f)]
    [InlineData(0f, 12f, 240f)]
    public void A_fall_anywhere_off_the_ground_ends_in_one_death_and_a_respawn(float x, float y, float z)
    {
        Level1Run run = Level1Run.Load();
        run.Place(new Vector3(x, y, z));
        run.Seconds(2f);
        Assert.Equal(1, run.deaths);

        run.Seconds(3f);
        Assert.Equal(1, run.deaths);
        Assert.True(run.player.isGrounded && Vector3.Distance(run.feet, Vector3.Zero) < 0.2f, $"back at {run.feet}");
        KillZone killZone = EngineObject.FindObjectOfType<KillZone>()!;
        WorldFloor floor = EngineObject.FindObjectOfType<WorldFloor>()!;
        Assert.True(floor.height < killZone.GetComponent<Collider>()!.bounds.min.Y);
    }

    /// <summary>The player in a corner of the hedges and walls, facing out of it: the camera behind it is pushed into the corner.</summary>
    [Theory]
    [InlineData(-18f, 0f, -11f, 45f)]
    [InlineData(18f, 0f, -11f, -45f)]
    [InlineData(-18.2f, 0f, 122.8f, 135f)]
    [InlineData(18.2f, 0f, 122.8f, -135f)]
    [InlineData(-18.2f, 0f, 125f, 45f)]
    [InlineData(17.5f, 4f, 171f, -45f)]
    [InlineData(-17.5f, 4f, 215f, 135f)]
    [InlineData(9f, 10f, 215.5f, -150f)]
    [InlineData(2f, 10f, 203.5f, 150f)]
    public void In_the_corners_the_camera_stays_out_of_the_walls(float x, float y, float z, float yaw)
    {
        Level1Run run = Level1Run.Load();
        run.Place(new Vector3(x, y, z), yaw);
        run.Seconds(1f);

        Vector3 camera = Camera.main!.transform.position;
        Assert.False(Physics.CheckSphere(camera, 0.15f, 769, QueryTriggerInteraction.Ignore), $"the camera at {camera} is inside a wall");
        Assert.True(MathF.Abs(camera.X) < 19f && camera.Z > -12f && camera.Z < 216f, $"the camera at {camera} is outside the hedges");
        // And it still sees the player: nothing solid between them but the player itself.
        Vector3 toPlayer = run.player.position - camera;
        bool blocked = Physics.Raycast(camera, Vector3.Normalize(toPlayer), out RaycastHit hit, toPlayer.Length(), 769, QueryTriggerInteraction.Ignore)
                       && hit.collider!.gameObject != run.player.gameObject;
        Assert.False(blocked, $"'{hit.collider?.name}' stands between the camera at {camera} and the player");
    }
}

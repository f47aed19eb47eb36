using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Level2;

/// <summary>
/// What Rimrock Cliffs holds, and how it keeps a player safe and in view: every drop ends in its kill
/// zone, its enemies walk their routes and chase a player who comes near, its item boxes give to a
/// jump from below, and in its corners the camera stays out of the rock.
/// </summary>
public class Level2SceneTests
{
    private static T[] All<T>() where T : Component => EngineObject.FindObjectsOfType<T>();

    [Fact]
    public void The_level_holds_three_stars_a_hundred_coins_item_boxes_checkpoints_enemies_on_routes_and_hazards()
    {
        Level2Run.Load();

        Assert.Equal([0, 1, 2], All<Star>().Select(s => s.index).Order());
        // Coins an item box hands out are named for it; the others lie in the level.
        Collectable[] coins = All<Collectable>().Where(c => c is not Star && !c.name.StartsWith("Box Coin")).ToArray();
        Assert.True(coins.Length >= 100, $"{coins.Length} coins");
        Assert.True(All<ItemBox>().Length >= 3);
        Assert.True(All<Checkpoint>().Length >= 2);
        Skipvale.Enemy[] enemies = All<Skipvale.Enemy>();
        Assert.True(enemies.Length >= 2);
        Assert.All(enemies, e => Assert.True(e.GetComponent<WaypointManager>()!.waypoints.Count >= 2, e.name));
        Assert.True(All<Hazard>().Length >= 3);
        Assert.Single(All<KillZone>());
        Assert.NotNull(EngineObject.FindObjectOfType<WorldFloor>());

        LevelFinisher finisher = EngineObject.FindObjectOfType<LevelFinisher>()!;
        Assert.True(finisher.unlockNextLevel);
        Assert.Equal("LevelMenuScene", finisher.nextScene);
        Assert.Equal("LevelMenuScene", finisher.exitScene);
    }

    [Fact]
    public void The_climb_uses_ledges_walls_poles_a_portal_pair_an_updraft_crumbling_slabs_and_a_slowing_wind()
    {
        Level2Run run = Level2Run.Load();
        PlayerStats stats = run.player.stats.current;
        Collider[] colliders = All<Collider>();
        Assert.Contains(colliders, c => !c.isTrigger && (stats.wallDragLayers & (1 << c.gameObject.layer)) != 0);
        Assert.Contains(colliders, c => !c.isTrigger && (stats.ledgeClimbingLayers & (1 << c.gameObject.layer)) != 0);

        // Poles stand where the camera's collision test does not see them, so a pole between the
        // camera and the climber does not pull the camera up to the climber.
        Pole[] poles = All<Pole>();
        Assert.True(poles.Length >= 3);
        int cameraMask = run.playerCamera.collisionLayer;
        Assert.All(poles, p => Assert.Equal(0, cameraMask & (1 << p.gameObject.layer)));

        Portal[] portals = All<Portal>();
        Assert.Equal(2, portals.Length);
        Assert.Same(portals[1], portals[0].exit);
        Assert.Same(portals[0], portals[1].exit);

        Assert.NotEmpty(All<GravityField>());
        Assert.True(All<FallingPlatform>().Length >= 3);
        Assert.Contains(All<EntityVolumeEffector>(), v => v.topSpeedMultiplier < 1f && v.accelerationMultiplier < 1f);
    }

    [Fact]
    public void The_signs_teach_the_ledge_climb_wall_jump_pole_glide_and_air_dive_in_texts_that_fit_their_panels()
    {
        Level2Run.Load();
        string[] texts = All<Sign>().Select(s => s.text).ToArray();
        foreach (string move in new[] { "ledge", "wall", "pole", "glide", "air dive" })
            Assert.Contains(texts, t => t.Contains(move, StringComparison.OrdinalIgnoreCase));
        // The sign panel shows two lines of about twenty characters at its font size; a third is cut off.
        Assert.All(texts, t => Assert.True(t.Length <= 38, $"\"{t}\" is too long for its panel"));
    }

    [Fact]
    public void Every_drop_ends_in_the_kill_zone_above_the_canyon_bed()
    {
        Level2Run.Load();
        Bounds kill = EngineObject.FindObjectOfType<KillZone>()!.GetComponent<Collider>()!.bounds;
        var misses = new List<string>();
        int drops = 0;
        for (float x = -20f; x <= 70f; x += 1.5f)
        for (float z = -20f; z <= 225f; z += 1.5f)
        {
            bool hit = Physics.Raycast(new Vector3(x, 80f, z), Vector3.down, out RaycastHit ground, 300f, Physics.DefaultRaycastLayers,
                QueryTriggerInteraction.Ignore);
            if (hit && ground.point.Y > kill.max.Y) continue;
            drops++;
            if (!hit || !(x > kill.min.X && x < kill.max.X && z > kill.min.Z && z < kill.max.Z))
                misses.Add($"({x}, {z}) falls to {(hit ? ground.point.Y.ToString("0.0") : "nothing")}");
        }
        Assert.True(drops > 1000, $"only {drops} drops: the grid no longer covers the level");
        Assert.True(misses.Count == 0, string.Join("\n", misses.Take(20)));
        // Whoever dies there falls on out of sight, well below, while the level fades out.
        Assert.True(Physics.Raycast(new Vector3(20f, kill.min.Y, 36f), Vector3.down, out RaycastHit bed, 300f));
        Assert.True(kill.min.Y - bed.point.Y > 40f, $"the canyon bed lies at {bed.point.Y}");
    }

    private static GameObject Find(string path) => GameObject.Find(path) ?? throw new InvalidOperationException($"no '{path}' in the level");

    // Each terrace with room for an enemy has one, named for its group, on a route of its own.
    public static TheoryData<string> Routes => new() { "A Canyon Floor", "D Rim Terrace", "G Windy Saddle" };

    private static Transform[] RoutePoints(string group)
    {
        Transform route = Find(group + "/Enemy Route").transform;
        return Enumerable.Range(0, route.childCount).Select(route.GetChild).ToArray();
    }

    // Entities leave their group when they land, so an enemy is known by the route it walks.
    private static Skipvale.Enemy EnemyOn(Transform[] points) =>
        All<Skipvale.Enemy>().Single(e => e.GetComponent<WaypointManager>()!.waypoints.Contains(points[0]));

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_enemy_walks_its_route_unhindered_and_chases_a_player_who_comes_near(string group)
    {
        Level2Run run = Level2Run.Load();
        Transform[] points = RoutePoints(group);
        Skipvale.Enemy enemy = EnemyOn(points);
        Vector3 min = points.Aggregate(Vector3.One * float.MaxValue, (m, t) => Vector3.Min(m, t.position)) - new Vector3(1.5f, 0f, 1.5f);
        Vector3 max = points.Aggregate(Vector3.One * float.MinValue, (m, t) => Vector3.Max(m, t.position)) + new Vector3(1.5f, 3f, 1.5f);
        // The player out of the way, in the south corner of the canyon floor.
        run.Place(new Vector3(6f, 0f, -10f));

        // Every point of the route is reached in turn, there and back, and the enemy never leaves it.
        var reached = new List<Transform>();
        for (int frame = 0; frame < 60 * 30 && reached.Count < points.Length + 1; frame++)
        {
            run.Frames(1);
            Vector3 at = enemy.position;
            Assert.True(at.X >= min.X && at.X <= max.X && at.Z >= min.Z && at.Z <= max.Z && at.Y > min.Y, $"{group}: the enemy wandered to {at}");
            foreach (Transform point in points)
                if (reached.LastOrDefault() != point && Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(point.position.X, point.position.Z)) < 0.8f)
                    reached.Add(point);
        }
        Assert.True(reached.Count > points.Length, $"{group}: the enemy reached only {string.Join(", ", reached.Select(p => p.name))}");

        // The player set down 3.5 from it, towards the middle of its route: it is spotted and chased at once.
        Vector3 away = (min + max) / 2f - enemy.position;
        away.Y = 0f;
        Vector3 near = enemy.position + (away.LengthSquared() > 0.01f ? Vector3.Normalize(away) : Vector3.UnitZ) * 3.5f;
        run.player.transform.position = near;
        run.player.velocity = Vector3.zero;
        Assert.True(run.Until(() => enemy.states.IsCurrentOfType(typeof(FollowEnemyState)), 10), $"{group}: the enemy did not give chase");
    }

    /// <summary>
    /// An enemy's sight looks at the first few colliders within its spotting range, its own capsule among
    /// them: anywhere on its route what else stands within that range (the ground, a rim, a coin, a sign's
    /// reading box) must leave a place for the player, or a player next to it may go unseen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Routes))]
    public void Along_each_enemy_route_there_is_room_in_its_sight_for_the_player(string group)
    {
        Level2Run.Load();
        Transform[] points = RoutePoints(group);
        Skipvale.Enemy enemy = EnemyOn(points);
        float range = enemy.stats.current.spotRange;
        var buffer = new Collider[64];
        for (int i = 0; i < points.Length; i++)
        {
            Vector3 a = points[i].position, b = points[(i + 1) % points.Length].position;
            for (float t = 0f; t <= 1f; t += 0.05f)
            {
                Vector3 at = Vector3.Lerp(a, b, t) + Vector3.up * 1.02f;
                int count = Physics.OverlapSphereNonAlloc(at, range, buffer);
                string[] others = buffer.Take(count).Where(c => c.gameObject != enemy.gameObject && !c.CompareTag(GameTags.Player)).Select(c => c.name).ToArray();
                Assert.True(others.Length <= 3, $"at {at} the {group} enemy sees {string.Join(", ", others)} besides itself");
            }
        }
    }

    [Theory]
    [InlineData("A Canyon Floor/Item Box", 0f)]
    [InlineData("D Rim Terrace/Item Box", 10f)]
    [InlineData("G Windy Saddle/Item Box", 26f)]
    public void Each_item_box_gives_a_coin_to_a_jump_from_below(string box, float ground)
    {
        Level2Run run = Level2Run.Load();
        // Only the box and the jump: the enemies are sent away.
        foreach (Skipvale.Enemy enemy in All<Skipvale.Enemy>()) enemy.gameObject.SetActive(false);
        ItemBox itemBox = Find(box).GetComponent<ItemBox>()!;
        Vector3 at = itemBox.transform.position;
        run.Place(new Vector3(at.X, ground, at.Z - 0.3f));
        run.pad.Hold("Jump");
        run.Frames(12);
        run.pad.Release("Jump");
        run.Frames(60);
        Assert.Equal(1, itemBox.index);
    }

    /// <summary>
    /// The player in a corner of the rock, facing out of it, so the camera behind it is pushed into the
    /// corner: the camera stays out of the rock and still sees the player.
    /// </summary>
    [Theory]
    [InlineData(-8.5f, 0f, -11.5f, 45f)]     // the canyon floor's south-west corner, by the start
    [InlineData(8.5f, 0f, -11.5f, -45f)]     // its south-east corner, over the low rim
    [InlineData(-8.5f, 0f, 25.5f, 135f)]     // at the foot of the first ledge, by the west cliff
    [InlineData(-8.5f, 5f, 45.5f, 135f)]     // the first terrace's north-west corner
    [InlineData(31.5f, 3f, 42.6f, 135f)]     // the hidden shelf, under the rim terrace's wall
    [InlineData(44.5f, 10f, 62.5f, -135f)]   // the rim terrace's north-east corner, under the pole terrace
    [InlineData(36f, 10f, 60.8f, 180f)]      // the foot of the chimney, facing out of it
    [InlineData(38.5f, 26f, 93.5f, 45f)]     // the saddle against the west crag
    [InlineData(55.5f, 26f, 127.5f, -135f)]  // the gorge edge against the east crag
    [InlineData(40.5f, 27.5f, 195.5f, 135f)] // at the foot of the lookout rock
    public void In_the_corners_the_camera_stays_out_of_the_rock_and_sees_the_player(float x, float y, float z, float yaw)
    {
        Level2Run run = Level2Run.Load();
        foreach (Skipvale.Enemy enemy in All<Skipvale.Enemy>()) enemy.gameObject.SetActive(false);
        run.Place(new Vector3(x, y, z), yaw);
        run.Frames(60);
        Assert.False(run.dead);

        Vector3 camera = Camera.main!.transform.position;
        int mask = run.playerCamera.collisionLayer;
        Collider[] inside = new Collider[8];
        int count = Physics.OverlapSphereNonAlloc(camera, 0.15f, inside, mask, QueryTriggerInteraction.Ignore);
        Assert.True(count == 0, $"the camera at {camera} is inside {string.Join(", ", inside.Take(count).Select(c => c.name))}");
        Vector3 toPlayer = run.player.position - camera;
        bool blocked = Physics.Raycast(camera, Vector3.Normalize(toPlayer), out RaycastHit hit, toPlayer.Length(), mask, QueryTriggerInteraction.Ignore)
                       && hit.collider!.gameObject != run.player.gameObject;
        Assert.False(blocked, $"'{hit.collider?.name}' stands between the camera at {camera} and the player at {run.player.position}");
    }
}

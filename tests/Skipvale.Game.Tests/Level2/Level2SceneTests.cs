using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Level2;

/// <summary>What Rimrock Cliffs holds, and that every drop in it ends in its kill zone.</summary>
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
}

/*
 * Times a 1/60 s frame loop step while idle enemies crowd a player and others patrol. Setup resets
 * the loop, lays the floor, builds the player and then the enemies through the two Create methods,
 * and runs ten frames before measuring starts. The kind of enemy alternates with its index, so an
 * even count gives equal halves.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Bench.Enemies;

/// <summary>
/// One frame of a floor with enemies running their sight and contact checks: half walk long routes,
/// half stand in a row beside a player, which those in range keep spotted and the nearest attacks.
/// The frame should not allocate.
/// </summary>
[MemoryDiagnoser]
public class EnemyFrameBenchmark
{
    [Params(20)]
    public int enemies;

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;

        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.transform.localScale = new Vector3(400f, 1f, 400f);
        floor.AddComponent<BoxCollider>();

        Player player = CreatePlayer(new Vector3(0f, 1f, -3f));
        for (int i = 0; i < enemies; i++)
        {
            // Even indices stand at Z -1.9, 1.1 from the player's line at Z -3; with 20 enemies, i
            // = 10 is at X 0, straight in front of the player. Odd ones start from Z 24 (i = 1)
            // and lie 8 apart.
            float z = i % 2 == 0 ? -1.9f : 20f + i * 4f;
            CreateEnemy(new Vector3(i * 3f - enemies * 1.5f, 1f, z), i % 2 == 0);
        }
        // Both limits are raised before Reset, so that repeated attacks over a long run don't wear
        // the player down and change the load being measured.
        player.health.max = int.MaxValue;
        player.health.initial = int.MaxValue;
        player.health.Reset();
        FrameLoop.Run(10);
    }

    [Benchmark]
    public void Frame() => FrameLoop.Step(1f / 60f);

    private static Player CreatePlayer(Vector3 position)
    {
        var go = new GameObject("Player");
        // The object stays inactive until its states, stats and input actions are filled in, so
        // that its components don't start up with empty settings.
        go.SetActive(false);
        go.transform.position = position;
        go.AddComponent<CharacterController>();
        go.AddComponent<PlayerStateManager>().states = ["Tarnwick.Skipvale.IdlePlayerState"];
        go.AddComponent<PlayerStatsManager>().stats = [new PlayerStats()];
        go.AddComponent<PlayerInputManager>().actions = Assets.Load<InputActionAsset>("input/PlayerControls")!;
        go.AddComponent<Health>();
        Player player = go.AddComponent<Player>();
        go.SetActive(true);
        return player;
    }

    private static void CreateEnemy(Vector3 position, bool idle)
    {
        var go = new GameObject("Enemy");
        go.SetActive(false);
        go.transform.position = position;
        go.AddComponent<CharacterController>();
        go.AddComponent<EnemyStateManager>().states =
            [idle ? "Tarnwick.Skipvale.IdleEnemyState" : "Tarnwick.Skipvale.WaypointEnemyState"];
        go.AddComponent<EnemyStatsManager>().stats = [new EnemyStats()];
        go.AddComponent<Health>();
        WaypointManager route = go.AddComponent<WaypointManager>();
        for (int i = 0; i < 2; i++)
        {
            var point = new GameObject("Waypoint");
            // The ends lie 150 to either side of the start. With 20 enemies the patrols reach X
            // -177 to 177, inside the floor's ±200; a larger count widens this.
            point.transform.position = position + new Vector3(i == 0 ? 150f : -150f, 0f, 0f);
            route.waypoints.Add(point.transform);
        }
        go.AddComponent<Enemy>();
        go.SetActive(true);
    }
}

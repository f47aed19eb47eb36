using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Bench.LevelObjects;

/// <summary>
/// One frame of a level full of level objects, built from the game's prefabs: 300 spinning coins,
/// 20 moving platforms on their routes, 20 item boxes holding their coins, 10 buoyant crates afloat
/// in a pool, and a player standing among them. With <see cref="arrivals"/> the platforms' routes are
/// short, so that platforms keep arriving at their points (each arrival asks the route for the next
/// one); without, they cruise along routes too long to end in the measured frames. The goal is under
/// 0.3 ms and no managed allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class LevelObjectsFrameBenchmark
{
    [Params(false, true)]
    public bool arrivals;

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        Assets.Clear();

        Block("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        var score = new GameObject("Level");
        score.AddComponent<Level>();
        score.AddComponent<LevelScore>();

        GameObject coin = Assets.LoadPrefab("Coin")!;
        for (int i = 0; i < 300; i++)
            EngineObject.Instantiate(coin, new Vector3(-30f + i % 20 * 3f, 1f, 10f + i / 20 * 3f), Quaternion.identity);

        GameObject box = Assets.LoadPrefab("ItemBox")!;
        for (int i = 0; i < 20; i++)
            EngineObject.Instantiate(box, new Vector3(-30f + i * 3f, 4f, -10f), Quaternion.identity);

        GameObject platform = Assets.LoadPrefab("MovingPlatform")!;
        float length = arrivals ? 6f : 1000f;
        for (int i = 0; i < 20; i++)
        {
            var start = new Vector3(-60f + i * 6f, 2f, -40f);
            GameObject copy = EngineObject.Instantiate(platform, start, Quaternion.identity);
            WaypointManager route = copy.GetComponent<WaypointManager>()!;
            route.waypoints.Add(Point(start));
            route.waypoints.Add(Point(start + new Vector3(0f, 0f, -length)));
        }

        // A pool 20 × 3 × 20 sunk into a raised rim, its surface at y = 0, with the crates afloat in it.
        GameObject water = EngineObject.Instantiate(Assets.LoadPrefab("Water")!, new Vector3(60f, -1.5f, 60f), Quaternion.identity);
        water.transform.localScale = new Vector3(20f, 3f, 20f);
        GameObject crate = Assets.LoadPrefab("BuoyantCrate")!;
        for (int i = 0; i < 10; i++)
            EngineObject.Instantiate(crate, new Vector3(52f + i % 5 * 4f, 0f, 56f + i / 5 * 8f), Quaternion.identity);

        CreatePlayer(new Vector3(0f, 1.02f, 0f));
        // Long enough for the crates to settle at their line and the player to stand still.
        FrameLoop.Run(900);
    }

    [Benchmark]
    public void Frame() => FrameLoop.Step(1f / 60f);

    private static Transform Point(Vector3 position)
    {
        var go = new GameObject("Waypoint");
        go.transform.position = position;
        return go.transform;
    }

    private static void Block(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.transform.localScale = size;
        go.AddComponent<BoxCollider>();
    }

    private static void CreatePlayer(Vector3 position)
    {
        var go = new GameObject("Player");
        go.SetActive(false);
        go.transform.position = position;
        go.AddComponent<CharacterController>();
        go.AddComponent<PlayerStateManager>().states = ["Tarnwick.Skipvale.IdlePlayerState", "Tarnwick.Skipvale.FallPlayerState"];
        go.AddComponent<PlayerStatsManager>().stats = [new PlayerStats()];
        go.AddComponent<PlayerInputManager>().actions = Assets.Load<InputActionAsset>("input/PlayerControls")!;
        go.AddComponent<Health>();
        go.AddComponent<Player>();
        go.SetActive(true);
    }
}

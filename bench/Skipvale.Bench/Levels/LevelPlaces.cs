using System.Numerics;
using Skipvale.Desktop;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Bench.Levels;

/// <summary>
/// Where the level benchmarks measure a level, by a name "Scene/place": the level loaded as the
/// program loads it (headless, on the headless clock), then brought to the place in one of three ways:
/// <list type="bullet">
/// <item>playing: the level's committed finishing run is played up to a frame and goes on playing, so
/// that each measured frame is the next frame of that run (busy input);</item>
/// <item>standing: the run is played until the player is there (or not at all), then the input is let
/// go and the player settles while the level goes on around it (enemies on their rounds, platforms,
/// bobbing bodies, spinning coins, the HUD's clock);</item>
/// <item>placed: the player is put down at a view of the level, the camera behind it.</item>
/// </list>
/// </summary>
internal static class LevelPlaces
{
    /// <summary>The places measured headless: the real levels, each at its start and along its finishing run.</summary>
    public static IEnumerable<string> headless =>
    [
        "Level1Scene/Standing", "Level1Scene/Meadow", "Level1Scene/River", "Level1Scene/Village", "Level1Scene/Hill",
        "Level2Scene/start", "Level2Scene/rim terrace", "Level2Scene/windy saddle", "Level2Scene/far ledge",
        "Level3Scene/Gatehouse", "Level3Scene/Lower Ward", "Level3Scene/Upper Keep",
    ];

    /// <summary>The places drawn in the window: the test level's start and the views of each real level.</summary>
    public static IEnumerable<string> drawn =>
    [
        "TestLevelScene/Standing",
        "Level1Scene/view Start", "Level1Scene/view Village", "Level1Scene/view Hill", "Level1Scene/view Hilltop",
        "Level2Scene/start", "Level2Scene/rim terrace", "Level2Scene/windy saddle", "Level2Scene/far ledge",
        "Level3Scene/Gatehouse", "Level3Scene/Lower Ward", "Level3Scene/Upper Keep",
    ];

    private sealed record Way(string? script = null, int playTo = 0, Func<Vector3, bool>? reached = null, int settle = 0, Vector3? view = null);

    // Frames of Willow Meadow's finishing run at which each part starts: the seconds measured from there stay inside the level.
    private static readonly Dictionary<string, Way> s_ways = new()
    {
        ["TestLevelScene/Standing"] = new(settle: 120),
        ["Level1Scene/Standing"] = new(settle: 120),
        ["Level1Scene/Meadow"] = new("level1-finish.json", playTo: 240),
        ["Level1Scene/River"] = new("level1-finish.json", playTo: 1300),
        ["Level1Scene/Village"] = new("level1-finish.json", playTo: 2400),
        ["Level1Scene/Hill"] = new("level1-finish.json", playTo: 3600),
        ["Level1Scene/view Start"] = new(view: new Vector3(0f, 1.02f, 0f)),
        ["Level1Scene/view Village"] = new(view: new Vector3(0f, 1.02f, 66f)),
        ["Level1Scene/view Hill"] = new(view: new Vector3(0f, 1.02f, 150f)),
        ["Level1Scene/view Hilltop"] = new(view: new Vector3(0f, 11.02f, 192f)),
        ["Level2Scene/start"] = new("level2-finish.json", playTo: 70, settle: 120),
        ["Level2Scene/rim terrace"] = new("level2-finish.json", playTo: 1950, settle: 120),
        ["Level2Scene/windy saddle"] = new("level2-finish.json", playTo: 3300, settle: 120),
        ["Level2Scene/far ledge"] = new("level2-finish.json", playTo: 4950, settle: 120),
        ["Level3Scene/Gatehouse"] = new("level3-finish.json", playTo: 61, settle: 300),
        ["Level3Scene/Lower Ward"] = new("level3-finish.json", playTo: 61, reached: p => p.Z > 60.5f && p.Y < 2f, settle: 300),
        ["Level3Scene/Upper Keep"] = new("level3-finish.json", playTo: 61, reached: p => p.Z > 281f && p.Y > 17.5f, settle: 300),
    };

    /// <summary>Loads the scene of <paramref name="place"/> with its saves in <paramref name="dataDir"/> and brings it there.</summary>
    public static void Reach(string place, string dataDir)
    {
        if (!s_ways.TryGetValue(place, out Way? way)) throw new ArgumentOutOfRangeException(nameof(place), place, "no such place");
        string scene = place[..place.IndexOf('/')];
        Debug.echoToConsole = false;
        if (!GameBoot.Start(new LaunchOptions { headless = true, scene = scene, dataDir = dataDir }))
            throw new InvalidOperationException($"{scene} did not load");
        Player player = EngineObject.FindObjectOfType<Player>() ?? throw new InvalidOperationException($"{scene} has no player");
        if (way.script is not null) InputSystem.script = InputScript.Load(TestFile(way.script));
        while (Time.frameCount < way.playTo || way.reached?.Invoke(player.transform.position) == false)
        {
            if (Time.frameCount > 20_000) throw new InvalidOperationException($"the run never reached {place}");
            FrameLoop.Step(1f / 60f);
        }
        if (way.settle > 0 || way.view is not null) InputSystem.script = null;
        if (way.view is Vector3 view)
        {
            // Put down once the level has started (the camera sets itself up before its first frame).
            FrameLoop.Run(70);
            player.SetRespawn(view, Quaternion.Identity);
            player.Respawn();
            EngineObject.FindObjectOfType<PlayerCamera>()!.Reset();
            FrameLoop.Run(30);
        }
        FrameLoop.Run(way.settle);
        if (SceneManager.GetActiveScene().name != scene) throw new InvalidOperationException($"the run left {scene}");
    }

    /// <summary>
    /// <see cref="Reach"/> after a warm-up: the place is reached once and played on for
    /// <paramref name="warmFrames"/> frames with saves of its own, so that the runtime has compiled the
    /// frame's code fully (it starts from quick first compilations and takes many seconds of play to
    /// replace them all), then reached afresh for the measure.
    /// </summary>
    public static void ReachWarm(string place, string dataDir, int warmFrames = 30_000)
    {
        string warmData = NewDataDir();
        try
        {
            Reach(place, warmData);
            FrameLoop.Run(warmFrames);
        }
        finally
        {
            Leave(warmData);
        }
        Reach(place, dataDir);
    }

    /// <summary>Lets go of the input a place may still be playing.</summary>
    public static void Leave(string dataDir)
    {
        InputSystem.script = null;
        FrameLoop.Reset();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    /// <summary>A new data folder of its own for a benchmark's saves.</summary>
    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "skipvale-bench-level-" + Guid.NewGuid().ToString("N"));

    private static string TestFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skipvale.sln")))
                return Path.Combine(dir.FullName, "tests", "Skipvale.Desktop.Tests", "Levels", name);
        throw new DirectoryNotFoundException("No Skipvale.sln above " + AppContext.BaseDirectory);
    }
}

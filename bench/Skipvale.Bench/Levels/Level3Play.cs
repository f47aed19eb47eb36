using System.Numerics;
using Skipvale.Desktop;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Bench.Levels;

/// <summary>
/// Brings the sky fortress to a steady frame: the level loaded as the program loads it, its committed
/// full run played until the player reaches a place, then the input let go so that the player stands
/// there while the level goes on around it (guards on their rounds, shuttles, the turning cross,
/// bobbing rafts, spinning coins).
/// </summary>
internal static class Level3Play
{
    public const string k_scene = "Level3Scene";

    /// <summary>Where the player is left standing, by name, and the test that says it has got there.</summary>
    public static readonly Dictionary<string, Func<Vector3, bool>> places = new()
    {
        ["Gatehouse"] = p => true,
        ["Lower Ward"] = p => p.Z > 60.5f && p.Y < 2f,
        ["Upper Keep"] = p => p.Z > 281f && p.Y > 17.5f,
    };

    public static void To(string place, string dataDir)
    {
        Debug.echoToConsole = false;
        if (!GameBoot.Start(new LaunchOptions { headless = true, scene = k_scene, dataDir = dataDir }))
            throw new InvalidOperationException($"{k_scene} did not load");
        InputSystem.script = InputScript.Load(ScriptFile());
        Player player = EngineObject.FindObjectOfType<Player>()!;
        Func<Vector3, bool> there = places[place];
        for (int frame = 0; frame < 61 || !there(player.transform.position); frame++)
        {
            if (frame > 20000) throw new InvalidOperationException($"the run never reached {place}");
            FrameLoop.Step(1f / 60f);
        }
        InputSystem.script = null;
        // Let the player come to a stop and everything started on the way settle into its round.
        FrameLoop.Run(300);
    }

    private static string ScriptFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skipvale.sln")))
                return Path.Combine(dir.FullName, "tests", "Skipvale.Desktop.Tests", "Levels", "level3-finish.json");
        throw new DirectoryNotFoundException("No Skipvale.sln above " + AppContext.BaseDirectory);
    }
}

using Skipvale.Desktop;
using Skipvale.Engine;

namespace Skipvale.Bench.Levels;

/// <summary>
/// Brings Rimrock Cliffs to a steady frame: the level loaded as the program loads it, its committed
/// finishing run played up to a place on the climb (the start, the rim terrace below the chimney, the
/// windy saddle, the far ledge after the glide), then the input let go so that the player settles
/// there while the coins spin, the enemies walk their routes, the updraft and the wind blow and the
/// HUD's clock runs.
/// </summary>
internal static class Level2Play
{
    public const string k_scene = "Level2Scene";

    public static readonly string[] places = ["start", "rim terrace", "windy saddle", "far ledge"];

    private static int FrameOf(string place) => place switch
    {
        "start" => 70,
        "rim terrace" => 1950,
        "windy saddle" => 3300,
        "far ledge" => 4950,
        _ => throw new ArgumentOutOfRangeException(nameof(place), place, "no such place"),
    };

    public static void To(string place, string dataDir)
    {
        Debug.echoToConsole = false;
        if (!GameBoot.Start(new LaunchOptions { headless = true, scene = k_scene, dataDir = dataDir }))
            throw new InvalidOperationException($"{k_scene} did not load");
        InputSystem.script = InputScript.Load(ScriptFile());
        int frames = FrameOf(place);
        while (Time.frameCount < frames) FrameLoop.Step(1f / 60f);
        InputSystem.script = null;
        FrameLoop.Run(120);
        if (SceneManager.GetActiveScene().name != k_scene) throw new InvalidOperationException("the run left the level");
    }

    private static string ScriptFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skipvale.sln")))
                return Path.Combine(dir.FullName, "tests", "Skipvale.Desktop.Tests", "Levels", "level2-finish.json");
        throw new DirectoryNotFoundException("No Skipvale.sln above " + AppContext.BaseDirectory);
    }
}

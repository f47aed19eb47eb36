using BenchmarkDotNet.Attributes;
using Skipvale.Desktop;
using Skipvale.Engine;

namespace Skipvale.Bench.Levels;

/// <summary>
/// One steady frame of Rimrock Cliffs, loaded from the game's content: the level's committed
/// finishing run is played up to a place on the climb (the start, the rim terrace below the chimney,
/// the windy saddle, the far ledge after the glide), then the input is let go and the player settles
/// there, while the coins spin, the enemies walk their routes, the updraft and the wind blow and the
/// HUD's clock runs. The headless report's recorders are not there: only the game's own frame is
/// measured. The goal is at most 0.17 ms and no managed allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class Level2FrameBenchmark
{
    [Params("start", "rim terrace", "windy saddle", "far ledge")]
    public string place = "start";

    private string m_data = "";

    private int frameOfPlace => place switch
    {
        "rim terrace" => 1950,
        "windy saddle" => 3300,
        "far ledge" => 4950,
        _ => 70,
    };

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        m_data = Path.Combine(Path.GetTempPath(), "skipvale-bench-level2-" + Guid.NewGuid().ToString("N"));
        Application.persistentDataPath = m_data;
        // The clock of a headless run, so that the run replays as it was recorded.
        SystemClock.source = static () => GameBoot.headlessClockStart.AddSeconds(Time.unscaledTime);
        Content.Initialize(Content.FindDefaultRoot());
        SceneManager.LoadScene("Level2Scene");
        if (SceneManager.GetActiveScene().name != "Level2Scene") throw new InvalidOperationException("Level2Scene did not load");
        InputSystem.script = InputScript.Load(FinishingRun());
        while (Time.frameCount < frameOfPlace) FrameLoop.Step(1f / 60f);
        InputSystem.script = null;
        FrameLoop.Run(120);
        if (SceneManager.GetActiveScene().name != "Level2Scene") throw new InvalidOperationException("the run left the level");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        FrameLoop.Reset();
        SystemClock.source = null;
        if (Directory.Exists(m_data)) Directory.Delete(m_data, true);
    }

    [Benchmark]
    public void Frame() => FrameLoop.Step(1f / 60f);

    private static string FinishingRun()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skipvale.sln")))
                return Path.Combine(dir.FullName, "tests", "Skipvale.Desktop.Tests", "Levels", "level2-finish.json");
        throw new DirectoryNotFoundException("No Skipvale.sln above " + AppContext.BaseDirectory);
    }
}

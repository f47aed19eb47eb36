using Skipvale.Desktop.Headless;
using Skipvale.Desktop.Tests.Recording;
using Skipvale.Desktop.Tests.Rendering;
using Skipvale.Engine;
using EngineColor = Skipvale.Engine.Color;
using Rect = Skipvale.Engine.Rect;
using Texture2D = Skipvale.Engine.Texture2D;

namespace Skipvale.Desktop.Tests.Ghost;

/// <summary>
/// The test level in a window, played a little slower than its best run: the ghost of the best run
/// is drawn, and at the goal the HUD's split box shows the red split behind it. (Two window runs of
/// seven and a half seconds each, since a window runs its game frames in real time: with and without
/// the ghost, to tell the ghost from the rest of the picture.)
/// </summary>
public sealed class GhostWindowTests : IDisposable
{
    // Walks (rather than runs) to the steps, so it reaches the goal a little after the best run.
    private const string k_slowerRoute = """
        { "scene": "TestLevelScene", "targets": [
          { "to": [4, 0, -1] }, { "to": [7, 0, -1] }, { "to": [10, 0, 3.5], "tolerance": 0.8 },
          { "to": [10, 1.5, 9.5], "tolerance": 0.6, "height": 0.3, "land": true },
          { "to": [10, 0, 2], "tolerance": 1, "moves": ["fullJump"], "land": true },
          { "to": [14, 0, -5], "tolerance": 1.5, "run": true }
        ] }
        """;

    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-ghost-window-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    [WindowFact]
    public void The_ghost_of_the_best_run_is_drawn_and_the_split_at_the_goal_is_red_when_behind()
    {
        string withGhost = Path.Combine(m_dir, "with-ghost");
        Assert.Equal(0, HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = "TestLevelScene", frames = 480, dataDir = withGhost,
            autopilotFile = RecordedRunTests.RepositoryFile("tests", "Skipvale.Desktop.Tests", "Autopilot", "test-level-goal-route.json"),
        }));
        string route = Path.Combine(m_dir, "slower.json");
        File.WriteAllText(route, k_slowerRoute);

        Texture2D ghosted = Shoot(route, withGhost, "ghosted.png");
        Texture2D plain = Shoot(route, Path.Combine(m_dir, "without-ghost"), "plain.png");

        Rect split = SplitBox();
        Assert.True(Count(ghosted, split, Red) > 80, "no red split in the split box");
        Assert.Equal(0, Count(ghosted, split, Green));
        Assert.Equal(0, Count(plain, split, Red));
        // Below the HUD the two pictures differ only where the ghost is drawn: over the level, which shows through it.
        var level = new Rect(0, 180, 1280, 540);
        int differing = Count(level, (x, y) => Distance(ghosted.GetPixel(x, y), plain.GetPixel(x, y)) > 0.08f);
        Assert.True(differing > 400, $"the ghost covers only {differing} pixels");
        Assert.True(differing < 40000, $"{differing} pixels differ: more than a figure");
    }

    private Texture2D Shoot(string route, string data, string name)
    {
        WindowProcess.Result result = WindowProcess.Run(Path.Combine(m_dir, name),
            ["--scene", "TestLevelScene", "--frames", "452", "--autopilot", route, "--data-dir", data]);
        Assert.True(result.exitCode == 0, $"exit code {result.exitCode}:\n{result.output}");
        Assert.NotNull(result.screenshot);
        return result.screenshot!;
    }

    /// <summary>Where the split box is on a 1280×720 screen, from the level's interface laid out without a window.</summary>
    private Rect SplitBox()
    {
        FrameLoop.Reset();
        Application.persistentDataPath = Path.Combine(m_dir, "layout");
        Content.Initialize();
        Screen.width = WindowProcess.width;
        Screen.height = WindowProcess.height;
        SceneManager.LoadScene("TestLevelScene");
        FrameLoop.Run(2);
        // Hidden until a split is shown.
        GameObject box = EngineObject.FindObjectOfType<Tarnwick.Skipvale.HUD>()!.splitPanel!;
        box.SetActive(true);
        Canvas.ForceUpdateCanvases();
        return box.GetComponent<RectTransform>()!.GetScreenRect();
    }

    private static bool Red(EngineColor c) => c.r > 0.8f && c.g < 0.55f && c.b < 0.5f;

    private static bool Green(EngineColor c) => c.g > 0.8f && c.r < 0.55f && c.b < 0.6f;

    private static float Distance(EngineColor a, EngineColor b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);

    private static int Count(Texture2D picture, Rect r, Func<EngineColor, bool> test) => Count(r, (x, y) => test(picture.GetPixel(x, y)));

    private static int Count(Rect r, Func<int, int, bool> test)
    {
        int n = 0;
        for (int y = (int)r.yMin; y < (int)r.yMax; y++)
            for (int x = (int)r.xMin; x < (int)r.xMax; x++)
                if (test(x, y)) n++;
        return n;
    }
}

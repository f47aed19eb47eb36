/*
 * Runs the stage and start-up scenes through HeadlessRunner inside the test process and checks the
 * JSON report each run writes. A test first adds scene copies to a temporary content folder, with
 * their addresses pointed at a local server. Run then switches Content.root to that folder, plays
 * a fixed number of frames with an optional input script and parses the report. The server's
 * request counts show what the scenes fetched. Content.root is shared by the whole process, so
 * Dispose has to set it back.
 */
using System.Text.Json;
using Skipvale.Desktop.Headless;
using Skipvale.Desktop.Tests.Rendering;
using Skipvale.Engine;
using Skipvale.Tests;

namespace Skipvale.Desktop.Tests.Stage;

/// <summary>
/// Headless program runs of the game's stage and start-up scenes with committed scripted input,
/// read back from their reports. Remote addresses point at a server in the test process.
/// </summary>
public sealed class StageRunReportTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-stage-run-").FullName;
    private readonly TestHttpServer m_server = new();
    private readonly TestContentFolder m_content;

    public StageRunReportTests()
    {
        m_content = new TestContentFolder(Path.Combine(m_dir, "content"));
        // The card names its picture by this server's own address, so that request stays local and
        // can be counted too. In this raw string single braces are plain JSON and only double
        // braces insert a value.
        m_server.Route("/card.json", TestHttpServer.Reply.Text($$"""{ "ImageURL": "{{m_server.Url("/card.png")}}", "AppUrl": "https://store.example/skipvale", "Check": "true" }"""));
        m_server.Route("/card.png", TestHttpServer.Reply.Bytes(PngBytes.Solid(64, 32, 250, 120, 40), "image/png"));
        m_server.Route("/probe", TestHttpServer.Reply.Text("<!doctype html><title>online</title>"));
        // These values are made up so that the online test can recognise them in the saved
        // preferences.
        m_server.Route("/ads.json", TestHttpServer.Reply.Text("""{ "version": "7.1", "interId": "inter-from-config", "UnityInter": "unity-inter" }"""));
    }

    public void Dispose()
    {
        // The root is set back before the folder is deleted, so later tests in this process do not
        // look for content that is gone.
        Content.root = Content.FindDefaultRoot();
        m_server.Dispose();
        Directory.Delete(m_dir, true);
    }

    /// <summary>
    /// Walks up from the build output to the folder with the solution file and takes the script
    /// from the source tree, so scripts need not be copied to the output. It throws when the tests
    /// run outside the repository.
    /// </summary>
    private static string RouteFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skipvale.sln")))
                return Path.Combine(dir.FullName, "tests", "Skipvale.Desktop.Tests", "Stage", name);
        throw new DirectoryNotFoundException("No Skipvale.sln above " + AppContext.BaseDirectory);
    }

    private void AddStage() =>
        m_content.AddScene("StageScene", new SceneCopy("StageScene").Set("Promotion", "Demo", "jsonURL", m_server.Url("/card.json")).json);

    /// <summary>
    /// Only the probe address varies. The identifiers' address points at the server in both cases,
    /// so a count of zero requests means that the scene never asked.
    /// </summary>
    private void AddStartup(string probe) =>
        m_content.AddScene("StartupScene", new SceneCopy("StartupScene")
            .Set("Loader", "DataLoader", "probeUrl", probe)
            .Set("Loader", "DataLoader", "OriginalJsonSite", m_server.Url("/ads.json")).json);

    /// <summary>
    /// Without a scene name the program picks its own first scene. A test that runs twice can pass
    /// another data folder to keep the runs' saved data apart.
    /// </summary>
    private JsonDocument Run(string? scene, int frames, string? input = null, string data = "data")
    {
        Content.root = m_content.root;
        // Runs within one test share this path. An earlier report stays usable because it is
        // parsed from text already read into memory.
        string report = Path.Combine(m_dir, "report.json");
        int code = HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = scene, frames = frames, inputFile = input is null ? null : RouteFile(input), reportFile = report,
            dataDir = Path.Combine(m_dir, data),
        });
        Assert.Equal(0, code);
        return JsonDocument.Parse(File.ReadAllText(report));
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a renamed object fails the test
    /// at once.
    /// </summary>
    private static JsonElement Animator(JsonElement stage, string name) =>
        stage.GetProperty("animators").EnumerateArray().Single(a => a.GetProperty("name").GetString() == name);

    /// <summary>
    /// Keeps the log entries whose prefix marks an error, exception or warning; ordinary messages
    /// are dropped.
    /// </summary>
    private static string[] Problems(JsonElement root) =>
        root.GetProperty("log").EnumerateArray().Select(e => e.GetString()!).Where(l => l.StartsWith("[Error]", StringComparison.Ordinal) ||
            l.StartsWith("[Exception]", StringComparison.Ordinal) || l.StartsWith("[Warning]", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void The_scripted_winning_run_opens_the_doors_presses_the_switches_rides_the_bus_and_wins()
    {
        AddStage();
        using JsonDocument report = Run("StageScene", 2800, "stage-win-route.json");
        JsonElement root = report.RootElement;
        JsonElement stage = root.GetProperty("stage");

        Assert.Empty(Problems(root));
        Assert.True(stage.GetProperty("won").GetBoolean());
        Assert.False(stage.GetProperty("gameOver").GetBoolean());
        // A win and a capture both end with time stopped, so the won and gameOver flags are needed
        // to tell them apart.
        Assert.Equal(0, stage.GetProperty("timeScale").GetDouble());
        Assert.Equal(JsonValueKind.Null, stage.GetProperty("point").ValueKind);
        Assert.Equal("Deck", stage.GetProperty("parent").GetString());
        // Index 2 of the position is Z, the direction in which the finish lies.
        Assert.True(root.GetProperty("player").GetProperty("position")[2].GetDouble() > 100, "the bus carried the character to the finish");

        // Each animator must be enabled as well as in its end state, and the first check carries
        // its name so that a failure shows which one it was.
        foreach ((string name, string state) in new[] { ("Garage Button", "Pressed"), ("GarageParent", "Open"), ("Hall Door", "Open"), ("Yard Door", "Open"), ("Gate", "Raise"), ("Bus", "Drive") })
        {
            JsonElement animator = Animator(stage, name);
            Assert.True(animator.GetProperty("enabled").GetBoolean(), name);
            Assert.Equal(state, animator.GetProperty("state").GetString());
        }
        JsonElement gate = stage.GetProperty("switches").EnumerateArray().Single(s => s.GetProperty("tag").GetString() == "Lever");
        Assert.False(gate.GetProperty("armed").GetBoolean());
        Assert.Equal("Gate Lever Switch", stage.GetProperty("lastSwitch").GetString());
        // Exactly one request each: the card and its picture are not fetched again during the 2800
        // frames.
        Assert.Equal(1, m_server.Requests("/card.json"));
        Assert.Equal(1, m_server.Requests("/card.png"));
    }

    [Fact]
    public void The_scripted_run_into_the_cat_is_caught_and_sees_the_game_over_panel()
    {
        AddStage();
        using JsonDocument report = Run("StageScene", 1700, "stage-caught-route.json");
        JsonElement root = report.RootElement;
        JsonElement stage = root.GetProperty("stage");

        Assert.Empty(Problems(root));
        Assert.True(stage.GetProperty("gameOver").GetBoolean());
        Assert.False(stage.GetProperty("won").GetBoolean());
        Assert.Equal(0, stage.GetProperty("timeScale").GetDouble());
        // Back at the lab's checkpoint, the last one walked through.
        Assert.Equal(2, stage.GetProperty("point").GetInt32());
        JsonElement position = root.GetProperty("player").GetProperty("position");
        // The position is compared without tolerance, so any drift after the return to the
        // checkpoint would fail the test.
        Assert.Equal([0, 1, 36.5], position.EnumerateArray().Select(v => v.GetDouble()));
    }

    [Fact]
    public void Online_the_start_up_scene_stores_the_identifiers_and_opens_the_save_menu_about_six_seconds_later()
    {
        AddStartup(m_server.Url("/probe"));
        // The save menu is added unchanged so that the start-up scene can open it. It is added
        // second because the first scene in the list is where a run without a scene name starts.
        m_content.AddScene("SaveMenuScene", File.ReadAllText(Path.Combine(Content.FindDefaultRoot(), "scenes", "SaveMenuScene.json")));

        // Two runs bracket the change of scene: still at start-up after 340 frames, in the menu
        // after 400. At 60 frames a second that is about 5.7 and 6.7 seconds. The second run has
        // its own data folder, so preferences saved by the first cannot account for its result.
        using (JsonDocument early = Run(null, 340))
            Assert.Equal("StartupScene", early.RootElement.GetProperty("scene").GetString());
        using JsonDocument report = Run(null, 400, data: "data-2");
        JsonElement root = report.RootElement;

        Assert.Equal("SaveMenuScene", root.GetProperty("scene").GetString());
        Assert.Equal("StartupScene", root.GetProperty("startScene").GetString());
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(m_dir, "data-2", PlayerPrefs.FileName)));
        JsonElement strings = prefs.RootElement.GetProperty("strings");
        // The value served as interId is stored under another key, admobinter, while the other two
        // keep their names.
        Assert.Equal("inter-from-config", strings.GetProperty("admobinter").GetString());
        Assert.Equal("unity-inter", strings.GetProperty("UnityInter").GetString());
        Assert.Equal("7.1", strings.GetProperty("version").GetString());
    }

    [Fact]
    public void Offline_the_start_up_scene_stays_at_its_error_window()
    {
        // Nothing is expected to listen on port 1 of the local machine, so the probe fails without
        // needing a network.
        AddStartup("http://127.0.0.1:1/");

        using JsonDocument report = Run(null, 600);
        JsonElement root = report.RootElement;

        // 600 frames is well past the 400 by which the online run has reached the save menu.
        Assert.Equal("StartupScene", root.GetProperty("scene").GetString());
        // The whole log entry must match, including the space at its end.
        Assert.Contains("no internet ", root.GetProperty("log").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(0, m_server.Requests("/ads.json"));
    }

    [Fact]
    public void The_game_s_scene_list_starts_at_the_start_up_scene_and_lists_the_stage()
    {
        using JsonDocument list = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content.FindDefaultRoot(), "scenes", "scenes.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        string[] scenes = list.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).ToArray();

        // The order of the list matters, because a run without a scene name starts at the first
        // entry.
        Assert.Equal("StartupScene", scenes[0]);
        Assert.Contains("StageScene", scenes);
        Assert.Contains("TestLevelScene", scenes);
    }
}

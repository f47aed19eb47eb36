using System.Text.Json;
using System.Text.Json.Nodes;
using Skipvale.Desktop.Headless;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Tests.Levels;

/// <summary>
/// The game as a player meets it, headless, from the first scene of the scene list: offline at
/// start-up, Play; a new game in the first save slot; the first level's card; Willow Meadow played
/// to the goal by its committed script; the level menu with the second level open; Back and Quit.
/// A second run on the same data folder loads the save and finds the progress on the level card.
/// The menus are pressed with the keyboard's Enter and arrows and a mouse click, as the interface reads the devices.
/// </summary>
public sealed class GamePathTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-game-path-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    private string data => Path.Combine(m_dir, "data");

    private static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skipvale.sln")))
                return Path.Combine(dir.FullName, "tests", "Skipvale.Desktop.Tests", "Levels", name);
        throw new DirectoryNotFoundException("No Skipvale.sln above " + AppContext.BaseDirectory);
    }

    private static readonly JsonDocumentOptions s_json = new() { CommentHandling = JsonCommentHandling.Skip };

    /// <summary>A key tapped on a frame: down on it, up two frames later.</summary>
    private static IEnumerable<JsonObject> Tap(int frame, string key) =>
    [
        new JsonObject { ["frame"] = frame, ["control"] = "<Keyboard>/" + key, ["value"] = true },
        new JsonObject { ["frame"] = frame + 2, ["control"] = "<Keyboard>/" + key, ["value"] = false },
    ];

    /// <summary>A left click at a window pixel (1280×720, y down) on a frame.</summary>
    private static IEnumerable<JsonObject> Click(int frame, int x, int y) =>
    [
        new JsonObject { ["frame"] = frame, ["control"] = "<Mouse>/position", ["value"] = new JsonArray(x, y) },
        new JsonObject { ["frame"] = frame + 2, ["control"] = "<Mouse>/leftButton", ["value"] = true },
        new JsonObject { ["frame"] = frame + 4, ["control"] = "<Mouse>/leftButton", ["value"] = false },
    ];

    /// <summary>The start-up window's Play, a new game in slot 0 and its Load, then the first level's card.</summary>
    private static IEnumerable<JsonObject> ToTheFirstLevel() =>
        [.. Tap(30, "enter"), .. Tap(100, "enter"), .. Tap(140, "enter"), .. Tap(400, "enter")];

    /// <summary>
    /// The level's committed script (recorded from a run started at the level, whose first frame is 1),
    /// played from the level's first frame here: the one after the frame the loader loaded it on.
    /// </summary>
    private static IEnumerable<JsonObject> LevelScript(string name, int loadedOn)
    {
        loadedOn++;
        JsonArray entries = JsonNode.Parse(File.ReadAllText(Script(name)), documentOptions: s_json)!.AsArray();
        foreach (JsonNode? entry in entries)
        {
            JsonObject copy = entry!.DeepClone().AsObject();
            copy["frame"] = copy["frame"]!.GetValue<int>() + loadedOn;
            yield return copy;
        }
    }

    private JsonElement Run(IEnumerable<JsonObject> input, int frames)
    {
        string script = Path.Combine(m_dir, "path.json");
        File.WriteAllText(script, new JsonArray([.. input.Select(e => e.DeepClone())]).ToJsonString());
        string report = Path.Combine(m_dir, "report.json");
        int code = HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, frames = frames, inputFile = script, reportFile = report, dataDir = data,
        });
        Assert.Equal(0, code);
        JsonElement root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal("StartupScene", root.GetProperty("startScene").GetString());
        Assert.DoesNotContain(root.GetProperty("log").EnumerateArray(), l => l.GetString()!.StartsWith("[Error]") || l.GetString()!.StartsWith("[Exception]"));
        return root;
    }

    private static List<(int frame, string scene)> Loads(JsonElement root) =>
        root.GetProperty("level").GetProperty("events").EnumerateArray()
            .Where(e => e.GetProperty("event").GetString() == "sceneLoaded")
            .Select(e => (e.GetProperty("frame").GetInt32(), e.GetProperty("scene").GetString()!)).ToList();

    private static JsonElement Card(JsonElement root, string scene) =>
        root.GetProperty("menu").GetProperty("levelCards").EnumerateArray().Single(c => c.GetProperty("scene").GetString() == scene);

    private static bool[] Stars(JsonElement card) => card.GetProperty("stars").EnumerateArray().Select(s => s.GetBoolean()).ToArray();

    [Fact]
    public void From_start_up_a_new_game_finishes_the_first_level_opens_the_second_quits_and_a_second_run_finds_the_progress_on_the_card()
    {
        // Through the menus to the first level; the frame it loads on sets where its script starts.
        JsonElement menus = Run(ToTheFirstLevel(), 520);
        Assert.Equal(["StartupScene", "SaveMenuScene", "LevelMenuScene", "Level1Scene"], Loads(menus).Select(l => l.scene));
        int levelLoaded = Loads(menus)[^1].frame;

        // The level played to the goal: the finisher opens the level menu with the second level open.
        IEnumerable<JsonObject> toTheGoal = [.. ToTheFirstLevel(), .. LevelScript("level1-finish.json", levelLoaded)];
        JsonElement finished = Run(toTheGoal, levelLoaded + 5000);
        JsonElement level = finished.GetProperty("level");
        Assert.True(level.GetProperty("finished").GetBoolean(), string.Join("\n", level.GetProperty("events").EnumerateArray()));
        Assert.Equal("LevelMenuScene", finished.GetProperty("scene").GetString());
        float time = level.GetProperty("time").GetSingle();
        int coins = level.GetProperty("coins").GetInt32();
        JsonElement first = Card(finished, "Level1Scene");
        Assert.Equal(GameLevel.FormattedTime(time), first.GetProperty("time").GetString());
        Assert.Equal(coins.ToString("000"), first.GetProperty("coins").GetString());
        Assert.Equal([true, true, true], Stars(first));
        Assert.False(Card(finished, "Level2Scene").GetProperty("locked").GetBoolean());
        Assert.True(Card(finished, "Level3Scene").GetProperty("locked").GetBoolean());

        // Up from the cards reaches the stage button and left from it Back, which opens the save menu;
        // a click on Quit at its top right ends the game.
        int menuLoaded = Loads(finished)[^1].frame;
        IEnumerable<JsonObject> andQuit = [.. toTheGoal, .. Tap(menuLoaded + 200, "upArrow"), .. Tap(menuLoaded + 215, "leftArrow"), .. Tap(menuLoaded + 230, "enter"),
            .. Click(menuLoaded + 500, 1175, 58)];
        int limit = menuLoaded + 2000;
        JsonElement quit = Run(andQuit, limit);
        Assert.Equal("SaveMenuScene", quit.GetProperty("scene").GetString());
        Assert.True(quit.GetProperty("frames").GetInt32() < limit, "the run ended at the frame limit, not by Quit");
        JsonElement slot = quit.GetProperty("menu").GetProperty("saveCards")[0];
        Assert.True(slot.GetProperty("filled").GetBoolean());
        Assert.Equal("03", slot.GetProperty("stars").GetString());
        Assert.Equal(coins.ToString("000"), slot.GetProperty("coins").GetString());

        // A second run on the same data folder: Play, Load the first slot, and the level menu shows the record.
        JsonElement again = Run([.. Tap(30, "enter"), .. Tap(100, "enter")], 400);
        Assert.Equal("LevelMenuScene", again.GetProperty("scene").GetString());
        JsonElement kept = Card(again, "Level1Scene");
        Assert.Equal(GameLevel.FormattedTime(time), kept.GetProperty("time").GetString());
        Assert.Equal(coins.ToString("000"), kept.GetProperty("coins").GetString());
        Assert.Equal([true, true, true], Stars(kept));
        Assert.False(Card(again, "Level2Scene").GetProperty("locked").GetBoolean());
    }
}

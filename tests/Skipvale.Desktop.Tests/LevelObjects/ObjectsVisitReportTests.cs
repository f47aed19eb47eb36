using System.Text.Json;
using Skipvale.Desktop.Headless;
using Skipvale.Tests;

namespace Skipvale.Desktop.Tests.LevelObjects;

/// <summary>The headless program run of the objects test scene with the committed visiting script, read back from its report.</summary>
public sealed class ObjectsVisitReportTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-objects-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    private static string VisitFile() => RepositoryFiles.Path("tests", "Skipvale.Game.Tests", "ObjectsScene", "objects-visit.json");

    private static Dictionary<string, JsonElement> ByName(JsonElement objects, string list) =>
        objects.GetProperty(list).EnumerateArray().ToDictionary(e => e.GetProperty("name").GetString()!, e => e);

    [Fact]
    public void The_visit_leaves_every_bay_done()
    {
        string report = Path.Combine(m_dir, "report.json");
        int code = HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = "ObjectsTestScene", frames = 2900, inputFile = VisitFile(), reportFile = report,
            dataDir = Path.Combine(m_dir, "data"),
        });

        Assert.Equal(0, code);
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement root = document.RootElement;
        Assert.Equal("ObjectsTestScene", root.GetProperty("scene").GetString());
        Assert.DoesNotContain(root.GetProperty("log").EnumerateArray(), l => l.GetString()!.StartsWith("[Error]", StringComparison.Ordinal));
        JsonElement objects = root.GetProperty("objects");

        // Coins counted: the whole line and the coin the item box threw forward; the star on the pillar taken.
        JsonElement level = root.GetProperty("level");
        Assert.Equal(7, level.GetProperty("coins").GetInt32());
        Assert.Equal([true, false, false], level.GetProperty("stars").EnumerateArray().Select(e => e.GetBoolean()));
        Dictionary<string, JsonElement> coins = ByName(objects, "collectables");
        for (int i = 1; i <= 6; i++) Assert.True(coins[$"Coin {i}"].GetProperty("vanished").GetBoolean(), $"Coin {i} is still there");
        Assert.True(coins["Box Coin 1"].GetProperty("vanished").GetBoolean());
        Assert.True(coins["Star"].GetProperty("vanished").GetBoolean());

        // The item box has handed out all three and is empty; the stomped crate is broken, its neighbours are not.
        JsonElement box = objects.GetProperty("itemBoxes")[0];
        Assert.Equal(3, box.GetProperty("handedOut").GetInt32());
        Assert.True(box.GetProperty("empty").GetBoolean());
        Dictionary<string, JsonElement> crates = ByName(objects, "breakables");
        Assert.True(crates["Crate Middle"].GetProperty("broken").GetBoolean());
        Assert.False(crates["Crate Left"].GetProperty("broken").GetBoolean());
        Assert.False(crates["Crate Right"].GetProperty("broken").GetBoolean());

        // Each bay's lamp: platform ridden, spring height reached, gate opened by the delayed switch, crate
        // on its plate, portal passed, glide over the pit, high jump in low gravity.
        Dictionary<string, JsonElement> toggles = ByName(objects, "toggles");
        foreach (string lamp in (string[])["Moving Platform Lamp", "Spring Lamp", "Gate Switch", "Crate Lamp", "Portals Lamp",
                     "Updraft Lamp", "Effectors Lamp"])
            Assert.True(toggles[lamp].GetProperty("state").GetBoolean(), $"{lamp} is off");

        // Every grid platform turned once per jump.
        int jumps = objects.GetProperty("jumps").GetInt32();
        Assert.True(jumps >= 6, $"{jumps} jumps");
        foreach (JsonElement grid in objects.GetProperty("gridPlatforms").EnumerateArray())
            Assert.Equal(jumps % 2 == 1 ? 180.0 : 0.0, grid.GetProperty("angle").GetDouble(), 1);

        // The buoyant crates float at their line, about a unit under the pool's surface at y = −0.2.
        foreach (JsonElement crate in objects.GetProperty("floating").EnumerateArray())
            Assert.InRange(crate.GetProperty("y").GetDouble(), -1.35, -1.0);

        // The player stomped and glided on the way and stands at the finish.
        JsonElement player = root.GetProperty("player");
        List<string> states = player.GetProperty("states").EnumerateArray().Select(e => e.GetString()!).ToList();
        Assert.Contains("StompPlayerState", states);
        Assert.Contains("GlidingPlayerState", states);
        Assert.InRange(player.GetProperty("position")[2].GetDouble(), 210, 226);
        Assert.True(player.GetProperty("isGrounded").GetBoolean());
    }
}

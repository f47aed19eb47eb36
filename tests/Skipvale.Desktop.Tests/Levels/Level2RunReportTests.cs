using System.Numerics;
using System.Text.Json;
using Skipvale.Desktop.Headless;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Tests.Levels;

/// <summary>
/// Headless program runs of Rimrock Cliffs with its committed scripts, read back from their reports
/// and from the save slot the finish wrote: a run that takes all three stars without a scratch, and a
/// run that falls once with a crumbling slab and still reaches the goal.
/// </summary>
public sealed class Level2RunReportTests : IDisposable
{
    private const string k_scene = "Level2Scene";
    private const int k_levelIndex = 1;

    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-level2-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    private sealed record Event(int frame, string name, int? value, Vector3? position, float? clock);

    /// <summary>A script, the frames to run it, and what its report must show.</summary>
    public sealed record Run(
        string script, int frames, bool[] stars, int minCoins, int deaths, float minTime, float maxTime, Vector3 respawn);

    public static TheoryData<Run> Runs() => new()
    {
        new Run("level2-finish.json", 5800, [true, true, true], 95, 0, 70f, 110f, Vector3.Zero),
        // The fall comes after the first terrace's checkpoint, so the player comes back there, with the coins of the run gone.
        new Run("level2-fall-and-finish.json", 6030, [true, false, false], 60, 1, 75f, 115f, new Vector3(0f, 6.02f, 30f)),
    };

    private static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skipvale.sln")))
                return Path.Combine(dir.FullName, "tests", "Skipvale.Desktop.Tests", "Levels", name);
        throw new DirectoryNotFoundException("No Skipvale.sln above " + AppContext.BaseDirectory);
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_script_reaches_the_goal_with_its_stars_coins_time_and_deaths_and_the_slot_keeps_them(Run run)
    {
        string report = Path.Combine(m_dir, "report.json");
        int code = HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = k_scene, frames = run.frames, inputFile = Script(run.script), reportFile = report,
            dataDir = Path.Combine(m_dir, "data"),
        });
        Assert.Equal(0, code);

        JsonElement root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.DoesNotContain(root.GetProperty("log").EnumerateArray(),
            l => l.GetString()!.StartsWith("[Error]") || l.GetString()!.StartsWith("[Exception]"));
        JsonElement level = root.GetProperty("level");
        List<Event> events = level.GetProperty("events").EnumerateArray().Select(e => new Event(
            e.GetProperty("frame").GetInt32(), e.GetProperty("event").GetString()!,
            e.TryGetProperty("value", out JsonElement v) ? v.GetInt32() : null,
            e.TryGetProperty("position", out JsonElement p) ? new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle()) : null,
            e.TryGetProperty("clock", out JsonElement c) ? c.GetSingle() : null)).ToList();
        string timeline = string.Join("\n", events);

        Assert.True(level.GetProperty("finished").GetBoolean(), timeline);
        Assert.False(level.GetProperty("gameOver").GetBoolean());
        Assert.Equal(run.stars, level.GetProperty("stars").EnumerateArray().Select(s => s.GetBoolean()));
        int coins = level.GetProperty("coins").GetInt32();
        Assert.True(coins >= run.minCoins, $"{coins} coins\n{timeline}");
        float time = level.GetProperty("time").GetSingle();
        Assert.InRange(time, run.minTime, run.maxTime);

        // Each death spends a retry and comes back at the checkpoint passed last; nothing hurts the player otherwise.
        List<Event> deaths = events.Where(e => e.name == "die").ToList();
        Assert.Equal(run.deaths, deaths.Count);
        Assert.All(deaths, d => Assert.True(d.position!.Value.Y < -6f, $"a death above the kill zone\n{timeline}"));
        List<Event> respawns = events.Where(e => e.name == "respawn").ToList();
        Assert.Equal(run.deaths, respawns.Count);
        Assert.All(respawns, r => Assert.True(Vector3.Distance(run.respawn, r.position!.Value) < 0.1f, timeline));
        Assert.Equal(3 - run.deaths, level.GetProperty("retries").GetInt32());

        // The goal: the clock stopped there, on the lookout, after the last respawn.
        Event finish = events.Single(e => e.name == "finish");
        Assert.Equal(time, finish.clock!.Value, 3);
        Assert.True(finish.position!.Value.Y > 32f && finish.position.Value.Z > 200f, $"finished at {finish.position}");
        Assert.True(respawns.All(r => r.frame < finish.frame), timeline);

        // The finish records the run in the level's slot entry, unlocks the next level and leaves for the level menu.
        Assert.Equal("LevelMenuScene", root.GetProperty("scene").GetString());
        GameData saved = ReadSlot(0);
        LevelData record = saved.levels[k_levelIndex];
        Assert.Equal(run.stars, record.stars);
        Assert.Equal(coins, record.coins);
        Assert.Equal(time, record.time, 3);
        Assert.False(saved.levels[k_levelIndex + 1].locked);
    }

    // The game's own saver, with the game prefab's settings, reading the run's data folder.
    private GameData ReadSlot(int index)
    {
        FrameLoop.Reset();
        Application.persistentDataPath = Path.Combine(m_dir, "data");
        GameSaver saver = new GameObject("Saver").AddComponent<GameSaver>();
        return saver.Load(index) ?? throw new InvalidOperationException($"slot {index} is empty");
    }
}

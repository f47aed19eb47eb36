using System.Numerics;
using System.Text.Json;
using Skipvale.Desktop.Headless;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Tests.TestLevel;

/// <summary>
/// Headless program runs of the test level with committed scripts, read back from their reports'
/// level section: a run that dies once and finishes at the goal, and a run that dies until the game is over.
/// </summary>
public sealed class LevelRunReportTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-levelrun-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    private sealed record Event(int frame, float time, string name, int? value, Vector3? position, string? scene, float? clock);

    private static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skipvale.sln")))
                return Path.Combine(dir.FullName, "tests", "Skipvale.Desktop.Tests", "TestLevel", name);
        throw new DirectoryNotFoundException("No Skipvale.sln above " + AppContext.BaseDirectory);
    }

    private (JsonElement root, JsonElement level, List<Event> events) Run(string script, int frames)
    {
        string report = Path.Combine(m_dir, "report.json");
        int code = HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = "TestLevelScene", frames = frames, inputFile = Script(script), reportFile = report,
            dataDir = Path.Combine(m_dir, "data"),
        });
        Assert.Equal(0, code);
        JsonElement root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.DoesNotContain(root.GetProperty("log").EnumerateArray(), l => l.GetString()!.StartsWith("[Error]") || l.GetString()!.StartsWith("[Exception]"));
        JsonElement level = root.GetProperty("level");
        var events = level.GetProperty("events").EnumerateArray().Select(e => new Event(
            e.GetProperty("frame").GetInt32(), e.GetProperty("time").GetSingle(), e.GetProperty("event").GetString()!,
            e.TryGetProperty("value", out JsonElement v) ? v.GetInt32() : null,
            e.TryGetProperty("position", out JsonElement p) ? new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle()) : null,
            e.TryGetProperty("scene", out JsonElement s) ? s.GetString() : null,
            e.TryGetProperty("clock", out JsonElement c) ? c.GetSingle() : null)).ToList();
        return (root, level, events);
    }

    private static readonly Vector3 s_start = new(0f, 1.02f, 0f);

    [Fact]
    public void One_run_holds_the_start_counts_coins_spends_a_retry_in_the_kill_zone_and_finishes_at_the_goal()
    {
        (JsonElement root, JsonElement level, List<Event> events) = Run("level-finish-run.json", 1300);
        string timeline = string.Join("\n", events);

        // Forward is held from the first frame, yet the player is still on its spawn point when it gets control, a second in.
        Event start = events.Single(e => e.name == "start");
        Assert.InRange(start.frame, 60, 62);
        Assert.True(Vector3.Distance(s_start, start.position!.Value) < 1e-3f, timeline);
        Assert.Equal(0f, start.clock!.Value);

        // Three coins on the way east, each counted, with the clock running.
        List<Event> coins = events.Where(e => e.name == "coins").ToList();
        Assert.Equal([1, 2, 3, 0, 1, 2], coins.Select(c => c.value!.Value));
        Assert.True(coins[0].clock > 0f && coins[2].clock > coins[0].clock, timeline);

        // The kill zone: one death, one retry spent, back at the start with no coins, the clock still running.
        Event die = events.Single(e => e.name == "die");
        Assert.True(die.position!.Value.Y < -20f, timeline);
        Event respawn = events.Single(e => e.name == "respawn");
        Assert.True(Vector3.Distance(s_start, respawn.position!.Value) < 0.1f, timeline);
        Assert.Equal([2], events.Where(e => e.name == "retries").Select(e => e.value!.Value));
        int back = events.IndexOf(respawn);
        Assert.Equal(0, events[back - 1].value);
        Assert.True(respawn.clock > die.clock + 1.9f, timeline);

        // The goal: the clock stopped there, the run recorded, the slot saved, then the next scene.
        Event finish = events.Single(e => e.name == "finish");
        Assert.True(finish.position!.Value.X > 11f, timeline);
        Assert.True(level.GetProperty("finished").GetBoolean());
        Assert.False(level.GetProperty("gameOver").GetBoolean());
        Assert.False(level.GetProperty("paused").GetBoolean());
        Assert.Equal(2, level.GetProperty("coins").GetInt32());
        Assert.Equal(2, level.GetProperty("retries").GetInt32());
        float time = level.GetProperty("time").GetSingle();
        Assert.Equal(time, finish.clock!.Value, 3);
        Assert.Equal(finish.time - time - 1f, start.time, 1);
        Event loaded = events.Last(e => e.name == "sceneLoaded");
        Assert.Equal("LevelMenuScene", loaded.scene);
        Assert.Equal("LevelMenuScene", root.GetProperty("scene").GetString());

        // The test level is the game's fourth level; finishing it unlocks none.
        GameData saved = ReadSlot(0);
        Assert.Equal(2, saved.retries);
        Assert.Equal(2, saved.levels[3].coins);
        Assert.Equal(time, saved.levels[3].time, 3);
        Assert.True(saved.levels[1].locked);
    }

    [Fact]
    public void Four_deaths_spend_the_three_retries_then_end_in_a_game_over_that_loads_the_level_again()
    {
        (JsonElement root, JsonElement level, List<Event> events) = Run("level-game-over-run.json", 3300);
        string timeline = string.Join("\n", events);

        Assert.Equal(4, events.Count(e => e.name == "die"));
        Assert.Equal([2, 1, 0], events.Where(e => e.name == "retries").Select(e => e.value!.Value));
        Assert.Equal(3, events.Count(e => e.name == "respawn"));

        Event lastDeath = events.Last(e => e.name == "die");
        Event gameOver = events.Single(e => e.name == "gameOver");
        Assert.InRange(gameOver.time - lastDeath.time, 4.99f, 5.05f);
        // The clock stopped at the last death.
        Assert.Equal(lastDeath.clock!.Value, gameOver.clock!.Value, 2);
        Assert.DoesNotContain(events, e => e.name == "respawn" && e.frame > lastDeath.frame);

        Event reload = events.Last(e => e.name == "sceneLoaded");
        Assert.Equal("TestLevelScene", reload.scene);
        Assert.True(reload.frame > gameOver.frame);
        Assert.True(events.Count(e => e.name == "start") == 2, timeline);

        // The new run: no retries given back, a fresh score.
        Assert.Equal("TestLevelScene", root.GetProperty("scene").GetString());
        Assert.Equal(0, level.GetProperty("retries").GetInt32());
        Assert.Equal(0, level.GetProperty("coins").GetInt32());
        Assert.False(level.GetProperty("finished").GetBoolean());
        Assert.False(level.GetProperty("gameOver").GetBoolean());
        Assert.Null(ReadSlotOrNull(0));
    }

    private GameData ReadSlot(int index) => ReadSlotOrNull(index) ?? throw new InvalidOperationException($"slot {index} is empty");

    // The game's own saver, with the game prefab's settings, reading the run's data folder.
    private GameData? ReadSlotOrNull(int index)
    {
        FrameLoop.Reset();
        Application.persistentDataPath = Path.Combine(m_dir, "data");
        GameSaver saver = new GameObject("Saver").AddComponent<GameSaver>();
        return saver.Load(index);
    }
}

/*
 * Plays recorded keyboard scripts through the headless runner and checks what each run leaves
 * behind. Run starts the game, checks for a clean exit and log, and turns the JSON report into
 * typed events. AssertFinishedWithAllStars holds the checks both facts share, and each fact then
 * adds its own on deaths, coins and retries. xUnit builds a new instance per fact, so each run
 * gets its own temporary folder for report and save data, and starts with no save. ReadSlot resets
 * the frame loop, so it is called only after the run has ended and its report has been read.
 */
using System.Numerics;
using System.Text.Json;
using Skipvale.Desktop.Headless;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Tests.Levels;

/// <summary>
/// Headless program runs of Willow Meadow with its committed scripts (recorded from the autopilot
/// routes beside them), read back from the reports and the save they leave: a run to the goal with
/// the three stars and no death, and one that falls into the ravine once and still finishes.
/// </summary>
public sealed class Level1RunReportTests : IDisposable
{
    /// <summary>
    /// Frame limit for both scripts. It must cover the play to the goal and the change to the level
    /// menu, because the shared checks expect that scene at the end.
    /// </summary>
    private const int k_frames = 5000;
    private static readonly Vector3 s_gateCheckpoint = new(1f, 1.02f, 128f);

    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-level1-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    /// <summary>
    /// One timeline entry of the report; a field is null when the entry lacks that property. The
    /// record's generated text forms the timeline shown in failure messages.
    /// </summary>
    private sealed record Event(int frame, string name, int? value, Vector3? position, string? scene, float? clock);

    /// <summary>
    /// Climbs from the test binaries to the folder holding the solution, so the script is read from
    /// the source tree whatever the depth of the build output.
    /// </summary>
    private static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skipvale.sln")))
                return Path.Combine(dir.FullName, "tests", "Skipvale.Desktop.Tests", "Levels", name);
        throw new DirectoryNotFoundException("No Skipvale.sln above " + AppContext.BaseDirectory);
    }

    private (JsonElement root, JsonElement level, List<Event> events) Run(string script)
    {
        string report = Path.Combine(m_dir, "report.json");
        int code = HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = "Level1Scene", frames = k_frames, inputFile = Script(script), reportFile = report,
            dataDir = Path.Combine(m_dir, "data"),
        });
        Assert.Equal(0, code);
        JsonElement root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.DoesNotContain(root.GetProperty("log").EnumerateArray(), l => l.GetString()!.StartsWith("[Error]") || l.GetString()!.StartsWith("[Exception]"));
        JsonElement level = root.GetProperty("level");
        // The level section keeps naming the played level even though the run ends in the level
        // menu.
        Assert.Equal("Level1Scene", level.GetProperty("scene").GetString());
        var events = level.GetProperty("events").EnumerateArray().Select(e => new Event(
            e.GetProperty("frame").GetInt32(), e.GetProperty("event").GetString()!,
            e.TryGetProperty("value", out JsonElement v) ? v.GetInt32() : null,
            e.TryGetProperty("position", out JsonElement p) ? new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle()) : null,
            e.TryGetProperty("scene", out JsonElement s) ? s.GetString() : null,
            e.TryGetProperty("clock", out JsonElement c) ? c.GetSingle() : null)).ToList();
        return (root, level, events);
    }

    private static void AssertFinishedWithAllStars(JsonElement root, JsonElement level, List<Event> events)
    {
        string timeline = string.Join("\n", events);
        Assert.True(level.GetProperty("finished").GetBoolean(), timeline);
        Assert.False(level.GetProperty("gameOver").GetBoolean());
        Assert.Equal([true, true, true], level.GetProperty("stars").EnumerateArray().Select(e => e.GetBoolean()));
        // With all three flags set, exactly three events means no star was reported twice.
        Assert.Equal(3, events.Count(e => e.name == "star"));
        // The finisher opens the level menu after the goal.
        Assert.Equal("LevelMenuScene", events.Last(e => e.name == "sceneLoaded").scene);
        Assert.Equal("LevelMenuScene", root.GetProperty("scene").GetString());
        Event finish = events.Single(e => e.name == "finish");
        Assert.True(finish.position!.Value.Y > 10f && finish.position.Value.Z > 197f, $"finished at {finish.position}");
        // The reported time must equal the clock at the finish event to three decimals, so time
        // spent after the goal does not count.
        Assert.Equal(level.GetProperty("time").GetSingle(), finish.clock!.Value, 3);
    }

    [Fact]
    public void The_finishing_script_takes_the_three_stars_and_a_trail_of_coins_to_the_goal_in_under_two_minutes_without_a_death()
    {
        (JsonElement root, JsonElement level, List<Event> events) = Run("level1-finish.json");
        AssertFinishedWithAllStars(root, level, events);
        string timeline = string.Join("\n", events);

        Assert.DoesNotContain(events, e => e.name is "die" or "respawn");
        Assert.Equal(3, level.GetProperty("retries").GetInt32());
        int coins = level.GetProperty("coins").GetInt32();
        // A lower bound, so the route may gain coins without breaking the test.
        Assert.True(coins >= 40, $"{coins} coins\n{timeline}");
        float time = level.GetProperty("time").GetSingle();
        Assert.InRange(time, 60f, 120f);

        // The run is recorded in the save: the level's best, its stars, and the next level unlocked.
        GameData saved = ReadSlot(0);
        // The first level is entry 0 of the save, so entries 1 and 2 are the second and third
        // levels.
        Assert.Equal(coins, saved.levels[0].coins);
        Assert.Equal(time, saved.levels[0].time, 3);
        Assert.Equal([true, true, true], saved.levels[0].stars);
        Assert.False(saved.levels[1].locked);
        Assert.True(saved.levels[2].locked);
    }

    [Fact]
    public void The_script_with_a_fall_into_the_ravine_spends_one_retry_comes_back_at_the_gate_checkpoint_and_still_finishes()
    {
        (JsonElement root, JsonElement level, List<Event> events) = Run("level1-die-once.json");
        AssertFinishedWithAllStars(root, level, events);
        string timeline = string.Join("\n", events);

        Event die = events.Single(e => e.name == "die");
        // The fall lies at Z 133 to 141, beyond the gate checkpoint at Z 128, which is why the
        // respawn is expected there.
        Assert.True(die.position!.Value.Y < -6f && die.position.Value.Z is > 133f and < 141f, $"died at {die.position}");
        Event respawn = events.Single(e => e.name == "respawn");
        Assert.True(Vector3.Distance(s_gateCheckpoint, respawn.position!.Value) < 0.1f, timeline);
        // Exactly one retries event, carrying 2: the count went from 3 to 2 once.
        Assert.Equal([2], events.Where(e => e.name == "retries").Select(e => e.value!.Value));
        Assert.Equal(2, level.GetProperty("retries").GetInt32());
        // Coins count again from the respawn; the stars taken before the fall stay taken.
        Assert.Equal(0, events.Last(e => e.name == "coins" && e.frame <= respawn.frame).value);
        // Lower than the 40 of the clean run, since only coins taken after the respawn count.
        Assert.True(level.GetProperty("coins").GetInt32() >= 10, timeline);
        // Two stars come before the fall; the shared check counts three in all, so the last is
        // taken after it.
        Assert.Equal(2, events.Count(e => e.name == "star" && e.frame < die.frame));
    }

    // The game's own saver, with the game prefab's settings, reading the run's data folder.
    private GameData ReadSlot(int index)
    {
        FrameLoop.Reset();
        // Must point at the folder Run passed as its data directory before the saver loads from
        // it.
        Application.persistentDataPath = Path.Combine(m_dir, "data");
        GameSaver saver = new GameObject("Saver").AddComponent<GameSaver>();
        return saver.Load(index) ?? throw new InvalidOperationException($"slot {index} is empty");
    }
}

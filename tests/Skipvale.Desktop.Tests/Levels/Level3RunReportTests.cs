using System.Numerics;
using System.Text.Json;
using Skipvale.Desktop.Headless;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Tests.Levels;

/// <summary>
/// Headless program runs of the sky fortress with its committed scripts, read back from their
/// reports: a run that takes every star and finishes without a fall, and a run that falls once at
/// the dash gap, comes back at the rampart checkpoint and still finishes.
/// </summary>
public sealed class Level3RunReportTests : IDisposable
{
    private const string k_scene = "Level3Scene";

    /// <summary>Where the rampart checkpoint puts the player back (its respawn point).</summary>
    private static readonly Vector3 s_rampartRespawn = new(0f, 8.02f, 136.2f);

    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "skipvale-level3-" + Guid.NewGuid().ToString("N"));

    public Level3RunReportTests() => Directory.CreateDirectory(m_dir);

    public void Dispose() => Directory.Delete(m_dir, true);

    private sealed record Event(int frame, string name, int? value, Vector3? position, string? scene);

    private static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skipvale.sln")))
                return Path.Combine(dir.FullName, "tests", "Skipvale.Desktop.Tests", "Levels", name);
        throw new DirectoryNotFoundException("No Skipvale.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>Plays the script to the end of the level and a little past it, into the level menu.</summary>
    private (JsonElement root, JsonElement level, List<Event> events) Run(string script)
    {
        int lastFrame = InputScript.Load(Script(script)).entries.Max(e => e.frame);
        string report = Path.Combine(m_dir, "report.json");
        int code = HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = k_scene, frames = lastFrame + 240, inputFile = Script(script), reportFile = report,
            dataDir = Path.Combine(m_dir, "data"),
        });
        Assert.Equal(0, code);
        JsonElement root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.DoesNotContain(root.GetProperty("log").EnumerateArray(),
            l => l.GetString()!.StartsWith("[Error]", StringComparison.Ordinal) || l.GetString()!.StartsWith("[Exception]", StringComparison.Ordinal));
        JsonElement level = root.GetProperty("level");
        var events = level.GetProperty("events").EnumerateArray().Select(e => new Event(
            e.GetProperty("frame").GetInt32(), e.GetProperty("event").GetString()!,
            e.TryGetProperty("value", out JsonElement v) ? v.GetInt32() : null,
            e.TryGetProperty("position", out JsonElement p) ? new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle()) : null,
            e.TryGetProperty("scene", out JsonElement s) ? s.GetString() : null)).ToList();
        return (root, level, events);
    }

    private static bool[] Stars(JsonElement level) => level.GetProperty("stars").EnumerateArray().Select(s => s.GetBoolean()).ToArray();

    [Fact]
    public void The_full_run_takes_every_star_and_a_hundred_coins_without_a_fall_and_finishes_on_the_donjon()
    {
        (JsonElement root, JsonElement level, List<Event> events) = Run("level3-finish.json");
        string timeline = string.Join("\n", events);

        Assert.True(level.GetProperty("finished").GetBoolean(), timeline);
        Assert.Equal([true, true, true], Stars(level));
        Assert.True(level.GetProperty("coins").GetInt32() >= 100, timeline);
        Assert.DoesNotContain(events, e => e.name is "die" or "respawn" or "gameOver");
        Assert.Equal(3, level.GetProperty("retries").GetInt32());

        // Three stars, each taken once; the finish on top of the donjon, about two and a half minutes in.
        Assert.Equal(3, events.Count(e => e.name == "star"));
        Event finish = events.Single(e => e.name == "finish");
        Assert.True(finish.position!.Value.Y > 29f && finish.position.Value.Z > 305f, timeline);
        float time = level.GetProperty("time").GetSingle();
        Assert.InRange(time, 120f, 200f);

        // The run is recorded in the save and the level menu opens.
        Assert.Equal("LevelMenuScene", events.Last(e => e.name == "sceneLoaded").scene);
        Assert.Equal("LevelMenuScene", root.GetProperty("scene").GetString());
        GameData saved = ReadSlot(0);
        LevelData record = saved.levels[2];
        Assert.Equal(level.GetProperty("coins").GetInt32(), record.coins);
        Assert.Equal([true, true, true], record.stars);
        Assert.Equal(time, record.time, 3);
    }

    [Fact]
    public void The_run_that_falls_at_the_dash_gap_comes_back_at_the_rampart_checkpoint_and_still_finishes()
    {
        (_, JsonElement level, List<Event> events) = Run("level3-fall.json");
        string timeline = string.Join("\n", events);

        Event die = events.Single(e => e.name == "die");
        Assert.True(die.position!.Value.Y < -30f && die.position.Value.Z > 148f, timeline);
        Event respawn = events.Single(e => e.name == "respawn");
        Assert.True(respawn.frame > die.frame, timeline);
        Assert.True(Vector3.Distance(s_rampartRespawn, respawn.position!.Value) < 0.2f, timeline);
        Assert.Equal([2], events.Where(e => e.name == "retries").Select(e => e.value!.Value));

        Assert.True(level.GetProperty("finished").GetBoolean(), timeline);
        Assert.Equal(2, level.GetProperty("retries").GetInt32());
        // The star on the ramparts was taken before the fall and stays taken; the side routes were left out.
        Assert.Equal([true, false, false], Stars(level));
        Event finish = events.Single(e => e.name == "finish");
        Assert.True(finish.frame > respawn.frame && finish.position!.Value.Y > 29f, timeline);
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

/*
 * Runs HeadlessRunner in this process on small scenes and judges it by its exit status and the
 * JSON report it leaves. Status 0 means the run went through; 1 means it was stopped by a bad
 * script or an unknown scene, and the report must then still be written and give the reason. Each
 * test works in its own temporary folder, which holds the scripts, the report and the data folder,
 * and which Dispose deletes.
 */
using System.Text.Json;
using Skipvale.Desktop.Headless;

namespace Skipvale.Desktop.Tests.Headless;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-run-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    /// <summary>
    /// The name is the same for each test, but the folder is new for each instance, so a report
    /// from another test cannot be read by mistake.
    /// </summary>
    private string Report => Path.Combine(m_dir, "report.json");

    [Fact]
    public void RunOfTheTinySceneWritesSceneFramesTimeAndLog()
    {
        int code = HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = "TinyScene", frames = 120, reportFile = Report, dataDir = Path.Combine(m_dir, "data"),
        });

        Assert.Equal(0, code);
        using JsonDocument report = JsonDocument.Parse(File.ReadAllText(Report));
        JsonElement root = report.RootElement;
        Assert.Equal("TinyScene", root.GetProperty("scene").GetString());
        Assert.Equal(120, root.GetProperty("frames").GetInt32());
        // Game time follows from the frame count and not the clock: 120 frames at 1/60 s each make
        // 2 seconds.
        Assert.Equal(2.0, root.GetProperty("time").GetDouble(), 3);
        Assert.Equal(JsonValueKind.Array, root.GetProperty("log").ValueKind);
    }

    [Fact]
    public void ScriptedInputFileDrivesActionsAndABrokenOneStopsTheRun()
    {
        string good = Path.Combine(m_dir, "good.json");
        File.WriteAllText(good, """[ { "frame": 1, "action": "Jump", "value": true } ]""");
        Assert.Equal(0, HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = "TinyScene", frames = 3, inputFile = good, dataDir = Path.Combine(m_dir, "data"),
        }));

        string bad = Path.Combine(m_dir, "bad.json");
        // Valid JSON with a word where the frame number belongs, so it is the script's content
        // that is refused, not its syntax.
        File.WriteAllText(bad, "[ { \"frame\": \"soon\" } ]");
        Assert.Equal(1, HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = "TinyScene", frames = 3, inputFile = bad, reportFile = Report, dataDir = Path.Combine(m_dir, "data"),
        }));
        // The log in the report has to name the file, so that the user can tell which input was
        // refused.
        Assert.Contains("bad.json", File.ReadAllText(Report));
    }

    [Theory]
    [InlineData("""[ { "frame": 1, "action": "Jmup", "value": true } ]""", "entry 0: no input action 'Jmup' (the actions are Player/Movement, ")]
    [InlineData("""[ { "frame": 1, "action": "Jump", "value": true }, { "frame": 2, "action": "Ju\ud800mp", "value": true } ]""",
        "entry 1: holds a name or string that is not valid text")]
    public void AScriptThatNamesNoActionOrIsNotTextStopsTheRunSayingWhichEntry(string script, string message)
    {
        string path = Path.Combine(m_dir, "script.json");
        File.WriteAllText(path, script);

        int code = HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = "TinyScene", frames = 3, inputFile = path, reportFile = Report, dataDir = Path.Combine(m_dir, "data"),
        });

        Assert.Equal(1, code);
        using JsonDocument report = JsonDocument.Parse(File.ReadAllText(Report));
        string[] log = report.RootElement.GetProperty("log").EnumerateArray().Select(e => e.GetString()!).ToArray();
        // One single line must carry both the script's path and the reason. The first expected
        // message stops after the start of the action list, so the rest of that list can change
        // without breaking the test.
        Assert.Contains(log, line => line.StartsWith($"[Error] Input script '{path}': ", StringComparison.Ordinal) && line.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void EnemyTestSceneReportShowsThePlayerHurtAndTheEnemyOnItsRoute()
    {
        // 600 frames are ten seconds of game time, enough for the player to be hurt and the enemy
        // to move on.
        int code = HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = "EnemyTestScene", frames = 600, reportFile = Report, dataDir = Path.Combine(m_dir, "data"),
        });

        Assert.Equal(0, code);
        using JsonDocument report = JsonDocument.Parse(File.ReadAllText(Report));
        JsonElement player = report.RootElement.GetProperty("player");
        Assert.Equal(2, player.GetProperty("health").GetInt32());
        string?[] states = player.GetProperty("states").EnumerateArray().Select(e => e.GetString()).ToArray();
        // Only the first two states are fixed, in this order; whatever follows is left open.
        Assert.Equal(["IdlePlayerState", "HurtPlayerState"], states.Take(2));
        JsonElement enemy = report.RootElement.GetProperty("enemies")[0];
        Assert.Equal("WaypointEnemyState", enemy.GetProperty("state").GetString());
        double x = enemy.GetProperty("position")[0].GetDouble(), z = enemy.GetProperty("position")[2].GetDouble();
        // The sum of the x and z distances from (-3, 11) has to exceed 2; height is ignored. An
        // enemy at (-2, 9) would pass with 1 + 2 = 3.
        Assert.True(Math.Abs(x - -3) + Math.Abs(z - 11) > 2, "the enemy has left its starting place along the route");
    }

    [Fact]
    public void UnknownSceneFailsWithTheReasonInTheReport()
    {
        int code = HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = "NoSuchScene", frames = 5, reportFile = Report, dataDir = Path.Combine(m_dir, "data"),
        });

        Assert.Equal(1, code);
        string text = File.ReadAllText(Report);
        Assert.Contains("NoSuchScene", text);
        // The scene fails to load before any frame is run, so the count is 0 although 5 were asked
        // for, and the report is still complete JSON.
        Assert.Equal(0, JsonDocument.Parse(text).RootElement.GetProperty("frames").GetInt32());
    }
}

/*
 * Checks what the run report contains and how it reaches its path. Most tests first run a scene
 * for one frame, which leaves the world and log in static engine state, then alter that state or
 * the target path, call RunReport.Write directly and parse the result. The test without a state
 * manager instead has the runner write the report itself, from a scene made for the purpose. Every
 * path lies in a temporary folder that Dispose removes.
 */
using System.Numerics;
using System.Text.Json;
using Skipvale.Desktop.Headless;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Tests.Headless;

public sealed class RunReportTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-report-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    private string Report => Path.Combine(m_dir, "report.json");

    /// <summary>Runs the enemy test scene for a frame, leaving its world in place for the report.</summary>
    private Player RunEnemyScene()
    {
        // No report file is given, so the test's own call to RunReport.Write is what creates the
        // report.
        Assert.Equal(0, HeadlessRunner.Run(new LaunchOptions { headless = true, scene = "EnemyTestScene", frames = 1, dataDir = Path.Combine(m_dir, "data") }));
        return EngineObject.FindObjectOfType<Player>()!;
    }

    [Theory]
    [InlineData(float.NaN, 1f, 0f)]
    [InlineData(1f, float.PositiveInfinity, 0f)]
    [InlineData(0f, 1.02f, float.NegativeInfinity)]
    public void Numbers_that_are_not_finite_are_written_as_null(float x, float y, float z)
    {
        Player player = RunEnemyScene();
        // The run is over, so no later frame can move the player or react to the impossible
        // position before the report is written.
        player.transform.position = new Vector3(x, y, z);

        RunReport.Write(Report, "EnemyTestScene", 1);

        using JsonDocument report = JsonDocument.Parse(File.ReadAllText(Report));
        JsonElement[] position = report.RootElement.GetProperty("player").GetProperty("position").EnumerateArray().ToArray();
        float[] expected = [x, y, z];
        for (int i = 0; i < 3; i++)
        {
            // JSON has no literal for NaN or infinity. Only the affected coordinate may turn to
            // null: (0, 1.02, -∞) must read back as 0, 1.02, null. Four decimals absorb the
            // difference between the float 1.02 and the number parsed as a double.
            if (float.IsFinite(expected[i])) Assert.Equal(expected[i], position[i].GetDouble(), 4);
            else Assert.Equal(JsonValueKind.Null, position[i].ValueKind);
        }
    }

    [Fact]
    public void A_player_set_up_without_its_state_manager_is_reported_without_a_state()
    {
        var content = new Rendering.TestContentFolder(Path.Combine(m_dir, "content"));
        content.AddScene("Stateless", """
            { "objects": [
              { "name": "Floor", "position": [0, -0.5, 0], "scale": [20, 1, 20], "components": [ { "type": "BoxCollider" } ] },
              { "name": "Player", "tag": "Player", "position": [0, 1, 0], "components": [
                { "type": "CharacterController", "fields": { "radius": 0.5, "height": 2 } },
                { "type": "PlayerStatsManager", "fields": { "stats": [ { "asset": "stats/PlayerStats" } ] } },
                { "type": "PlayerInputManager", "fields": { "actions": { "asset": "input/PlayerControls" } } },
                { "type": "Health" },
                { "type": "Player" } ] } ] }
            """);
        // The content root is static, so the finally block restores it even when the run throws;
        // later tests would otherwise look for their scenes here.
        Content.root = content.root;
        try
        {
            HeadlessRunner.Run(new LaunchOptions
            {
                headless = true, scene = "Stateless", frames = 3, reportFile = Report, dataDir = Path.Combine(m_dir, "data"),
            });
        }
        finally
        {
            Content.root = Content.FindDefaultRoot();
        }

        using JsonDocument report = JsonDocument.Parse(File.ReadAllText(Report));
        // GetProperty throws on a missing name, so the state has to be present and null rather
        // than left out.
        Assert.Equal(JsonValueKind.Null, report.RootElement.GetProperty("player").GetProperty("state").ValueKind);
    }

    [Fact]
    public void Log_lines_with_a_lone_surrogate_are_written_with_a_replacement_character()
    {
        RunEnemyScene();
        Skipvale.Engine.Debug.Log("broken \ud800 name");

        RunReport.Write(Report, "EnemyTestScene", 1);

        using JsonDocument report = JsonDocument.Parse(File.ReadAllText(Report));
        Assert.Contains("broken \uFFFD name", report.RootElement.GetProperty("log").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void A_report_to_a_pipe_is_written_into_it_and_the_pipe_stays()
    {
        if (!OperatingSystem.IsLinux()) return;
        RunEnemyScene();
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Report)) mkfifo.WaitForExit();
        string? received = null;
        // Opening a pipe for writing waits for a reader, so reading has to happen on another
        // thread, started before the write. As a background thread it cannot keep the test process
        // alive if nothing arrives.
        var reader = new Thread(() => received = File.ReadAllText(Report)) { IsBackground = true };
        reader.Start();

        RunReport.Write(Report, "EnemyTestScene", 1);

        // A successful join also guarantees that received is set before it is parsed below.
        Assert.True(reader.Join(TimeSpan.FromSeconds(10)), "nothing came through the pipe");
        using JsonDocument report = JsonDocument.Parse(received!);
        Assert.Equal("EnemyTestScene", report.RootElement.GetProperty("scene").GetString());
        // The command exits with 0 only if the path still names a pipe, so a report moved over it
        // as a regular file is caught.
        using var isPipe = System.Diagnostics.Process.Start("test", ["-p", Report]);
        isPipe.WaitForExit();
        Assert.True(isPipe.ExitCode == 0, "the pipe was replaced by a file");
    }

    [Fact]
    public void A_report_replaces_the_old_one_whole_and_leaves_no_temporary_file()
    {
        RunEnemyScene();
        // Any of this old text left behind the new report would make the parse fail, since JSON
        // allows nothing but white space after the root value.
        File.WriteAllText(Report, new string('x', 100_000));

        RunReport.Write(Report, "EnemyTestScene", 1);

        using JsonDocument report = JsonDocument.Parse(File.ReadAllText(Report));
        Assert.Equal("EnemyTestScene", report.RootElement.GetProperty("scene").GetString());
        // GetFiles lists files only, so the data folder from the run does not count; a leftover
        // temporary file would.
        Assert.Equal(["report.json"], Directory.GetFiles(m_dir).Select(Path.GetFileName));
    }
}

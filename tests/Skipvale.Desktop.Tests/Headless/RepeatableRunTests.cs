/*
 * Builds a crate scene and a seeded input script in a temporary folder, runs them several times
 * and compares the resulting reports as text. The constructor writes the content and input that
 * all the runs share; RunInProcess and RunAsProgram each give a run its own report and data folder
 * and return the report's text. The in-process runs choose the content through the static
 * Content.root, the child processes through an environment variable. Dispose therefore has to
 * restore the static root as well as delete the folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Skipvale.Desktop.Headless;
using Skipvale.Desktop.Tests.Rendering;
using Skipvale.Engine;

namespace Skipvale.Desktop.Tests.Headless;

/// <summary>
/// A headless run is a pure function of its scene, content, command line and input: a scene full of
/// rigid bodies that the player runs into, carries and throws gives the same report, byte for byte
/// but for the frames' timing, run after run in one process and in programs of their own.
/// </summary>
public sealed class RepeatableRunTests : IDisposable
{
    private const string k_scene = "CrateYardScene";
    /// <summary>
    /// Used both as the length of the run and as the end of the input script, so input keeps coming
    /// until close to the last frame.
    /// </summary>
    private const int k_frames = 1500;

    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-repeat-").FullName;
    private readonly TestContentFolder m_content;

    /// <summary>
    /// The field initialisers have already created m_dir by now, so the content folder and
    /// InputFile can be placed under it.
    /// </summary>
    public RepeatableRunTests()
    {
        m_content = new TestContentFolder(Path.Combine(m_dir, "content"));
        m_content.AddScene(k_scene, CrateYard());
        File.WriteAllText(InputFile, RandomInput(seed: 7, k_frames));
    }

    public void Dispose()
    {
        // Content.root is static and would otherwise go on pointing at the deleted folder for
        // tests that run later in this process.
        Content.root = Content.FindDefaultRoot();
        Directory.Delete(m_dir, true);
    }

    private string InputFile => Path.Combine(m_dir, "input.json");

    [Fact]
    public void The_same_scene_and_input_give_the_same_report_in_process_and_in_programs_of_their_own()
    {
        var reports = new List<string>();
        // The first report is the baseline; the two later in-process runs would show state left
        // over from an earlier one, and the two programs start from a fresh process.
        for (int run = 0; run < 3; run++) reports.Add(RunInProcess(run));
        for (int run = 0; run < 2; run++) reports.Add(RunAsProgram(run));

        // The scene is busy: the crates were moved about and the player went through several states.
        using (JsonDocument first = JsonDocument.Parse(reports[0]))
        {
            JsonElement root = first.RootElement;
            // A single log line fails the test, so the scene and input must run without any
            // warning or error being reported.
            Assert.Equal(0, root.GetProperty("log").GetArrayLength());
            Assert.True(root.GetProperty("player").GetProperty("states").GetArrayLength() > 10, reports[0]);
            int moved = root.GetProperty("bodies").EnumerateArray()
                .Count(b => Math.Abs(b.GetProperty("position")[1].GetDouble() - 0.3) > 0.05 ||
                            Math.Abs(b.GetProperty("position")[0].GetDouble()) > 3.5);
            Assert.True(moved >= 3, reports[0]);
        }
        // All but the frames' timing, which the clock measures.
        for (int i = 1; i < reports.Count; i++) Assert.Equal(ReportTiming.Without(reports[0]), ReportTiming.Without(reports[i]));
    }

    private string RunInProcess(int run)
    {
        // The run number goes into the report and data folder names, so no run can read what an
        // earlier one saved or pick up its report.
        string report = Path.Combine(m_dir, $"in-process-{run}.json");
        Content.root = m_content.root;
        int code = HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = k_scene, frames = k_frames, inputFile = InputFile, reportFile = report,
            dataDir = Path.Combine(m_dir, $"data-{run}"),
        });
        Assert.Equal(0, code);
        return File.ReadAllText(report);
    }

    private string RunAsProgram(int run)
    {
        string report = Path.Combine(m_dir, $"program-{run}.json");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child process does not see this process's Content.root, so it is given the same
        // content folder through its environment.
        start.Environment["SKIPVALE_CONTENT"] = m_content.root;
        foreach (string a in (string[])
                 [
                     Path.Combine(AppContext.BaseDirectory, "Skipvale.Desktop.dll"), "--headless", "--scene", k_scene,
                     "--frames", k_frames.ToString(CultureInfo.InvariantCulture), "--input", InputFile, "--report", report,
                     "--data-dir", Path.Combine(m_dir, $"program-data-{run}"),
                 ])
            start.ArgumentList.Add(a);
        using Process process = Process.Start(start)!;
        // Both streams are drained while the child runs. If they were read only after the wait, a
        // child filling a pipe's buffer would block on its write and never exit.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The headless program did not finish within two minutes.");
        }
        // The message is built even when the run succeeds, so reading Result here also waits for
        // both streams to end.
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n{output.Result}{errors.Result}");
        return File.ReadAllText(report);
    }

    /// <summary>Stick pushes and button presses at random moments, the same for a given seed.</summary>
    private static string RandomInput(int seed, int frames)
    {
        string[] buttons = ["Run", "Jump", "Spin", "Dash", "PickAndDrop", "Crouch", "AirDive"];
        // One generator feeds every choice, so the order of the draws is part of the script: an
        // extra call to it anywhere changes all the input that follows.
        var random = new Random(seed);
        var json = new StringBuilder("[");
        // Into the crates first, then anywhere.
        json.Append("""{ "frame": 5, "action": "Movement", "value": [0, 1] }""");
        // Next excludes its upper bound, so entries are 4 to 29 frames apart, in rising order, and
        // stay below the frame count.
        for (int frame = 40; frame < frames; frame += random.Next(4, 30))
        {
            // The opening entry is already written, so a comma before each further one leaves none
            // trailing before the closing bracket.
            json.Append(",\n");
            if (random.NextDouble() < 0.5)
            {
                // The angle gives x from -0.8 to 0.8 and y from -0.2 to 1: angle 0 pushes straight
                // ahead with (0, 1), half a turn gives (0, -0.2).
                double angle = random.NextDouble() * Math.Tau;
                // Mostly towards the yard ahead, so the player keeps meeting crates.
                double x = Math.Sin(angle) * 0.8, y = 0.4 + Math.Cos(angle) * 0.6;
                // The invariant culture keeps the decimal point; a culture with a decimal comma
                // would split one number into two array elements.
                json.Append(CultureInfo.InvariantCulture, $$"""{ "frame": {{frame}}, "action": "Movement", "value": [{{x:0.###}}, {{y:0.###}}] }""");
            }
            else
            {
                string button = buttons[random.Next(buttons.Length)];
                // The literals are spelled out because a formatted bool gives "True" or "False",
                // which JSON does not accept.
                json.Append(CultureInfo.InvariantCulture, $$"""{ "frame": {{frame}}, "action": "{{button}}", "value": {{(random.NextDouble() < 0.5 ? "true" : "false")}} }""");
            }
        }
        json.Append(']');
        return json.ToString();
    }

    /// <summary>A floor with walls, the player, and rows and stacks of crates ahead of it.</summary>
    private static string CrateYard()
    {
        var crates = new StringBuilder();
        int n = 0;
        // Stacks are one to three crates high, by (row + column) % 3 + 1: row 0, column 0 has one
        // crate and row 1, column 1 has three. The sixteen places hold 31 crates in all.
        for (int row = 0; row < 4; row++)
        for (int column = 0; column < 4; column++)
        for (int level = 0; level < (row + column) % 3 + 1; level++)
        {
            // Crates are 0.6 on a side, so a centre at 0.3 rests on the floor's top at y = 0.
            // Levels 0.62 apart start with a gap of 0.02, so stacked crates do not overlap: a
            // stack of three has centres at 0.3, 0.92 and 1.54. Columns run from x = -2.25 to
            // 2.25, rows from z = 3 to 7.5.
            float x = -2.25f + column * 1.5f, z = 3f + row * 1.5f, y = 0.3f + level * 0.62f;
            // Each crate starts with its own comma because the list is inserted straight after the
            // player's object. The counter is raised before use, so names run from "Crate 1" and
            // stay unique.
            crates.Append(CultureInfo.InvariantCulture, $$"""
                ,{ "name": "Crate {{++n}}", "position": [{{x}}, {{y}}, {{z}}], "scale": [0.6, 0.6, 0.6],
                   "components": [ { "type": "BoxCollider" }, { "type": "Rigidbody", "fields": { "mass": 1 } },
                                   { "type": "Pickable", "fields": { "autoRespawn": true, "respawnHeightLimit": -10 } } ] }
                """);
        }
        // With two dollar signs only doubled braces interpolate, so JSON's single braces can stand
        // as they are.
        return $$"""
            {
              "objects": [
                { "name": "Main Camera", "tag": "MainCamera", "position": [0, 8, -10], "rotation": [30, 0, 0],
                  "components": [ { "type": "Camera" } ] },
                { "name": "Floor", "position": [0, -0.5, 5], "scale": [16, 1, 20], "components": [ { "type": "BoxCollider" } ] },
                { "name": "North Wall", "position": [0, 1, 15], "scale": [16, 2, 1], "components": [ { "type": "BoxCollider" } ] },
                { "name": "East Wall", "position": [8, 1, 5], "scale": [1, 2, 20], "components": [ { "type": "BoxCollider" } ] },
                { "name": "West Wall", "position": [-8, 1, 5], "scale": [1, 2, 20], "components": [ { "type": "BoxCollider" } ] },
                {
                  "name": "Player",
                  "position": [0, 1.02, 0],
                  "components": [
                    { "type": "CharacterController", "fields": { "radius": 0.5, "height": 2, "slopeLimit": 45, "stepOffset": 0.3 } },
                    { "type": "PlayerStateManager", "fields": { "states": [
                      "Tarnwick.Skipvale.IdlePlayerState", "Tarnwick.Skipvale.WalkPlayerState", "Tarnwick.Skipvale.BrakePlayerState",
                      "Tarnwick.Skipvale.CrouchPlayerState", "Tarnwick.Skipvale.CrawlingPlayerState", "Tarnwick.Skipvale.FallPlayerState",
                      "Tarnwick.Skipvale.SpinPlayerState", "Tarnwick.Skipvale.DashPlayerState", "Tarnwick.Skipvale.AirDivePlayerState",
                      "Tarnwick.Skipvale.BackflipPlayerState", "Tarnwick.Skipvale.StompPlayerState", "Tarnwick.Skipvale.HurtPlayerState",
                      "Tarnwick.Skipvale.DiePlayerState"
                    ] } },
                    { "type": "PlayerStatsManager", "fields": { "stats": [ { "asset": "stats/PlayerStats" } ] } },
                    { "type": "PlayerInputManager", "fields": { "actions": { "asset": "input/PlayerControls" } } },
                    { "type": "Health" },
                    { "type": "Player", "fields": { "pickableSlot": { "ref": "./Slot", "component": "Transform" } } }
                  ],
                  "children": [ { "name": "Slot", "position": [0, 0.35, 0.95] } ]
                }
                {{crates}}
              ]
            }
            """;
    }
}

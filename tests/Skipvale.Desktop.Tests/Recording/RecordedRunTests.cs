using System.Text.Json;
using Skipvale.Desktop.Headless;
using Skipvale.Desktop.Tests.Headless;
using Skipvale.Engine;
using Skipvale.Tests;

namespace Skipvale.Desktop.Tests.Recording;

/// <summary>
/// A run recorded with --record and played back from its recording with --input is the same
/// simulation: the same report, byte for byte. The runs are driven the ways a player drives the game:
/// through the devices (keys, the mouse's look, a gamepad, taps and drags on the on-screen controls,
/// the pause key), and by scripts of actions through deaths, a finish and scene loads.
/// </summary>
public sealed class RecordedRunTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-record-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    // Played "by hand": only device controls, written as the window's front writes them.
    private const string k_byHand = """
        [
          { "frame": 70, "control": "<Keyboard>/w", "value": true },
          { "frame": 100, "control": "<Keyboard>/space", "value": true },
          { "frame": 106, "control": "<Keyboard>/space", "value": false },
          { "frame": 130, "control": "<Mouse>/rightButton", "value": true },
          { "frame": 131, "control": "<Mouse>/delta", "value": [6, 0] },
          { "frame": 141, "control": "<Mouse>/delta", "value": [0, 0] },
          { "frame": 142, "control": "<Mouse>/rightButton", "value": false },
          { "frame": 160, "control": "<Keyboard>/w", "value": false },
          { "frame": 160, "control": "<Gamepad>/leftStick", "value": [0.6, 0.5] },
          { "frame": 200, "control": "<Gamepad>/leftStick", "value": [0, 0] },
          { "frame": 205, "control": "<Gamepad>/buttonSouth", "value": true },
          { "frame": 209, "control": "<Gamepad>/buttonSouth", "value": false },
          { "frame": 240, "control": "<Mouse>/position", "value": [1130, 590] },
          { "frame": 240, "control": "<Mouse>/leftButton", "value": true },
          { "frame": 246, "control": "<Mouse>/leftButton", "value": false },
          { "frame": 270, "control": "<Mouse>/position", "value": [170, 550] },
          { "frame": 270, "control": "<Mouse>/leftButton", "value": true },
          { "frame": 272, "control": "<Mouse>/position", "value": [150, 470] },
          { "frame": 300, "control": "<Mouse>/leftButton", "value": false },
          { "frame": 320, "control": "<Keyboard>/escape", "value": true },
          { "frame": 322, "control": "<Keyboard>/escape", "value": false },
          { "frame": 360, "control": "<Keyboard>/escape", "value": true },
          { "frame": 362, "control": "<Keyboard>/escape", "value": false },
          { "frame": 400, "control": "<Keyboard>/leftShift", "value": true },
          { "frame": 400, "control": "<Keyboard>/d", "value": true },
          { "frame": 460, "control": "<Keyboard>/d", "value": false },
          { "frame": 460, "control": "<Keyboard>/leftShift", "value": false }
        ]
        """;

    // The loader's menu, moved through with keys that the interface reads from the keyboard itself.
    private const string k_menuKeys = """
        [
          { "frame": 30, "control": "<Keyboard>/enter", "value": true },
          { "frame": 32, "control": "<Keyboard>/enter", "value": false },
          { "frame": 200, "control": "<Keyboard>/enter", "value": true },
          { "frame": 202, "control": "<Keyboard>/enter", "value": false }
        ]
        """;

    public static TheoryData<string, string, int> Runs => new()
    {
        { "TestLevelScene", "by-hand", 560 },
        { "TestLevelScene", "level-finish-run.json", 1300 },
        { "TestLevelScene", "level-game-over-run.json", 3300 },
        { "LoaderStartScene", "menu-keys", 420 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_run_played_back_gives_the_same_report(string scene, string input, int frames)
    {
        string script = ScriptFile(input);
        string recording = Path.Combine(m_dir, "recorded.json");
        string played = Run(scene, frames, script, "played", record: recording);
        string replayed = Run(scene, frames, recording, "replayed");

        Assert.Equal(ReportTiming.Without(played), ReportTiming.Without(replayed));
        Assert.DoesNotContain("[Error]", played);
        Assert.NotEmpty(InputScript.Load(recording).entries);
    }

    [Fact]
    public void A_run_played_with_the_devices_is_recorded_as_actions_with_the_device_that_moved_each()
    {
        string recording = Path.Combine(m_dir, "recorded.json");
        Run("TestLevelScene", 560, ScriptFile("by-hand"), "played", record: recording);

        IReadOnlyList<InputScriptEntry> entries = InputScript.Load(recording).entries;
        string DeviceOf(string action, int from) =>
            entries.First(e => e.action == action && e.frame >= from && e.value != System.Numerics.Vector2.Zero).device;
        Assert.Equal("Keyboard", DeviceOf("Player/Movement", 70));
        Assert.Equal("Keyboard", DeviceOf("Player/Jump", 100));
        Assert.Equal("Mouse", DeviceOf("Player/Look", 130));
        Assert.Equal("Gamepad", DeviceOf("Player/Movement", 160));
        Assert.Equal("Gamepad", DeviceOf("Player/Jump", 205));
        Assert.Equal("OnScreen", DeviceOf("Player/Jump", 240));
        Assert.Equal("OnScreen", DeviceOf("Player/Movement", 270));
        Assert.Equal("Keyboard", DeviceOf("Player/Pause", 320));
        Assert.Equal("Keyboard", DeviceOf("Player/Run", 400));
        // Written only when it changed: a key held for sixty frames is one entry, its release another.
        Assert.Equal([400, 460], entries.Where(e => e.action == "Player/Run").Select(e => e.frame));
        // The pointer of the taps and the drag is there too, for the interface that reads it itself.
        Assert.Contains(entries, e => e.control == "<Mouse>/position" && e.frame == 240 && e.value == new System.Numerics.Vector2(1130, 590));
        Assert.Contains(entries, e => e.control == "<Mouse>/leftButton" && e.frame == 246 && e.value == System.Numerics.Vector2.Zero);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_fails_the_run_and_leaves_no_partial_file()
    {
        string folder = Path.Combine(m_dir, "taken");
        Directory.CreateDirectory(folder);
        // A folder where the file should go: the rename into place fails.
        int code = HeadlessRunner.Run(Options("TestLevelScene", 90, ScriptFile("by-hand"), "taken-data") with { recordFile = folder });

        Assert.Equal(1, code);
        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.GetFiles(m_dir, "*.tmp", SearchOption.AllDirectories));
    }

    private string ScriptFile(string input)
    {
        string? text = input switch
        {
            "by-hand" => k_byHand,
            "menu-keys" => k_menuKeys,
            _ => null,
        };
        if (text is null) return RepositoryFile("tests", "Skipvale.Desktop.Tests", "TestLevel", input);
        string path = Path.Combine(m_dir, input + ".json");
        File.WriteAllText(path, text);
        return path;
    }

    private string Run(string scene, int frames, string input, string name, string? record = null)
    {
        LaunchOptions options = Options(scene, frames, input, name) with { recordFile = record };
        Assert.Equal(0, HeadlessRunner.Run(options));
        return File.ReadAllText(options.reportFile!);
    }

    private LaunchOptions Options(string scene, int frames, string input, string name) => new()
    {
        headless = true, scene = scene, frames = frames, inputFile = input,
        reportFile = Path.Combine(m_dir, name + "-report.json"), dataDir = Path.Combine(m_dir, name + "-data"),
    };

    internal static string RepositoryFile(params string[] parts) => RepositoryFiles.Path(parts);
}

using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.TestLevel;

/// <summary>
/// The test level loaded from the game's content, run in headless frames of 1/60 s, optionally
/// driven by a scripted input file, with the player's states recorded in the order entered. Loading
/// runs through the level's one-second start hold, so the player has control when it returns.
/// </summary>
internal sealed class TestLevelRun
{
    public const string k_scene = "TestLevelScene";
    public const float k_frame = 1f / 60f;

    public readonly List<string> states = new();
    public Player player { get; private set; }

    /// <summary>The committed scripted input of the route: walk to the ledge, grab it, climb it, jump onto the pole.</summary>
    public static string routeFile => Path.Combine(RepositoryRoot(), "tests", "Skipvale.Game.Tests", "TestLevel", "test-level-route.json");

    // The level reads the player's options and writes saves: in an empty folder of this test run, never the user's.
    private static readonly string s_dataPath = DataFolder();

    private static string DataFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), $"skipvale-test-level-{Environment.ProcessId}-{Guid.NewGuid():N}");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (Directory.Exists(path)) Directory.Delete(path, true);
        };
        return path;
    }

    public static TestLevelRun Load(string? inputFile = null)
    {
        foreach (GameObject root in SceneManager.GetActiveScene().GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        InputSystem.script = null;
        if (Directory.Exists(s_dataPath)) Directory.Delete(s_dataPath, true);
        Directory.CreateDirectory(s_dataPath);
        Application.persistentDataPath = s_dataPath;
        PlayerPrefs.Reload();
        Content.Initialize(Path.Combine(RepositoryRoot(), "content"));
        SceneManager.LoadScene(k_scene);
        Assert.Equal(k_scene, SceneManager.GetActiveScene().name);
        Assert.Equal("", Errors());

        var run = new TestLevelRun { player = EngineObject.FindObjectOfType<Player>()! };
        Assert.NotNull(run.player);
        var manager = run.player.GetComponent<PlayerStateManager>()!;
        manager.events.onEnter.AddListener(type => run.states.Add(type.Name));
        if (inputFile is not null) InputSystem.script = InputScript.Load(inputFile);
        run.WaitForStart();
        return run;
    }

    /// <summary>The frame in which the level starter gave the player control.</summary>
    public int startFrame { get; private set; }

    /// <summary>Runs through the level's start hold: the player gets control one second in.</summary>
    private void WaitForStart()
    {
        LevelStarter starter = EngineObject.FindObjectOfType<LevelStarter>()!;
        Assert.NotNull(starter);
        starter.OnStart.AddListener(() => startFrame = Time.frameCount);
        for (int i = 0; i < 120 && startFrame == 0; i++) Frames(1);
        Assert.True(startFrame > 0, "the level never gave the player control");
    }

    public readonly Moveset.ScriptedPad pad = new();

    public PlayerCamera playerCamera => EngineObject.FindObjectOfType<PlayerCamera>()!;

    /// <summary>Puts the player, standing still, with its feet at <paramref name="feet"/> and facing <paramref name="yaw"/>, the camera behind it.</summary>
    public void Place(Vector3 feet, float yaw = 0f)
    {
        player.transform.SetPositionAndRotation(feet + Vector3.up * 1.02f, Quaternion.Euler(0f, yaw, 0f));
        player.velocity = Vector3.zero;
        player.states.Change<FallPlayerState>();
        Frames(2);
        playerCamera.Reset();
    }

    public Vector3 feet => player.position - Vector3.up * (player.height * 0.5f);

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Steps until the player is in <typeparamref name="TState"/>; false when it was not within <paramref name="maxFrames"/>.</summary>
    public bool Until<TState>(int maxFrames) where TState : PlayerState
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (player.states.IsCurrentOfType(typeof(TState))) return true;
            Frames(1);
        }
        return player.states.IsCurrentOfType(typeof(TState));
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    /// <summary>One frame of 1/60 s.</summary>
    public static void Step() => FrameLoop.Step(k_frame);

    public static string Errors() =>
        string.Join("\n", Debug.entries.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message));

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skipvale.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("No Skipvale.sln above " + AppContext.BaseDirectory);
    }
}

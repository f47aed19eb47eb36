using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Level1;

/// <summary>
/// Willow Meadow loaded from the game's content and run in headless frames of 1/60 s, with a
/// scripted pad and a way to stand the player anywhere. Loading runs through the level's one-second
/// start hold, so the player has control when it returns.
/// </summary>
internal sealed class Level1Run
{
    public const string k_scene = "Level1Scene";
    public const float k_frame = 1f / 60f;

    public Player player { get; private set; }
    public readonly Moveset.ScriptedPad pad = new();
    public int deaths { get; private set; }

    // The level reads the player's options and writes saves: in an empty folder of this test run, never the user's.
    private static readonly string s_dataPath = DataFolder();

    private static string DataFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), $"skipvale-level1-{Environment.ProcessId}-{Guid.NewGuid():N}");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (Directory.Exists(path)) Directory.Delete(path, true);
        };
        return path;
    }

    public static Level1Run Load()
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

        var run = new Level1Run { player = EngineObject.FindObjectOfType<Player>()! };
        Assert.NotNull(run.player);
        run.player.playerEvents.OnDie.AddListener(() => run.deaths++);
        LevelStarter starter = EngineObject.FindObjectOfType<LevelStarter>()!;
        bool started = false;
        starter.OnStart.AddListener(() => started = true);
        for (int i = 0; i < 120 && !started; i++) Step();
        Assert.True(started, "the level never gave the player control");
        return run;
    }

    public PlayerCamera playerCamera => EngineObject.FindObjectOfType<PlayerCamera>()!;

    /// <summary>Stands the player, still, with its feet at <paramref name="feet"/> and facing <paramref name="yaw"/>, the camera behind it.</summary>
    public void Place(Vector3 feet, float yaw = 0f)
    {
        pad.CenterStick();
        player.transform.SetPositionAndRotation(feet + Vector3.up * 1.02f, Quaternion.Euler(0f, yaw, 0f));
        player.velocity = Vector3.zero;
        player.states.Change<FallPlayerState>();
        Frames(2);
        playerCamera.Reset();
        Frames(20);
    }

    public Vector3 feet => player.position - Vector3.up * (player.height * 0.5f);

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Steps until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public bool Until<TState>(int maxFrames) where TState : PlayerState =>
        Until(() => player.states.IsCurrentOfType(typeof(TState)), maxFrames);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    /// <summary>Presses the button for <paramref name="frames"/> frames, then lets go of it.</summary>
    public void Tap(string action, int frames = 1)
    {
        pad.Hold(action);
        Frames(frames);
        pad.Release(action);
    }

    public static void Step() => FrameLoop.Step(k_frame);

    public static GameObject Find(string path) => GameObject.Find(path) ?? throw new InvalidOperationException($"no '{path}' in the level");

    public static string Errors() =>
        string.Join("\n", Debug.entries.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message));

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skipvale.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("No Skipvale.sln above " + AppContext.BaseDirectory);
    }
}

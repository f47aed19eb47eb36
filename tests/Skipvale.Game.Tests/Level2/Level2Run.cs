using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.Level2;

/// <summary>
/// Rimrock Cliffs loaded from the game's content and run in headless frames of 1/60 s, with a pad of
/// scripted input; loading runs through the level's start hold, so the player has control when it returns.
/// </summary>
internal sealed class Level2Run
{
    public const string k_scene = "Level2Scene";

    public readonly ScriptedPad pad = new();
    public readonly List<string> states = new();
    public Player player { get; private set; } = null!;

    public static Level2Run Load()
    {
        foreach (GameObject root in SceneManager.GetActiveScene().GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        InputSystem.script = null;
        Application.persistentDataPath = Path.Combine(Path.GetTempPath(), "skipvale-level2-" + Guid.NewGuid().ToString("N"));
        Content.Initialize(Path.Combine(RepositoryRoot(), "content"));
        SceneManager.LoadScene(k_scene);
        Assert.Equal(k_scene, SceneManager.GetActiveScene().name);
        Assert.Equal("", Errors());

        var run = new Level2Run { player = EngineObject.FindObjectOfType<Player>()! };
        Assert.NotNull(run.player);
        run.player.GetComponent<PlayerStateManager>()!.events.onEnter.AddListener(type => run.states.Add(type.Name));
        bool started = false;
        EngineObject.FindObjectOfType<LevelStarter>()!.OnStart.AddListener(() => started = true);
        for (int i = 0; i < 120 && !started; i++) run.Frames(1);
        Assert.True(started, "the level never gave the player control");
        return run;
    }

    public PlayerCamera playerCamera => EngineObject.FindObjectOfType<PlayerCamera>()!;

    /// <summary>Puts the player, standing still, with its feet at <paramref name="feet"/> and facing <paramref name="yaw"/>, the camera behind it.</summary>
    public void Place(Vector3 feet, float yaw = 0f)
    {
        player.transform.SetPositionAndRotation(feet + Vector3.up * 1.02f, Quaternion.Euler(0f, yaw, 0f));
        player.velocity = Vector3.zero;
        player.states.Change<FallPlayerState>();
        Frames(3);
        playerCamera.Reset();
        Frames(1);
    }

    public Vector3 feet => player.position - Vector3.up * (player.height * 0.5f);

    public bool Is<TState>() where TState : PlayerState => player.states.IsCurrentOfType(typeof(TState));

    public bool dead => player.health.isEmpty;

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; whether it held.</summary>
    public bool Until(Func<bool> done, int maxFrames, Action? each = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            each?.Invoke();
            Frames(1);
        }
        return done();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) FrameLoop.Step(1f / 60f);
    }

    public static string Errors() =>
        string.Join("\n", Debug.entries.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message));

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skipvale.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("No Skipvale.sln above " + AppContext.BaseDirectory);
    }
}

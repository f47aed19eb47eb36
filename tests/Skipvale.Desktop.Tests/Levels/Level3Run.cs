using System.Numerics;
using Skipvale.Desktop.Headless;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Tests.Levels;

/// <summary>
/// The sky fortress loaded as the program loads it, run in headless frames, with the player placed
/// where a test needs it and steered with the keyboard as a player would.
/// </summary>
internal sealed class Level3Run : IDisposable
{
    public const string k_scene = "Level3Scene";

    private readonly string m_dataDir = Path.Combine(Path.GetTempPath(), "skipvale-level3-run-" + Guid.NewGuid().ToString("N"));

    public Player player { get; }
    public PlayerCamera playerCamera { get; }
    public int deaths { get; private set; }

    public Level3Run()
    {
        Debug.echoToConsole = false;
        Assert.True(GameBoot.Start(new LaunchOptions { headless = true, scene = k_scene, dataDir = m_dataDir }));
        player = EngineObject.FindObjectOfType<Player>()!;
        playerCamera = EngineObject.FindObjectOfType<PlayerCamera>()!;
        player.playerEvents.OnDie.AddListener(() => deaths++);
        // The level holds the controls for its first second.
        bool started = false;
        EngineObject.FindObjectOfType<LevelStarter>()!.OnStart.AddListener(() => started = true);
        for (int i = 0; i < 120 && !started; i++) Frames(1);
        Assert.True(started, "the level never gave the player control");
    }

    public void Dispose()
    {
        ReleaseKeys();
        FrameLoop.Reset();
        if (Directory.Exists(m_dataDir)) Directory.Delete(m_dataDir, true);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) FrameLoop.Step(HeadlessRunner.frameTime);
    }

    /// <summary>Feet of the player's capsule.</summary>
    public Vector3 feet => player.position - Vector3.up * (player.height * 0.5f);

    /// <summary>Puts the player, standing still, with its feet at <paramref name="feetAt"/> and facing <paramref name="yaw"/>, the camera behind it.</summary>
    public void Place(Vector3 feetAt, float yaw = 0f)
    {
        ReleaseKeys();
        player.transform.SetParent(null);
        player.transform.SetPositionAndRotation(feetAt + Vector3.up * 1.02f, Quaternion.Euler(0f, yaw, 0f));
        player.velocity = Vector3.zero;
        player.states.Change<FallPlayerState>();
        Frames(2);
        playerCamera.Reset();
        Frames(2);
    }

    public static void Hold(Key key, bool down) => Keyboard.current.SetKey(key, down);

    public static void ReleaseKeys()
    {
        foreach (Key key in new[] { Key.W, Key.LeftShift, Key.Space, Key.Q, Key.E })
            Keyboard.current.SetKey(key, false);
    }

    /// <summary>Steps until <paramref name="done"/> holds; false after <paramref name="maxFrames"/>.</summary>
    public bool Until(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Frames(1);
        }
        return done();
    }

    /// <summary>Presses <paramref name="key"/> in the next frame and lets it go in the one after.</summary>
    public void Tap(Key key)
    {
        Hold(key, true);
        Frames(1);
        Hold(key, false);
    }

    public static GameObject Find(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        GameObject root = GameObject.Find(slash < 0 ? path : path[..slash]) ?? throw new InvalidOperationException($"no '{path}' in the level");
        if (slash < 0) return root;
        return root.transform.Find(path[(slash + 1)..])?.gameObject ?? throw new InvalidOperationException($"no '{path}' in the level");
    }
}

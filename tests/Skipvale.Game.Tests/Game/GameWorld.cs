using Skipvale.Engine;
using Skipvale.Tests;

namespace Tarnwick.Skipvale.Tests.GameProgress;

/// <summary>
/// A fresh engine for the game-progress tests: an empty data folder of its own, a fixed clock,
/// and scenes built by code. Disposing it puts the clock and the data folder back.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public const float k_frame = 1f / 60f;

    /// <summary>What <see cref="SystemClock.utcNow"/> reads while the world lives (it moves with game time).</summary>
    public static readonly DateTime s_clockStart = new(2021, 3, 7, 15, 4, 5, DateTimeKind.Utc);

    public GameWorld()
    {
        DestroyEverything();
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        SceneManager.ClearRegistrations();
        dataPath = Path.Combine(Path.GetTempPath(), "skipvale-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        Application.persistentDataPath = dataPath;
        PlayerPrefs.Reload();
        SystemClock.source = () => s_clockStart.AddSeconds(Time.time);
    }

    public string dataPath { get; }

    public static Game MakeGame(params string[] levelScenes)
    {
        var go = new GameObject("Game");
        go.SetActive(false);
        Game game = go.AddComponent<Game>();
        game.levels = levelScenes.Select(scene => new GameLevel { scene = scene, name = scene, locked = true }).ToList();
        go.SetActive(true);
        return game;
    }

    public static GameSaver MakeSaver(GameSaver.Mode mode = GameSaver.Mode.Binary, GameObject? on = null)
    {
        GameSaver saver = (on ?? new GameObject("Saver")).AddComponent<GameSaver>();
        saver.mode = mode;
        return saver;
    }

    /// <summary>
    /// The game's persistent object as the game prefab makes it: the game, the saver and the
    /// loader, with a loading screen panel below it.
    /// </summary>
    public static GameLoader MakeLoader(float startDelay = 1f, float finishDelay = 1f)
    {
        var go = new GameObject("Game");
        go.SetActive(false);
        go.AddComponent<Game>();
        go.AddComponent<GameSaver>();
        GameLoader loader = go.AddComponent<GameLoader>();
        loader.startDelay = startDelay;
        loader.finishDelay = finishDelay;
        var screen = new GameObject("Loading Screen");
        screen.transform.SetParent(go.transform, false);
        screen.AddComponent<Animator>();
        UIAnimator panel = screen.AddComponent<UIAnimator>();
        panel.hidenOnAwake = true;
        loader.loadingScreen = panel;
        go.SetActive(true);
        return loader;
    }

    /// <summary>Registers code-built scenes, each holding one object named after it.</summary>
    public static void Scenes(params string[] names)
    {
        foreach (string name in names) SceneManager.Register(name, () => new GameObject("In " + name));
    }

    public static void Frames(int count) => FrameLoop.Run(count, k_frame);

    public static string RepositoryRoot() => RepositoryFiles.root;

    public static string[] Errors() =>
        Debug.entries.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message).ToArray();

    public static string[] Warnings() => Debug.entries.Where(e => e.type == LogType.Warning).Select(e => e.message).ToArray();

    /// <summary>
    /// Destroys every object, those kept across loads too, so that no singleton cache holds an
    /// object of an old world.
    /// </summary>
    private static void DestroyEverything()
    {
        foreach (GameObject root in SceneManager.GetActiveScene().GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        foreach (Component c in EngineObject.FindObjectsOfType<Component>(includeInactive: true))
            if (c) EngineObject.DestroyImmediate(c.transform.root.gameObject);
    }

    public void Dispose()
    {
        DestroyEverything();
        FrameLoop.Reset();
        SceneManager.ClearRegistrations();
        SystemClock.source = null;
        PlayerPrefs.Reload();
        try
        {
            Directory.Delete(dataPath, true);
        }
        catch (IOException)
        {
        }
    }
}

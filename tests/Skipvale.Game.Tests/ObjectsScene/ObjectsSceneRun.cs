/*
 * Holds one loaded scene for a test: Load clears the engine's shared state, loads the scene and
 * returns a run with its player and a growing list of entered states, and Frames then moves the
 * game on. Scene, input script, assets and log are static, so the next Load takes the scene away
 * from an earlier run.
 */
using Skipvale.Engine;
using Skipvale.Tests;

namespace Tarnwick.Skipvale.Tests.ObjectsScene;

/// <summary>The objects test scene loaded from the game's content and run in headless frames, optionally driven by an input file.</summary>
internal sealed class ObjectsSceneRun
{
    public const string k_scene = "ObjectsTestScene";

    public readonly List<string> states = new();
    public Player player { get; private set; }

    /// <summary>The committed visiting script: a walk through every bay that does what each bay is for.</summary>
    public static string visitFile => Path.Combine(RepositoryRoot(), "tests", "Skipvale.Game.Tests", "ObjectsScene", "objects-visit.json");

    public static ObjectsSceneRun Load(string? inputFile = null)
    {
        // Leftover objects go before the new scene loads, so lookups by name or type can't return
        // one from an earlier test.
        foreach (GameObject root in SceneManager.GetActiveScene().GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        InputSystem.script = null;
        Assets.Clear();
        Content.Initialize(Path.Combine(RepositoryRoot(), "content"));
        SceneManager.LoadScene(k_scene);
        Assert.Equal(k_scene, SceneManager.GetActiveScene().name);
        Assert.Equal("", Errors());

        var run = new ObjectsSceneRun { player = EngineObject.FindObjectOfType<Player>()! };
        // Listening starts after the load, so a state entered during it is missing from the list.
        run.player.GetComponent<PlayerStateManager>()!.events.onEnter.AddListener(type => run.states.Add(type.Name));
        if (inputFile is not null) InputSystem.script = InputScript.Load(inputFile);
        return run;
    }

    /// <summary>
    /// A missing object and a missing component end in the same exception.
    /// </summary>
    public T Find<T>(string path) where T : class => GameObject.Find(path)?.GetComponent<T>() ??
                                                    throw new InvalidOperationException($"no {typeof(T).Name} at '{path}'");

    public void Frames(int count)
    {
        // The step is fixed, so 60 frames make one second of game time.
        for (int i = 0; i < count; i++) FrameLoop.Step(1f / 60f);
    }

    public static string Errors() =>
        string.Join("\n", Debug.entries.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message));

    public static string RepositoryRoot() => RepositoryFiles.root;
}

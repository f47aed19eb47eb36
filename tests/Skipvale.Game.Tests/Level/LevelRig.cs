using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;
using Tarnwick.Skipvale.Tests.Players;

namespace Tarnwick.Skipvale.Tests.LevelFlow;

/// <summary>
/// A small level scene built in code and registered with the scene manager, so the loader can load
/// it again: the persistent game object (game, saver in JSON mode in a folder of its own, loader with
/// its loading screen), a floor, the real player with its camera, the fader, the pause panel and
/// the level services. A second scene, "LevelRig Next", is where a finish or exit goes.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public const string k_level = "LevelRig";
    public const string k_next = "LevelRig Next";
    public const string k_exit = "LevelRig Exit";
    public const float k_frame = 1f / 60f;

    private static readonly string[] s_states = [.. PlayerScene.s_states, "Tarnwick.Skipvale.WalkPlayerState", "Tarnwick.Skipvale.BrakePlayerState"];

    private static Action<LevelRig>? s_configure;
    private static int s_initialRetries = 3;
    private static LevelRig? s_current;

    public readonly string dataPath = Path.Combine(Path.GetTempPath(), "skipvale-level-" + Guid.NewGuid().ToString("N"));
    public int sceneLoads { get; private set; }

    /// <summary>Builds the rig and loads its level; <paramref name="configure"/> runs on every build, before the creation steps.</summary>
    public static LevelRig Load(int initialRetries = 3, Action<LevelRig>? configure = null)
    {
        foreach (GameObject root in SceneManager.GetActiveScene().GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        PlayerScene.Fresh();
        EntityScene.Fresh();
        Screen.width = 1280;
        Screen.height = 720;
        Content.root = Content.FindDefaultRoot();
        var rig = new LevelRig();
        Directory.CreateDirectory(rig.dataPath);
        Application.persistentDataPath = rig.dataPath;
        s_current = rig;
        s_configure = configure;
        s_initialRetries = initialRetries;
        SceneManager.Register(k_level, BuildLevel);
        SceneManager.Register(k_next, () => new GameObject("Next"));
        SceneManager.Register(k_exit, () => new GameObject("Exit"));
        SceneManager.sceneLoaded += _ => rig.sceneLoads++;
        SceneManager.LoadScene(k_level);
        return rig;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataPath, true);
        }
        catch (IOException)
        {
        }
    }

    // What the current build made; found again after every load.
    public Player player => Level.instance.player!;
    public Game game => Game.instance;
    public GameLoader loader => GameLoader.instance;
    public LevelScore score => LevelScore.instance;
    public LevelStarter starter => LevelStarter.instance;
    public LevelFinisher finisher => LevelFinisher.instance;
    public LevelPauser pauser => LevelPauser.instance;
    public LevelRespawner respawner => LevelRespawner.instance;
    public Fader fader => Fader.instance;
    public LevelController controller => EngineObject.FindObjectOfType<LevelController>()!;
    public PlayerCamera playerCamera => EngineObject.FindObjectOfType<PlayerCamera>()!;
    public string scene => SceneManager.GetActiveScene().name;
    public float fadeAlpha => fader.GetComponent<Image>()!.color.a;

    /// <summary>The level's objects while it is being built, for <see cref="Load"/>'s configure step.</summary>
    public GameObject levelObject { get; private set; }

    /// <summary>The game made by the latest build (destroyed at once when an earlier one lives on).</summary>
    public Game builtGame { get; private set; }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) FrameLoop.Step(k_frame);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60f));

    /// <summary>Runs frames until <paramref name="condition"/> holds; the frames it took, or -1 after <paramref name="limit"/>.</summary>
    public int Until(Func<bool> condition, int limit = 1200)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return i;
            FrameLoop.Step(k_frame);
        }
        return condition() ? limit : -1;
    }

    /// <summary>Runs through the start hold, until the player has control.</summary>
    public void Started() => Assert.True(Until(() => pauser.canPause, 600) >= 0, "the level never started");

    public string SlotFile(int index) => Path.Combine(dataPath, $"save_{index}.json");

    public GameData? ReadSlot(int index) => File.Exists(SlotFile(index)) ? GameData.FromJson(File.ReadAllText(SlotFile(index))) : null;

    private static void BuildLevel()
    {
        LevelRig rig = s_current!;
        rig.builtGame = BuildGame();
        EntityScene.Floor(size: 80f);
        Player player = PlayerScene.Player(Vector3.Zero, s_states);
        player.name = "Player";

        var main = new GameObject("Main Camera") { tag = "MainCamera" };
        main.AddComponent<Camera>();
        main.AddComponent<CameraBrain>();
        var cameraRig = new GameObject("Player Camera");
        cameraRig.AddComponent<VirtualCamera>();
        cameraRig.AddComponent<PlayerCamera>().player = player;

        Canvas canvas = Canvas("Interface", 20);
        UIAnimator pausePanel = Panel("Pause Panel", canvas, active: false);
        Image fade = Stretch("Fader", canvas);
        fade.color = new Color(0f, 0f, 0f, 0f);
        fade.raycastTarget = false;
        fade.gameObject.AddComponent<Fader>();

        var level = new GameObject("Level");
        rig.levelObject = level;
        level.AddComponent<Level>();
        level.AddComponent<LevelScore>();
        level.AddComponent<LevelStarter>();
        LevelFinisher finisher = level.AddComponent<LevelFinisher>();
        finisher.nextScene = k_next;
        finisher.exitScene = k_exit;
        level.AddComponent<LevelPauser>().pauseScreen = pausePanel;
        level.AddComponent<LevelRespawner>();
        level.AddComponent<LevelController>();
        s_configure?.Invoke(rig);
    }

    private static Game BuildGame()
    {
        var go = new GameObject("Game");
        Game game = go.AddComponent<Game>();
        game.initialRetries = s_initialRetries;
        game.levels =
        [
            new GameLevel { scene = k_level, name = "Rig" },
            new GameLevel { scene = k_next, name = "Next", locked = true },
        ];
        go.AddComponent<GameSaver>().mode = GameSaver.Mode.JSON;
        Canvas canvas = Canvas("Loading Canvas", 30);
        canvas.transform.SetParent(go.transform, false);
        go.AddComponent<GameLoader>().loadingScreen = Panel("Loading Screen", canvas, active: true);
        return game;
    }

    private static Canvas Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    private static Image Stretch(string name, Component parent)
    {
        var go = new GameObject(name);
        RectTransform rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return go.AddComponent<Image>();
    }

    /// <summary>A panel with the content's panel controller, hidden from its creation.</summary>
    public static UIAnimator Panel(string name, Component parent, bool active)
    {
        Image image = Stretch(name, parent);
        GameObject go = image.gameObject;
        go.SetActive(active);
        go.AddComponent<CanvasGroup>();
        Animator animator = go.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.controller = Assets.Load<AnimatorController>("animation/ui/PanelController");
        UIAnimator panel = go.AddComponent<UIAnimator>();
        panel.hidenOnAwake = true;
        return panel;
    }
}

/*
 * Builds a small menu scene in code and drives it frame by frame for the save and level menu
 * tests. Saves and Levels both go through Load, which resets the engine, registers the scenes,
 * writes any earlier saves and then loads the menu, at which point BuildMenu runs. The two static
 * fields carry the caller's choices into BuildMenu, so one rig is set up at a time. Input methods
 * change a simulated device and step the frame loop, and Dispose clears the card time zone and
 * deletes the save folder.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;
using Tarnwick.Skipvale.Tests.LevelFlow;

namespace Tarnwick.Skipvale.Tests.UI;

/// <summary>
/// A menu scene built in code: the persistent game (two levels, saver in JSON mode in a folder of
/// its own, loader), an event system with its focus keeper, and a row of cards made from the
/// game's own card prefab by a save list or a level list.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public const string k_menu = "Menu Rig";
    public const string k_levelMenu = "Menu Rig Levels";

    /// <summary>
    /// A new GUID gives each rig a folder of its own, so saves of one test cannot show up in
    /// another.
    /// </summary>
    public readonly string dataPath = Path.Combine(Path.GetTempPath(), "skipvale-menu-" + Guid.NewGuid().ToString("N"));
    public EventSystem eventSystem => EventSystem.current!;
    public Game game => Game.instance;
    public GameSaver saver => GameSaver.instance;
    public string scene => SceneManager.GetActiveScene().name;

    /// <summary>
    /// The scene builder is registered as a callback without parameters, so what it needs from Load
    /// waits here. Load sets both fields before it loads the scene.
    /// </summary>
    private static Action<Game>? s_levels;
    private static bool s_saveList;

    public static MenuRig Saves(Action<GameSaver>? before = null, Action<Game>? levels = null) => Load(true, before, levels);

    public static MenuRig Levels(Action<Game>? levels = null) => Load(false, null, levels);

    /// <summary>
    /// The order matters: the reset comes first, the data path is set before any saver is made, and
    /// the scenes are registered before one is loaded.
    /// </summary>
    private static MenuRig Load(bool saveList, Action<GameSaver>? before, Action<Game>? levels)
    {
        EntityScene.Fresh();
        Assets.Clear();
        Content.root = Content.FindDefaultRoot();
        Screen.width = 1280;
        Screen.height = 720;
        var rig = new MenuRig();
        Directory.CreateDirectory(rig.dataPath);
        Application.persistentDataPath = rig.dataPath;
        s_levels = levels;
        s_saveList = saveList;
        SceneManager.Register(k_menu, BuildMenu);
        SceneManager.Register(k_levelMenu, () => new GameObject("Levels"));
        SceneManager.Register("Level A", () => new GameObject("A"));
        SceneManager.Register("Level B", () => new GameObject("B"));

        // Saves written before the menu opens, by a saver of their own.
        if (before is not null)
        {
            // The writer is destroyed at once, before the menu scene brings its own GameSaver, so
            // that two savers never live side by side. It uses JSON mode like the menu's saver,
            // which has to find the same files.
            var writer = new GameObject("Writer");
            GameSaver saver = writer.AddComponent<GameSaver>();
            saver.mode = GameSaver.Mode.JSON;
            before(saver);
            EngineObject.DestroyImmediate(writer);
        }
        SceneManager.LoadScene(k_menu);
        return rig;
    }

    public void Dispose()
    {
        // The time zone is static and would otherwise carry over into the next test.
        UISaveCard.s_timeZone = null;
        try
        {
            Directory.Delete(dataPath, true);
        }
        catch (IOException)
        {
        }
    }

    public static GameLevel Level(string scene, string name, bool locked = false) =>
        new() { scene = scene, name = name, description = name + " description", locked = locked };

    private static void BuildMenu()
    {
        var go = new GameObject("Game");
        Game game = go.AddComponent<Game>();
        game.levels = [Level("Level A", "Alpha"), Level("Level B", "Beta", locked: true)];
        // Runs after the two default levels are in place and before the list component is added,
        // so a callback may edit, extend or clear them.
        s_levels?.Invoke(game);
        go.AddComponent<GameSaver>().mode = GameSaver.Mode.JSON;
        var loadingCanvas = new GameObject("Loading Canvas");
        loadingCanvas.transform.SetParent(go.transform, false);
        loadingCanvas.AddComponent<RectTransform>();
        loadingCanvas.AddComponent<Canvas>().sortingOrder = 50;
        go.AddComponent<GameLoader>().loadingScreen = LevelRig.Panel("Loading Screen", loadingCanvas.transform, active: true);

        var events = new GameObject("Event System");
        events.AddComponent<EventSystem>();
        events.AddComponent<InputSystemUIInputModule>();
        events.AddComponent<UIFocusKeeper>();

        Canvas canvas = InterfaceScene.Canvas("Menu");
        // The row covers canvas heights 100 to 560 of 720, which leaves empty bands below and
        // above it for taps that should hit no card.
        RectTransform row = InterfaceScene.Element("Row", canvas, 0f, 100f, 1280f, 460f);
        row.pivot = Vector2.Zero;
        HorizontalLayoutGroup layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 10f;
        if (s_saveList)
        {
            UISaveList list = canvas.gameObject.AddComponent<UISaveList>();
            list.card = Assets.LoadPrefab("SaveCard")!.GetComponent<UISaveCard>()!;
            list.container = row;
        }
        else
        {
            UILevelList list = canvas.gameObject.AddComponent<UILevelList>();
            list.card = Assets.LoadPrefab("LevelCard")!.GetComponent<UILevelCard>()!;
            list.container = row;
        }
    }

    /// <summary>
    /// Looked up anew on each read, so it works only while the active scene holds a save list; in a
    /// level menu or after a scene change it throws.
    /// </summary>
    public IReadOnlyList<UISaveCard> saveCards => EngineObject.FindObjectOfType<UISaveList>()!.cards;

    public IReadOnlyList<UILevelCard> levelCards => EngineObject.FindObjectOfType<UILevelList>()!.cards;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) FrameLoop.Step(1f / 60f);
    }

    /// <summary>Clicks the middle of a control with the mouse (down one frame, up the next).</summary>
    public void Click(Selectable control)
    {
        // Brings the layout up to date first, since the rectangle read next would otherwise be
        // that of the last update.
        Canvas.ForceUpdateCanvases();
        Vector2 at = control.rectTransform.GetScreenRect().center;
        Mouse.current.SetPosition(at);
        // The pointer rests on the control for one frame before the press, so moving and pressing
        // are seen as separate events.
        Frames(1);
        Mouse.current.SetButton(MouseButton.Left, true);
        Frames(1);
        Mouse.current.SetButton(MouseButton.Left, false);
        Frames(1);
    }

    /// <summary>
    /// Holds the key for exactly one frame and runs another after letting go, so the release is
    /// handled before the caller checks anything.
    /// </summary>
    public void Tap(Key key)
    {
        Keyboard.current.SetKey(key, true);
        Frames(1);
        Keyboard.current.SetKey(key, false);
        Frames(1);
    }

    public GameObject? selected => eventSystem.currentSelectedGameObject;

    /// <summary>
    /// Makes save data with fixed dates, so tests can compare exact texts; the update date lies
    /// before the creation date, which shows at once if the two are swapped. A '1' in the stars
    /// text is an earned star and any other character is not: "110" gives true, true, false.
    /// Without level arguments the level array is empty, not null.
    /// </summary>
    public static GameData Save(int retries, params (int coins, float time, string stars)[] levels)
    {
        return new GameData
        {
            retries = retries,
            levels = levels.Select(l => new LevelData { coins = l.coins, time = l.time, stars = l.stars.Select(c => c == '1').ToArray() }).ToArray(),
            createdAt = SaveDateText.Format(new DateTime(2021, 3, 7, 15, 4, 0, DateTimeKind.Utc)),
            updatedAt = SaveDateText.Format(new DateTime(2005, 11, 20, 0, 30, 0, DateTimeKind.Utc)),
        };
    }
}

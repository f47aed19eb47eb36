using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Stage;

/// <summary>
/// A small stage built in code: a camera looking down the z axis at the origin, a character (a capsule
/// mover tagged "Player" with <see cref="CharacterControls"/> and its panels), and helpers to put
/// tagged objects and areas in front of it, tap them and walk the character in and out of areas.
/// Preferences live in a fresh temporary folder.
/// </summary>
internal sealed class StageRig : IDisposable
{
    public const string k_scene = "StageRigScene";

    private readonly string m_dataDir = Path.Combine(Path.GetTempPath(), "skipvale-stage-" + Guid.NewGuid().ToString("N"));

    public StageRig(bool registerScene = false, Action<StageRig>? extra = null)
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        Screen.width = 1280;
        Screen.height = 720;
        InputSystem.script = null;
        Mouse.current.SetButton(MouseButton.Left, false);
        Application.persistentDataPath = m_dataDir;
        PlayerPrefs.Reload();
        if (registerScene)
        {
            SceneManager.ClearRegistrations();
            SceneManager.Register("Before", () => new GameObject("Before marker"));
            SceneManager.Register(k_scene, () =>
            {
                Build();
                extra?.Invoke(this);
            });
            SceneManager.Register("After", () => new GameObject("After marker"));
            SceneManager.LoadScene(k_scene);
        }
        else Build();
    }

    public Camera camera { get; private set; }
    public CharacterControls controls { get; private set; }
    public GameObject character => controls.gameObject;
    public Animator drink { get; private set; }

    private void Build()
    {
        var view = new GameObject("Main Camera") { tag = "MainCamera" };
        view.transform.position = new Vector3(0f, 0f, -10f);
        camera = view.AddComponent<Camera>();

        var body = new GameObject("Character") { tag = "Player" };
        body.transform.position = new Vector3(0f, 1f, -30f);
        body.AddComponent<CharacterController>();
        controls = body.AddComponent<CharacterControls>();
        controls.Press_Btn = Panel("Press");
        controls.Winpanel = Panel("Win");
        controls.Gameoverpanel = Panel("Game over");
        controls.PausePanel = Panel("Pause");
        controls.timeText = new GameObject("Time").AddComponent<Text>();
        var skin = new GameObject("Skin");
        skin.transform.SetParent(body.transform, false);
        drink = skin.AddComponent<Animator>();
        controls.animator = skin;
    }

    private static GameObject Panel(string name)
    {
        var panel = new GameObject(name);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A tagged box in front of the camera at (x, y, 0), with the parts taps act on.</summary>
    public GameObject Tappable(string name, string tag, float x, float y, bool animator = true, bool audio = true, bool renderer = true)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = new Vector3(x, y, 0f);
        go.AddComponent<BoxCollider>();
        if (animator) go.AddComponent<Animator>().enabled = false;
        if (audio) AddSound(go);
        if (renderer)
        {
            go.AddComponent<MeshFilter>().primitive = "Cube";
            go.AddComponent<MeshRenderer>();
        }
        return go;
    }

    public static AudioSource AddSound(GameObject go)
    {
        AudioSource source = go.AddComponent<AudioSource>();
        source.clip = new AudioClip("click", new float[22050], 44100);
        source.playOnAwake = false;
        return source;
    }

    /// <summary>A trigger area with a tag, away from everything else.</summary>
    public GameObject Area(string tag, Vector3 position, Transform? parent = null, float size = 2f)
    {
        var go = new GameObject(tag + " area") { tag = tag };
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = position;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(size, size, size);
        return go;
    }

    /// <summary>Presses and releases the pointer over a world point, over two frames.</summary>
    public void TapAt(Vector3 world) => TapScreen(ToScreen(world));

    public Vector2 ToScreen(Vector3 world)
    {
        Vector3 screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    public static void TapScreen(Vector2 screen)
    {
        Mouse.current.SetPosition(screen);
        Mouse.current.SetButton(MouseButton.Left, true);
        Frames(1);
        Mouse.current.SetButton(MouseButton.Left, false);
        Frames(1);
    }

    /// <summary>Puts the character at a point and runs enough frames for a physics step to see it there.</summary>
    public void MoveTo(Vector3 position)
    {
        character.transform.position = position;
        Frames(3);
    }

    public void Leave() => MoveTo(new Vector3(0f, 1f, -30f));

    public static void Frames(int count) => FrameLoop.Run(count);

    public static void Seconds(float seconds) => FrameLoop.Run((int)MathF.Round(seconds * 60f));

    public static string Warnings() =>
        string.Join("\n", Debug.entries.Where(e => e.type == LogType.Warning).Select(e => e.message));

    public static string Errors() =>
        string.Join("\n", Debug.entries.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message));

    public void Dispose()
    {
        Time.timeScale = 1f;
        Mouse.current.SetButton(MouseButton.Left, false);
        FrameLoop.Reset();
        SceneManager.ClearRegistrations();
        PlayerPrefs.Reload();
        try
        {
            if (Directory.Exists(m_dataDir)) Directory.Delete(m_dataDir, true);
        }
        catch (IOException)
        {
        }
    }
}

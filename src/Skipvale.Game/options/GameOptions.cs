using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The player's options for the whole run, on the game's persistent object: read from the
/// preference store when the game starts (the binding overrides put on <see cref="controls"/>),
/// applied at once whenever they change, and written back. Sound and screen settings go to the
/// engine; the level, the player and the interface read the rest through <see cref="current"/>
/// and follow <see cref="OnChanged"/>; every on-screen control rig of a loaded scene is given a
/// <see cref="UIOnScreenControlsOptions"/>.
/// </summary>
public class GameOptions : Singleton<GameOptions>
{
    private static readonly OptionsData s_defaults = new();

    /// <summary>The input asset whose bindings the player rebinds.</summary>
    public InputActionAsset? controls;

    /// <summary>The map of <see cref="controls"/> that the options list.</summary>
    public string rebindableMap = "Player";

    /// <summary>Raised after every change, once it is applied.</summary>
    public GameEvent OnChanged = new();

    protected OptionsData m_data = new();
    protected ControlBindings? m_bindings;
    protected bool m_unsaved;
    private bool m_primary;

    /// <summary>The options in force; change them through <see cref="Change"/>.</summary>
    public OptionsData data => m_data;

    /// <summary>The binding table of <see cref="rebindableMap"/>; null without <see cref="controls"/>.</summary>
    public ControlBindings? bindings => m_bindings;

    /// <summary>The options of the game, or the defaults while no game options are loaded (never to be changed).</summary>
    public static OptionsData current
    {
        get
        {
            GameOptions? options = instance;
            return options ? options!.m_data : s_defaults;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // A copy that arrived with a later scene is on its way out.
        if (instance != this) return;
        m_primary = true;
        InputActionMap? map = controls ? controls!.FindActionMap(rebindableMap) : null;
        if (controls && map is null) Debug.LogError($"{name}: the input asset '{controls!.name}' has no map \"{rebindableMap}\" to rebind.");
        if (map is not null) m_bindings = new ControlBindings(map);
        SceneManager.sceneLoaded += OnSceneLoaded;
        Load();
    }

    /// <summary>Every on-screen control rig of a scene follows the size and opacity options.</summary>
    protected virtual void OnSceneLoaded(Scene scene)
    {
        foreach (MobileRig rig in FindObjectsOfType<MobileRig>())
            if (!rig.GetComponent<UIOnScreenControlsOptions>()) rig.gameObject.AddComponent<UIOnScreenControlsOptions>();
    }

    /// <summary>Reads the stored options (and binding overrides) and applies them.</summary>
    public virtual void Load()
    {
        m_data = OptionsStore.Load();
        if (controls) OptionsStore.LoadBindings(controls!);
        m_unsaved = false;
        Apply();
    }

    /// <summary>Changes options: <paramref name="edit"/> sets the new values, which apply at once and are stored.</summary>
    public virtual void Change(Action<OptionsData> edit)
    {
        edit(m_data);
        m_unsaved = true;
        Apply();
    }

    /// <summary>Changes bindings through the table; they read from the next input update on and are stored at once.</summary>
    public virtual void ChangeBindings(Action<ControlBindings> edit)
    {
        if (m_bindings is null || !controls) return;
        edit(m_bindings);
        OptionsStore.SaveBindings(controls!);
        OnChanged.Invoke();
    }

    /// <summary>Every binding back to the asset's own.</summary>
    public virtual void ResetBindings() => ChangeBindings(static table => table.ResetToDefaults());

    /// <summary>Hands the options to the engine and tells the game.</summary>
    public virtual void Apply()
    {
        AudioMix.masterVolume = m_data.masterVolume;
        AudioMix.musicVolume = m_data.musicVolume;
        AudioMix.effectsVolume = m_data.effectsVolume;
        GraphicsSettings.fullScreen = m_data.fullScreen;
        GraphicsSettings.SetWindowSize(Math.Max(m_data.windowWidth, GraphicsSettings.k_minWidth), Math.Max(m_data.windowHeight, GraphicsSettings.k_minHeight));
        GraphicsSettings.vSync = m_data.vSync;
        GraphicsSettings.shadowQuality = m_data.shadowQuality;
        OnChanged.Invoke();
    }

    /// <summary>Writes the options to the preference store now.</summary>
    public virtual void Save()
    {
        OptionsStore.Save(m_data);
        m_unsaved = false;
    }

    protected override void LateUpdate()
    {
        if (!m_primary) return;
        // The window's own full-screen key changes the setting too: keep it as the player left it.
        if (GraphicsSettings.fullScreen != m_data.fullScreen)
        {
            m_data.fullScreen = GraphicsSettings.fullScreen;
            m_unsaved = true;
            OnChanged.Invoke();
        }
        // A slider dragged by the pointer changes every frame: its value is written once the pointer lets go.
        if (m_unsaved && !Mouse.current.IsDown(MouseButton.Left)) Save();
    }

    protected override void OnDestroy()
    {
        if (!m_primary) return;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (m_unsaved) Save();
    }
}

namespace Skipvale.Engine;

/// <summary>
/// A set of action maps read from a JSON file under <c>content/input/</c> (the format is in
/// docs/input-format.md). Enabling the asset enables all its actions; enabled assets are refreshed
/// by <see cref="InputSystem"/> every frame.
/// </summary>
public sealed class InputActionAsset : EngineObject
{
    private readonly List<InputActionMap> m_maps = new();
    private InputAction[] m_allActions = [];

    internal InputActionAsset(string name)
    {
        this.name = name;
    }

    public IReadOnlyList<InputActionMap> actionMaps => m_maps;

    /// <summary>Every action of every map, in file order.</summary>
    public IReadOnlyList<InputAction> actions => m_allActions;

    /// <summary>Whether any of the asset's actions is enabled.</summary>
    public bool enabled
    {
        get
        {
            for (int i = 0; i < m_allActions.Length; i++)
                if (m_allActions[i].enabled) return true;
            return false;
        }
    }

    /// <summary>The action named <paramref name="index"/> ("Jump" or "Player/Jump"); throws when there is none.</summary>
    public InputAction this[string index] =>
        FindAction(index) ?? throw new KeyNotFoundException($"Input asset '{name}' has no action '{index}'.");

    /// <summary>Reads an asset; malformed JSON or a bad action or binding throws <see cref="FormatException"/> naming the asset and the place.</summary>
    public static InputActionAsset FromJson(string json, string name) => InputActionAssetReader.Read(json, name);

    /// <summary>The action named "Action" (first match in any map) or "Map/Action", or null.</summary>
    public InputAction? FindAction(string nameOrMapSlashName)
    {
        ArgumentNullException.ThrowIfNull(nameOrMapSlashName);
        int slash = nameOrMapSlashName.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            InputActionMap? map = FindActionMap(nameOrMapSlashName[..slash]);
            return map?.FindAction(nameOrMapSlashName[(slash + 1)..]);
        }
        for (int i = 0; i < m_maps.Count; i++)
        {
            InputAction? action = m_maps[i].FindAction(nameOrMapSlashName);
            if (action is not null) return action;
        }
        return null;
    }

    public InputAction FindAction(string nameOrMapSlashName, bool throwIfNotFound)
    {
        InputAction? action = FindAction(nameOrMapSlashName);
        if (action is null && throwIfNotFound) throw new KeyNotFoundException($"Input asset '{name}' has no action '{nameOrMapSlashName}'.");
        return action!;
    }

    public InputActionMap? FindActionMap(string mapName)
    {
        for (int i = 0; i < m_maps.Count; i++)
            if (string.Equals(m_maps[i].name, mapName, StringComparison.OrdinalIgnoreCase)) return m_maps[i];
        return null;
    }

    public void Enable()
    {
        for (int i = 0; i < m_allActions.Length; i++) m_allActions[i].Enable();
    }

    /// <summary>Every action reads the controls the asset names again.</summary>
    public void RemoveAllBindingOverrides()
    {
        for (int i = 0; i < m_allActions.Length; i++) m_allActions[i].RemoveAllBindingOverrides();
    }

    /// <summary>The overrides of every action as JSON, for <see cref="LoadBindingOverridesFromJson"/> (the form is in docs/input-format.md).</summary>
    public string SaveBindingOverridesAsJson() => BindingOverridesJson.Write(this);

    /// <summary>
    /// Applies overrides saved by <see cref="SaveBindingOverridesAsJson"/>, after removing the
    /// present ones. An entry whose action or binding the asset no longer has, or whose path cannot
    /// be read, is left out with a warning in the log; the others apply. Returns how many were left out.
    /// </summary>
    /// <exception cref="FormatException">The text is not such a document; nothing has changed.</exception>
    public int LoadBindingOverridesFromJson(string json) => BindingOverridesJson.Read(this, json);

    /// <summary>Disables every action; they read idle (released, zero, no active control) at once.</summary>
    public void Disable()
    {
        for (int i = 0; i < m_allActions.Length; i++) m_allActions[i].Disable();
        InputSystem.Unregister(this);
    }

    internal InputActionMap AddMap(string mapName)
    {
        InputActionMap map = new(this, mapName);
        m_maps.Add(map);
        return map;
    }

    internal void Seal()
    {
        List<InputAction> all = new();
        foreach (InputActionMap map in m_maps) all.AddRange(map.actions);
        m_allActions = all.ToArray();
    }

    /// <summary>Refreshes the enabled actions for this frame.</summary>
    internal void Refresh()
    {
        for (int i = 0; i < m_allActions.Length; i++)
        {
            InputAction action = m_allActions[i];
            if (action.enabled) action.Refresh();
        }
    }
}

/*
 * Keeps the actions of one map in the order they were added, finds them by name and switches them
 * on or off together, holding no enabled state of its own.
 */
namespace Skipvale.Engine;

/// <summary>A named group of actions in an asset ("Player", "UI").</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> m_actions = new();

    internal InputActionMap(InputActionAsset asset, string name)
    {
        this.asset = asset;
        this.name = name;
    }

    public string name { get; }

    public InputActionAsset asset { get; }

    public IReadOnlyList<InputAction> actions => m_actions;

    /// <summary>Whether any of the map's actions is enabled.</summary>
    public bool enabled
    {
        get
        {
            for (int i = 0; i < m_actions.Count; i++)
                if (m_actions[i].enabled) return true;
            return false;
        }
    }

    /// <summary>
    /// Ignores case and returns null when nothing matches; the asset's own lookup relies on that
    /// null to go on to the next map.
    /// </summary>
    public InputAction? FindAction(string actionName)
    {
        for (int i = 0; i < m_actions.Count; i++)
            if (string.Equals(m_actions[i].name, actionName, StringComparison.OrdinalIgnoreCase)) return m_actions[i];
        return null;
    }

    public void Enable()
    {
        for (int i = 0; i < m_actions.Count; i++) m_actions[i].Enable();
    }

    public void Disable()
    {
        for (int i = 0; i < m_actions.Count; i++) m_actions[i].Disable();
    }

    /// <summary>
    /// Does not check for duplicates, so the caller looks the name up first.
    /// </summary>
    internal void Add(InputAction action) => m_actions.Add(action);

    public override string ToString() => name;
}

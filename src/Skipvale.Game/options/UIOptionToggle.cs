using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>A row of the options menu for a switch: its name, a toggle and "On" or "Off".</summary>
public class UIOptionToggle : MonoBehaviour
{
    public Text label;
    public ToggleSwitch toggle;
    public Text state;

    protected Func<bool>? m_get;
    protected Action<bool>? m_set;

    public virtual void Bind(string name, Func<bool> get, Action<bool> set)
    {
        label.text = name;
        m_get = get;
        m_set = set;
        toggle.onValueChanged.AddListener(OnToggle);
        Refresh();
    }

    public virtual void Refresh()
    {
        if (m_get is null) return;
        toggle.SetIsOnWithoutNotify(m_get());
        state.text = toggle.isOn ? "On" : "Off";
    }

    protected virtual void OnToggle(bool on)
    {
        m_set?.Invoke(on);
        state.text = on ? "On" : "Off";
    }
}

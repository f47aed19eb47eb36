using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// The on-screen stick and buttons drawn over the game. Widgets write into it by control name
/// ("stick", "buttonSouth", ...); a control exists from its first write or from the first binding
/// that names it. Controls written with <see cref="SetStick"/> are sticks.
/// </summary>
public sealed class OnScreenControls : InputDevice
{
    private readonly Dictionary<string, int> m_indexByName = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<InputControl> m_controls = new();
    private Vector2[] m_written = new Vector2[8];
    private Vector2[] m_values = new Vector2[8];
    private bool[] m_tapped = new bool[8];
    private bool[] m_isStick = new bool[8];

    private OnScreenControls() : base("OnScreen")
    {
    }

    /// <summary>The one set of on-screen controls; always present.</summary>
    public static OnScreenControls current { get; } = new();

    public override IReadOnlyList<InputControl> controls => m_controls;

    public void SetStick(string control, Vector2 value)
    {
        int index = IndexOf(control);
        if (!m_isStick[index]) InputSystem.StateChanged();
        m_isStick[index] = true;
        m_written[index] = value;
    }

    public void SetButton(string control, bool down)
    {
        int index = IndexOf(control);
        if (down && m_written[index] == Vector2.Zero) m_tapped[index] = true;
        m_written[index] = down ? new Vector2(1f, 0f) : Vector2.Zero;
    }

    /// <summary>Whether the named control is held (a button) or off centre (a stick) this frame.</summary>
    public bool IsDown(string control) =>
        m_indexByName.TryGetValue(control, out int index) && m_values[index].Length() >= InputSystem.settings.defaultButtonPressPoint;

    /// <summary>The named control's value this frame: a stick's position, or (1, 0) for a held button.</summary>
    public Vector2 ReadValue(string control) =>
        m_indexByName.TryGetValue(control, out int index) ? m_values[index] : Vector2.Zero;

    internal override Vector2 ReadControl(int index) => m_values[index];

    internal override bool IsStick(int index) => m_isStick[index];

    internal override bool TryFindControl(string controlName, out int index)
    {
        if (string.IsNullOrEmpty(controlName))
        {
            index = -1;
            return false;
        }
        index = IndexOf(controlName);
        return true;
    }

    internal override bool Sample()
    {
        bool changed = false;
        for (int i = 0; i < m_controls.Count; i++)
        {
            Vector2 value = m_tapped[i] && m_written[i] == Vector2.Zero ? new Vector2(1f, 0f) : m_written[i];
            changed |= !Same(value, m_values[i]);
            m_values[i] = value;
            m_tapped[i] = false;
        }
        return changed;
    }

    internal override void WriteControl(int index, Vector2 value, bool vector)
    {
        string control = m_controls[index].name;
        if (vector || m_isStick[index]) SetStick(control, value);
        else SetButton(control, IsPress(value));
    }

    internal override void Clear()
    {
        Array.Clear(m_written);
        Array.Clear(m_values);
        Array.Clear(m_tapped);
    }

    private int IndexOf(string control)
    {
        ArgumentException.ThrowIfNullOrEmpty(control);
        if (m_indexByName.TryGetValue(control, out int index)) return index;
        index = m_controls.Count;
        if (index == m_values.Length)
        {
            Array.Resize(ref m_written, index * 2);
            Array.Resize(ref m_values, index * 2);
            Array.Resize(ref m_tapped, index * 2);
            Array.Resize(ref m_isStick, index * 2);
        }
        m_controls.Add(new InputControl(this, control, index, false));
        m_indexByName.Add(control, index);
        return index;
    }
}

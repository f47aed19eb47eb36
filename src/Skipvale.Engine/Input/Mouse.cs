using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// The mouse, which also stands in for one touch finger. Position is in screen pixels from the
/// top-left corner, y down; delta is the motion since the last frame in the same axes.
/// Controls: "leftButton", "rightButton", "middleButton", "position", "delta", "scroll".
/// </summary>
public sealed class Mouse : InputDevice
{
    private const int k_position = 3;
    private const int k_delta = 4;
    private const int k_scroll = 5;

    private readonly ButtonStates m_buttons = new(3);
    private readonly InputControl[] m_controls;

    private Vector2 m_position;
    private Vector2 m_sampledPosition;
    private bool m_hasPosition;
    private bool m_hasSampledPosition;
    private Vector2 m_writtenDelta;
    private bool m_deltaWritten;
    private Vector2 m_writtenScroll;
    private Vector2 m_delta;
    private Vector2 m_scroll;

    private Mouse() : base("Mouse")
    {
        m_controls =
        [
            new InputControl(this, "leftButton", 0, true),
            new InputControl(this, "rightButton", 1, true),
            new InputControl(this, "middleButton", 2, true),
            new InputControl(this, "position", k_position, false),
            new InputControl(this, "delta", k_delta, false),
            new InputControl(this, "scroll", k_scroll, false),
        ];
    }

    /// <summary>The one mouse; always present.</summary>
    public static Mouse current { get; } = new();

    public override IReadOnlyList<InputControl> controls => m_controls;

    /// <summary>The pointer's latest position in screen pixels (top-left origin, y down).</summary>
    public Vector2 position => m_position;

    /// <summary>Whether the pointer has been anywhere yet (a window's mouse, a script's or a test's).</summary>
    internal bool hasPosition => m_hasPosition;

    /// <summary>Pixels moved between the last frame and this one (y down).</summary>
    public Vector2 delta => m_delta;

    /// <summary>Wheel motion during this frame.</summary>
    public Vector2 scroll => m_scroll;

    public InputControl this[MouseButton button] => m_controls[Index(button)];

    /// <summary>Moves the pointer. Without <see cref="SetDelta"/>, the frame's delta is the distance moved since the last frame.</summary>
    public void SetPosition(Vector2 value)
    {
        m_position = value;
        m_hasPosition = true;
    }

    /// <summary>Sets the motion of the coming frame outright (for a captured pointer, whose position does not move).</summary>
    public void SetDelta(Vector2 value)
    {
        m_writtenDelta = value;
        m_deltaWritten = true;
    }

    /// <summary>Sets the wheel motion of the coming frame.</summary>
    public void SetScroll(Vector2 value) => m_writtenScroll = value;

    public void SetButton(MouseButton button, bool down) => m_buttons.Set(Index(button), down);

    public bool IsDown(MouseButton button) => m_buttons.IsDown(Index(button));

    public bool WasPressedThisFrame(MouseButton button) => m_buttons.WasPressed(Index(button));

    public bool WasReleasedThisFrame(MouseButton button) => m_buttons.WasReleased(Index(button));

    internal override Vector2 ReadControl(int index) => index switch
    {
        < 3 => new Vector2(m_buttons.IsDown(index) ? 1f : 0f, 0f),
        k_position => m_position,
        k_delta => m_delta,
        _ => m_scroll,
    };

    internal override bool TryFindControl(string controlName, out int index)
    {
        for (int i = 0; i < m_controls.Length; i++)
        {
            if (NameEquals(m_controls[i].name, controlName))
            {
                index = i;
                return true;
            }
        }
        // A touch screen's "press" is the primary button.
        if (NameEquals(controlName, "press"))
        {
            index = 0;
            return true;
        }
        index = -1;
        return false;
    }

    internal override bool Sample()
    {
        bool changed = m_buttons.Sample();
        // The position control reads the position as it stands, so it counts as changed since the last sample.
        changed |= !Same(m_position, m_sampledPosition) || m_hasPosition != m_hasSampledPosition;
        Vector2 delta = m_deltaWritten ? m_writtenDelta : m_hasPosition && m_hasSampledPosition ? m_position - m_sampledPosition : Vector2.Zero;
        changed |= !Same(delta, m_delta) || !Same(m_writtenScroll, m_scroll);
        m_delta = delta;
        m_sampledPosition = m_position;
        m_hasSampledPosition = m_hasPosition;
        m_deltaWritten = false;
        m_writtenDelta = Vector2.Zero;
        m_scroll = m_writtenScroll;
        m_writtenScroll = Vector2.Zero;
        return changed;
    }

    internal override void WriteControl(int index, Vector2 value, bool vector)
    {
        switch (index)
        {
            case < 3: m_buttons.Set(index, IsPress(value)); break;
            case k_position: SetPosition(value); break;
            case k_delta: SetDelta(value); break;
            default: SetScroll(value); break;
        }
    }

    internal override void Clear()
    {
        m_buttons.Clear();
        m_position = m_sampledPosition = m_writtenDelta = m_writtenScroll = m_delta = m_scroll = Vector2.Zero;
        m_hasPosition = m_hasSampledPosition = m_deltaWritten = false;
    }

    private static int Index(MouseButton button)
    {
        int index = (int)button;
        if ((uint)index >= 3u) throw new ArgumentOutOfRangeException(nameof(button), button, "Not a mouse button.");
        return index;
    }
}

/*
 * Holds the state of one shared gamepad in two layers: what was last written, and what the current
 * frame sees. SetStick, SetButton, SetTrigger and WriteControl change only the written layer;
 * Sample copies it into the frame layer, which the properties, button queries and ReadControl
 * answer from. A write therefore stays unseen until the next Sample. The instance outlives
 * disconnection: a static flag decides whether current returns it, and Disconnect empties both
 * layers. Controls are addressed by index, the number a resolved ControlRef keeps.
 */
using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// A gamepad, present only while connected. Sticks read y up. Controls: "buttonSouth",
/// "buttonEast", "buttonWest", "buttonNorth", "leftShoulder", "rightShoulder", "leftTrigger",
/// "rightTrigger", "start", "select", "leftStickPress", "rightStickPress", "dpad/up", "dpad/down",
/// "dpad/left", "dpad/right", "leftStick", "rightStick", "dpad".
/// </summary>
public sealed class Gamepad : InputDevice
{
    /// <summary>
    /// Indexes 0 to 15 are buttons, 16 and 17 the sticks, 18 the whole dpad. The switches below
    /// test "less than k_buttonCount" for buttons, so the other controls must stay above that
    /// range.
    /// </summary>
    private const int k_buttonCount = 16;
    private const int k_leftStick = 16;
    private const int k_rightStick = 17;
    private const int k_dpad = 18;

    /// <summary>
    /// The order must follow the GamepadButton values, since a button cast to int indexes this
    /// list, the controls and the amounts alike.
    /// </summary>
    private static readonly string[] s_buttonNames =
    [
        "buttonSouth", "buttonEast", "buttonWest", "buttonNorth", "leftShoulder", "rightShoulder",
        "leftTrigger", "rightTrigger", "start", "select", "leftStickPress", "rightStickPress",
        "dpad/up", "dpad/down", "dpad/left", "dpad/right",
    ];

    /// <summary>
    /// Must stay below s_buttonNames: static initializers run in textual order, and the constructor
    /// reads the names.
    /// </summary>
    private static readonly Gamepad s_instance = new();
    private static bool s_connected;

    /// <summary>
    /// Available while disconnected too, so that a path can be resolved to a control index
    /// beforehand; ControlRef still reads values through current.
    /// </summary>
    internal static Gamepad s_instanceForBinding => s_instance;

    private readonly ButtonStates m_buttons = new(k_buttonCount);
    private readonly float[] m_writtenAmount = new float[k_buttonCount];
    private readonly float[] m_amount = new float[k_buttonCount];
    private readonly InputControl[] m_controls;
    private Vector2 m_writtenLeftStick;
    private Vector2 m_writtenRightStick;
    private Vector2 m_leftStick;
    private Vector2 m_rightStick;

    private Gamepad() : base("Gamepad")
    {
        m_controls = new InputControl[k_dpad + 1];
        for (int i = 0; i < k_buttonCount; i++) m_controls[i] = new InputControl(this, s_buttonNames[i], i, true);
        m_controls[k_leftStick] = new InputControl(this, "leftStick", k_leftStick, false);
        m_controls[k_rightStick] = new InputControl(this, "rightStick", k_rightStick, false);
        m_controls[k_dpad] = new InputControl(this, "dpad", k_dpad, false);
    }

    /// <summary>The connected gamepad, or null when none is connected.</summary>
    public static Gamepad? current => s_connected ? s_instance : null;

    /// <summary>Connects the gamepad (the front calls this when one is plugged in) and returns it.</summary>
    public static Gamepad Connect()
    {
        s_connected = true;
        return s_instance;
    }

    /// <summary>Disconnects the gamepad; actions bound to it fall idle from the next input update.</summary>
    public static void Disconnect()
    {
        s_connected = false;
        s_instance.Clear();
        // Clear leaves both layers equal, so a later Sample would find no difference; the change
        // has to be announced here.
        InputSystem.StateChanged();
    }

    public override IReadOnlyList<InputControl> controls => m_controls;

    public InputControl this[GamepadButton button] => m_controls[Index(button)];

    /// <summary>This frame's left stick, y up.</summary>
    public Vector2 leftStick => m_leftStick;

    /// <summary>This frame's right stick, y up.</summary>
    public Vector2 rightStick => m_rightStick;

    /// <summary>How far the left trigger is pulled this frame, 0 to 1.</summary>
    public float leftTrigger => ButtonAmount((int)GamepadButton.LeftTrigger);

    public float rightTrigger => ButtonAmount((int)GamepadButton.RightTrigger);

    /// <summary>
    /// Stores the value as given; the dead zone is applied later, in ControlRef.Read.
    /// </summary>
    public void SetStick(bool left, Vector2 value)
    {
        if (left) m_writtenLeftStick = value;
        else m_writtenRightStick = value;
    }

    public void SetButton(GamepadButton button, bool down)
    {
        int index = Index(button);
        m_writtenAmount[index] = down ? 1f : 0f;
        m_buttons.Set(index, down);
    }

    /// <summary>Sets how far a trigger is pulled (0 to 1); it counts as held from the press point on.</summary>
    public void SetTrigger(bool left, float amount)
    {
        int index = left ? (int)GamepadButton.LeftTrigger : (int)GamepadButton.RightTrigger;
        amount = Mathf.Clamp(amount, 0f, 1f);
        m_writtenAmount[index] = amount;
        // With a press point of 0.5, a pull of 0.4 is stored as 0.4 but not held, and 0.6 is both
        // stored and held.
        m_buttons.Set(index, amount >= InputSystem.settings.defaultButtonPressPoint);
    }

    public bool IsDown(GamepadButton button) => m_buttons.IsDown(Index(button));

    public bool WasPressedThisFrame(GamepadButton button) => m_buttons.WasPressed(Index(button));

    public bool WasReleasedThisFrame(GamepadButton button) => m_buttons.WasReleased(Index(button));

    /// <summary>
    /// The dpad has no state of its own: its vector comes from its four buttons. Up and right give
    /// (1, 1), and left with right cancel to 0.
    /// </summary>
    internal override Vector2 ReadControl(int index) => index switch
    {
        < k_buttonCount => new Vector2(ButtonAmount(index), 0f),
        k_leftStick => m_leftStick,
        k_rightStick => m_rightStick,
        _ => new Vector2(
            ButtonAmount((int)GamepadButton.DpadRight) - ButtonAmount((int)GamepadButton.DpadLeft),
            ButtonAmount((int)GamepadButton.DpadUp) - ButtonAmount((int)GamepadButton.DpadDown)),
    };

    /// <summary>
    /// Decides whether ControlRef.Read applies the dead zone by default; the dpad is a vector but
    /// gets none.
    /// </summary>
    internal override bool IsStick(int index) => index is k_leftStick or k_rightStick;

    /// <summary>
    /// Full names are matched, so "dpad/up" is found as a button. "leftStick/up" is not found, and
    /// ControlRef.TryParse then splits it into the stick and its up part.
    /// </summary>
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
        index = -1;
        return false;
    }

    internal override bool Sample()
    {
        // A tap that ended before this call leaves the written amount at 0, so only the button
        // states report it as a change.
        bool changed = m_buttons.Sample();
        for (int i = 0; i < k_buttonCount; i++)
        {
            // Comparing bits makes a NaN equal to itself, where != would report a change every
            // frame.
            changed |= BitConverter.SingleToInt32Bits(m_writtenAmount[i]) != BitConverter.SingleToInt32Bits(m_amount[i]);
            m_amount[i] = m_writtenAmount[i];
        }
        changed |= !Same(m_writtenLeftStick, m_leftStick) || !Same(m_writtenRightStick, m_rightStick);
        m_leftStick = m_writtenLeftStick;
        m_rightStick = m_writtenRightStick;
        return changed;
    }

    internal override void WriteControl(int index, Vector2 value, bool vector)
    {
        switch (index)
        {
            // Triggers lie within the button range, so they are taken out first to keep their
            // analog amount.
            case (int)GamepadButton.LeftTrigger or (int)GamepadButton.RightTrigger:
                SetTrigger(index == (int)GamepadButton.LeftTrigger, value.Length());
                break;
            case < k_buttonCount: SetButton((GamepadButton)index, IsPress(value)); break;
            case k_leftStick or k_rightStick: SetStick(index == k_leftStick, value); break;
            default:
                // Each write sets all four directions, releasing those no longer pushed. (0.7,
                // 0.7) presses right and up; (0.4, 0.9) presses up only.
                SetButton(GamepadButton.DpadRight, value.X >= 0.5f);
                SetButton(GamepadButton.DpadLeft, value.X <= -0.5f);
                SetButton(GamepadButton.DpadUp, value.Y >= 0.5f);
                SetButton(GamepadButton.DpadDown, value.Y <= -0.5f);
                break;
        }
    }

    /// <summary>
    /// Empties pending writes along with the sampled state and the previous frame's, so a button
    /// held until now reports no release on the device.
    /// </summary>
    internal override void Clear()
    {
        m_buttons.Clear();
        Array.Clear(m_writtenAmount);
        Array.Clear(m_amount);
        m_writtenLeftStick = m_writtenRightStick = m_leftStick = m_rightStick = Vector2.Zero;
    }

    /// <summary>A button's press amount; a tap shorter than a frame still reads fully pressed for one frame.</summary>
    private float ButtonAmount(int index)
    {
        float amount = m_amount[index];
        // Down and up between two samples leaves the amount at 0 while the button counts as held,
        // so 1 is returned. A trigger tap that peaked at 0.7 also reads 1, as the peak is not
        // kept.
        if (m_buttons.IsDown(index) && amount < 1f && amount < InputSystem.settings.defaultButtonPressPoint) amount = 1f;
        return amount;
    }

    private static int Index(GamepadButton button)
    {
        int index = (int)button;
        // The cast to uint turns a negative value into a huge one, so one comparison rejects both
        // ends.
        if ((uint)index >= k_buttonCount) throw new ArgumentOutOfRangeException(nameof(button), button, "Not a gamepad button.");
        return index;
    }
}

using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// A source of input controls. The front writes a device's state at any time during a frame;
/// <see cref="InputSystem"/> samples it once per frame, and every query of the device and of the
/// actions bound to it then answers for that frame.
/// </summary>
public abstract class InputDevice
{
    private protected InputDevice(string name)
    {
        this.name = name;
    }

    public string name { get; }

    /// <summary>The device's controls, by their index.</summary>
    public abstract IReadOnlyList<InputControl> controls { get; }

    /// <summary>The control named <paramref name="controlName"/> ("space", "leftStick", "dpad/up"), or null.</summary>
    public InputControl? FindControl(string controlName) =>
        TryFindControl(controlName, out int index) ? controls[index] : null;

    public override string ToString() => name;

    /// <summary>The control's value this frame: buttons read (0..1, 0), vectors read (x, y).</summary>
    internal abstract Vector2 ReadControl(int index);

    /// <summary>Whether the control is a stick, which bindings pass through the radial dead zone.</summary>
    internal virtual bool IsStick(int index) => false;

    internal abstract bool TryFindControl(string controlName, out int index);

    /// <summary>Takes the state written since the last frame as this frame's state; true when it differs from the last frame's in any control.</summary>
    internal abstract bool Sample();

    /// <summary>Back to rest: nothing held, nothing moved.</summary>
    internal abstract void Clear();

    /// <summary>Writes a control's state as the front would; <paramref name="vector"/> says the value is a 2-vector rather than a press amount.</summary>
    internal abstract void WriteControl(int index, Vector2 value, bool vector);

    internal static bool IsPress(Vector2 value) => value.Length() >= InputSystem.settings.defaultButtonPressPoint;

    /// <summary>Whether two values are the same to the last bit (a sign of zero included).</summary>
    internal static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    internal static bool NameEquals(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}

/// <summary>One control of a device: a key, a button, a stick, the pointer's motion.</summary>
public sealed class InputControl
{
    internal InputControl(InputDevice device, string name, int index, bool isButton)
    {
        this.device = device;
        this.name = name;
        this.index = index;
        this.isButton = isButton;
        path = "/" + device.name + "/" + name;
    }

    public InputDevice device { get; }

    /// <summary>The control's name on its device, as bindings write it after the device ("space").</summary>
    public string name { get; }

    /// <summary>"/Device/name", for example "/Keyboard/space".</summary>
    public string path { get; }

    /// <summary>The control path that bindings use for this control: "&lt;Keyboard&gt;/space".</summary>
    public string bindingPath => "<" + device.name + ">/" + name;

    /// <summary>Whether the control is a button (reads 0 or 1, or an analog press amount) rather than a vector.</summary>
    public bool isButton { get; }

    internal int index { get; }

    /// <summary>This frame's value, before any binding processing (dead zones, scaling).</summary>
    public Vector2 ReadVector2() => device.ReadControl(index);

    /// <summary>This frame's magnitude: a button's press amount, a vector's length.</summary>
    public float ReadFloat() => device.ReadControl(index).Length();

    public override string ToString() => path;
}

using System.Numerics;

namespace Skipvale.Engine;

internal enum DeviceKind
{
    Keyboard,
    Mouse,
    Gamepad,
    OnScreen,
}

/// <summary>Which part of a control's value a path reads ("&lt;Gamepad&gt;/leftStick/up").</summary>
internal enum ControlPart
{
    Whole,
    X,
    Y,
    Up,
    Down,
    Left,
    Right,
}

/// <summary>A resolved control path: a device, one of its controls, and the part of its value read.</summary>
internal readonly struct ControlRef
{
    private readonly DeviceKind m_kind;
    private readonly int m_index;
    private readonly ControlPart m_part;
    private readonly bool m_readsAsButton;

    private ControlRef(DeviceKind kind, int index, ControlPart part, string path, bool readsAsButton)
    {
        m_kind = kind;
        m_index = index;
        m_part = part;
        this.path = path;
        m_readsAsButton = readsAsButton;
    }

    public string path { get; }

    /// <summary>Whether the path reads one amount (a key, a button, a trigger, one direction or axis of a stick) rather than a whole 2-vector.</summary>
    public bool readsAsButton => m_readsAsButton;

    public InputDevice? device => m_kind switch
    {
        DeviceKind.Keyboard => Keyboard.current,
        DeviceKind.Mouse => Mouse.current,
        DeviceKind.Gamepad => Gamepad.current,
        _ => OnScreenControls.current,
    };

    public InputControl? control => device?.controls[m_index];

    public bool isWholeControl => m_part == ControlPart.Whole;

    /// <summary>Writes the control as the front would; writing to the gamepad connects it.</summary>
    public void Write(Vector2 value, bool vector)
    {
        InputDevice target = m_kind == DeviceKind.Gamepad ? Gamepad.Connect() : device!;
        target.WriteControl(m_index, value, vector);
    }

    /// <summary>The value this frame, after the stick dead zone when <paramref name="deadzone"/> allows it (null: sticks only).</summary>
    public Vector2 Read(bool? deadzone)
    {
        InputDevice? d = device;
        if (d is null) return Vector2.Zero;
        Vector2 v = d.ReadControl(m_index);
        if (deadzone ?? d.IsStick(m_index)) v = RadialDeadzone(v);
        return m_part switch
        {
            ControlPart.Whole => v,
            ControlPart.X => new Vector2(v.X, 0f),
            ControlPart.Y => new Vector2(v.Y, 0f),
            ControlPart.Up => new Vector2(MathF.Max(v.Y, 0f), 0f),
            ControlPart.Down => new Vector2(MathF.Max(-v.Y, 0f), 0f),
            ControlPart.Left => new Vector2(MathF.Max(-v.X, 0f), 0f),
            _ => new Vector2(MathF.Max(v.X, 0f), 0f),
        };
    }

    /// <summary>Zero inside the lower dead zone, length 1 from the upper one on, rescaled linearly between.</summary>
    public static Vector2 RadialDeadzone(Vector2 v)
    {
        float min = InputSystem.settings.defaultDeadzoneMin;
        float max = InputSystem.settings.defaultDeadzoneMax;
        float length = v.Length();
        if (length <= min || length == 0f) return Vector2.Zero;
        float scaled = max > min ? Mathf.Clamp((length - min) / (max - min), 0f, 1f) : 1f;
        return v * (scaled / length);
    }

    /// <summary>Resolves "&lt;Device&gt;/control[/part]"; on failure <paramref name="error"/> says why.</summary>
    public static bool TryParse(string path, out ControlRef result, out string error)
    {
        result = default;
        error = "";
        if (string.IsNullOrWhiteSpace(path) || path[0] != '<')
        {
            error = $"control path '{path}' must look like \"<Device>/control\"";
            return false;
        }
        int close = path.IndexOf('>', StringComparison.Ordinal);
        if (close < 0 || close + 1 >= path.Length || path[close + 1] != '/' || close + 2 >= path.Length)
        {
            error = $"control path '{path}' must look like \"<Device>/control\"";
            return false;
        }
        string deviceName = path[1..close];
        string controlName = path[(close + 2)..];
        DeviceKind kind;
        InputDevice device;
        switch (deviceName.ToLowerInvariant())
        {
            case "keyboard": kind = DeviceKind.Keyboard; device = Keyboard.current; break;
            case "mouse" or "pointer" or "touchscreen": kind = DeviceKind.Mouse; device = Mouse.current; break;
            case "gamepad": kind = DeviceKind.Gamepad; device = GamepadDevice(); break;
            case "onscreen": kind = DeviceKind.OnScreen; device = OnScreenControls.current; break;
            default:
                error = $"control path '{path}' names an unknown device '{deviceName}' (Keyboard, Mouse, Gamepad or OnScreen)";
                return false;
        }

        ControlPart part = ControlPart.Whole;
        int slash = controlName.LastIndexOf('/');
        if (slash > 0 && TryParsePart(controlName[(slash + 1)..], out ControlPart parsed)
            && (kind == DeviceKind.OnScreen || !device.TryFindControl(controlName, out _)))
        {
            part = parsed;
            controlName = controlName[..slash];
        }
        if (!device.TryFindControl(controlName, out int index))
        {
            error = $"control path '{path}': the {device.name} has no control '{controlName}'";
            return false;
        }
        if (part != ControlPart.Whole && device.controls[index].isButton)
        {
            error = $"control path '{path}': '{controlName}' is a button and has no parts";
            return false;
        }
        result = new ControlRef(kind, index, part, path, part != ControlPart.Whole || device.controls[index].isButton);
        return true;
    }

    private static bool TryParsePart(string name, out ControlPart part)
    {
        switch (name.ToLowerInvariant())
        {
            case "x": part = ControlPart.X; return true;
            case "y": part = ControlPart.Y; return true;
            case "up": part = ControlPart.Up; return true;
            case "down": part = ControlPart.Down; return true;
            case "left": part = ControlPart.Left; return true;
            case "right": part = ControlPart.Right; return true;
            default: part = ControlPart.Whole; return false;
        }
    }

    // Paths to the gamepad resolve whether or not one is connected now.
    private static Gamepad GamepadDevice() => Gamepad.current ?? Gamepad.s_instanceForBinding;
}
